/*
 * Measures the average cost of one UI layout pass on a level played by autoplay, and writes it to
 * a text file with counts of the canvases' objects and components.
 */
using Engine.Scene;
using Game.Tests.App;
namespace Game.Tests;

public class ZzLayoutCost
{
    [Fact]
    public void Measure()
    {
        using var run = new GameRun(seed: s => s.SetString("saved", "{\"level\":9}"), options: new Ostrel.App.GameLaunchOptions { Autoplay = true }).Start();
        run.Host.Step(900);
        int active = 0, all = 0, comps = 0, activeComps = 0;
        foreach (var c in run.Runtime.Rendering.Canvases) Walk(c.SceneObject, ref active, ref all, ref comps, ref activeComps);
        var ui = run.Runtime.UI;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 20000; i++) ui.Layout();
        // Milliseconds to microseconds, divided by the number of passes: 500 ms in total would
        // give 25 us each.
        double layout = sw.Elapsed.TotalMilliseconds * 1000 / 20000;
        File.WriteAllText("/tmp/ltest/out.txt", $"canvases={run.Runtime.Rendering.Canvases.Count} active={active} all={all} comps={comps} activeComps={activeComps} draw={ui.DrawList.Count} layout={layout:0.00}us");
    }
    /// <summary>
    /// Counts an object and everything below it; inactive branches are walked too and add to the
    /// totals, but not to the active counts.
    /// </summary>
    static void Walk(SceneObject o, ref int active, ref int all, ref int comps, ref int ac)
    {
        all++; comps += o.Components.Count;
        if (o.ActiveInHierarchy) { active++; ac += o.Components.Count; }
        foreach (var ch in o.Transform.Children) Walk(ch.SceneObject, ref active, ref all, ref comps, ref ac);
    }
}
