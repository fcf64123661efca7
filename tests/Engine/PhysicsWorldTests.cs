/*
 * Checks the physics world through a fresh Runtime per test: what a line cast hits and at what
 * distance, how a collider's settings move its surface, and whether equal input gives equal
 * motion. Scenes come from the Box and Ball helpers or from components added by hand to a
 * SceneObject. The shape test casts with no step in between, so a collider has to be found as soon
 * as it is added.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Xunit;
using static Rollaway.Tests.Engine.PhysicsRig;

namespace Rollaway.Tests.Engine;

/// <summary>Line casts, collider shapes and a repeatable simulation.</summary>
public sealed class PhysicsWorldTests
{
    [Fact]
    public void LineCast_ReportsDistanceToTheFirstSolidCollider_IgnoringTriggers()
    {
        using var r = new Runtime();
        Box(r, "wall", new Vector3(10f, 0f, 0f), new Vector3(2f, 4f, 4f));
        Box(r, "zone", new Vector3(5f, 0f, 0f), new Vector3(2f, 4f, 4f), trigger: true);
        RigidBody ball = Ball(r, new Vector3(2f, 0f, 0f), gravity: false);

        Assert.True(r.Physics.LineCast(Vector3.Zero, new Vector3(20f, 0f, 0f), out LineCastHit hit));
        Assert.Equal("ball", hit.Collider.SceneObject.Name);
        Assert.Equal(1.5f, hit.Distance, 3);

        // With the ball passed as the one to ignore, the line goes on through the zone, whose near
        // face is at 5 - 1 = 4, and stops at the wall's face at 10 - 1 = 9. Counting triggers
        // would give 4 here.
        Assert.True(r.Physics.LineCast(Vector3.Zero, new Vector3(20f, 0f, 0f), out hit, ball));
        Assert.Equal("wall", hit.Collider.SceneObject.Name);
        Assert.Equal(9f, hit.Distance, 3);
        AssertClose(new Vector3(9f, 0f, 0f), hit.Point);
        AssertClose(new Vector3(-1f, 0f, 0f), hit.Normal);

        // Short of the wall, or beside it: no hit
        Assert.False(r.Physics.LineCast(Vector3.Zero, new Vector3(8.5f, 0f, 0f), out _, ball));
        Assert.False(r.Physics.LineCast(new Vector3(0f, 5f, 0f), new Vector3(20f, 5f, 0f), out _));
    }

    public enum Shape { ScaledSphere, Capsule, Cylinder, TallScaledBox, RaisedBox }

    /// <summary>
    /// The second value is the height of the upper surface above the object's origin. The sphere
    /// gives 0.5 * 2 = 1, the capsule 3 / 2 = 1.5 because Height includes its round ends, the
    /// scaled box 3 / 2 = 1.5 from a default size of 1, and the raised box 2 + 0.5 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(Shape.ScaledSphere, 1f)]
    [InlineData(Shape.Capsule, 1.5f)]
    [InlineData(Shape.Cylinder, 1f)]
    [InlineData(Shape.TallScaledBox, 1.5f)]
    [InlineData(Shape.RaisedBox, 2.5f)]
    public void ColliderShape_TakesItsSizeScaleAndCentre(Shape shape, float top)
    {
        using var r = new Runtime();
        SceneObject o = r.CreateObject("shape");
        switch (shape)
        {
            case Shape.ScaledSphere:
                o.Transform.LocalScale = new Vector3(2f, 2f, 2f);
                o.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case Shape.Capsule:
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 3f;
                break;
            case Shape.Cylinder:
                var cylinder = o.AddComponent<CylinderCollider>();
                cylinder.Radius = 2f;
                cylinder.Height = 2f;
                break;
            case Shape.TallScaledBox:
                o.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                o.AddComponent<BoxCollider>();
                break;
            case Shape.RaisedBox:
                o.AddComponent<BoxCollider>().Center = new Vector3(0f, 2f, 0f);
                break;
        }

        Assert.True(r.Physics.LineCast(new Vector3(0f, 10f, 0f), new Vector3(0f, -10f, 0f), out LineCastHit hit));
        Assert.Equal(10f - top, hit.Distance, 3);
    }

    [Fact]
    public void SameCourseRunTwice_GivesTheSameBallPath()
    {
        static List<Vector3> Path()
        {
            using var r = new Runtime();
            Box(r, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            Box(r, "wall", new Vector3(4f, 0.5f, 0.3f), new Vector3(1f, 1f, 3f));
            RigidBody ball = Ball(r, new Vector3(0f, 2f, 0f));
            var path = new List<Vector3>();
            for (int i = 0; i < 150; i++)
            {
                ball.AddForce(new Vector3(8f, 0f, 1f));
                // Uneven step lengths make the comparison cover varying frame times too, not just
                // a fixed rate.
                r.Step(i % 3 == 0 ? 0.03f : 0.016f);
                path.Add(ball.Position);
            }
            return path;
        }

        // Positions are compared exactly, with no tolerance, so a difference in a single one of
        // the 150 steps fails.
        Assert.Equal(Path(), Path());
    }
}
