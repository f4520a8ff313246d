using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Physics;

namespace Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: Awake when first active, OnEnable/OnDisable as the
/// component's effective state changes, Start before its first Update, then Update / FixedUpdate / LateUpdate,
/// and OnDestroy when the object is destroyed at the end of a frame.
/// The methods of every component type are kept in a trimmed or native build: the engine looks up which hooks a
/// type overrides, and the methods animation events name, by reflection.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class SceneComponent
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal ComponentHooks Hooks;

    private SceneObject _sceneObject = null!;
    // Kept beside the object: the renderer and the systems read it for every component, every frame.
    private Transform _transform = null!;

    /// <summary>The object this component sits on; set when added.</summary>
    public SceneObject SceneObject
    {
        get => _sceneObject;
        internal set
        {
            _sceneObject = value;
            _transform = value.Transform;
        }
    }

    public Transform Transform => _transform;

    public EngineRuntime Runtime => SceneObject.Runtime;

    public string Name => SceneObject.Name;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool Exists => !Destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject != null && !Destroyed) SceneObject.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !Destroyed && SceneObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Cancelled when the object is destroyed.</summary>
    public CancellationToken DestroyToken => SceneObject.DestroyToken;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Another collider entered a trigger on this object, or this object's trigger met another collider.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
}
