using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Cameras;
using Rollaway.Game.Levels.Pieces;
using Rollaway.Game.Platform;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Cameras;

/// <summary>The camera around the ball stays out of the course's solids and above the sea.</summary>
public sealed class CameraClearanceTests : IDisposable
{
    // A walk with a gate's crossbar over it, a tall wall behind the start, and the sea below
    private static readonly (string Name, Vector3 Centre, Vector3 Size)[] Solids =
    {
        ("walk", new Vector3(0f, -0.3f, 8f), new Vector3(8f, 0.6f, 24f)),
        ("crossbar", new Vector3(0f, 4.05f, 12f), new Vector3(9.1f, 0.5f, 0.5f)),
        ("back wall", new Vector3(0f, 5f, -6f), new Vector3(8f, 10f, 0.5f)),
    };

    private static readonly Vector3 SeaCentre = new(0f, -5.6f, 8f);
    private static readonly Vector3 SeaSize = new(150f, 4f, 150f);
    private static float SeaSurface => SeaCentre.Y + SeaSize.Y * 0.5f + WaterPiece.SurfaceLift;

    private readonly GameHost _host = new(frameTime: 1f / 60f);
    private readonly Component _camera;
    private readonly RigidBody _ball;

    public CameraClearanceTests()
    {
        Runtime r = _host.Runtime;
        foreach (var (name, centre, size) in Solids) Solid(r, name, centre, size);
        var sea = r.CreateObject("Sea");
        sea.Tag = Tags.Water;
        sea.Transform.Position = SeaCentre;
        var volume = sea.AddComponent<BoxCollider>();
        volume.Size = SeaSize;
        volume.IsTrigger = true;

        var ball = r.CreateObject("Ball");
        ball.Tag = Tags.Player;
        ball.Transform.Position = new Vector3(0f, 0.5f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        _ball = ball.AddComponent<RigidBody>();
        _ball.UseGravity = false;
        _camera = r.CreateObject("Camera").AddComponent<CameraProbe>();
        _host.Host.StepFrames(1);
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, Vector3, Vector3> Poses => new()
    {
        // The camera would sit in the crossbar as the ball rolls under it
        { "in the crossbar", new Vector3(0f, 0.5f, 14f), new Vector3(0f, 4.1f, 11.8f) },
        { "just over the crossbar", new Vector3(0f, 0.5f, 17f), new Vector3(0f, 4.5f, 12f) },
        // The wall stands between the ball and where the camera wants to be
        { "behind the back wall", new Vector3(0f, 0.5f, -2f), new Vector3(0f, 6.5f, -11f) },
        { "inside the back wall", new Vector3(0f, 0.5f, -2f), new Vector3(0f, 6.5f, -6f) },
        // Below the walk's deck, looking up at a ball near its edge
        { "under the walk", new Vector3(3.5f, 0.5f, 5f), new Vector3(3.5f, -1.5f, 2f) },
        // The ball fell into the sea and lies on its bed
        { "a fall into the sea", new Vector3(10f, -7.3f, 8f), new Vector3(10f, -1.3f, -1f) },
        { "the ball sinking", new Vector3(10f, -4f, 8f), new Vector3(10f, -3.5f, 6f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void TheCameraIsNeverInsideASolidNorBehindOne_AndStaysAboveTheSea(string pose, Vector3 ball, Vector3 wanted)
    {
        _ball.Transform.Position = ball;
        _host.Host.StepFrames(1);
        var clearance = new CameraClearance();

        Vector3 kept = clearance.Keep(_camera, ball, wanted, _ball);

        foreach (var (name, centre, size) in Solids)
            Assert.True(DistanceToBox(kept, centre, size) >= CameraClearance.Radius - 0.02f, $"{pose}: the camera at {kept} is inside or touching the {name}");
        Assert.True(kept.Y >= SeaSurface + CameraClearance.SeaClearance - 1e-3f, $"{pose}: the camera at {kept} is down at the water");
        // Nothing solid between the camera and the ball's top
        Assert.False(_host.Runtime.Physics.LineCast(ball + new Vector3(0f, CameraClearance.PivotLift, 0f), kept, out LineCastHit hit, _ball),
            $"{pose}: the {(hit.Collider is null ? "" : hit.Collider.SceneObject.Name)} hides the ball");
        // Never further out than wanted, and no nearer the ball than it has to be
        Assert.True(Vector3.Distance(kept, ball) <= Vector3.Distance(wanted, ball) + 1e-3f || wanted.Y < SeaSurface + CameraClearance.SeaClearance);
    }

    // The ball under the crossbar, and where the camera would be: behind the bar
    private static readonly Vector3 UnderTheBar = new(0f, 0.5f, 14f);
    private static readonly Vector3 BehindTheBar = new(0f, 6.5f, 10f);

    // A clearance whose camera has followed the ball in the open, where it goes where it wants
    private CameraClearance InTheOpen()
    {
        var clearance = new CameraClearance();
        var ball = new Vector3(0f, 0.5f, 30f);
        var wanted = new Vector3(0f, 6.5f, 21f);
        Assert.Equal(wanted, clearance.Keep(_camera, ball, wanted, _ball));
        return clearance;
    }

    [Fact]
    public void WhenTheCrossbarComesBetween_TheCameraPullsInOverAFewFrames_NeverInsideIt_AndSoonSeesTheBallAgain()
    {
        CameraClearance clearance = InTheOpen();
        // The ball rolls under the bar with the camera wanting to be behind it
        Vector3 under = UnderTheBar, behind = BehindTheBar;
        float wantedArm = Vector3.Distance(behind, under);
        var arms = new List<float> { wantedArm };
        int firstClear = -1;
        for (int frame = 0; frame < 30; frame++)
        {
            _host.Host.StepFrames(1);
            Vector3 pulled = clearance.Keep(_camera, under, behind, _ball);
            arms.Add(Vector3.Distance(pulled, under));
            foreach (var (name, centre, size) in Solids)
                Assert.True(DistanceToBox(pulled, centre, size) >= CameraClearance.Radius - 0.02f, $"frame {frame}: in the {name} at {pulled}");
            bool clear = !_host.Runtime.Physics.LineCast(under + new Vector3(0f, CameraClearance.PivotLift, 0f), pulled, out _, _ball);
            if (clear && firstClear < 0) firstClear = frame;
            // Once in front of the bar it stays there
            Assert.True(clear || firstClear < 0, $"frame {frame}: the bar hides the ball again from {pulled}");
        }

        // In, never back out while the bar is in the way, and in steps: not the old single jump
        float pulledIn = wantedArm - arms[^1];
        Assert.True(arms[^1] < wantedArm * 0.5f, $"pulled in only to {arms[^1]} of {wantedArm}");
        Assert.All(arms.Zip(arms.Skip(1)), pair => Assert.True(pair.Second <= pair.First + 1e-4f, $"out again from {pair.First} to {pair.Second}"));
        float largest = arms.Zip(arms.Skip(1)).Max(pair => pair.First - pair.Second);
        Assert.True(largest < pulledIn * 0.5f, $"one frame took {largest} of the {pulledIn} m pull-in");
        Assert.InRange(firstClear, 1, 14);
    }

    [Fact]
    public void InTheOpenTheCameraGoesWhereItWants_AndAfterAPullInItEasesBackOut()
    {
        CameraClearance clearance = InTheOpen();
        // The crossbar comes between: after a short pull-in the camera stays in front of the bar while the bar is in the way
        Vector3 under = UnderTheBar, behind = BehindTheBar;
        float wantedArm = Vector3.Distance(behind, under);
        for (int frame = 0; frame < 15; frame++)
        {
            _host.Host.StepFrames(1);
            clearance.Keep(_camera, under, behind, _ball);
        }
        Vector3 pulled = Vector3.Zero;
        for (int frame = 0; frame < 12; frame++)
        {
            _host.Host.StepFrames(1);
            pulled = clearance.Keep(_camera, under, behind, _ball);
            Assert.True(DistanceToBox(pulled, Solids[1].Centre, Solids[1].Size) >= CameraClearance.Radius - 0.02f, $"in the crossbar at {pulled}");
            Assert.False(_host.Runtime.Physics.LineCast(under + new Vector3(0f, CameraClearance.PivotLift, 0f), pulled, out _, _ball), $"the bar hides the ball from {pulled}");
        }
        float pulledArm = Vector3.Distance(pulled, under);
        Assert.True(pulledArm < wantedArm * 0.5f, $"pulled in to {pulled}");

        // Past it the way is clear: out again over a second or so, never in one jump
        var past = new Vector3(0f, 0.5f, 22f);
        var free = new Vector3(0f, 6.5f, 13f);
        float full = Vector3.Distance(free, past);
        var arms = new List<float>();
        for (int frame = 0; frame < 120; frame++)
        {
            _host.Host.StepFrames(1);
            arms.Add(Vector3.Distance(clearance.Keep(_camera, past, free, _ball), past));
        }
        Assert.True(arms[0] < pulledArm + 0.3f * full, $"first frame out: {arms[0]} of {full}");
        Assert.All(arms.Zip(arms.Skip(1)), pair => Assert.True(pair.Second >= pair.First - 1e-4f));
        Assert.Equal(full, arms[^1], 1);
    }

    // Each frame the sinking ball lengthens the arm up to the floor over the sea: the camera keeps to the floor
    [Fact]
    public void AsTheBallSinksTheCameraStaysOnItsFloorOverTheSeaEveryFrame()
    {
        var clearance = new CameraClearance();
        Vector3 camera = new(10f, 6.5f, -1f);
        for (int frame = 0; frame < 90; frame++)
        {
            _host.Host.StepFrames(1);
            var ball = new Vector3(10f, MathF.Max(0.5f - frame * 0.1f, -7.3f), 8f);
            Vector3 goal = ball + new Vector3(0f, 6f, -9f);
            camera = clearance.Keep(_camera, ball, camera + (goal - camera) * 0.125f, _ball);
            Assert.True(camera.Y >= SeaSurface + CameraClearance.SeaClearance - 1e-3f, $"frame {frame}, ball at {ball}: the camera at {camera} is under its floor");
        }
    }

    // The ball rolls the length of the walk and back at a brisk pace, under the bar and up to the wall, the camera
    // trailing it as the follow camera does: no frame ends with the camera in a solid
    [Theory]
    [InlineData(6f)]
    [InlineData(18f)]
    public void ACameraTrailingARollingBall_NeverEndsAFrameInsideASolid(float speed)
    {
        var clearance = new CameraClearance();
        Vector3 camera = new(0f, 6.5f, 29f);
        const float dt = 1f / 60f;
        const float walk = 23.5f;
        for (int frame = 0; frame < 2 * (int)(walk / speed / dt); frame++)
        {
            _host.Host.StepFrames(1);
            float travelled = frame * speed * dt % (2f * walk);
            bool outward = travelled < walk;
            var ball = new Vector3(0f, 0.5f, outward ? 20f - travelled : travelled - 2f * walk + 20f);
            // Behind the ball on the way it rolls
            var goal = ball + new Vector3(0f, 6f, outward ? 9f : -9f);
            camera = clearance.Keep(_camera, ball, camera + (goal - camera) * 0.125f, _ball);
            foreach (var (name, centre, size) in Solids)
                Assert.True(DistanceToBox(camera, centre, size) >= CameraClearance.Radius - 0.02f, $"frame {frame}, ball at {ball}: the camera at {camera} is in the {name}");
        }
    }

    private static void Solid(Runtime r, string name, Vector3 centre, Vector3 size)
    {
        var o = r.CreateObject(name);
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }

    private static float DistanceToBox(Vector3 p, Vector3 centre, Vector3 size)
    {
        Vector3 d = Vector3.Abs(p - centre) - size * 0.5f;
        Vector3 outside = Vector3.Max(d, Vector3.Zero);
        float inside = MathF.Min(MathF.Max(d.X, MathF.Max(d.Y, d.Z)), 0f);
        return outside.Length() + inside;
    }

    private sealed class CameraProbe : Component { }
}
