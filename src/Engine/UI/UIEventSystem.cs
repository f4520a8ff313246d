using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Routes fingers and keys to the interface, once a frame before the game's own work: it lays the
/// canvases out, answers whether a finger is over the interface, presses and clicks buttons (a click is a
/// press and a release on the same interactable widget), keeps the selection (a press on a widget selects
/// it, a press anywhere else clears it), scrolls lists, hands other fingers to the floating stick, and
/// moves a keyboard/gamepad focus that the submit key activates. It lays out again after the frame's work
/// so that what is drawn, and hit next frame, is where the game left it.
/// </summary>
public sealed class UIEventSystem : IEngineSystem
{
    /// <summary>Finger identifiers from 0 up to this (exclusive) are followed.</summary>
    public const int MaxFingers = 16;

    /// <summary>A finger must travel this far (reference units) inside a list before it scrolls it.</summary>
    public const float DragThreshold = 24f;

    private readonly EngineRuntime _runtime;
    private readonly List<UIDrawItem> _draw = new();
    private readonly List<UISelectable> _selectables = new();
    private readonly Finger[] _fingers = new Finger[MaxFingers];
    private UIFocusScope? _lastScope;
    private long _scopeOrder;

    internal UIEventSystem(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>The graphics of the last layout, in drawing order.</summary>
    public IReadOnlyList<UIDrawItem> DrawList => _draw;

    /// <summary>Interactive widgets of the last layout, in drawing order.</summary>
    public IReadOnlyList<UISelectable> Selectables => _selectables;

    /// <summary>The selected widget: the last one pressed, or the one the keyboard focused; null after a press elsewhere.</summary>
    public UISelectable? Selected { get; private set; }

    /// <summary>Whether the selection came from keyboard/gamepad navigation (then the submit key activates it).</summary>
    public bool SelectedByNavigation { get; private set; }

    /// <summary>The widget with the keyboard focus, or null.</summary>
    public UISelectable? Focused => SelectedByNavigation ? Selected : null;

    /// <summary>The submit key went down this frame with no focused widget to take it: a tap, for the game.</summary>
    public bool TapKeyThisFrame { get; private set; }

    /// <summary>Raised on every button click (a press, or the submit key on the focused button), before the button's own listeners.</summary>
    public event Action<UISelectable>? Clicked;

    /// <summary>The focus scopes showing, in the order they were shown.</summary>
    internal List<UIFocusScope> Scopes { get; } = new();

    /// <summary>The topmost focus scope showing (highest canvas, then the latest shown), or null.</summary>
    public UIFocusScope? ActiveScope
    {
        get
        {
            UIFocusScope? best = null;
            int bestOrder = int.MinValue;
            foreach (var s in Scopes)
            {
                if (!s.IsActiveAndEnabled) continue;
                int order = s.SceneObject.GetComponentInParent<UICanvas>()?.SortOrder ?? 0;
                if (best == null || order > bestOrder || (order == bestOrder && s.ShownOrder > best.ShownOrder))
                {
                    best = s;
                    bestOrder = order;
                }
            }
            return best;
        }
    }

    internal long NextScopeOrder() => ++_scopeOrder;

    internal void NotifyClicked(UISelectable button)
    {
        var handlers = Clicked;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<UISelectable>)d)(button); }
            catch (Exception ex) { _runtime.Log.Exception(ex); }
        }
    }

    /// <summary>The floating stick, fed by the fingers that press no widget.</summary>
    public FloatingStick Stick { get; } = new();

    /// <summary>Pixels per reference unit of a 1080 x 1920 screen blended on width and height, for things drawn outside a canvas.</summary>
    public float ScreenScale => UILayout.ScaleFactor(_runtime.Input.ScreenSize, UICanvas.DefaultReferenceResolution, 0.5f);

    /// <summary>Whether finger <paramref name="fingerId"/>, on the screen this frame, is over an element of the interface.</summary>
    public bool IsPointerOverUI(int fingerId)
    {
        if (fingerId < 0 || fingerId >= MaxFingers) return false;
        ref var f = ref _fingers[fingerId];
        return f.Frame == _runtime.Time.FrameCount && f.Over;
    }

    /// <summary>The topmost graphic a finger at <paramref name="point"/> (window pixels) would land on, by the last layout.</summary>
    public UIGraphic? HitTest(Vector2 point) => UILayout.Hit(_draw, point);

    /// <summary>The widget a press at <paramref name="point"/> would go to (interactable or not), or null.</summary>
    public UISelectable? SelectableAt(Vector2 point) => SelectableFor(HitTest(point));

    /// <summary>Selects a widget as a press would (null clears the selection).</summary>
    public void SetSelected(UISelectable? selectable)
    {
        Selected = selectable;
        SelectedByNavigation = false;
    }

    /// <summary>Gives the keyboard focus to a widget (null: none); the submit key then activates it.</summary>
    public void Focus(UISelectable? selectable)
    {
        Selected = selectable;
        SelectedByNavigation = selectable != null;
    }

    /// <summary>
    /// Moves the focus to the nearest interactable widget in <paramref name="direction"/> (+Y up) from the
    /// focused one; with nothing focused, focuses the top-left one. False when there is nowhere to go.
    /// </summary>
    public bool MoveFocus(Vector2 direction)
    {
        var scope = ActiveScope;
        var current = Focused;
        if (current != null && scope != null && !scope.Contains(current)) current = null;
        UISelectable? best = null;
        float bestScore = float.MaxValue;
        if (current == null || !current.IsInteractable)
        {
            if (scope?.First is { } first && first.IsInteractable && first.Focusable && scope.Contains(first))
            {
                Focus(first);
                return true;
            }
            foreach (var s in _selectables)
            {
                if (!s.IsInteractable || !s.Focusable || (scope != null && !scope.Contains(s)) || RectOf(s) is not UIRect r) continue;
                float score = r.Center.Y * 4f + r.Center.X;
                if (score < bestScore) { bestScore = score; best = s; }
            }
        }
        else if (RectOf(current) is UIRect from && direction.LengthSquared() > 0f)
        {
            var dir = Vector2.Normalize(new Vector2(direction.X, -direction.Y));
            foreach (var s in _selectables)
            {
                if (s == current || !s.IsInteractable || !s.Focusable || (scope != null && !scope.Contains(s)) || RectOf(s) is not UIRect r) continue;
                var v = r.Center - from.Center;
                float along = Vector2.Dot(v, dir);
                if (along <= 1f) continue;
                float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
                float score = along + 2f * across;
                if (score < bestScore) { bestScore = score; best = s; }
            }
        }
        if (best == null) return false;
        Focus(best);
        return true;
    }

    /// <summary>
    /// Moves the focus to the next (<paramref name="step"/> 1) or previous (-1) interactable widget in
    /// reading order (rows from the top, left to right), wrapping round, within the active scope.
    /// </summary>
    public bool FocusNext(int step)
    {
        var scope = ActiveScope;
        UISelectable? current = Focused, first = null, last = null, before = null, after = null;
        UIRect cur = current != null && RectOf(current) is UIRect cr ? cr : default;
        foreach (var s in _selectables)
        {
            if (!s.IsInteractable || !s.Focusable || (scope != null && !scope.Contains(s)) || RectOf(s) is not UIRect r) continue;
            if (first == null || ReadsBefore(r, RectOf(first)!.Value)) first = s;
            if (last == null || ReadsBefore(RectOf(last)!.Value, r)) last = s;
            if (current == null || s == current) continue;
            if (ReadsBefore(cur, r) && (after == null || ReadsBefore(r, RectOf(after)!.Value))) after = s;
            if (ReadsBefore(r, cur) && (before == null || ReadsBefore(RectOf(before)!.Value, r))) before = s;
        }
        var next = current == null || (scope != null && !scope.Contains(current))
            ? (step >= 0 ? first : last)
            : step >= 0 ? after ?? first : before ?? last;
        if (next == null) return false;
        Focus(next);
        return true;
    }

    private static bool ReadsBefore(UIRect a, UIRect b)
    {
        // Widgets whose middles are within half a row of each other share a row.
        float row = MathF.Max(8f, MathF.Min(a.Height, b.Height) * 0.5f);
        if (MathF.Abs(a.Center.Y - b.Center.Y) > row) return a.Center.Y < b.Center.Y;
        return a.Center.X < b.Center.X;
    }

    /// <summary>Activates the focused widget as a click would; false when none is focused and interactable.</summary>
    public bool Submit()
    {
        var focused = Focused;
        if (focused == null || !focused.IsInteractable) return false;
        focused.OnSubmit();
        return true;
    }

    /// <summary>Lays every canvas out now for the current window size.</summary>
    public void Layout() => UILayout.Collect(_runtime, _runtime.Input.ScreenSize, _draw, _selectables);

    void IEngineSystem.LateFrame(float dt) => Layout();

    /// <summary>The frame's touches and keys; the loop calls this once a frame, before the game's updates.</summary>
    internal void ProcessInput()
    {
        var input = _runtime.Input;
        long frame = _runtime.Time.FrameCount;
        Layout();
        TapKeyThisFrame = false;
        if (Selected != null && !Selected.IsActiveAndEnabled) SetSelected(null);

        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            int id = touch.FingerId;
            if (id < 0 || id >= MaxFingers) continue;
            ref var f = ref _fingers[id];
            var hit = HitTest(touch.Position);
            if (touch.Phase == TouchPhase.Began) Press(ref f, id, touch.Position, hit);
            f.Over = hit != null;
            f.Frame = frame;
            if (!f.Down) continue;
            Drag(ref f, touch.Position);
            if (touch.Phase == TouchPhase.Ended) Release(ref f, hit);
        }

        if (input.WheelThisFrame != 0f && input.PointerPosition is Vector2 pointer && ScrollFor(HitTest(pointer)) is UIScrollView wheeled)
            wheeled.Offset -= input.WheelThisFrame * wheeled.WheelStep;

        FollowScopes(input);

        if (input.SubmitThisFrame && !Submit()) TapKeyThisFrame = true;

        Stick.Update(input, ScreenScale);
    }

    /// <summary>
    /// Keeps the focus inside the topmost scope (giving it to the scope's first widget as it appears, or
    /// when what held it went away), and moves it with the navigation keys. Without a scope the arrows
    /// move an existing focus only, since they steer the hero too; Tab always moves it.
    /// </summary>
    private void FollowScopes(InputState input)
    {
        var scope = ActiveScope;
        bool newScope = scope != _lastScope;
        _lastScope = scope;
        // A popup or result screen that takes the focus also takes the finger off the stick: the stick
        // would be drawn over it and go on steering behind it. The finger must lift and press again.
        if (newScope && scope != null) Stick.Release();
        if (scope != null && (newScope || Selected == null) && !scope.Contains(Selected)) MoveFocus(Vector2.Zero);
        var nav = input.NavigateThisFrame;
        if (nav != Vector2.Zero && (scope != null || Focused != null) && !MoveFocus(nav) && Focused == null) MoveFocus(Vector2.Zero);
        if (input.TabThisFrame != 0) FocusNext(input.TabThisFrame);
    }

    private void Press(ref Finger f, int id, Vector2 at, UIGraphic? hit)
    {
        if (f.Pressed != null) f.Pressed.SetPressed(false);
        f = new Finger { Down = true, Start = at, Last = at };
        var sel = SelectableFor(hit);
        if (sel != null && sel.IsInteractable)
        {
            f.Pressed = sel;
            sel.SetPressed(true);
            SetSelected(sel);
        }
        else SetSelected(null);
        f.Scroll = ScrollFor(hit);
        if (sel == null && f.Scroll == null) Stick.Grab(id, at);
    }

    private void Drag(ref Finger f, Vector2 at)
    {
        if (f.Scroll == null) return;
        float unit = UnitOf(f.Scroll);
        if (!f.Dragging && Vector2.Distance(at, f.Start) > DragThreshold * unit)
        {
            f.Dragging = true;
            if (f.Pressed != null)
            {
                f.Pressed.SetPressed(false);
                f.Pressed = null;
            }
        }
        if (f.Dragging && f.Scroll.Exists) f.Scroll.Offset -= (at.Y - f.Last.Y) / unit;
        f.Last = at;
    }

    private void Release(ref Finger f, UIGraphic? hit)
    {
        var pressed = f.Pressed;
        f.Down = false;
        f.Pressed = null;
        f.Scroll = null;
        if (pressed == null) return;
        pressed.SetPressed(false);
        if (pressed.IsInteractable && SelectableFor(hit) == pressed) pressed.OnSubmit();
    }

    private static float UnitOf(SceneComponent c) => MathF.Max(0.01f, c.SceneObject.GetComponentInParent<UICanvas>()?.ScaleFactor ?? 1f);

    private static UIRect? RectOf(UISelectable s) => s.GetComponent<RectNode>()?.ScreenRect;

    private static UISelectable? SelectableFor(UIGraphic? hit) => NearestOnCanvas<UISelectable>(hit);

    private static UIScrollView? ScrollFor(UIGraphic? hit) => NearestOnCanvas<UIScrollView>(hit);

    /// <summary>The nearest enabled <typeparamref name="T"/> on the hit graphic or above it, up to its canvas.</summary>
    private static T? NearestOnCanvas<T>(UIGraphic? hit) where T : SceneComponent
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var s = t.SceneObject.GetComponent<T>();
            if (s != null && s.IsActiveAndEnabled) return s;
            if (t.SceneObject.GetComponent<UICanvas>() != null) break;
        }
        return null;
    }

    private struct Finger
    {
        public bool Down;
        public bool Over;
        public bool Dragging;
        public long Frame;
        public Vector2 Start;
        public Vector2 Last;
        public UISelectable? Pressed;
        public UIScrollView? Scroll;
    }
}
