using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.UI;

namespace Ostrel.Autoplay;

/// <summary>
/// The built-in player's one finger, put down, dragged and lifted through the engine's input layer as a
/// person's would be: taps on buttons once they stand still, a tap on a bare spot of the interface, and
/// the stick held deflected along a heading. It carries out what it is told and chooses nothing.
/// </summary>
public sealed class Hand
{
    /// <summary>The finger it plays with: the mouse's, so a window shows the same as a person's clicks.</summary>
    public const int Finger = 0;

    /// <summary>Frames a button must keep its place before it is tapped.</summary>
    public const int SettleFrames = 6;

    /// <summary>Where the stick finger may go down, as fractions of the screen height, best first.</summary>
    private static readonly float[] StickRows = [0.75f, 0.65f, 0.85f, 0.55f];

    private readonly EngineRuntime _runtime;
    private Grip _grip;
    private Vector2 _at;
    private Vector2 _stickCentre;
    private int _wait;
    private UIButton? _meant;
    private UIButton? _settling;
    private UIRect _settlingRect;
    private int _settledFrames;

    private enum Grip
    {
        Free,
        Tapping,
        Holding,
    }

    public Hand(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Taps made so far (a press and a release).</summary>
    public int Taps { get; private set; }

    /// <summary>The heading the stick is held along (world X, Z; zero when lifted).</summary>
    public Vector2 Heading { get; private set; }

    /// <summary>The finger went down for a tap in this frame (a tap asked for may wait for its button to settle).</summary>
    public bool Tapping => _grip == Grip.Tapping;

    /// <summary>
    /// The finger's own business of this frame, before anything new is asked of it: a pause after a lift, or
    /// the release of a tap. True when it took the frame.
    /// </summary>
    public bool Busy()
    {
        if (_wait > 0)
        {
            _wait--;
            return true;
        }
        if (_grip != Grip.Tapping) return false;
        // The press went to another button than meant (the screen moved under the finger): slide
        // off the screen before lifting, so that nothing is clicked.
        if (_meant != null && !_meant.IsPressed)
        {
            _at = new Vector2(-100f, -100f);
            _runtime.Input.PointerMove(Finger, _at);
        }
        _meant = null;
        _runtime.Input.PointerUp(Finger, _at);
        _grip = Grip.Free;
        Taps++;
        _wait = 3;
        return true;
    }

    /// <summary>Taps a button once it has stood still for a few frames (a screen popping in settles first).</summary>
    public void Tap(UIButton button)
    {
        var rect = button.GetComponent<RectNode>()!.ScreenRect;
        if (button != _settling || rect != _settlingRect)
        {
            _settling = button;
            _settlingRect = rect;
            _settledFrames = 0;
            return;
        }
        if (++_settledFrames < SettleFrames) return;
        _settling = null;
        Tap(rect.Center);
        if (_grip == Grip.Tapping) _meant = button;
    }

    private void Tap(Vector2 at)
    {
        if (_grip == Grip.Holding)
        {
            Lift();
            return;
        }
        _runtime.Input.PointerDown(Finger, at);
        _at = at;
        _grip = Grip.Tapping;
    }

    /// <summary>Lets go of the stick, if held.</summary>
    public void Lift()
    {
        if (_grip != Grip.Holding) return;
        _runtime.Input.PointerUp(Finger, _at);
        _grip = Grip.Free;
        _wait = 2;
        Heading = Vector2.Zero;
    }

    /// <summary>Lifts the finger; true when it is free for something new.</summary>
    public bool Free()
    {
        Lift();
        return _grip == Grip.Free;
    }

    /// <summary>A tap on the start panel: somewhere over the interface that is no button; the submit key where no panel shows.</summary>
    public void TapBareInterface()
    {
        if (!Free()) return;
        var size = _runtime.Input.ScreenSize;
        var ui = _runtime.UI;
        for (int row = 0; row < 9; row++)
        {
            for (int col = 0; col < 5; col++)
            {
                // From the middle outwards, so the tap lands where a person would put it.
                float fy = 0.5f + (row % 2 == 0 ? 1 : -1) * (row + 1) / 2 * 0.1f;
                float fx = 0.5f + (col % 2 == 0 ? 1 : -1) * (col + 1) / 2 * 0.2f;
                var p = new Vector2(size.X * fx, size.Y * fy);
                if (ui.HitTest(p) != null && ui.SelectableAt(p) == null)
                {
                    Tap(p);
                    _wait = 20;
                    return;
                }
            }
        }
        _runtime.Input.Submit();
        _wait = 20;
    }

    /// <summary>Holds the stick deflected along a world heading: the finger goes down once, then drags.</summary>
    public void Hold(Transform hero, Vector2 heading)
    {
        Heading = heading;
        if (_grip == Grip.Free)
        {
            _stickCentre = StickSpot();
            _runtime.Input.PointerDown(Finger, _stickCentre);
            _at = _stickCentre;
            _grip = Grip.Holding;
            return;
        }
        if (_grip != Grip.Holding) return;
        var local = hero.InverseTransformDirection(new Vector3(heading.X, 0f, heading.Y));
        var stick = new Vector2(local.X, local.Z);
        if (stick.LengthSquared() > 1e-6f) stick = Vector2.Normalize(stick);
        float radius = _runtime.Stick.RadiusPixels;
        // Stick up is the screen's up: window Y grows downwards.
        var at = _stickCentre + new Vector2(stick.X, -stick.Y) * radius;
        if (at != _at) _runtime.Input.PointerMove(Finger, at);
        _at = at;
    }

    /// <summary>Where to put the stick finger: low in the middle of the screen, on no button.</summary>
    private Vector2 StickSpot()
    {
        var size = _runtime.Input.ScreenSize;
        foreach (var fy in StickRows)
        {
            var p = new Vector2(size.X * 0.5f, size.Y * fy);
            if (_runtime.UI.SelectableAt(p) == null) return p;
        }
        return new Vector2(size.X * 0.5f, size.Y * 0.7f);
    }
}
