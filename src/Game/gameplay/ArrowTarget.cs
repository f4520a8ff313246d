using Engine;

/// <summary>
/// What the aim arrow points at and how far away it is. A class, not a record: the level writes a new
/// one every frame and every write must reach the subscribers, even when the values repeat.
/// </summary>
public sealed class ArrowTarget
{
    public Transform? target;
    public float dist;

    public ArrowTarget(Transform? target, float dist)
    {
        this.target = target;
        this.dist = dist;
    }
}
