using System.Numerics;
using Engine.Core;

namespace Engine.Scene;

/// <summary>
/// A node of the scene graph: a name, tag, layer, active flag, a transform and components.
/// An object made without a parent belongs to the scene being built, or else to the active scene.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<SceneComponent> _components = new(2);
    private bool _activeSelf;
    private bool _activeInHierarchy;
    private CancellationTokenSource? _destroyCts;
    private List<IDisposable>? _disposables;

    public SceneObject(string name = "Object", Transform? parent = null, bool active = true)
    {
        Runtime = parent?.SceneObject.Runtime ?? EngineRuntime.Current;
        Name = name;
        Transform = new Transform(this);
        _activeSelf = active;
        if (parent != null)
        {
            Scene = parent.SceneObject.Scene;
            Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            Scene = Runtime.Scenes.SceneForNewObjects;
            Scene?.AddRoot(this);
            UpdateActiveInHierarchy();
        }
    }

    public EngineRuntime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene? Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>False once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool Exists { get; private set; } = true;

    /// <summary>True from the moment <see cref="Destroy(SceneObject?)"/> is asked until the object is gone.</summary>
    public bool IsDestroyPending { get; private set; }

    /// <summary>True when this object or one of its ancestors is to be destroyed at the end of the frame.</summary>
    public bool IsGoing
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.SceneObject.IsDestroyPending) return true;
            }
            return false;
        }
    }

    public IReadOnlyList<SceneComponent> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Cancelled when the object is destroyed (already cancelled for an object that is gone).</summary>
    public CancellationToken DestroyToken => Exists ? (_destroyCts ??= new CancellationTokenSource()).Token : new CancellationToken(canceled: true);

    /// <summary>Disposes <paramref name="disposable"/> when this object is destroyed (at once if it is gone already).</summary>
    public void AddDisposable(IDisposable disposable)
    {
        if (!Exists)
        {
            disposable.Dispose();
            return;
        }
        (_disposables ??= new List<IDisposable>(2)).Add(disposable);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        UpdateActiveInHierarchy();
    }

    public T AddComponent<T>() where T : SceneComponent, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : SceneComponent
    {
        if (!Exists) throw new InvalidOperationException($"'{Name}' was destroyed; no component can be added.");
        if (component.SceneObject != null) throw new InvalidOperationException("The component belongs to another object.");
        component.SceneObject = this;
        component.Hooks = ComponentHookTable.For(component.GetType());
        _components.Add(component);
        ComponentsChanged++;
        RefreshComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (!c.Destroyed && c is T t) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (!c.Destroyed && c is T t) results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // By index: a foreach over the read-only view would box the list's enumerator on every node.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Asks for the object and its descendants to be destroyed at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || !obj.Exists || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        obj.Runtime.QueueDestroy(obj);
    }

    /// <summary>
    /// Destroys the object and its descendants now instead of at the end of the frame (for routines that must
    /// see it gone at once). Do not call it from inside the object's own trigger or collision callbacks.
    /// </summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || !obj.Exists) return;
        obj.IsDestroyPending = true;
        obj.DestroyNow();
    }

    /// <summary>Asks for one component to be removed at the end of the frame.</summary>
    public static void Destroy(SceneComponent? component)
    {
        if (component == null || component.Destroyed || component.SceneObject == null) return;
        component.SceneObject.Runtime.QueueDestroy(component);
    }

    /// <summary>A new object at the given world pose, built by <paramref name="template"/>.</summary>
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public override string ToString() => Name;

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.MoveToScene(scene);
    }

    internal void UpdateActiveInHierarchy()
    {
        bool parentActive = Transform.Parent?.SceneObject._activeInHierarchy ?? true;
        bool now = _activeSelf && parentActive && Exists && !(Scene?.IsUnloaded ?? false);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // Own components first, then children: parents wake before their children.
        for (int i = 0; i < _components.Count; i++) RefreshComponent(_components[i]);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.UpdateActiveInHierarchy();
    }

    internal void RefreshComponent(SceneComponent c)
    {
        if (c.Destroyed) return;
        if (_activeInHierarchy && !c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
            if (c.Destroyed || !Exists) return;
        }
        bool shouldRun = _activeInHierarchy && c.Enabled && c.Awoken;
        if (shouldRun && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Runtime.Components.Register(c);
            c.OnEnable();
        }
        else if (!shouldRun && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Runtime.Components.Unregister(c);
            c.OnDisable();
        }
    }

    /// <summary>Tears the object down now; only the frame loop calls this.</summary>
    internal void DestroyNow()
    {
        if (!Exists) return;
        // Children first, so a parent's OnDestroy sees them gone.
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).SceneObject.DestroyNow();
        for (int i = 0; i < _components.Count; i++) DestroyComponentNow(_components[i]);
        Exists = false;
        _activeInHierarchy = false;
        if (Transform.Parent == null) Scene?.RemoveRoot(this);
        Transform.DetachForDestroy();
        _destroyCts?.Cancel();
        if (_disposables != null)
        {
            foreach (var d in _disposables)
            {
                try { d.Dispose(); }
                catch (Exception ex) { Runtime.Log.Exception(ex); }
            }
            _disposables.Clear();
        }
    }

    internal void DestroyComponentNow(SceneComponent c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Runtime.Components.Unregister(c);
            try { c.OnDisable(); }
            catch (Exception ex) { Runtime.Log.Exception(ex); }
        }
        c.Destroyed = true;
        if (c.Awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception ex) { Runtime.Log.Exception(ex); }
        }
    }

    internal void RemoveDestroyedComponent(SceneComponent c)
    {
        _components.Remove(c);
        ComponentsChanged++;
    }

    /// <summary>Counts changes to the list of components, so that what is worked out from it can be kept until it changes.</summary>
    internal int ComponentsChanged { get; private set; }
}
