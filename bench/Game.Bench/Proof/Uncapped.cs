using Engine.Scene;

namespace Game.Bench.Proof;

/// <summary>Lifts the frame cap every frame (the game sets 60 when it starts and when focus changes).</summary>
internal sealed class Uncapped : SceneComponent
{
    protected override void Update()
    {
        Runtime.App.TargetFrameRate = 0;
        Runtime.App.VSyncCount = 0;
    }
}
