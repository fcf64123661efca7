/*
 * Puts platform volumes and solids on a small course and drives the ball's contacts by hand: Touch
 * and Leave enter and leave a volume, and RunCollided delivers a bump. The riding test reads the
 * results from the ball's parent and the camera's two update flags, the bump test from the start
 * count of the hit sound. Each test builds its own rig, with its objects made in the course
 * callback.
 */
using System.Numerics;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Platform;
using Xunit;

namespace Rollaway.Tests.Game.LevelRun;

public sealed class RidingTests
{
    [Theory]
    [InlineData("MovingProp", 0)]
    [InlineData("MovingPropL7_2", 6)]
    [InlineData("MovingPropL15", 11)]
    public void APlatformVolume_CarriesTheBallInItsGroup_AndTheCameraFollowsInThePhysicsStep_UntilTheBallLeaves(string tag, int group)
    {
        BoxCollider ride = null!;
        SceneObject holder = null!;
        using var rig = new CourseRig(3, course: (r, ctx) =>
        {
            ride = CourseRig.Volume(ctx, "Ride", tag, new Vector3(60, 0.5f, 60));
            holder = ctx.Create("Balls");
            // Twelve groups at different offsets, none at the origin. A ball that kept its local
            // position when it was reparented would jump in the world, and the position check
            // below would fail.
            r.Triggers.ParentInLevels = Enumerable.Range(0, 12).Select(i => ctx.Create("Group " + i).At(new Vector3(i, 2, 0))).ToArray();
            r.Triggers.defaultParent = holder;
        });
        Vector3 before = rig.Ball.Transform.Position;
        rig.Touch(ride);
        Assert.Same(rig.Triggers.ParentInLevels[group].Transform, rig.Ball.Transform.Parent);
        Assert.Equal(before, rig.Ball.Transform.Position);
        Assert.Equal((false, true), (rig.Follow.update, rig.Follow.fixedupdate));

        rig.Leave(ride);
        Assert.Same(holder.Transform, rig.Ball.Transform.Parent);
        Assert.Equal((true, false), (rig.Follow.update, rig.Follow.fixedupdate));
    }

    [Fact]
    public void BumpingAnObstacleTaggedHit_PlaysTheBumpSound_AndOtherSolidsDoNot()
    {
        using var rig = new CourseRig(3, course: (r, ctx) =>
        {
            ctx.Create("Post").At(new Vector3(60, 0.5f, 60)).Tag = Tags.Hit;
            ctx.Create("Wall").At(new Vector3(70, 0.5f, 60));
        });
        // The post comes twice and the wall once, so exactly two starts are expected.
        foreach (string name in new[] { "Post", "Wall", "Post" })
        {
            var obj = rig.Runtime.FindByName(name)!;
            BoxCollider solid = obj.GetComponent<BoxCollider>() ?? obj.AddComponent<BoxCollider>();
            // Walks a copy of the component list, so a handler may add or remove components
            // meanwhile.
            foreach (var c in rig.Ball.Components.ToArray()) if (c.IsActiveAndEnabled) c.RunCollided(new Collision(solid));
        }
        Assert.Equal(2, rig.Sounds.ballhit.StartCount);
    }
}
