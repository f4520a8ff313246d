/*
 * Joins the pause state to its overlay: button clicks go to the PausePm, and its IsPaused cell in
 * turn drives Show, so the overlay follows the state however it changes.
 */
using Engine.Core;
using Engine.Scene;
using Ostrel.External;

namespace Ostrel.Pause;

/// <summary>The pause feature: the paused state and its overlay, whose Settings button opens the settings panel above it.</summary>
public class PauseEntity : BaseDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly PauseView _view;

    public PauseEntity(PausePm.MainDepend mainDepend, EngineRuntime runtime)
    {
        _runtime = runtime;
        Pm = AddUnsafe(new PausePm(mainDepend, runtime))!;
        _view = PauseView.Build();
        _view.resume.Clicked += Pm.Resume;
        // Leaves IsPaused alone, so the game stays paused under the settings panel.
        _view.settings.Clicked += () => mainDepend.settingsOpen.Value = true;
        _view.quit.Clicked += Pm.Quit;
        AddUnsafe(Pm.IsPaused.Subscribe(Show));
    }

    public PausePm Pm { get; }

    internal PauseView View => _view;

    private void Show(bool paused)
    {
        // The overlay is a scene object and may be destroyed before this entity is.
        if (!_view.Exists) return;
        _view.SceneObject.SetActive(paused);
        var ui = _runtime.UI;
        // On resuming, focus is dropped only if its holder is now inactive.
        if (paused) ui.Focus(_view.resume);
        else if (ui.Focused != null && !ui.Focused.IsActiveAndEnabled) ui.Focus(null);
    }

    protected override void OnDispose()
    {
        base.OnDispose();
        if (_view.SceneObject.Exists) SceneObject.Destroy(_view.SceneObject);
    }
}
