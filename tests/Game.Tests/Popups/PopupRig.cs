using Engine.Core;
using Engine.Scene;
using Engine.UI;
using Game.Tests.Framework;
using Microsoft.Extensions.Time.Testing;
using Ostrel.Platform;

namespace Game.Tests.Popups;

/// <summary>
/// A headless window with one interface canvas to hang popups on, a fake wall clock, and fingers that
/// tap widgets where the layout put them. Addresses are recorded, never opened.
/// </summary>
internal sealed class PopupRig : IDisposable
{
    public static readonly DateTimeOffset Christmas = new(2026, 12, 24, 10, 0, 0, TimeSpan.Zero);

    private readonly EngineFixture _engine;

    /// <summary>A rig over a fresh data folder, or over <paramref name="dataDir"/> to play a later launch on its store.</summary>
    public PopupRig(string? dataDir = null)
    {
        _engine = new EngineFixture(dataDir);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UICanvas>();
        Root = canvas.AddComponent<RectNode>();
        AddressOpener.Current.Launch = _ => true;
        Relaunch();
    }

    public EngineRuntime Runtime => _engine.Runtime;

    public EngineFixture Engine => _engine;

    public RectNode Root { get; }

    public FakeTimeProvider Time { get; } = new(Christmas);

    public IReadOnlyList<string> Opened => AddressOpener.Current.Opened;

    /// <summary>A new launch as far as the wall clock is concerned: the start-up time restarts now.</summary>
    public void Relaunch() => AppClock.Use(Runtime, Time);

    public void Step(int frames = 1) => _engine.Host.Step(frames);

    /// <summary>Presses and releases a finger on the middle of <paramref name="button"/> as laid out now.</summary>
    public void Tap(UIButton button)
    {
        Step();
        _engine.Host.Tap(button.GetComponent<RectNode>()!.ScreenRect.Center);
    }

    public void Dispose() => _engine.Dispose();
}
