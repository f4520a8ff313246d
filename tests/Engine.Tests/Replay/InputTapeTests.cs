/*
 * Checks that a run recorded to a text tape can be replayed frame for frame, and that a malformed
 * tape is rejected. The round trip drives one headless host through Script with a recorder
 * attached, reads the tape back, and plays it on a second host with its own data folder. In both
 * runs a Witness component in the main scene turns each frame's state into a string, so equality
 * of the two runs is equality of two string lists. The static _witness field links the scene
 * factory to the test and points at whichever host built its scene last.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Replay;
using Engine.Scene;

namespace Engine.Tests.Replay;

public sealed class InputTapeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-tape-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The malformed-tape cases never create the folder. Deleting it then throws
        // DirectoryNotFoundException, which is an IOException and so is swallowed here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Writes what it hears each frame: the touches, the stick, the keys and the window's state, with the frame's clock.</summary>
    private sealed class Witness : SceneComponent
    {
        public readonly List<string> Seen = new();

        protected internal override void Update()
        {
            var input = Runtime.Input;
            var touches = string.Join(" ", input.Touches.Select(t => $"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}"));
            // Two of these reads have side effects: Range draws the next random number, and in the
            // recorded run InternetReachable flips its answer. Adding or removing such a call
            // shifts every later line.
            Seen.Add($"{Runtime.Time.Time:0.000000} [{touches}] stick={input.StickAxis} submit={input.SubmitThisFrame} wheel={input.WheelThisFrame} " +
                $"nav={input.NavigateThisFrame} tab={input.TabThisFrame} focus={Runtime.App.HasFocus} paused={Runtime.App.IsPaused} " +
                $"full={Runtime.App.Fullscreen} screen={input.ScreenSize} ptr={input.PointerPosition} net={Runtime.App.InternetReachable()} rnd={Runtime.Random.Range(0, 1000)} " +
                $"wall={Runtime.WallClock.GetUtcNow():O}");
        }
    }

    private static Witness? _witness;

    /// <summary>
    /// The factory overwrites _witness each time the scene is built, so lines must be taken from
    /// the first run before the second host plays.
    /// </summary>
    private static GameDefinition Game() => new(new[] { new SceneDefinition("Main", _ => _witness = new SceneObject("W").AddComponent<Witness>()) });

    /// <summary>A host's frames of every kind of raw input, as a desktop host would report them between frames.</summary>
    private static readonly Action<EngineRuntime>[] Script =
    [
        r => r.Input.PointerDown(0, new Vector2(10.25f, 20.5f)),
        r => r.Input.PointerMove(0, new Vector2(11.125f, 25f)),
        r => { r.Input.PointerDown(1, new Vector2(300, 400)); r.Input.StickAxis = new Vector2(0.5f, -0.25f); },
        r => { r.Input.PointerUp(0, new Vector2(12, 26)); r.Input.PointerUp(1, new Vector2(300, 400)); },
        // A tap quicker than a frame: pressed and let go between two frames.
        r => { r.Input.Submit(); r.Input.Wheel(-2f); r.App.SetFocus(false); r.Input.PointerDown(2, new Vector2(50, 60)); r.Input.PointerUp(2, new Vector2(50, 60)); },
        r => { r.Input.Navigate(new Vector2(0, -1)); r.Input.Tab(backward: true); r.App.SetFocus(true); r.App.Fullscreen = true; },
        r => { r.App.SetPaused(true); r.Input.ScreenSize = new Vector2(800, 600); r.Input.PointerPosition = new Vector2(5, 6); },
        r => { r.App.SetPaused(false); r.App.RequestPause(); r.Input.StickAxis = Vector2.Zero; },
    ];

    [Fact]
    public void A_recorded_run_played_back_sees_the_same_input_clock_network_and_random_numbers_in_every_frame()
    {
        var tape = new StringWriter();
        // One frame length per Script entry, matched by index, so the two arrays must grow
        // together. The lengths are uneven so that a replay assuming a fixed step would give
        // different clock values.
        var deltas = new[] { 1 / 60.0, 0.021, 0.5, 1 / 30.0, 0.0166, 0.05, 0.1, 1 / 60.0 };
        bool network = false;
        List<string> recorded;
        using (var host = new HeadlessHost(new EngineOptions { DataDir = Path.Combine(_dir, "a"), LogToConsole = false, Seed = 42 }, Game()))
        {
            host.Runtime.App.InternetReachable = () => network = !network;
            host.Runtime.App.Territory = () => "DE";
            // Created after the delegates are set and before Boot, so the recorder is attached
            // from the first frame. The header passed in names no territory; the "DE" asserted
            // below comes from the delegate.
            using var recorder = new InputRecorder(host.Runtime, tape, new TapeHeader { Seed = 42, Clock = new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.FromHours(2)) });
            host.Boot();
            for (int i = 0; i < Script.Length; i++)
            {
                Script[i](host.Runtime);
                host.Runtime.Step(deltas[i]);
            }
            host.Runtime.Shutdown();
            recorded = _witness!.Seen.ToList();
        }

        var (header, frames, trailing) = InputTape.Read(new StringReader(tape.ToString()));
        Assert.Equal((42, "DE"), (header.Seed, header.Territory));
        Assert.Equal(Script.Length, frames.Count);
        // The seed comes from the tape, while the territory is deliberately a different one, "US",
        // so reading "DE" after playback proves that the tape's value replaced the host's own.
        using (var host = new HeadlessHost(new EngineOptions { DataDir = Path.Combine(_dir, "b"), LogToConsole = false, Seed = header.Seed, Territory = () => "US" }, Game()))
        {
            // Boot is not called on this host before it is handed to Play, unlike in the recording
            // above.
            Assert.Equal(Script.Length, TapePlayer.Play(host, header, frames, trailing));
            Assert.Equal(recorded, _witness!.Seen);
            Assert.Equal("DE", host.Runtime.App.Territory()); // the replay is given the locale the run had
        }
        // The recording is not a no-op: the frames saw the fingers, the keys and the flipping network answer.
        Assert.Contains(recorded, l => l.Contains("1:Began@300,400"));
        Assert.Contains(recorded, l => l.Contains("submit=True") && l.Contains("focus=False") && l.Contains("2:Began@50,60"));
        Assert.Contains(recorded, l => l.Contains("2:Ended@50,60"));
        Assert.Contains(recorded, l => l.Contains("screen=<800, 600>") && l.Contains("paused=True"));
        // The answer starts false and flips before it is returned, so eight frames read true,
        // false, true and so on: four true, which is 8 / 2. A second read within each frame would
        // leave the witness the same answer every time.
        Assert.Equal(recorded.Count / 2, recorded.Count(l => l.Contains("net=True")));
    }

    [Theory]
    [InlineData("", "the tape is empty")]
    [InlineData("{\"tape\":9}", "line 1: not an input tape of version 1")]
    [InlineData("not json", "line 1: not an input tape header")]
    [InlineData("{\"tape\":1,\"seed\":1,\"options\":{},\"clock\":\"2026-01-01T00:00:00Z\",\"store\":null}\n{\"in\":[[\"d\",0,1,2]]}", "line 2: not a tape frame (the first frame has no length)")]
    [InlineData("{\"tape\":1,\"seed\":1,\"options\":{},\"clock\":\"2026-01-01T00:00:00Z\",\"store\":null}\n{\"dt\":0.1}\n{\"in\":[[\"x\"]]}", "line 3: not a tape frame (unknown event 'x')")]
    public void A_damaged_tape_is_refused_naming_the_line(string text, string message)
    {
        var ex = Assert.Throws<InvalidDataException>(() => InputTape.Read(new StringReader(text)));
        Assert.StartsWith(message, ex.Message);
    }
}
