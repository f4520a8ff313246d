using Engine.Scene;
using Ostrel.External;

namespace Ostrel;

/// <summary>Ends the run cleanly after a number of level results, once each result screen has been left.</summary>
public sealed class RunLimits(int maxLevels) : SceneComponent
{
    private int _results;

    // Starts after the entry component on the same object, which has built the root by then.
    protected override void Start()
    {
        var root = Root.LiveEntity;
        if (root == null) return;
        // Leaving the win screen fires Finish, giving up on the fail screen fires GameOver.
        root.Finish.Subscribe(Count).AddTo(this);
        root.GameOver.Subscribe(Count).AddTo(this);
    }

    private void Count()
    {
        if (++_results >= maxLevels) Runtime.App.Quit();
    }
}
