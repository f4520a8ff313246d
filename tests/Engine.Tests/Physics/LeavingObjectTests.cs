using System.Numerics;
using Engine.Scene;

namespace Engine.Tests.Physics;

public class LeavingObjectTests
{
    /// <summary>
    /// A level torn down and the next one built in the same frame (a button pressed): the old one is only
    /// destroyed at the end of the frame, so for that frame's physics both stand in the same place.
    /// </summary>
    [Theory]
    [InlineData("the old trigger goes, under a parent", true, false)]
    [InlineData("the old trigger goes itself", false, false)]
    [InlineData("the old trigger stays", false, true)]
    public void What_is_destroyed_this_frame_neither_enters_triggers_nor_answers_queries(string _, bool underParent, bool stays)
    {
        using var h = new PhysicsHost();
        var oldLevel = new SceneObject("old level");
        var blade = Colliders.Sphere(new Vector3(0, 0, 0), 1f, trigger: true, name: "old blade", parent: underParent ? oldLevel.Transform : null);
        var bladeLog = blade.SceneObject.AddComponent<TriggerRecorder>();
        h.Step();

        if (!stays) SceneObject.Destroy(underParent ? oldLevel : blade.SceneObject);
        var barrel = Colliders.Sphere(new Vector3(0.5f, 0, 0), 0.5f, name: "new barrel");
        var barrelLog = barrel.SceneObject.AddComponent<TriggerRecorder>();
        var found = new List<Engine.Physics.Collider>();
        h.World.OverlapSphere(Vector3.Zero, 0.2f, found);
        h.Step();

        Assert.Equal(stays ? 1 : 0, barrelLog.Entered.Count);
        Assert.Equal(stays ? 1 : 0, bladeLog.Entered.Count);
        Assert.Equal(stays, found.Contains(blade));
        Assert.Contains(barrel, found);
    }
}
