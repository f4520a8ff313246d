using Engine.Physics;

/// <summary>A zone told about each collider that enters it.</summary>
public interface ITrigger
{
    void Entering(Collider collider);
}
