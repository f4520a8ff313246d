using System.Numerics;

namespace Engine.Scene;

/// <summary>
/// A recipe for an object tree. Each instantiation builds a fresh, independent copy; components wake
/// once the whole tree is built.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build, bool active = true)
    {
        Name = name;
        _build = build;
        Active = active;
    }

    public string Name { get; }

    /// <summary>Whether a new copy starts active.</summary>
    public bool Active { get; }

    public SceneObject Instantiate(Transform? parent = null)
    {
        var root = new SceneObject(Name, parent, active: false);
        _build(root);
        if (Active) root.SetActive(true);
        return root;
    }

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = new SceneObject(Name, parent, active: false);
        root.Transform.SetPositionAndRotation(position, rotation);
        _build(root);
        if (Active) root.SetActive(true);
        return root;
    }

    /// <summary>
    /// A copy built now and left inactive whatever <see cref="Active"/> says: nothing in it wakes until it is
    /// first set active. For pools that build their copies when a level is made rather than in play.
    /// </summary>
    public SceneObject InstantiateInactive(Transform? parent = null)
    {
        var root = new SceneObject(Name, parent, active: false);
        _build(root);
        return root;
    }

    public override string ToString() => Name;
}
