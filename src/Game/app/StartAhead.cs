using Ostrel.Content.Validation;
using Ostrel.Sound;

namespace Ostrel.App;

/// <summary>
/// The start-up work that needs nothing but the program's own files, begun on spare cores the moment the program
/// starts: the content check and the sounds made in code. The game waits for each where it needs
/// it, or finds it done; what the check finds is reported there, exactly as if it had only begun then. What a start
/// derived from the program's own files (the verdict of a sound check, the sounds) is kept in the data folder, so a
/// later start of the same build over the same files reads it instead.
/// </summary>
public static class StartAhead
{
    /// <param name="dataDir">The data folder the run is likely to use, where an earlier start may have kept them; null for none.</param>
    public static void Begin(string assetsRoot, string? dataDir)
    {
        _ = ContentCheck.Begin(assetsRoot, dataDir);
        SoundSynth.Begin(dataDir);
    }
}
