using Engine.Physics;
using Engine.Scene;
using Ostrel.External;
using Ostrel.Sound;

namespace Ostrel.Hazards;

/// <summary>The cutting part of a saw or spike trap: a blow of 20 to the player, one hit point off any target that walks in.</summary>
public class BladeView : SceneComponent
{
    /// <summary>The blow a blade deals the player.</summary>
    public const float PlayerBlow = 20f;

    public record struct MainDepend(ReactiveEvent<float> hurtPlayer);

    private MainDepend _mainDepend;
    private bool _ready;

    public void SetMain(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        _ready = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_ready) return;
        if (other.CompareTag("Player")) _mainDepend.hurtPlayer.Notify(PlayerBlow);
        if (other.CompareTag("Player") || other.CompareTag("Enemy")) GameSounds.At(Sfx.Saw, Transform.Position);
        var target = other.SceneObject.GetComponent<IShootable>();
        target?.GetDamage(false, Weapon.gun);
    }
}
