namespace Game.Bench.Proof;

/// <summary>
/// The built-in player's own work per frame: the frames of a run it played, less the same frames played back from
/// that run's recording (the game alone, as the player left it), frame by frame. A replay steps exactly as its
/// recording did, so the frames measured pair up one to one.
/// </summary>
public static class PlayerShare
{
    /// <summary>Mean and 99th percentile, ms, of the frame-by-frame differences.</summary>
    public static (double Mean, double P99) Of(FrameStats withPlayer, FrameStats replayed)
    {
        var a = withPlayer.Milliseconds;
        var b = replayed.Milliseconds;
        if (a.Count != b.Count || a.Count == 0)
            throw new InvalidOperationException($"the recording measured {a.Count} frames of play and its replay {b.Count}: they did not step alike");
        var own = new double[a.Count];
        for (int i = 0; i < own.Length; i++) own[i] = a[i] - b[i];
        return (own.Average(), FrameStats.P99Of(own));
    }
}
