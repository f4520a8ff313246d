using Engine.Core;
using Ostrel.External;

namespace Ostrel.Sound;

/// <summary>The game's sound: installs the synthesised sounds in the engine's mixer and owns the director that plays them.</summary>
public class SoundEntity : BaseDisposable
{
    private readonly SoundPm _pm;

    public SoundEntity(SoundPm.MainDepend mainDepend, EngineRuntime runtime) => _pm = AddUnsafe(new SoundPm(mainDepend, runtime))!;

    internal SoundPm Pm => _pm;
}
