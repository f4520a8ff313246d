using R3;

namespace Engine.Core;

/// <summary>
/// An R3 frame provider ticked by the engine: one instance for frames, one for physics steps.
/// Work items registered during a tick start with the next tick.
/// </summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private long _frameCount;
    private bool _running;

    public override long GetFrameCount() => _frameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (_running) _added.Add(callback);
        else _items.Add(callback);
    }

    public int Count => _items.Count + _added.Count;

    /// <summary>Runs every registered work item once; items that answer false are dropped.</summary>
    public void Tick()
    {
        _running = true;
        try
        {
            int write = 0;
            var items = _items;
            for (int read = 0; read < items.Count; read++)
            {
                var item = items[read];
                bool keep;
                try
                {
                    keep = item.MoveNext(_frameCount);
                }
                catch (Exception ex)
                {
                    ObservableSystem.GetUnhandledExceptionHandler().Invoke(ex);
                    keep = false;
                }
                if (keep) items[write++] = item;
            }
            items.RemoveRange(write, items.Count - write);
            if (_added.Count > 0)
            {
                items.AddRange(_added);
                _added.Clear();
            }
        }
        finally
        {
            _running = false;
            _frameCount++;
        }
    }
}
