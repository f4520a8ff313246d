/*
 * Connects the setting cells of SettingsPm to the scene views in both directions: a click writes a
 * cell, and the cell's subscription redraws the control. IsOpen drives the panel: the gear sets
 * it, Done clears it, and ShowPanel and ShowGear react to it. The constructor must create Pm
 * before the views, since binding reads its cells.
 */
using Engine.Core;
using Engine.Scene;
using Engine.UI;
using Ostrel.External;

namespace Ostrel.Settings;

/// <summary>
/// The settings feature: the stored settings, the panel that changes them and the gear that opens the
/// panel from the start panel (shown only there, while neither the shop nor a popup is up).
/// </summary>
public class SettingsEntity : BaseDisposable
{
    public record struct MainDepend(
        IReadOnlyReactiveCell<GameState> gameState,
        IReadOnlyReactiveCell<bool> isShown,
        IReadOnlyReactiveCell<bool> rateUsShown);

    private readonly MainDepend _mainDepend;
    private readonly EngineRuntime _runtime;
    private SettingsView? _view;
    private SettingsButtonView? _gear;
    /// <summary>
    /// What had focus when the panel opened, possibly nothing; it is cleared again on closing.
    /// </summary>
    private UISelectable? _openedFrom;

    public SettingsEntity(MainDepend mainDepend, EngineRuntime runtime)
    {
        _mainDepend = mainDepend;
        _runtime = runtime;
        Pm = AddUnsafe(new SettingsPm(runtime))!;
        CreateView();
        CreateGear();
    }

    public SettingsPm Pm { get; }

    /// <summary>Whether the settings panel is open.</summary>
    public ReactiveCell<bool> IsOpen { get; } = new(false);

    internal SettingsView? View => _view;

    internal SettingsButtonView? Gear => _gear;

    public void CreateView()
    {
        var view = _view = SettingsView.Build();
        Bind(view.sound, Pm.Sound);
        Bind(view.music, Pm.Music);
        Bind(view.shake, Pm.Shake);
        Bind(view.fullscreen, Pm.Fullscreen);
        Bind(view.master, Pm.MasterVolume);
        Bind(view.effects, Pm.EffectsVolume);
        Bind(view.musicVolume, Pm.MusicVolume);
        view.done.Clicked += () => IsOpen.Value = false;
        // A cell hands its current value to a new subscriber, so ShowPanel runs at once with false
        // and needs _view already assigned.
        AddUnsafe(IsOpen.Subscribe(ShowPanel));
    }

    public void CreateGear()
    {
        var gear = _gear = SettingsButtonView.Build();
        gear.gear.Clicked += () => IsOpen.Value = true;
        // Four cells decide the gear's visibility, so a change in any of them recomputes the whole
        // condition in ShowGear.
        AddUnsafe(_mainDepend.gameState.Subscribe(_ => ShowGear()));
        AddUnsafe(_mainDepend.isShown.Subscribe(_ => ShowGear()));
        AddUnsafe(_mainDepend.rateUsShown.Subscribe(_ => ShowGear()));
        AddUnsafe(IsOpen.Subscribe(_ => ShowGear()));
    }

    private void Bind(UIButton button, ReactiveCell<bool> cell)
    {
        // The click only flips the cell. Drawing is left to the subscription, so the switch shows
        // the stored value from the start and also follows changes made elsewhere, such as
        // fullscreen toggled by a key.
        button.Clicked += () => cell.Value = !cell.Value;
        AddUnsafe(cell.Subscribe(on => SettingsView.ShowSwitch(button, on)));
    }

    private void Bind(VolumeControl control, ReactiveCell<int> volume)
    {
        // Step keeps the result within 0 to 100: raising from 100 asks for 110 and gets 100.
        control.lower.Clicked += () => SettingsPm.Step(volume, -1);
        control.raise.Clicked += () => SettingsPm.Step(volume, +1);
        AddUnsafe(volume.Subscribe(level => SettingsView.ShowLevel(control, level)));
    }

    private void ShowPanel(bool open)
    {
        if (_view == null || !_view.Exists) return;
        var ui = _runtime.UI;
        if (open)
        {
            // Focus is read before it moves to the panel, or the place to return to would be lost.
            _openedFrom = ui.Focused;
            _view.SceneObject.SetActive(true);
            ui.Focus(_view.sound);
        }
        else
        {
            // Hidden before the focus checks, so a focus still on one of the panel's controls
            // counts as inactive and is cleared when there is nowhere to return to.
            _view.SceneObject.SetActive(false);
            // The keyboard goes back to where the panel was opened from.
            if (_openedFrom != null && _openedFrom.IsActiveAndEnabled) ui.Focus(_openedFrom);
            else if (ui.Focused != null && !ui.Focused.IsActiveAndEnabled) ui.Focus(null);
            _openedFrom = null;
        }
    }

    private void ShowGear()
    {
        if (_gear == null || !_gear.Exists) return;
        bool show = _mainDepend.gameState.Value == GameState.START && !_mainDepend.isShown.Value && !_mainDepend.rateUsShown.Value && !IsOpen.Value;
        _gear.SceneObject.SetActive(show);
    }

    protected override void OnDispose()
    {
        base.OnDispose();
        if (_view != null && _view.SceneObject.Exists) SceneObject.Destroy(_view.SceneObject);
        if (_gear != null && _gear.SceneObject.Exists) SceneObject.Destroy(_gear.SceneObject);
    }
}
