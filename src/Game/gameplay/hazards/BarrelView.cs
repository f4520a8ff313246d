using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Ostrel.External;
using Ostrel.Platform;
using Ostrel.Sound;

namespace Ostrel.Hazards;

/// <summary>
/// A barrel: the shooters' favourite target. Any hit makes it explode, which hits every target within 15
/// units as a blast, so neighbouring barrels go off in a chain within the same call.
/// </summary>
public class BarrelView : SceneComponent, IShootable
{
    public const float ExplosionRadius = 15f;
    public const int RemovalMs = 2000;

    public record struct MainDepend(ReactiveCell<List<IShootable>> Enemies);

    private MainDepend _mainDepend;

    /// <summary>The explosion effect, inactive until the barrel goes off (authored).</summary>
    public SceneObject? fx;

    public bool killed { get; set; }

    public void SetMain(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        _mainDepend.Enemies.Value.Add(this);
    }

    public void GetDamage(bool explo, Weapon weapon)
    {
        if (killed) return;
        killed = true;
        GameSounds.At(Sfx.Barrel, Transform.Position);
        Haptics.LightImpact();
        // Each barrel of a chain queries into its own list: the inner explosions run inside this loop.
        var hits = new List<IShootable>(8);
        Runtime.Physics.OverlapSphereComponents(Transform.Position, ExplosionRadius, hits);
        foreach (var t in hits) t.GetDamage(true, Weapon.gun);
        _mainDepend.Enemies.Value.Remove(this);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
        HideDrum();
        fx?.SetActive(true);
        Dest();
    }

    public async void Dest()
    {
        var me = SceneObject;
        await Wait.Milliseconds(RemovalMs);
        SceneObject.DestroyImmediate(me);
    }

    public Transform? GetTransform() => SceneObject is { Exists: true } ? Transform : null;

    public int GetPriority() => 1;

    public SceneObject? GetObject() => SceneObject is { Exists: true } ? SceneObject : null;

    /// <summary>The drum is drawn by its parts; they go with the explosion.</summary>
    private void HideDrum()
    {
        var drum = Transform.Find("Drum");
        drum?.SceneObject.SetActive(false);
    }
}
