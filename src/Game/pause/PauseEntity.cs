using Engine;
using Ostrel.External;

namespace Ostrel.Pause;

/// <summary>The pause feature: the paused state and its overlay.</summary>
public class PauseEntity : BaseDisposable
{
    public PauseEntity(PausePm.MainDepend mainDepend, EngineRuntime runtime) => Pm = AddUnsafe(new PausePm(mainDepend, runtime))!;

    public PausePm Pm { get; }
}
