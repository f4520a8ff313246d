using System.Numerics;

/// <summary>A request to spawn one enemy during play (the halves of a split doll).</summary>
public sealed class Invite
{
    public EnemyType type;
    public Vector3 place;
    public Quaternion rotation;

    public Invite(EnemyType type, Vector3 place, Quaternion rotation)
    {
        this.type = type;
        this.place = place;
        this.rotation = rotation;
    }
}
