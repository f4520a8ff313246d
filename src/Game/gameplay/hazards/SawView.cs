using Engine.Scene;
using Ostrel.Content;
using Ostrel.External;

namespace Ostrel.Hazards;

/// <summary>A saw or spike trap; a revive near it removes it.</summary>
public class SawView : SceneComponent, IReviveDeath
{
    public record struct MainDepend(LevelContainer.Saw saw, ReactiveEvent<float> hurtPlayer);

    public LandObstacleType type;
    private MainDepend _mainDepend;

    /// <summary>The blade with the trigger volume (authored).</summary>
    public BladeView? blade;

    public void SetMain(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        type = _mainDepend.saw.type;
        blade?.SetMain(new BladeView.MainDepend(_mainDepend.hurtPlayer));
    }

    public void ReviveDeath() => SceneObject.Destroy(SceneObject);
}
