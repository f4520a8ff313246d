using System.Numerics;
using Engine.Scene;

namespace Ostrel.Enemies;

/// <summary>
/// The copies of one template a thrower keeps for its throws (bombs, landing markers, blasts). Putting one
/// away hides it at once, as destroying would, and the next throw shows it again instead of building a new
/// one, so a throwing enemy allocates nothing. The thrower destroys what it kept when it goes.
/// </summary>
public sealed class ThrowPool
{
    private readonly Template _template;
    private readonly List<SceneObject> _idle = new(2);
    private readonly List<SceneObject> _all = new(2);

    public ThrowPool(Template template) => _template = template;

    /// <summary>A copy at the given pose: a kept one if there is one, else a new one.</summary>
    public SceneObject Take(Vector3 position, Quaternion rotation)
    {
        for (int i = _idle.Count - 1; i >= 0; i--)
        {
            var kept = _idle[i];
            _idle.RemoveAt(i);
            if (!kept.Exists) continue;
            kept.Transform.SetPositionAndRotation(position, rotation);
            kept.SetActive(true);
            return kept;
        }
        var made = _template.Instantiate(position, rotation);
        _all.Add(made);
        return made;
    }

    /// <summary>Builds <paramref name="count"/> copies now, asleep until taken, so the first throws build nothing in play.</summary>
    public void Reserve(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var made = _template.InstantiateInactive();
            _all.Add(made);
            _idle.Add(made);
        }
    }

    /// <summary>Hides the copy at once and keeps it for the next throw.</summary>
    public void Put(SceneObject? obj)
    {
        if (obj == null || !obj.Exists || !obj.ActiveSelf) return;
        obj.SetActive(false);
        _idle.Add(obj);
    }

    /// <summary>Destroys every copy, shown or kept.</summary>
    public void DestroyAll()
    {
        foreach (var o in _all) SceneObject.Destroy(o);
        _all.Clear();
        _idle.Clear();
    }
}
