/*
 * Checks how forces, impulses, drag, the spin limit and sleep change a ball's velocity. Most tests
 * use a ball without gravity and compare it with a value worked out by hand. Continuous forces are
 * gathered until a physics step uses them, whereas impulses and velocity changes act within the
 * call, so where Step is called decides what each check sees.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Physics;
using Xunit;
using static Rollaway.Tests.Engine.PhysicsRig;

namespace Rollaway.Tests.Engine;

/// <summary>Forces, impulses, drag, the spin limit and sleep.</summary>
public sealed class PhysicsForceTests
{
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(2f, 10)]
    [InlineData(4f, 25)]
    public void ContinuousForce_ChangesVelocityByForceOverMassTimesSteppedTime(float mass, int frames)
    {
        using var r = new Runtime();
        RigidBody rb = Ball(r, Vector3.Zero, gravity: false);
        rb.Mass = mass;
        var force = new Vector3(6f, 0f, -3f);

        for (int i = 0; i < frames; i++)
        {
            // A step uses up the gathered force, so a lasting push has to be added again before
            // each one.
            rb.AddForce(force);
            r.Step(Step);
        }

        // For mass 2 and ten steps of 0.02 s, X is 6 / 2 * 0.2 = 0.6 and Z is -0.3.
        AssertClose(force / mass * (frames * Step), rb.Velocity);
    }

    [Fact]
    public void Impulse_ChangesVelocityAtOnce_ByForceOverMass()
    {
        using var r = new Runtime();
        RigidBody rb = Ball(r, Vector3.Zero, gravity: false);
        rb.Mass = 2f;

        // No step runs in this test. An impulse is divided by the mass, 4 / 2 = 2, while a
        // velocity change ignores it and adds the full 3.
        rb.AddForce(new Vector3(4f, 0f, 0f), ForceKind.Impulse);
        AssertClose(new Vector3(2f, 0f, 0f), rb.Velocity);
        rb.AddForce(new Vector3(0f, 0f, 3f), ForceKind.VelocityChange);
        AssertClose(new Vector3(2f, 0f, 3f), rb.Velocity);
    }

    [Fact]
    public void ForcesAddedBetweenSteps_AccumulateUntilTheNextStep()
    {
        using var r = new Runtime();
        RigidBody rb = Ball(r, Vector3.Zero, gravity: false);
        var force = new Vector3(10f, 0f, 0f);

        // Two calls in one frame count twice
        rb.AddForce(force);
        rb.AddForce(force);
        r.Step(Step);
        AssertClose(2f * force * Step, rb.Velocity);

        // A paused frame runs no step: its force waits for the next one
        r.Clock.TimeScale = 0f;
        rb.AddForce(force);
        r.Step(Step);
        AssertClose(2f * force * Step, rb.Velocity);
        r.Clock.TimeScale = 1f;
        // This force joins the one left waiting by the paused frame, so the next step takes both
        // and the total rises from two shares to four.
        rb.AddForce(force);
        r.Step(Step);
        AssertClose(4f * force * Step, rb.Velocity);

        // Nothing is left over once a step has taken the forces
        r.Step(Step);
        AssertClose(4f * force * Step, rb.Velocity);
    }

    [Fact]
    public void DragAndSpinLimit_ApplyEveryStep()
    {
        using var r = new Runtime();
        RigidBody rb = Ball(r, Vector3.Zero, gravity: false);
        rb.Drag = 0.5f;
        // Without angular drag only the limit can slow the spin, so 30 must come down to exactly
        // 7.
        rb.AngularDrag = 0f;
        rb.MaxAngularVelocity = 7f;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, 30f, 0f);

        Run(r, 50);

        // Each step divides the velocity by 1 + drag * Step. With 0.02 s steps that gives 6.08
        // after 50, where a plain exponential would give 6.07, and two decimals tell them apart.
        Assert.Equal(10f * MathF.Pow(1f / (1f + 0.5f * Step), 50), rb.Velocity.X, 2);
        Assert.Equal(7f, rb.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void Sleep_StopsTheBallAtOnce_AndAForceWakesIt()
    {
        using var r = new Runtime();
        Box(r, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        RigidBody rb = Ball(r, new Vector3(0f, 0.5f, 0f));
        rb.Velocity = new Vector3(3f, 0f, 0f);
        Run(r, 5);

        // Added just before Sleep on purpose: the gathered force has to be dropped with the
        // velocity, or it would move the ball in the next step.
        rb.AddForce(new Vector3(50f, 0f, 0f));
        rb.Sleep();
        Assert.True(rb.IsSleeping);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Vector3 where = rb.Position;
        Run(r, 20);
        Assert.True(Vector3.Distance(where, rb.Position) < 1e-4f, "a sleeping ball stays put and keeps no gathered force");

        // After sleep has begun, a new force wakes the ball and acts in the very next step.
        rb.AddForce(new Vector3(20f, 0f, 0f));
        r.Step(Step);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Velocity.X > 0.1f);
    }
}
