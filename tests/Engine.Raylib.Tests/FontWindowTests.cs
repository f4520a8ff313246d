namespace Engine.Raylib.Tests;

/// <summary>The interface fonts of <see cref="FontProbe"/>: which sizes stand in for which, and what a worker makes.</summary>
public sealed class FontWindowTests
{
    [SkippableFact]
    public void A_size_near_a_loaded_one_is_made_on_a_worker_as_the_file_loader_makes_it_and_one_far_from_all_at_once()
    {
        var run = ChildProcess.RunWithWindow(typeof(Probe).Assembly.Location, ["fonts"]);
        Assert.True(run.ExitCode == 0, $"font probe failed ({run.ExitCode}): {run.Output} {run.Error}");
        Skip.If(run.Output.Contains("no-truetype-font"), "no TrueType font on this machine: only the built-in one is drawn");
        foreach (var line in new[]
        {
            // The first size has nothing near to stand in: loaded at once.
            "first: size=30 own=True",
            // 34 is near 30: 30 is drawn in its place while 34 is made.
            "near: size=30 own=False",
            // Nothing within half again of 100: loaded at once, even with 34 still on its way.
            "far: size=100 own=True",
            // The worker's size is taken into use once, then drawn in its own size.
            "arrived=True again=False",
            "after: size=34 own=True",
            "same-as-file=yes",
        })
            Assert.Contains(line, run.Output);
    }
}
