/*
 * Wraps a plain list and pairs its mutations with R3 subjects, one each for additions, removals
 * and clearing. The list changes first and the subject fires afterwards on the same call, so a
 * handler that reads the list sees the new state. Reads go straight to the inner list, and there
 * is no locking.
 */
using System.Collections;
using R3;

namespace Ostrel.External;

/// <summary>A list that notifies, synchronously, on each added or removed element and on clearing.</summary>
public class ReactiveList<T> : IReadOnlyReactiveList<T>, IDisposable
{
    private readonly List<T> _items;
    private readonly Subject<T> _added = new();
    private readonly Subject<T> _removed = new();
    private readonly Subject<Unit> _cleared = new();

    public ReactiveList()
    {
        _items = new List<T>();
    }

    public ReactiveList(IEnumerable<T> items)
    {
        _items = new List<T>(items);
    }

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public void Add(T item)
    {
        _items.Add(item);
        if (!_added.IsDisposed) _added.OnNext(item);
    }

    public bool Remove(T item)
    {
        // Takes out the first equal element only; a miss returns false and notifies nobody.
        // Subscribers receive the argument, which may be a different instance that compares equal.
        if (!_items.Remove(item)) return false;
        if (!_removed.IsDisposed) _removed.OnNext(item);
        return true;
    }

    public void Clear()
    {
        // Clearing sends one signal, even for an empty list, and no removal per element, so
        // whoever tracks elements must observe both streams.
        _items.Clear();
        if (!_cleared.IsDisposed) _cleared.OnNext(Unit.Default);
    }

    public bool Contains(T item) => _items.Contains(item);

    public int IndexOf(T item) => _items.IndexOf(item);

    public Observable<T> ObserveAdd() => _added.AsObservable();

    public Observable<T> ObserveRemove() => _removed.AsObservable();

    public Observable<Unit> ObserveClear() => _cleared.AsObservable();

    public IDisposable SubscribeAdd(Action<T> action) =>
        _added.IsDisposed ? Disposable.Empty : _added.Subscribe(action);

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    /// <summary>Completes the change streams; the list itself keeps working.</summary>
    public void Dispose()
    {
        _added.Dispose();
        _removed.Dispose();
        _cleared.Dispose();
    }
}
