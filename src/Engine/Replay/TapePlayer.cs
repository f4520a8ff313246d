using Engine.Core;
using Engine.Hosting;

namespace Engine.Replay;

/// <summary>
/// Plays an input tape back on a headless host: before every frame it sets the screen, stick and pointer
/// and replays the frame's events as the host once reported them, then runs the frame for its recorded
/// length; network questions get the recorded answers in order. It stops after the last frame (or when the
/// game quits earlier) and shuts the run down as the recording did.
/// </summary>
public static class TapePlayer
{
    /// <summary>Plays every frame; returns the frames run. <paramref name="around"/>, when given, runs each frame's step (to time it).</summary>
    public static long Play(HeadlessHost host, TapeHeader header, IReadOnlyList<TapeFrame> frames, IReadOnlyList<bool> trailingAnswers, Action<Action>? around = null)
    {
        var runtime = host.Runtime;
        runtime.WallClock = new FrameWallClock(runtime.Time, header.Clock);
        runtime.App.Territory = () => header.Territory;
        var answers = new Queue<bool>(frames.SelectMany(f => f.Net).Concat(trailingAnswers));
        bool last = answers.Count > 0 ? answers.Last() : true;
        runtime.App.InternetReachable = () => answers.Count > 0 ? answers.Dequeue() : last;
        host.Boot();
        long run = 0;
        foreach (var frame in frames)
        {
            if (runtime.App.QuitRequested) break;
            Apply(runtime, frame);
            if (around == null) runtime.Step(frame.Delta);
            else around(() => runtime.Step(frame.Delta));
            run++;
        }
        runtime.Shutdown();
        return run;
    }

    private static void Apply(EngineRuntime runtime, TapeFrame frame)
    {
        var input = runtime.Input;
        var app = runtime.App;
        input.ScreenSize = frame.Screen;
        input.StickAxis = frame.Stick;
        input.PointerPosition = frame.Pointer;
        foreach (var (kind, finger, value, flag) in frame.Events)
        {
            switch (kind)
            {
                case TapeEvent.Down: input.PointerDown(finger, value); break;
                case TapeEvent.Move: input.PointerMove(finger, value); break;
                case TapeEvent.Up: input.PointerUp(finger, value); break;
                case TapeEvent.Submit: input.Submit(); break;
                case TapeEvent.Wheel: input.Wheel(value.X); break;
                case TapeEvent.Navigate: input.Navigate(value); break;
                case TapeEvent.Tab: input.Tab(value.X < 0); break;
                case TapeEvent.Focus: app.SetFocus(flag); break;
                case TapeEvent.Paused: app.SetPaused(flag); break;
                case TapeEvent.PauseRequest: app.RequestPause(); break;
                case TapeEvent.Fullscreen: app.Fullscreen = flag; break;
            }
        }
    }
}
