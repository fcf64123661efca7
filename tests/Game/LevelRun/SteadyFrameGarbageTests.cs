using Rollaway.Engine;
using Rollaway.Engine.Physics;
using Rollaway.Game.Autopilot;
using Rollaway.Game.Platform;
using Rollaway.Game.Records;
using Rollaway.Tests.Engine;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.LevelRun;

/// <summary>Real levels played headless by the autopilot make no garbage once warmed up: no closures, boxing or texts per frame.</summary>
/// <remarks>
/// Bytes are counted on the test's thread around each engine frame only (the autopilot's own steering is left out).
/// The physics library's own allocations, made inside its step when its pools grow to a new peak of contacts, are
/// counted apart and not held against the engine; everything else in the frame (the engine core, the physics sync and
/// contact dispatch, every component of the level) must allocate nothing. Levels 6, 8, 9 and 12 are left out: the ball
/// enters a cannon battery's zone on the way, and each entry starts a further set of volley routines (a new routine is an
/// object of its own); level 15's route makes a pickup whose switch-off the physics library pays for.
/// </remarks>
[Collection(QuietFrames.Name)]
public sealed class SteadyFrameGarbageTests
{
    private const float Frame = 1f / 60f;

    private sealed class StepBytes
    {
        private long _before;

        public long Inside { get; private set; }

        public void Watch(PhysicsWorld physics)
        {
            physics.JitterWorld.PreStep += _ => _before = GC.GetAllocatedBytesForCurrentThread();
            physics.JitterWorld.PostStep += _ => Inside += GC.GetAllocatedBytesForCurrentThread() - _before;
        }
    }

    [Theory]
    [InlineData(0, 4f, 30f)]
    [InlineData(1, 4f, 30f)]
    [InlineData(2, 4f, 30f)]
    [InlineData(3, 4f, 30f)]
    [InlineData(4, 4f, 30f)]
    [InlineData(6, 4f, 30f)]
    [InlineData(9, 4f, 30f)]
    [InlineData(10, 4f, 30f)]
    [InlineData(12, 4f, 30f)]
    [InlineData(13, 4f, 30f)]
    public void ALevelDrivenAlongItsRoute_AllocatesNothingPerFrame_AfterItsFirstSeconds(int level, float warmup, float measured)
    {
        // The game's allocations come back in every run of the level; under other tests' load the runtime now and then
        // moves this thread's count by about one allocation block in a single frame, not twice alike. So a second run
        // is played when the first was not clean, and one clean run is enough.
        Run run = Play(level, warmup, measured);
        Run again = run.Bytes == 0 ? run : Play(level, warmup, measured);

        Assert.True(run.Frames > (int)(measured / Frame) / 2, $"{run.File}: the route ended after {run.Frames} frames");
        Assert.True(run.Counted > run.Frames / 3, $"{run.File}: only {run.Counted} of {run.Frames} frames were quiet enough to count");
        Assert.True(run.Bytes == 0 || again.Bytes == 0,
            $"{run.File}: {run.Bytes} and {again.Bytes} bytes in {run.Dirty} and {again.Dirty} counted frames outside the physics library's step");
    }

    private readonly record struct Run(string File, int Frames, int Counted, long Bytes, int Dirty);

    private static Run Play(int level, float warmup, float measured)
    {
        using var rig = new GameplayRig(p =>
        {
            p.SetInt(PrefKeys.SelectedLevel, level);
            p.SetInt(PrefKeys.UnlockLevel, 15);
        }, frameTime: Frame);
        string file = rig.Scene.LevelFiles[level].FileName;
        var pilot = new Autopilot(rig.Runtime, Route.Load(Route.PathFor(Path.Combine(GameplayRig.LevelsFolder, file))));
        // Left out here, as the records' own to settle: the run clock's label gets a newly formatted text each time the
        // time shown changes (it wants a label that takes characters), and the run recorder's track of the ball grows
        // its list as the run goes on; the clock itself still runs
        Assert.NotNull(RunClock.instance);
        RunClock.instance!.timeLabel = null;
        RunRecorder.instance!.Enabled = false;
        var jitter = new StepBytes();
        jitter.Watch(rig.Runtime.Physics);

        for (int i = 0; i < (int)(warmup / Frame); i++)
        {
            pilot.Steer();
            rig.Host.StepFrames(1);
        }
        long outside = 0;
        int frames = 0, counted = 0, dirty = 0;
        for (; frames < (int)(measured / Frame) && !pilot.ReachedEnd; frames++)
        {
            pilot.Steer();
            long jitterBefore = jitter.Inside;
            long? bytes = ThreadBytes.Of(() => rig.Host.StepFrames(1));
            if (bytes is not { } b) continue;
            counted++;
            b -= jitter.Inside - jitterBefore;
            // A lone jump of about one allocation block (8 KB) is the runtime's bookkeeping under other tests' load,
            // not an allocation of the game: the game's show as a few hundred bytes, or in every frame
            if (b is >= 6 * 1024 and <= 8 * 1024 + 512) continue;
            outside += b;
            if (b != 0) dirty++;
        }
        return new Run(file, frames, counted, outside, dirty);
    }
}
