namespace Ostrel.External;

/// <summary>A set of subscriptions disposed together, in order of addition. Adding to a disposed group disposes at once.</summary>
public sealed class SubscriptionGroup : IDisposable
{
    private readonly List<IDisposable> _items = new();

    public bool IsDisposed { get; private set; }

    public int Count => _items.Count;

    public void Add(IDisposable item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (IsDisposed)
        {
            item.Dispose();
            return;
        }
        _items.Add(item);
    }

    /// <summary>Disposes every subscription now; the group stays usable.</summary>
    public void Clear()
    {
        var items = _items.ToArray();
        _items.Clear();
        foreach (var item in items) item.Dispose();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Clear();
    }
}
