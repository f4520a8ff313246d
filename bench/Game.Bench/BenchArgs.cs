using Engine.Hosting;
using Engine.Scene;

namespace Game.Bench;

/// <summary>The options the windowed and frame-counted suites share: --window, --frames N, --screenshot FILE.</summary>
public sealed record BenchArgs(bool Window, long Frames, string? Screenshot)
{
    /// <summary>Reads the options, or says in one line what is wrong with them (and returns null).</summary>
    public static BenchArgs? Parse(string suite, string[] args, long frames)
    {
        bool window = false;
        string? screenshot = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--window":
                    window = true;
                    break;
                case "--frames" when i + 1 < args.Length && long.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"game-bench: {suite}: unknown or incomplete option '{args[i]}'");
                    return null;
            }
        }
        return new BenchArgs(window, frames, screenshot);
    }

    /// <summary>A game of one main scene; uncapped, it runs as fast as it can (no frame cap, no vertical sync).</summary>
    public static GameDefinition MainOnly(Action<Scene> build, bool uncapped) => new(
        new[] { new SceneDefinition("Main", build) },
        runtime =>
        {
            if (!uncapped) return;
            runtime.App.TargetFrameRate = 0;
            runtime.App.VSyncCount = 0;
        });
}
