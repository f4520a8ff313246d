using System.Numerics;
using Engine.Scene;

namespace Pavrin.Shop;

/// <summary>
/// The little show of a random unlock: a highlight runs over the products that could have come out,
/// slowing down, and settles on the one that did, which then pops. Only a show: the unlock is done.
/// </summary>
public sealed class ShopUnlockReveal : SceneComponent
{
    /// <summary>Pauses between the highlight's steps, growing so that it seems to slow down.</summary>
    public static readonly float[] Steps = [0.06f, 0.06f, 0.07f, 0.08f, 0.1f, 0.12f, 0.15f, 0.18f];

    /// <summary>How long the product that came out stays lit and pops.</summary>
    public const float SettleSeconds = 0.35f;

    private readonly List<SceneObject> _flashes = new();
    private Transform? _picked;
    private int _step = -1;
    private int _start;
    private float _clock;

    /// <summary>Whether the show is running.</summary>
    public bool Playing => _step >= 0;

    /// <summary>The highlight currently lit, if any.</summary>
    public SceneObject? Lit { get; private set; }

    public void Play(IReadOnlyList<ShopProductButtonView> candidates, ShopProductButtonView picked)
    {
        Stop();
        foreach (var c in candidates)
        {
            var flash = c.Transform.Find(ShopTemplates.FlashName)?.SceneObject;
            if (flash != null) _flashes.Add(flash);
            if (c == picked) _start = _flashes.Count - 1;
        }
        if (_flashes.Count == 0) return;
        _picked = picked.Transform;
        // Start so that the last step lands on the product picked.
        _start = ((_start - (Steps.Length - 1)) % _flashes.Count + _flashes.Count) % _flashes.Count;
        _step = 0;
        _clock = 0f;
        Light(_start);
    }

    protected override void Update()
    {
        if (_step < 0) return;
        _clock += Runtime.Time.DeltaTime;
        if (_step < Steps.Length - 1)
        {
            if (_clock < Steps[_step]) return;
            _clock = 0f;
            _step++;
            Light((_start + _step) % _flashes.Count);
            return;
        }
        // Settled: a short pop of the product that came out, then the show ends.
        float t = Math.Clamp(_clock / SettleSeconds, 0f, 1f);
        float s = 1f + 0.12f * MathF.Sin(t * MathF.PI);
        if (_picked != null && _picked.SceneObject.Exists) _picked.LocalScale = new Vector3(s, s, 1f);
        if (t >= 1f) Stop();
    }

    protected override void OnDisable() => Stop();

    private void Light(int index)
    {
        Lit?.SetActive(false);
        Lit = _flashes[index].Exists ? _flashes[index] : null;
        Lit?.SetActive(true);
    }

    private void Stop()
    {
        if (Lit is { Exists: true }) Lit.SetActive(false);
        Lit = null;
        if (_picked is { SceneObject.Exists: true }) _picked.LocalScale = Vector3.One;
        _picked = null;
        _flashes.Clear();
        _step = -1;
    }
}
