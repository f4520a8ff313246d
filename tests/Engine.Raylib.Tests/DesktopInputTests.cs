/*
 * Counts the clicks, submits and focus moves that come out of scripted window frames. For each
 * frame StandInWindow.Show sets what the window reports, DesktopInput.Poll carries it into the
 * engine's input, and the host's Step lets the engine act on it. The input's per-frame flags are
 * read after that step and before the next poll, so this order must stay.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using Raylib_cs;

namespace Engine.Raylib.Tests;

/// <summary>
/// The window's input, frame by frame from a stand-in window, through the desktop translation into a
/// headless engine with one button (its middle at <see cref="ButtonAt"/>): what the interface and the
/// engine's input make of it.
/// </summary>
public sealed class DesktopInputTests
{
    /// <summary>
    /// Follows from the anchor in BuildButton: on a 540 x 960 window, 0.5 across is 270, and 0.75
    /// up from the bottom is 960 * 0.25 = 240 down from the top. Change the two together.
    /// </summary>
    private static readonly Vector2 ButtonAt = new(270, 240);
    private static readonly Vector2 Beside = new(270, 800);

    /// <summary>What the window reports for one frame: the button's state now, whether it went down since the last frame, the keys queued and the keys held.</summary>
    public sealed record Frame(Vector2 At, bool Down, bool Pressed = false, KeyboardKey[]? Keys = null, KeyboardKey[]? Held = null);

    /// <summary>
    /// Down is false although Pressed is true: the button went down and up again between two polls,
    /// so its state alone would show nothing.
    /// </summary>
    private static Frame Tap(Vector2 at) => new(at, Down: false, Pressed: true);

    private static Frame Idle(Vector2 at) => new(at, Down: false);

    /// <summary>
    /// The keys are queued but not held, as when they are let go before the poll. The pointer rests
    /// beside the button, so that only the keys can have an effect.
    /// </summary>
    private static Frame Keys(params KeyboardKey[] keys) => new(Beside, Down: false, Keys: keys);

    // Frames; then the button's clicks, the frames that saw a submit, and the focus moves.
    public static TheoryData<string, Frame[], int, int, int> Cases => new()
    {
        { "a tap quicker than a frame clicks the button", [Tap(ButtonAt), Idle(ButtonAt), Idle(ButtonAt)], 1, 0, 0 },
        { "two such taps a few frames apart click it twice", [Tap(ButtonAt), Idle(ButtonAt), Idle(ButtonAt), Tap(ButtonAt), Idle(ButtonAt), Idle(ButtonAt)], 2, 0, 0 },
        {
            "a press held over frames clicks once on its release",
            [new(ButtonAt, true, Pressed: true), new(ButtonAt, true), Idle(ButtonAt), Idle(ButtonAt)], 1, 0, 0
        },
        { "a quick tap beside the button clicks nothing", [Tap(Beside), Idle(Beside), Idle(Beside)], 0, 0, 0 },
        { "Space tapped quicker than a frame is a submit", [Keys(KeyboardKey.Space), Idle(Beside)], 0, 1, 0 },
        { "Enter and an arrow in one frame are a submit and a focus move", [Keys(KeyboardKey.Enter, KeyboardKey.Down), Idle(Beside)], 0, 1, 1 },
        { "Alt and Enter tapped together are no submit", [Keys(KeyboardKey.LeftAlt, KeyboardKey.Enter), Idle(Beside)], 0, 0, 0 },
        { "a held key submits only in the frame it went down", [Keys(KeyboardKey.Space), new(Beside, false, Held: [KeyboardKey.Space]), new(Beside, false, Held: [KeyboardKey.Space])], 0, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_s_presses_reach_the_engine_however_short(string what, Frame[] frames, int clicks, int submits, int moves)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rr-input-" + Guid.NewGuid().ToString("N"));
        // Kept to be put back once the host is disposed, so that a context set during the run does
        // not stay on the test thread.
        var context = SynchronizationContext.Current;
        UIButton? button = null;
        using (var host = new HeadlessHost(new EngineOptions { DataDir = dir, LogToConsole = false }, new GameDefinition([new SceneDefinition("Main", _ => button = BuildButton())])))
        {
            host.Boot();
            // The scene's build callback assigns button, so the scene has to be up before Clicked
            // is subscribed to. This step also lies before the counting.
            host.Step();
            int clicked = 0, submitted = 0, moved = 0;
            button!.Clicked += () => clicked++;
            var window = new StandInWindow();
            var input = new DesktopInput(window);
            foreach (var frame in frames)
            {
                window.Show(frame);
                input.Poll(host.Runtime.Input);
                host.Step();
                // Counts frames rather than keys: a held Space that submitted again in each of its
                // three frames would give 3 instead of 1.
                if (host.Runtime.Input.SubmitThisFrame) submitted++;
                if (host.Runtime.Input.NavigateThisFrame != Vector2.Zero) moved++;
            }
            // One comparison of all three counts, so that a failure prints them together.
            Assert.True((clicks, submits, moves) == (clicked, submitted, moved), $"{what}: {clicked} clicks, {submitted} submits, {moved} focus moves");
        }
        SynchronizationContext.SetSynchronizationContext(context);
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private static UIButton BuildButton()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UICanvas>();
        var o = new SceneObject("Button", canvas.Transform);
        // The centred pivot puts the middle of the button on the anchor point, which is where
        // ButtonAt aims.
        o.AddComponent<RectNode>().Anchor(new Vector2(0.5f, 0.75f), Vector2.Zero, new Vector2(400, 200)).Pivot = new Vector2(0.5f, 0.5f);
        o.AddComponent<UIImage>();
        return o.AddComponent<UIButton>();
    }

    private sealed class StandInWindow : IWindowInput
    {
        private readonly Queue<KeyboardKey> _queued = new();
        private Frame _frame = new(Vector2.Zero, false);

        public void Show(Frame frame)
        {
            _frame = frame;
            // Keys the last frame left unread are dropped, so they cannot turn up as presses of
            // this one.
            _queued.Clear();
            foreach (var key in frame.Keys ?? []) _queued.Enqueue(key);
        }

        public Vector2 MousePosition => _frame.At;

        public bool MouseDown => _frame.Down;

        /// <summary>
        /// Answers the same until the next Show; asking does not use the press up.
        /// </summary>
        public bool TakeMousePress() => _frame.Pressed;

        public float MouseWheel => 0f;

        public int TouchCount => 0;

        /// <summary>
        /// With TouchCount at 0 no index is valid, so asking for a touch fails the test.
        /// </summary>
        public Vector2 TouchPosition(int index) => throw new ArgumentOutOfRangeException(nameof(index));

        public int TouchId(int index) => throw new ArgumentOutOfRangeException(nameof(index));

        /// <summary>
        /// False when Held is null. Queued keys are not reported here, so in the Alt and Enter case
        /// the Alt shows only in the queue.
        /// </summary>
        public bool KeyDown(KeyboardKey key) => _frame.Held?.Contains(key) == true;

        /// <summary>
        /// Hands out one key per call in the order queued, then Null to mark the end.
        /// </summary>
        public KeyboardKey NextKeyPressed() => _queued.Count > 0 ? _queued.Dequeue() : KeyboardKey.Null;

        public bool GamepadAvailable(int pad) => false;

        public Vector2 GamepadLeftStick(int pad) => Vector2.Zero;

        public bool GamepadPressed(int pad, GamepadButton button) => false;
    }
}
