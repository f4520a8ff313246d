using Engine.Core;

namespace Engine.Scene;

/// <summary>
/// The build list and the loaded scenes. Index 0 of the build list is the main scene.
/// An additive load completes at the start of the next frame; an unload destroys the scene's
/// objects at the end of the current frame.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime _runtime;
    private readonly List<SceneDefinition> _buildList = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<(int BuildIndex, SceneOperation Op)> _pendingLoads = new();
    private readonly List<(Scene Scene, SceneOperation Op)> _pendingUnloads = new();
    private Scene? _building;

    internal SceneManager(EngineRuntime runtime) => _runtime = runtime;

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;

    public int SceneCountInBuildSettings => _buildList.Count;

    /// <summary>Number of scenes loaded now.</summary>
    public int SceneCount => _loaded.Count;

    public Scene? ActiveScene { get; private set; }

    /// <summary>The scene that an object made without a parent joins: the one being built, else the active one.</summary>
    internal Scene? SceneForNewObjects => _building ?? ActiveScene;

    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        _buildList.Clear();
        _buildList.AddRange(scenes);
    }

    public Scene GetSceneAt(int index) => _loaded[index];

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
        {
            if (s.Name == name && !s.IsUnloaded) return s;
        }
        return null;
    }

    public void SetActiveScene(Scene scene) => ActiveScene = scene;

    /// <summary>Loads a scene now, replacing nothing; the first scene loaded becomes the active one.</summary>
    public Scene LoadNow(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"There is no scene {buildIndex} in the build list ({_buildList.Count} scenes).");
        var def = _buildList[buildIndex];
        var scene = new Scene(def.Name, buildIndex);
        _loaded.Add(scene);
        ActiveScene ??= scene;
        var previous = _building;
        _building = scene;
        try
        {
            def.Build(scene);
        }
        finally
        {
            _building = previous;
        }
        scene.IsLoaded = true;
        return scene;
    }

    /// <summary>Starts loading a scene next to the loaded ones; it is there from the start of the next frame.</summary>
    public SceneOperation LoadAdditive(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"There is no scene {buildIndex} in the build list ({_buildList.Count} scenes).");
        var op = new SceneOperation();
        _pendingLoads.Add((buildIndex, op));
        return op;
    }

    /// <summary>
    /// Starts unloading the first loaded scene of that name that is not unloading already. Its objects are
    /// destroyed at the end of this frame; until then it still counts among the loaded scenes.
    /// </summary>
    public SceneOperation? Unload(string name)
    {
        Scene? scene = null;
        foreach (var s in _loaded)
        {
            if (s.Name == name && !s.IsUnloaded) { scene = s; break; }
        }
        if (scene == null) return null;
        var op = new SceneOperation { Scene = scene };
        scene.IsLoaded = false;
        scene.IsUnloaded = true;
        if (ActiveScene == scene) ActiveScene = _loaded.FirstOrDefault(s => !s.IsUnloaded);
        foreach (var root in scene.RootObjects.ToArray()) root.UpdateActiveInHierarchy();
        _pendingUnloads.Add((scene, op));
        return op;
    }

    /// <summary>Whether an additive load was asked for and completes at the start of the next frame.</summary>
    public bool LoadsPending => _pendingLoads.Count > 0;

    /// <summary>Calls off every additive load not completed yet: those scenes never arrive. Returns how many.</summary>
    public int CancelPendingLoads()
    {
        int n = _pendingLoads.Count;
        foreach (var (_, op) in _pendingLoads)
        {
            op.IsCancelled = true;
            op.IsDone = true;
        }
        _pendingLoads.Clear();
        return n;
    }

    internal void CompletePendingLoads()
    {
        if (_pendingLoads.Count == 0) return;
        var loads = _pendingLoads.ToArray();
        _pendingLoads.Clear();
        foreach (var (index, op) in loads)
        {
            op.Scene = LoadNow(index);
            op.IsDone = true;
        }
    }

    internal void CompletePendingUnloads()
    {
        if (_pendingUnloads.Count == 0) return;
        var unloads = _pendingUnloads.ToArray();
        _pendingUnloads.Clear();
        foreach (var (scene, op) in unloads)
        {
            var roots = scene.RootObjects.ToArray();
            foreach (var root in roots) root.DestroyNow();
            _loaded.Remove(scene);
            op.IsDone = true;
        }
    }

    /// <summary>Destroys every loaded scene's objects, main scene last (at quit).</summary>
    internal void UnloadAll()
    {
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            var scene = _loaded[i];
            foreach (var root in scene.RootObjects.ToArray()) root.DestroyNow();
            scene.IsLoaded = false;
        }
        _loaded.Clear();
        ActiveScene = null;
        _runtime.Components.Clear();
    }
}
