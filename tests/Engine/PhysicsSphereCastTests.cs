using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Physics;
using Xunit;
using static Rollaway.Tests.Engine.PhysicsRig;

namespace Rollaway.Tests.Engine;

/// <summary>Sphere casts: a ball of some size swept along a line, stopped by the first solid collider.</summary>
public sealed class PhysicsSphereCastTests
{
    [Fact]
    public void TheSphereStopsItsRadiusShortOfTheFirstSolid_PassingTriggersAndWhatItIsToldToIgnore()
    {
        using var r = new Runtime();
        Box(r, "wall", new Vector3(10f, 0f, 0f), new Vector3(2f, 4f, 4f));
        Box(r, "zone", new Vector3(5f, 0f, 0f), new Vector3(2f, 4f, 4f), trigger: true);
        RigidBody ball = Ball(r, new Vector3(2f, 0f, 0f), gravity: false);

        Assert.True(r.Physics.SphereCast(Vector3.Zero, new Vector3(20f, 0f, 0f), 0.5f, out LineCastHit hit));
        Assert.Equal("ball", hit.Collider.SceneObject.Name);

        Assert.True(r.Physics.SphereCast(Vector3.Zero, new Vector3(20f, 0f, 0f), 0.5f, out hit, ignore: ball));
        Assert.Equal("wall", hit.Collider.SceneObject.Name);
        // The wall's face is at x = 9: the centre stops half a metre before it
        Assert.Equal(8.5f, hit.Distance, 2);
        AssertClose(new Vector3(9f, 0f, 0f), hit.Point, 0.05f);

        // Only fixed colliders: the ball's body is passed over without being named
        Assert.True(r.Physics.SphereCast(Vector3.Zero, new Vector3(20f, 0f, 0f), 0.5f, out hit, fixedOnly: true));
        Assert.Equal("wall", hit.Collider.SceneObject.Name);
    }

    [Theory]
    // A line 2.4 above the wall's top misses; a sphere of radius 0.5 still misses, one of 3 grazes it
    [InlineData(0.5f, false)]
    [InlineData(3f, true)]
    public void ASphereFindsWhatALineAtItsCentreWouldMiss(float radius, bool touches)
    {
        using var r = new Runtime();
        Box(r, "wall", new Vector3(10f, 0f, 0f), new Vector3(2f, 4f, 4f));
        var from = new Vector3(0f, 4.4f, 0f);
        var to = new Vector3(20f, 4.4f, 0f);
        Assert.False(r.Physics.LineCast(from, to, out _));
        Assert.Equal(touches, r.Physics.SphereCast(from, to, radius, out LineCastHit hit));
        if (touches) Assert.InRange(hit.Distance, 6f, 9f);
    }

    [Fact]
    public void ASphereThatStartsInsideASolidTouchesAtOnce_AndBadInputIsRefused()
    {
        using var r = new Runtime();
        Box(r, "wall", new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
        Assert.True(r.Physics.SphereCast(Vector3.Zero, new Vector3(10f, 0f, 0f), 0.3f, out LineCastHit hit));
        Assert.Equal(0f, hit.Distance, 3);

        Assert.False(r.Physics.SphereCast(new Vector3(5f, 0f, 0f), new Vector3(5f, 0f, 0f), 0.3f, out _));
        Assert.False(r.Physics.SphereCast(new Vector3(float.NaN), new Vector3(5f, 0f, 0f), 0.3f, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Physics.SphereCast(Vector3.Zero, Vector3.One, 0f, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Physics.SphereCast(Vector3.Zero, Vector3.One, float.NaN, out _));
    }
}
