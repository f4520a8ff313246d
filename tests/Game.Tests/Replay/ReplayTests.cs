/*
 * Records a self-playing run of two levels to a tape, plays the tape into a second game without
 * autoplay, and demands that both leave the same bytes. A difference means that something besides
 * the taped input steers the game.
 */
using Engine.Hosting;
using Engine.Replay;
using Game.Tests.App;
using Ostrel.App;

namespace Game.Tests.Replay;

public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_played_back_run_ends_with_the_same_analytics_store_and_report_byte_for_byte()
    {
        var recordedDir = Path.Combine(_dir, "recorded");
        var tape = new StringWriter();
        var report = new StringWriter();
        using (var run = new GameRun(recordedDir, options: new GameLaunchOptions { Autoplay = true, MaxLevels = 2, Report = report }))
        {
            // Taken before the first frame, so the header describes the state the run started
            // from.
            var header = InputRecorder.HeaderFor(recordedDir, run.Runtime.Options.Seed, new Dictionary<string, string> { ["maxLevels"] = "2" });
            using var recorder = new InputRecorder(run.Runtime, tape, header);
            run.Host.Run(new RunOptions { MaxFrames = 20_000 });
        }
        // Two runs in which nothing happened would match as well; a win shows that the tape covers
        // real play.
        Assert.Contains("\"win\"", report.ToString());

        var (h, frames, trailing) = InputTape.Read(new StringReader(tape.ToString()));
        var replayedDir = Path.Combine(_dir, "replayed");
        var again = new StringWriter();
        using (var replay = new GameRun(replayedDir, options: new GameLaunchOptions { MaxLevels = 2, Report = again }))
        {
            Assert.Equal(frames.Count, TapePlayer.Play(replay.Host, h, frames, trailing));
        }
        // Both games are disposed by this point, so the files compared are the finished ones.
        Assert.Equal(File.ReadAllBytes(Path.Combine(recordedDir, "analytics.jsonl")), File.ReadAllBytes(Path.Combine(replayedDir, "analytics.jsonl")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(recordedDir, "settings.json")), File.ReadAllBytes(Path.Combine(replayedDir, "settings.json")));
        Assert.Equal(report.ToString(), again.ToString());
    }
}
