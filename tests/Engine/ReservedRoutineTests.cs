using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Timing;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Engine;

/// <summary>
/// Routines started on records from the scheduler's reserve run step for step as held ones do, go back to the
/// reserve when they end, and a reserve outlives neither its owner nor its records.
/// </summary>
[Collection(QuietFrames.Name)]
public sealed class ReservedRoutineTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Notes the frame and clock of every step of its routines, and reuses one set of steps per routine.</summary>
    private sealed class Stepper : Component
    {
        public readonly List<string> Marks = new(256);

        public IEnumerator<Wait> Steps(string name)
        {
            Marks.Add($"{name} start {Clock.FrameCount}");
            yield return Wait.Frame;
            Marks.Add($"{name} frame {Clock.FrameCount}");
            yield return Wait.RealSeconds(0.1f);
            Marks.Add($"{name} real {Clock.FrameCount}");
            yield return Wait.Seconds(0.05f);
            Marks.Add($"{name} scaled {Clock.FrameCount}");
            yield return Wait.EndOfFrame;
            Marks.Add($"{name} end {Clock.FrameCount}");
        }
    }

    /// <summary>Endless steps that allocate nothing, used again after they are disposed of.</summary>
    private sealed class Loop : IEnumerator<Wait>
    {
        public int Moves, Disposals;
        public bool Running;

        public Wait Current => Wait.Frame;
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            Moves++;
            return true;
        }

        public void Reset() { }

        public void Dispose()
        {
            Disposals++;
            Running = false;
        }
    }

    [Fact]
    public void AReservedRoutine_StepsOnTheSameFramesAsAHeldOne_AndEndsWithItsObject()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        Runtime r = host.Runtime;
        var held = r.CreateObject("held").AddComponent<Stepper>();
        var reserved = r.CreateObject("reserved").AddComponent<Stepper>();
        reserved.ReserveRoutines(2);
        host.StepFrames(1);

        held.StartRoutine(held.Steps("a"));
        reserved.StartReservedRoutine(reserved.Steps("a"));
        host.StepFrames(3);
        held.StartRoutine(held.Steps("b"));
        reserved.StartReservedRoutine(reserved.Steps("b"));
        host.StepFrames(30);

        Assert.Equal(10, held.Marks.Count);
        Assert.Equal(held.Marks, reserved.Marks);
        Assert.Equal((0, 2), r.Routines.ReserveInUse);

        // A routine whose object is switched off ends, and its record goes back
        reserved.StartReservedRoutine(reserved.Steps("c"));
        Assert.Equal((1, 1), r.Routines.ReserveInUse);
        reserved.SceneObject.SetActive(false);
        host.StepFrames(30);
        Assert.Equal(11, reserved.Marks.Count);
        Assert.Equal((0, 2), r.Routines.ReserveInUse);
        // On an object that is off nothing starts
        reserved.StartReservedRoutine(reserved.Steps("d"));
        Assert.Equal(11, reserved.Marks.Count);
        Assert.Equal((0, 2), r.Routines.ReserveInUse);
    }

    [Fact]
    public void StartingWithinTheReserve_AllocatesNothing_AndEndedRecordsServeTheNextStarts()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        Runtime r = host.Runtime;
        SceneObject obj = r.CreateObject("battery");
        var owner = obj.AddComponent<Stepper>();
        owner.ReserveRoutines(6);
        var loops = new Loop[6];
        for (int i = 0; i < loops.Length; i++) loops[i] = new Loop();

        void StartAll()
        {
            foreach (Loop l in loops)
            {
                l.Running = true;
                owner.StartReservedRoutine(l);
            }
        }

        // Once outside the count, so every method on the way is compiled
        StartAll();
        host.StepFrames(2);
        obj.SetActive(false);
        host.StepFrames(1);
        obj.SetActive(true);
        host.StepFrames(1);

        long bytes = 0;
        int counted = 0, played = 0;
        for (; played < 60 && counted < 10; played++)
        {
            long? spent = ThreadBytes.Of(() =>
            {
                StartAll();
                host.StepFrames(3);
            });
            Assert.Equal((6, 0), r.Routines.ReserveInUse);
            Assert.All(loops, l => Assert.True(l.Running));
            obj.SetActive(false);
            host.StepFrames(1);
            Assert.Equal((0, 6), r.Routines.ReserveInUse);
            Assert.All(loops, l => Assert.False(l.Running));
            obj.SetActive(true);
            host.StepFrames(1);
            if (spent is not { } b) continue;
            bytes += b;
            counted++;
        }

        Assert.Equal(10, counted);
        Assert.Equal(0, bytes);
        // Each start ran its first step at once and one a frame after it, and each switch-off ended it
        Assert.All(loops, l => Assert.Equal(3 + 4 * played, l.Moves));
        Assert.All(loops, l => Assert.Equal(1 + played, l.Disposals));
    }

    [Fact]
    public void ADestroyedOwnersReserve_ServesTheNextOwner_WithoutNewRecords()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        Runtime r = host.Runtime;
        SceneObject first = r.CreateObject("first");
        first.AddComponent<Stepper>().ReserveRoutines(5);
        Assert.Equal((0, 5), r.Routines.ReserveInUse);
        var loop = new Loop();
        first.GetComponent<Stepper>()!.StartReservedRoutine(loop);
        Assert.Equal((1, 4), r.Routines.ReserveInUse);

        r.Destroy(first);
        host.StepFrames(2);
        Assert.Equal(1, loop.Disposals);
        Assert.Equal((0, 5), r.Routines.ReserveInUse);

        // As the next level's ball: the same reserve again takes the records already made
        var second = r.CreateObject("second").AddComponent<Stepper>();
        second.ReserveRoutines(5);
        Assert.Equal((0, 5), r.Routines.ReserveInUse);
        // Two owners at once need records of their own
        r.CreateObject("third").AddComponent<Stepper>().ReserveRoutines(3);
        Assert.Equal((0, 8), r.Routines.ReserveInUse);

        // Beyond the reserve a record is made, and kept for later
        for (int i = 0; i < 10; i++) second.StartReservedRoutine(new Loop());
        Assert.Equal((10, 0), r.Routines.ReserveInUse);
        second.SceneObject.SetActive(false);
        host.StepFrames(1);
        Assert.Equal((0, 10), r.Routines.ReserveInUse);
    }
}
