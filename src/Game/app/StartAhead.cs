using Ostrel.Content.Validation;
using Ostrel.Sound;

namespace Ostrel.App;

/// <summary>
/// The start-up work that needs nothing but the program's own files, begun on spare cores the moment the program
/// starts: the content check and the sounds made in code. The game waits for each where it needs it, or finds it
/// done; what the check finds is reported there, exactly as if it had only begun then.
/// </summary>
public static class StartAhead
{
    public static void Begin(string assetsRoot)
    {
        _ = ContentCheck.Begin(assetsRoot);
        SoundSynth.Begin();
    }
}
