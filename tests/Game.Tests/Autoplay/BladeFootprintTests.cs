/*
 * Builds a level with one saw of each obstacle type in turn and checks that the footprint the
 * autoplay avoids covers the blade's real collider. The footprint and the collider's transform are
 * both read afresh at each sample while the rig steps on, so sliding blades are checked along
 * their way.
 */
using System.Numerics;
using Engine.Physics;
using Game.Tests.Gameplay;
using Ostrel.Autoplay;
using Ostrel.Content;
using Ostrel.Hazards;

namespace Game.Tests.Autoplay;

public sealed class BladeFootprintTests
{
    public static TheoryData<LandObstacleType> Blades => new(Enum.GetValues<LandObstacleType>());

    [Theory]
    [MemberData(nameof(Blades))]
    public void The_ground_the_built_in_player_keeps_off_holds_all_that_a_blade_cuts_wherever_it_slides(LandObstacleType type)
    {
        using var rig = new LevelRig();
        var data = LevelRig.Data();
        // The 30 degree turn makes a footprint that ignores the saw's rotation miss some corners.
        data.saws = [new LevelContainer.Saw { type = type, position = new Vector3(3, 0, 40), rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6) }];
        rig.Build(data);
        var saw = rig.Runtime.Scenes.GetSceneAt(0).RootObjects.Select(o => o.GetComponentInChildren<SawView>()).Single(s => s != null)!;
        var cut = saw.blade!.GetComponent<BoxCollider>()!;

        // A moving blade is followed over a whole back-and-forth; every corner of its cutting box, on the ground, lies in the footprint.
        for (int frame = 0; frame < 4 * 60; frame += 5)
        {
            var danger = Surroundings.Footprint(saw);
            var toWorld = cut.Transform.LocalToWorld;
            foreach (var sx in new[] { -0.5f, 0.5f })
            {
                foreach (var sz in new[] { -0.5f, 0.5f })
                {
                    // Size is the full extent, so half of it either way from Center gives a
                    // corner, which the transform then takes to world space.
                    var corner = Vector3.Transform(cut.Center + new Vector3(sx * cut.Size.X, 0, sz * cut.Size.Z), toWorld);
                    var flat = new Vector2(corner.X, corner.Z);
                    // Distance is 0 inside the shape and does not subtract the reach; the
                    // tolerance only absorbs rounding.
                    Assert.True(danger.Distance(flat) < 1e-3f, $"{type}: the corner {flat} is {danger.Distance(flat):0.00} out of the footprint, frame {frame}");
                }
            }
            rig.Step(5);
        }
    }
}
