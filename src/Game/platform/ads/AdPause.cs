using System.Runtime.CompilerServices;
using Engine;
using Engine.Core;

namespace Ostrel.Platform.Ads;

/// <summary>
/// One of the mediator's waits, awaited in place: a span of game time counted in the mediator's
/// <see cref="AdWaits"/> from its start until the awaiting routine resumes, or, for no time, the next frame
/// (a callback never runs inside the call that caused it). Neither form allocates.
/// </summary>
internal readonly struct AdPause : ICriticalNotifyCompletion
{
    private readonly AdWaits? _waits;
    private readonly string _what;
    private readonly TimeWait _time;
    private readonly FrameAwaitable _frame;

    public AdPause(AdMediator mediator, int milliseconds, string what)
    {
        _what = what;
        if (milliseconds <= 0)
        {
            _frame = Wait.Frame();
            return;
        }
        _time = Wait.Milliseconds(milliseconds);
        _waits = mediator.Waits;
        _waits.Begin(what);
    }

    public AdPause GetAwaiter() => this;

    public bool IsCompleted => _waits != null && _time.IsCompleted;

    public void GetResult() => _waits?.End(_what);

    public void OnCompleted(Action continuation)
    {
        if (_waits != null) _time.OnCompleted(continuation);
        else _frame.OnCompleted(continuation);
    }

    public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
}
