using Engine.Core;
using Engine.Scene;
using Ostrel.External;
using Ostrel.Platform.Ads;

namespace Ostrel.Soak;

/// <summary>
/// What a running game holds at one moment: scene objects, lifetime nodes, subscriptions, timers (and how
/// many of them are the ads' own waits), physics and managed memory.
/// </summary>
public readonly record struct Census(int Objects, int Nodes, int Subscriptions, int Timers, int QueuedTimers, int AdWaits, int Colliders, int Bodies, int Updates, long Bytes)
{
    public static Census Take(EngineRuntime runtime, bool collect)
    {
        int objects = 0;
        var scenes = runtime.Scenes;
        for (int s = 0; s < scenes.SceneCount; s++)
        {
            foreach (var root in scenes.GetSceneAt(s).RootObjects) objects += CountTree(root.Transform);
        }
        int subscriptions = 0;
        R3.ObservableTracker.ForEachActiveTask(_ => subscriptions++);
        return new Census(objects, BaseDisposable.LiveCount, subscriptions, runtime.Time.Provider.ArmedTimers, runtime.Time.Provider.QueuedTimers,
            AdMediator.Instance.Waits.Count,
            runtime.Physics.Colliders.Count, runtime.Physics.Bodies.Count, runtime.Components.UpdateCount,
            collect ? GC.GetTotalMemory(forceFullCollection: true) : GC.GetTotalMemory(false));
    }

    /// <summary>The root objects of every loaded scene, as "scene/name" with the size of their tree, counted by that key.</summary>
    public static Dictionary<string, int> Roots(EngineRuntime runtime)
    {
        var roots = new Dictionary<string, int>();
        var scenes = runtime.Scenes;
        for (int s = 0; s < scenes.SceneCount; s++)
        {
            var scene = scenes.GetSceneAt(s);
            foreach (var root in scene.RootObjects)
            {
                var key = $"{scene.Name}/{root.Name}({CountTree(root.Transform)})";
                roots[key] = roots.GetValueOrDefault(key) + 1;
            }
        }
        return roots;
    }

    /// <summary>Armed timers that are not the ads' waits (those follow the run's history of ads, not the level).</summary>
    public int OtherTimers => Timers - AdWaits;

    /// <summary>The counts (memory aside) that grew past <paramref name="baseline"/>, as "name a -> b"; empty when none do.</summary>
    public string DifferencesFrom(Census baseline)
    {
        var parts = new List<string>();
        // Only growth is a leak: ad loads and retries come and go with the run's history.
        void Check(string name, int was, int now)
        {
            if (now > was) parts.Add($"{name} {was} -> {now}");
        }
        Check("objects", baseline.Objects, Objects);
        Check("nodes", baseline.Nodes, Nodes);
        Check("subscriptions", baseline.Subscriptions, Subscriptions);
        Check("timers besides the ads' waits", baseline.OtherTimers, OtherTimers);
        Check("colliders", baseline.Colliders, Colliders);
        Check("bodies", baseline.Bodies, Bodies);
        Check("updates", baseline.Updates, Updates);
        return string.Join(", ", parts);
    }

    public override string ToString() =>
        $"{Objects} objects, {Nodes} nodes, {Subscriptions} subscriptions, {Timers} timers ({QueuedTimers} queued, {AdWaits} the ads' waits), {Colliders} colliders, {Bodies} bodies, {Updates} updating, {Bytes / 1024.0 / 1024.0:0.0} MB";

    private static int CountTree(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountTree(t.GetChild(i));
        return n;
    }
}
