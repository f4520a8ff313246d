using System.Numerics;
using Engine.Replay;

namespace Engine.Input;

/// <summary>
/// Input as the game sees it: touches (the mouse's primary button is finger 0), and one stick
/// deflection fed by the keyboard (WASD, arrows) and a gamepad's left stick. Hosts report raw events;
/// <see cref="BeginFrame"/> turns them into this frame's phases.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _down = new();
    private readonly Dictionary<int, Vector2> _pendingPos = new();
    private readonly HashSet<int> _pendingBegin = new();
    private readonly HashSet<int> _pendingEnd = new();
    private readonly List<(int Id, Vector2 Pos)> _endNextFrame = new();

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    /// <summary>Keyboard or gamepad stick deflection, each axis in [-1, 1]; +X right, +Y up.</summary>
    public Vector2 StickAxis { get; set; }

    /// <summary>The submit key (Enter, Space, a gamepad's A) went down this frame.</summary>
    public bool SubmitThisFrame { get; private set; }

    /// <summary>Mouse-wheel notches turned this frame (positive: away from the user, i.e. scroll up).</summary>
    public float WheelThisFrame { get; private set; }

    /// <summary>Where the mouse pointer is, pressed or not (window pixels); null where there is none.</summary>
    public Vector2? PointerPosition { get; set; }

    /// <summary>
    /// The primary pointer went down this frame: the mouse's button (finger 0), or a touch that began
    /// while no other finger was down.
    /// </summary>
    public bool PrimaryWentDown { get; private set; }

    /// <summary>Size of the window's drawing area in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>A focus-moving key went down this frame: the arrows or a gamepad's pad, as a unit direction (+Y up); zero otherwise.</summary>
    public Vector2 NavigateThisFrame { get; private set; }

    /// <summary>Tab (+1) or Shift+Tab (-1) went down this frame: the focus goes to the next or previous widget in reading order.</summary>
    public int TabThisFrame { get; private set; }

    /// <summary>Hears every raw event as it arrives (the input recorder).</summary>
    internal IInputListener? Listener { get; set; }

    private bool _pendingSubmit;
    private float _pendingWheel;
    private Vector2 _pendingNavigate;
    private int _pendingTab;

    /// <summary>The host saw a focus-moving key go down; it counts in the next frame.</summary>
    public void Navigate(Vector2 direction)
    {
        Listener?.Key(TapeEvent.Navigate, direction);
        _pendingNavigate = direction;
    }

    /// <summary>The host saw Tab (forward) or Shift+Tab (backward); it counts in the next frame.</summary>
    public void Tab(bool backward)
    {
        Listener?.Key(TapeEvent.Tab, new Vector2(backward ? -1 : 1, 0));
        _pendingTab = backward ? -1 : 1;
    }

    /// <summary>The host saw the submit key go down; it counts in the next frame.</summary>
    public void Submit()
    {
        Listener?.Key(TapeEvent.Submit, Vector2.Zero);
        _pendingSubmit = true;
    }

    /// <summary>The host saw the mouse wheel turn; it counts in the next frame.</summary>
    public void Wheel(float notches)
    {
        Listener?.Key(TapeEvent.Wheel, new Vector2(notches, 0));
        _pendingWheel += notches;
    }

    public void PointerDown(int fingerId, Vector2 position)
    {
        Listener?.Pointer(TapeEvent.Down, fingerId, position);
        _pendingBegin.Add(fingerId);
        _pendingEnd.Remove(fingerId);
        _pendingPos[fingerId] = position;
    }

    public void PointerMove(int fingerId, Vector2 position)
    {
        Listener?.Pointer(TapeEvent.Move, fingerId, position);
        if (_down.ContainsKey(fingerId) || _pendingBegin.Contains(fingerId)) _pendingPos[fingerId] = position;
    }

    public void PointerUp(int fingerId, Vector2 position)
    {
        Listener?.Pointer(TapeEvent.Up, fingerId, position);
        if (!_down.ContainsKey(fingerId) && !_pendingBegin.Contains(fingerId)) return;
        _pendingPos[fingerId] = position;
        _pendingEnd.Add(fingerId);
    }

    public bool TryGetTouch(int fingerId, out Touch touch)
    {
        foreach (var t in _touches)
        {
            if (t.FingerId == fingerId) { touch = t; return true; }
        }
        touch = default;
        return false;
    }

    /// <summary>Called by the loop at the start of every frame.</summary>
    internal void BeginFrame()
    {
        SubmitThisFrame = _pendingSubmit;
        _pendingSubmit = false;
        WheelThisFrame = _pendingWheel;
        _pendingWheel = 0f;
        NavigateThisFrame = _pendingNavigate;
        _pendingNavigate = Vector2.Zero;
        TabThisFrame = _pendingTab;
        _pendingTab = 0;
        _touches.Clear();
        foreach (var id in _pendingBegin)
        {
            var pos = _pendingPos[id];
            _down[id] = pos;
            _touches.Add(new Touch(id, pos, TouchPhase.Began));
        }
        foreach (var (id, last) in _down)
        {
            if (_pendingBegin.Contains(id)) continue;
            var pos = _pendingPos.TryGetValue(id, out var p) ? p : last;
            var phase = _pendingEnd.Contains(id) ? TouchPhase.Ended : pos != last ? TouchPhase.Moved : TouchPhase.Stationary;
            _down[id] = pos;
            _touches.Add(new Touch(id, pos, phase));
        }
        foreach (var id in _pendingEnd)
        {
            if (!_pendingBegin.Contains(id)) _down.Remove(id);
        }
        // A press and release inside one frame shows as Began now and Ended next frame.
        _pendingBegin.Clear();
        _pendingPos.Clear();
        if (_pendingEnd.Count > 0)
        {
            // Only a finger pressed and released within one frame is still down: it ends next frame.
            _endNextFrame.Clear();
            foreach (var id in _pendingEnd)
            {
                if (_down.TryGetValue(id, out var pos)) _endNextFrame.Add((id, pos));
            }
            _pendingEnd.Clear();
            foreach (var (id, pos) in _endNextFrame)
            {
                _pendingEnd.Add(id);
                _pendingPos[id] = pos;
            }
        }
        if (_touches.Count > 1) _touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
        bool began = false, held = false, primaryBegan = false;
        foreach (var t in _touches)
        {
            if (t.Phase != TouchPhase.Began) held = true;
            else
            {
                began = true;
                primaryBegan |= t.FingerId == 0;
            }
        }
        PrimaryWentDown = primaryBegan || (began && !held);
    }
}
