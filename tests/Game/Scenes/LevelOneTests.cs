/*
 * Drives the real gameplay scene frame by frame to check how the ball moves and that levels can be
 * finished. LevelOneTests measures acceleration, settling and repeatability on the first level.
 * BoatDrives holds the shared run in which an Autopilot follows a level's route file to the boat,
 * and its two subclasses only choose which levels to feed it. Level files, route files and the
 * SelectedLevel preference have to agree, since the index of a file in the shipped list selects
 * the level being played.
 */
using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Game.Autopilot;
using Rollaway.Game.Levels.Pieces;
using Rollaway.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Rollaway.Tests.Game.Scenes;

public sealed class LevelOneTests
{
    private readonly ITestOutputHelper _output;

    public LevelOneTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void From_rest_a_full_push_takes_the_ball_past_the_rolling_speed_within_a_second_and_keeps_it_controllable()
    {
        using var rig = new GameplayRig();
        // Lets the ball come to rest first, so that the timing starts from a standstill.
        rig.Host.RunSeconds(0.5f);
        rig.Host.Input.SetAxis(InputState.Vertical, 1f);
        // Stays at -1 if the ball never gets past 5, which falls outside the range asserted below
        // and fails the test.
        float crossed = -1f;
        // 180 frames of 1/60 s make 3 seconds. Only the first crossing is kept; the accepted range
        // of 0.3 to 1.05 s means frames 18 to 63.
        for (int frame = 1; frame <= 180; frame++)
        {
            rig.Host.StepFrames(1);
            if (crossed < 0f && rig.Ball.controller.Velocity.Length() > 5f) crossed = frame / 60f;
        }
        float speedAfterThree = rig.Ball.controller.Velocity.Length();
        _output.WriteLine($"speed 5 after {crossed:0.00} s, {speedAfterThree:0.0} m/s after 3 s");
        Assert.InRange(crossed, 0.3f, 1.05f);
        Assert.InRange(speedAfterThree, 6f, 12f);
        Assert.True(rig.Scene.Sounds.Ball_Rolling.IsPlaying);

        // Let go: the ball settles within a couple of seconds
        rig.Host.Input.SetAxis(InputState.Vertical, 0f);
        rig.Host.RunSeconds(2.5f);
        Assert.True(rig.Ball.controller.Velocity.Length() < 1f);
    }

    [Fact]
    public void The_same_drive_twice_ends_in_the_same_place()
    {
        // Each call builds and disposes its own rig, so the second run inherits nothing from the
        // first.
        Vector3 Drive()
        {
            using var rig = new GameplayRig();
            var pilot = new Autopilot(rig.Runtime, Route.Load(Route.PathFor(Path.Combine(GameplayRig.LevelsFolder, "level01.json"))));
            pilot.Drive(rig.Host, maxSeconds: 12f);
            return rig.Ball.Transform.Position;
        }
        Vector3 first = Drive();
        // Two runs that never moved would also end in the same place, so real progress is required
        // before comparing.
        Assert.True(first.Z > 30f, $"the ball only reached {first}");
        // Compared without tolerance: the simulation has to repeat exactly.
        Assert.Equal(first, Drive());
    }
}

/// <summary>
/// The autopilot rolls the ball from the start of every shipped level onto its boat, in frames of 1/60 s, never into
/// the sea. xunit runs one class's cases one after another, so the levels are dealt over two classes that run side by side.
/// </summary>
public abstract class BoatDrives(ITestOutputHelper output)
{
    /// <summary>The shipped level files in folder order, every other one from <paramref name="first"/>.</summary>
    protected static TheoryData<string> EveryOtherLevelFile(int first)
    {
        // Starting at 0 gives indices 0, 2, 4 and starting at 1 gives 1, 3, 5, so the two
        // subclasses together cover each file once.
        var data = new TheoryData<string>();
        IReadOnlyList<string> paths = Rollaway.Game.Levels.LevelLoader.FindLevelFiles(GameplayRig.LevelsFolder);
        for (int i = first; i < paths.Count; i += 2) data.Add(Path.GetFileName(paths[i]));
        return data;
    }

    protected void RollsOntoTheBoat(string file)
    {
        int index = GameplayRig.ShippedLevels.ToList().FindIndex(l => l.FileName == file);
        // The preference is set through the rig's callback so that the scene is built for this
        // level.
        using var rig = new GameplayRig(p => p.SetInt("SelectedLevel", index));
        Route route = Route.Load(Route.PathFor(Path.Combine(GameplayRig.LevelsFolder, file)));
        var pilot = new Autopilot(rig.Runtime, route);
        double start = rig.Runtime.Clock.Time;
        // Rolling into the boat's volume finishes the level and turns the volume solid
        var finish = rig.Scene.Levels[index].Boat!.GetComponent<Rollaway.Engine.Physics.BoxCollider>()!;

        // Stops as soon as the boat's volume turns solid, or gives up after 150 seconds.
        bool reached = pilot.Drive(rig.Host, maxSeconds: 150f, () => !finish.IsTrigger);
        double took = rig.Runtime.Clock.Time - start;
        output.WriteLine($"{file}: waypoint {pilot.NextWaypoint} of {route.Waypoints.Count - 1}, {took:0.0} s, lowest {pilot.LowestBallHeight:0.00}");

        Assert.True(reached, $"stuck before waypoint {pilot.NextWaypoint} at {rig.Ball.Transform.Position}");
        BoatPiece boat = rig.Scene.LevelFiles[index].PiecesOf<BoatPiece>().Single();
        Vector3 ball = rig.Ball.Transform.Position;
        // Turns the offset back by the boat's yaw so it can be compared along the boat's own axes.
        // With a rotation of 90 degrees, a ball 3 along world x from the boat gets local z 3 and
        // is checked against the length. A boat of size [4, 2, 6] allows x within 3 and z within 4
        // either way.
        Vector3 local = Vector3.Transform(ball - boat.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -boat.Rotation * MathF.PI / 180f));
        Assert.False(finish.IsTrigger);
        Assert.InRange(local.X, -boat.Size.X / 2 - 1f, boat.Size.X / 2 + 1f);
        Assert.InRange(local.Z, -boat.Size.Z / 2 - 1f, boat.Size.Z / 2 + 1f);
        Assert.InRange(ball.Y, boat.Position.Y, boat.Position.Y + 2f);
        // Never in the sea on the way
        float sea = rig.Scene.LevelFiles[index].PiecesOf<WaterPiece>().Max(w => w.Top);
        // Uses the highest water surface: with a top at -2 the ball must have stayed above -1
        // throughout.
        Assert.True(pilot.LowestBallHeight > sea + 1f);
    }
}

public sealed class BoatDrivesFromTheFirstLevel(ITestOutputHelper output) : BoatDrives(output)
{
    public static TheoryData<string> LevelFiles => EveryOtherLevelFile(0);

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void The_autopilot_rolls_the_ball_from_the_start_onto_the_boat(string file) => RollsOntoTheBoat(file);
}

public sealed class BoatDrivesFromTheSecondLevel(ITestOutputHelper output) : BoatDrives(output)
{
    public static TheoryData<string> LevelFiles => EveryOtherLevelFile(1);

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void The_autopilot_rolls_the_ball_from_the_start_onto_the_boat(string file) => RollsOntoTheBoat(file);
}
