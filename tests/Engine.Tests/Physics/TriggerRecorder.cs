using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

/// <summary>Counts the trigger entries its object receives and remembers who came in.</summary>
public sealed class TriggerRecorder : SceneComponent
{
    public List<Collider> Entered { get; } = new();

    public Action<Collider>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Entered.Add(other);
        OnEnter?.Invoke(other);
    }
}
