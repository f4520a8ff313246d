using Engine;
using Ostrel.External;

namespace Ostrel.Settings;

/// <summary>The settings feature: the stored settings and the panel that changes them.</summary>
public class SettingsEntity : BaseDisposable
{
    public SettingsEntity(EngineRuntime runtime) => Pm = AddUnsafe(new SettingsPm(runtime))!;

    public SettingsPm Pm { get; }

    /// <summary>Whether the settings panel is open.</summary>
    public ReactiveCell<bool> IsOpen { get; } = new(false);
}
