namespace Engine.Core;

/// <summary>
/// Game time: a <see cref="TimeProvider"/> that only moves when the frame loop advances it.
/// Timers fire inside <see cref="Advance"/>, on the loop's thread, in order of due time
/// (ties in order of creation), so runs are repeatable.
/// </summary>
public sealed class LoopTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset Epoch = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly object _gate = new();
    private readonly PriorityQueue<LoopTimer, (long Due, long Seq)> _queue = new();
    private readonly Stack<LoopTimer> _spare = new();
    private static readonly TimerCallback RunAction = static s => ((Action)s!)();
    private long _nowTicks;
    private long _seq;

    /// <summary>Game time elapsed since start.</summary>
    public TimeSpan Elapsed => TimeSpan.FromTicks(Interlocked.Read(ref _nowTicks));

    public override DateTimeOffset GetUtcNow() => Epoch + Elapsed;

    /// <summary>Timers set to fire (a census for leak checks).</summary>
    public int ArmedTimers
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (var (t, key) in _queue.UnorderedItems)
                {
                    if (t.Armed && t.DueTicks == key.Due && t.Seq == key.Seq) n++;
                }
                return n;
            }
        }
    }

    /// <summary>What each armed timer will call, by the type and method of its callback (to name a leaked one).</summary>
    public IReadOnlyList<string> DescribeArmed()
    {
        lock (_gate)
        {
            var list = new List<string>();
            foreach (var (t, key) in _queue.UnorderedItems)
            {
                if (t.Armed && t.DueTicks == key.Due && t.Seq == key.Seq) list.Add(t.Describe());
            }
            list.Sort(StringComparer.Ordinal);
            return list;
        }
    }

    /// <summary>Entries in the timer queue, stale ones of stopped timers included (they leave when their time has come).</summary>
    public int QueuedTimers
    {
        get
        {
            lock (_gate) return _queue.Count;
        }
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref _nowTicks);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new LoopTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>
    /// Calls <paramref name="continuation"/> once game time reaches <paramref name="dueTicks"/>, in due order with
    /// the other timers, through a timer kept for reuse: a wait resumed this way allocates nothing.
    /// </summary>
    internal void ResumeAt(long dueTicks, Action continuation)
    {
        lock (_gate)
        {
            var timer = _spare.Count > 0 ? _spare.Pop() : new LoopTimer(this, RunAction, null, reusable: true);
            timer.State = continuation;
            Schedule(timer, Math.Max(dueTicks, _nowTicks), 0);
        }
    }

    /// <summary>Moves game time forward and fires every timer that fell due, in due order.</summary>
    public void Advance(TimeSpan delta)
    {
        if (delta < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(delta));
        long target;
        lock (_gate)
        {
            target = _nowTicks + delta.Ticks;
        }
        while (true)
        {
            LoopTimer? due = null;
            lock (_gate)
            {
                while (_queue.TryPeek(out var t, out var key) && key.Due <= target)
                {
                    _queue.Dequeue();
                    if (t.Armed && t.DueTicks == key.Due && t.Seq == key.Seq)
                    {
                        due = t;
                        Interlocked.Exchange(ref _nowTicks, Math.Max(_nowTicks, key.Due));
                        break;
                    }
                }
                if (due == null)
                {
                    Interlocked.Exchange(ref _nowTicks, target);
                    return;
                }
                due.Armed = false;
                if (due.PeriodTicks > 0)
                {
                    Schedule(due, due.DueTicks + due.PeriodTicks, due.PeriodTicks);
                }
            }
            if (due.Reusable)
            {
                // Back to the spares before the call, which may well start the next wait.
                var continuation = due.State;
                lock (_gate)
                {
                    due.State = null;
                    _spare.Push(due);
                }
                RunAction(continuation);
            }
            else due.Fire();
        }
    }

    private void Schedule(LoopTimer timer, long dueTicks, long periodTicks)
    {
        timer.DueTicks = dueTicks;
        timer.PeriodTicks = periodTicks;
        timer.Seq = ++_seq;
        timer.Armed = true;
        _queue.Enqueue(timer, (dueTicks, timer.Seq));
    }

    private sealed class LoopTimer(LoopTimeProvider owner, TimerCallback callback, object? state, bool reusable = false) : ITimer
    {
        /// <summary>A timer of <see cref="ResumeAt"/>: one shot, then back to the spares.</summary>
        public readonly bool Reusable = reusable;
        public object? State = state;
        public long DueTicks;
        public long PeriodTicks;
        public long Seq;
        public bool Armed;
        private bool _disposed;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner._gate)
            {
                if (_disposed) return false;
                Armed = false;
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                long due = owner._nowTicks + Math.Max(0, dueTime.Ticks);
                long per = period == Timeout.InfiniteTimeSpan ? 0 : Math.Max(0, period.Ticks);
                owner.Schedule(this, due, per);
                return true;
            }
        }

        public void Fire() => callback(State);

        /// <summary>The callback's type and method; for a resumed routine, the routine's own name.</summary>
        public string Describe()
        {
            if (Reusable && State is Action { Target: { } box })
            {
                var type = box.GetType();
                var routine = type.IsGenericType ? type.GetGenericArguments()[^1] : type;
                return $"wait in {routine.DeclaringType?.Name}.{routine.Name}";
            }
            return $"{callback.Method.DeclaringType?.Name}.{callback.Method.Name}({State?.GetType().Name})";
        }

        public void Dispose()
        {
            lock (owner._gate)
            {
                _disposed = true;
                Armed = false;
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
