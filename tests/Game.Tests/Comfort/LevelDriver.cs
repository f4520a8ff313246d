using System.Numerics;
using Game.Tests.App;
using Ostrel;

namespace Game.Tests.Comfort;

/// <summary>Brings the first level to its results as quickly as a scenario needs, and presses keys as a player would.</summary>
internal static class LevelDriver
{
    /// <summary>Plays to the win: the player is carried to each place the arrow shows, twice a second.</summary>
    public static void PlayToWin(GameRun run)
    {
        var root = run.Root;
        root._onClick.Notify();
        for (int f = 0; f < 3000 && root._gameState.Value == GameState.PLAY; f++)
        {
            var target = root.Game!.Fight!._arrowTarget.Value?.target;
            var player = root.player.Value;
            if (target != null && player != null && f % 30 == 0) player.Position = target.Position + new Vector3(0.5f, 0, 0.5f);
            run.Host.Step();
        }
        run.Host.StepUntil(() => root._gameState.Value == GameState.FINISH, 600);
        Assert.Equal(GameState.FINISH, root._gameState.Value);
    }

    /// <summary>Starts play and lets a blade's blow land on the player: the fail screen follows three seconds later.</summary>
    public static void PlayToLoss(GameRun run)
    {
        var root = run.Root;
        root._onClick.Notify();
        run.Host.Step(5);
        root.Game!.Fight!.hurtPlayer.Notify(20f);
        run.Host.StepUntil(() => root._gameState.Value == GameState.PREGAMEOVER, 600);
        Assert.Equal(GameState.PREGAMEOVER, root._gameState.Value);
    }

    /// <summary>One arrow or pad press, then a frame.</summary>
    public static void Arrow(GameRun run, Vector2 direction)
    {
        run.Runtime.Input.Navigate(direction);
        run.Host.Step();
    }

    /// <summary>Space, Enter or the pad's A, then a frame.</summary>
    public static void Submit(GameRun run)
    {
        run.Runtime.Input.Submit();
        run.Host.Step();
    }

    public static string Focused(GameRun run) => run.Runtime.UI.Focused?.SceneObject.Name ?? "none";
}
