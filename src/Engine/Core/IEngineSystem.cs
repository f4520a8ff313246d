namespace Engine.Core;

/// <summary>Work that an engine service does at fixed points of every frame.</summary>
public interface IEngineSystem
{
    /// <summary>After the components' and streams' physics-step work, once per physics step.</summary>
    void PhysicsStep(float dt) { }

    /// <summary>After the components' Update and the frame stream.</summary>
    void Frame(float dt) { }

    /// <summary>After LateUpdate, before drawing.</summary>
    void LateFrame(float dt) { }
}
