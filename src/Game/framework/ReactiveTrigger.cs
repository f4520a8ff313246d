using R3;

namespace Ostrel.External;

/// <summary>An event without arguments and without memory.</summary>
public class ReactiveTrigger : IReadOnlyReactiveTrigger, IDisposable
{
    private readonly Subject<bool> _subject;

    public ReactiveTrigger()
    {
        _subject = new Subject<bool>();
    }

    /// <summary>Runs every current subscriber once, synchronously, in order of subscription.</summary>
    public void Notify()
    {
        if (_subject.IsDisposed) return;
        _subject.OnNext(true);
    }

    public IDisposable Subscribe(Action action)
    {
        if (_subject.IsDisposed) return Disposable.Empty;
        return _subject.Subscribe(action, static (_, a) => a?.Invoke());
    }

    /// <summary>Detaches every subscriber without calling it.</summary>
    public void Dispose() => _subject.Dispose();
}
