using Engine.Core;

namespace Engine.Replay;

/// <summary>
/// A wall clock of the run's own time: a fixed start plus the time the frames covered (through pauses), in
/// the time zone of the start's offset. A headless run reads it, and a recorded run and its replay share one:
/// two runs of the same frames read the same times. Its timestamps count from the run's start.
/// </summary>
public sealed class FrameWallClock(GameTime time, DateTimeOffset start) : TimeProvider
{
    private readonly TimeZoneInfo _zone = start.Offset == TimeSpan.Zero
        ? TimeZoneInfo.Utc
        : TimeZoneInfo.CreateCustomTimeZone("recorded", start.Offset, "recorded", "recorded");

    public override TimeZoneInfo LocalTimeZone => _zone;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override DateTimeOffset GetUtcNow() => start.ToUniversalTime() + TimeSpan.FromSeconds(time.UnscaledTime);

    public override long GetTimestamp() => TimeSpan.FromSeconds(time.UnscaledTime).Ticks;
}
