using System.Numerics;
using System.Text.Json;
using Engine.UI;
using Game.Tests.App;
using Ostrel.Platform;
using Ostrel.UI;

namespace Game.Tests.UI;

/// <summary>The interface of a running game, found in its main scene, and a finger to press it with.</summary>
internal sealed class Hud(GameRun run)
{
    public GameRun Run { get; } = run;

    public GameInfoView Info => Find<GameInfoView>();

    public WinScreenView Win => Info.winScreenView!;

    public FailScreenView Fail => Info.failScreenView!;

    public CoinsCounterView Coins => Find<CoinsCounterView>();

    public EnemyProgressBarView EnemyBar => Find<EnemyProgressBarView>();

    public LevelProgressBarView Strip => Find<LevelProgressBarView>();

    public T Find<T>() where T : class
    {
        var main = Run.Runtime.Scenes.GetSceneByName("Main")!;
        foreach (var obj in main.RootObjects)
        {
            var found = obj.GetComponentInChildren<T>(includeInactive: true);
            if (found != null) return found;
        }
        throw new InvalidOperationException($"no {typeof(T).Name} in the main scene");
    }

    /// <summary>Presses and lifts a finger on the middle of a button, as laid out in the last frame.</summary>
    public void Press(UIButton button)
    {
        Assert.True(button.SceneObject.ActiveInHierarchy, $"{button.Name} is not on screen");
        Run.Host.Tap(button.GetComponent<RectNode>()!.ScreenRect.Center);
    }

    /// <summary>A tap on a free part of the screen, away from every button.</summary>
    public void TapScreen() => Run.Host.Tap(new Vector2(270, 560));

    /// <summary>The reporter events of a name in the analytics file (flushed so far), oldest first.</summary>
    public IReadOnlyList<JsonElement> Events(string name) => Run.AnalyticsLines()
        .Where(e => e.TryGetProperty("event", out var ev) && ev.GetString() == name).ToArray();

    /// <summary>The progression events reported so far (sent or still queued) as "Status:name".</summary>
    public IReadOnlyList<string> Progression() => Run.AnalyticsLines()
        .Concat(Analytics.Bind(Run.Runtime).Pending.Select(l => JsonDocument.Parse(l).RootElement.Clone()))
        .Where(e => e.GetProperty("service").GetString() == "progression")
        .Select(e => e.GetProperty("status").GetString() + ":" + e.GetProperty("progression").GetString()).ToArray();

    /// <summary>An event's parameters as "key=value" in their order.</summary>
    public static string Fields(JsonElement e) =>
        string.Join(",", e.GetProperty("params").EnumerateObject().Select(p => p.Name + "=" + p.Value.ToString()));
}
