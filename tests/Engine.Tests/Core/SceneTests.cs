/*
 * Checks when scenes come and go: loads and unloads are only requested by the call and take effect
 * as the frame is stepped, while shutdown acts at once. The host is given a main scene and further
 * definitions, whose build callbacks hand their objects back through captured variables.
 * LoadAdditive picks a definition by index, with 1 as the first one after main, and Unload goes by
 * name.
 */
using Engine.Scene;

namespace Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void An_additive_load_is_visible_from_the_next_frame_and_an_unload_leaves_main_alone()
    {
        SceneObject? mainObject = null;
        var levelObjects = new List<SceneObject>();
        using var t = new TestHost(
            main: _ => mainObject = new SceneObject("keeper"),
            more: new[]
            {
                new SceneDefinition("Level1", _ => levelObjects.Add(new SceneObject("island"))),
                new SceneDefinition("Level2", _ => levelObjects.Add(new SceneObject("rock"))),
            });
        var scenes = t.Runtime.Scenes;

        var op = scenes.LoadAdditive(1);
        Assert.False(op.IsDone);
        Assert.Equal(1, scenes.SceneCount);
        t.Step();
        Assert.True(op.IsDone);
        Assert.Equal(2, scenes.SceneCount);
        Assert.Equal("Level1", scenes.GetSceneAt(1).Name);
        Assert.Same(scenes.GetSceneAt(1), levelObjects[0].Scene);

        // objects made without a parent still join the active scene, "Main"
        var loose = new SceneObject("loose");
        Assert.Equal("Main", loose.Scene!.Name);

        // unloading while walking the loaded scenes by index, as a level change does
        int count = scenes.SceneCount;
        // The count is read once and indexes stay valid, because Unload does not shorten the list
        // during the walk.
        for (int i = 0; i < count; i++)
        {
            if (scenes.GetSceneAt(i).Name != "Main") scenes.Unload(scenes.GetSceneAt(i).Name);
        }
        Assert.Equal(2, scenes.SceneCount); // still listed until the frame ends
        Assert.Null(scenes.Unload("Level1")); // already on its way out
        scenes.LoadAdditive(2);
        // One step carries out both pending requests, so Level2 ends up at index 1, where Level1
        // was.
        t.Step();
        Assert.False(levelObjects[0].Exists);
        Assert.True(levelObjects[1].Exists);
        Assert.True(mainObject!.Exists && loose.Exists);
        Assert.Equal(new[] { "Main", "Level2" }, Enumerable.Range(0, scenes.SceneCount).Select(i => scenes.GetSceneAt(i).Name));
    }

    [Fact]
    public void Unloading_a_scene_that_is_not_loaded_does_nothing()
    {
        using var t = new TestHost();
        Assert.Null(t.Runtime.Scenes.Unload("Nowhere"));
        // An unknown name is answered with null, but an index without a definition throws; this
        // host was given no extra scenes.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Runtime.Scenes.LoadAdditive(7));
    }

    [Fact]
    public void Shutdown_runs_the_quit_event_then_destroys_every_scene()
    {
        var order = new List<string>();
        using var t = new TestHost(main: _ => new SceneObject("entry").AddComponent(new OnDestroyProbe(order)));
        t.Runtime.App.Quitting += () => order.Add("quit");
        t.Step();
        t.Runtime.Shutdown();
        // Compared before the using disposes the host, so both entries must come from Shutdown
        // itself.
        Assert.Equal(new[] { "quit", "destroyed" }, order);
    }

    private sealed class OnDestroyProbe(List<string> order) : SceneComponent
    {
        protected internal override void OnDestroy() => order.Add("destroyed");
    }
}
