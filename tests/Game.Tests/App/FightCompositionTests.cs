/*
 * Checks how a fight's scene objects are torn down when the root prepares another level through
 * GameOver or Finish. Destruction completes at the end of the frame, so the tests look at the
 * objects both before and after stepping the host. Enemies counts the living ones across all
 * loaded scenes, which exposes leftovers of an old level.
 */
using Engine.Scene;
using Ostrel.Enemies;

namespace Game.Tests.App;

public class FightCompositionTests
{
    [Fact]
    public void A_new_level_replaces_the_old_ones_enemies_at_the_end_of_the_frame_and_a_second_teardown_touches_nothing()
    {
        using var run = new GameRun().Start();
        var game = run.Root.Game!;
        var fight = game.Fight!;
        var first = Enemies(run);
        Assert.Equal(run.Root.levelDataCounter.Value.enemiesLeft, first.Count);
        Assert.NotEmpty(first);

        run.Root.GameOver.Notify();
        Assert.All(first, e => Assert.True(e.SceneObject.Exists, "still there until the frame ends"));
        run.Host.Step();

        Assert.All(first, e => Assert.False(e.SceneObject.Exists));
        // GameOver restarts the same level, so the new set has as many enemies as the old one.
        Assert.Equal(first.Count, Enemies(run).Count);
        Assert.Null(fight.LevelEntity);
        // This is the old level's composition, already torn down; a second call must not reach the
        // enemies of the new one.
        fight.DestroyEverything();
        Assert.Equal(first.Count, Enemies(run).Count);
    }

    [Fact]
    public void Two_level_preparations_in_one_frame_leave_only_the_last_level_standing()
    {
        using var run = new GameRun().Start();

        // Both triggers fire before any frame ends: GameOver prepares level index 0 again, then
        // Finish moves to index 1, whose scene is Name(2).
        run.Root.GameOver.Notify();
        run.Root.Finish.Notify();
        run.Host.Step(2);

        var scenes = run.Runtime.Scenes;
        var names = Enumerable.Range(0, scenes.SceneCount).Select(i => scenes.GetSceneAt(i).Name).ToArray();
        Assert.Equal(new[] { "Main", Ostrel.Content.LevelScenes.Name(2) }, names);
        Assert.Equal(run.Root.levelDataCounter.Value.enemiesLeft, Enemies(run).Count);
    }

    /// <summary>
    /// Writes its label to a shared list when destroyed, so several probes on one list record the
    /// order of destruction. Log must be set before that happens.
    /// </summary>
    private sealed class GoneProbe : SceneComponent
    {
        public List<string> Log = null!;
        public string Label = "";

        protected override void OnDestroy() => Log.Add(Label);
    }

    [Fact]
    public void The_teardown_takes_the_player_then_the_level_then_the_camera()
    {
        using var run = new GameRun().Start();
        var fight = run.Root.Game!.Fight!;
        var gone = new List<string>();
        void Watch(SceneObject o, string label) => o.AddComponent(new GoneProbe { Log = gone, Label = label });
        Watch(fight.PlayerEntity!.View.SceneObject, "player");
        Watch(Enemies(run)[0].SceneObject, "enemy");
        Watch(fight.CameraEntity!.View.SceneObject, "camera");

        run.Root.GameOver.Notify();
        run.Host.Step();

        Assert.Equal(new[] { "player", "enemy", "camera" }, gone);
        Assert.Null(fight.PlayerEntity);
        Assert.Null(fight.CameraEntity);
    }

    /// <summary>
    /// Looks only at root objects of each scene, so an enemy parented under another object would
    /// not be counted.
    /// </summary>
    private static List<EnemyView> Enemies(GameRun run)
    {
        var found = new List<EnemyView>();
        var scenes = run.Runtime.Scenes;
        for (int i = 0; i < scenes.SceneCount; i++)
        {
            foreach (var root in scenes.GetSceneAt(i).RootObjects)
            {
                if (root.GetComponent<EnemyView>() is { } v && v.SceneObject.Exists) found.Add(v);
            }
        }
        return found;
    }
}
