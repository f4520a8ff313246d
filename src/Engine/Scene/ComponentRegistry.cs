/*
 * Drives the Start, Update, FixedUpdate and LateUpdate calls of components. SceneObject registers
 * a component when it becomes effectively enabled and unregisters it when that ends. RunStarts
 * sets Started, and the three phase runners skip a component until then. An exception from a
 * callback goes to the error handler, so the remaining components still run.
 */
using Engine.Collections;
using Engine.Core;

namespace Engine.Scene;

/// <summary>The running components that have per-frame work, in the order they became active.</summary>
public sealed class ComponentRegistry
{
    private readonly SlotList<SceneComponent> _update = new();
    private readonly SlotList<SceneComponent> _fixedUpdate = new();
    private readonly SlotList<SceneComponent> _lateUpdate = new();
    private readonly List<SceneComponent> _toStart = new();
    private readonly List<SceneComponent> _starting = new();
    private readonly Action<Exception> _onError;

    internal ComponentRegistry(Action<Exception> onError) => _onError = onError;

    public int UpdateCount => _update.Count;

    public int FixedUpdateCount => _fixedUpdate.Count;

    internal void Register(SceneComponent c)
    {
        var hooks = c.Hooks;
        // Queued even without a Start override, because RunStarts also sets the flag that the
        // phase runners check.
        if (!c.Started) _toStart.Add(c);
        if ((hooks & ComponentHooks.Update) != 0) _update.Add(c);
        if ((hooks & ComponentHooks.FixedUpdate) != 0) _fixedUpdate.Add(c);
        if ((hooks & ComponentHooks.LateUpdate) != 0) _lateUpdate.Add(c);
    }

    internal void Unregister(SceneComponent c)
    {
        // The start queue is left alone: RunStarts drops inactive entries, and Register queues
        // them again later.
        var hooks = c.Hooks;
        if ((hooks & ComponentHooks.Update) != 0) _update.Remove(c);
        if ((hooks & ComponentHooks.FixedUpdate) != 0) _fixedUpdate.Remove(c);
        if ((hooks & ComponentHooks.LateUpdate) != 0) _lateUpdate.Remove(c);
    }

    internal void Clear()
    {
        _toStart.Clear();
        // The start buffer serves here as a snapshot, so removal does not alter the list being
        // walked.
        _update.CopyTo(_starting);
        foreach (var c in _starting) _update.Remove(c);
        _fixedUpdate.CopyTo(_starting);
        foreach (var c in _starting) _fixedUpdate.Remove(c);
        _lateUpdate.CopyTo(_starting);
        foreach (var c in _starting) _lateUpdate.Remove(c);
        _starting.Clear();
    }

    /// <summary>Calls Start on components that became active since the last call, before their first Update.</summary>
    internal void RunStarts()
    {
        // Start may activate further components, which land in the emptied queue; the loop repeats
        // until none are left.
        while (_toStart.Count > 0)
        {
            _starting.AddRange(_toStart);
            _toStart.Clear();
            foreach (var c in _starting)
            {
                if (c.Started || !c.IsActiveAndEnabled) continue;
                // Set before the call, so a Start that throws is not retried and the component
                // still gets its updates. It also filters out a component queued twice by being
                // disabled and enabled again.
                c.Started = true;
                if ((c.Hooks & ComponentHooks.Start) == 0) continue;
                try { c.Start(); }
                catch (Exception ex) { _onError(ex); }
            }
            _starting.Clear();
        }
    }

    internal void RunUpdate() => _update.ForEach(_onError, static (c, onError) =>
    {
        if (!c.Started) return; // became active this frame: starts next frame
        try { c.Update(); }
        catch (Exception ex) { onError(ex); }
    });

    internal void RunFixedUpdate() => _fixedUpdate.ForEach(_onError, static (c, onError) =>
    {
        if (!c.Started) return;
        try { c.FixedUpdate(); }
        catch (Exception ex) { onError(ex); }
    });

    internal void RunLateUpdate() => _lateUpdate.ForEach(_onError, static (c, onError) =>
    {
        if (!c.Started) return;
        try { c.LateUpdate(); }
        catch (Exception ex) { onError(ex); }
    });
}
