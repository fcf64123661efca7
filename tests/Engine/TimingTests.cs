/*
 * Checks how the engine's clock drives physics steps, per-frame work and routines when time is
 * scaled, stopped or stalled. Each test builds its own runtime, puts a small component on an
 * object and steps frames by hand, so elapsed time is set by the test and not by waiting.
 * StepCounter counts physics steps, and Runner's routines append marks to a list, many stamped
 * with the real time or frame number at which they ran. The assertions compare those counts and
 * marks with hand-worked values.
 */
using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Timing;
using Xunit;

namespace Rollaway.Tests.Engine;

public sealed class TimingTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        protected override void OnPhysicsStep() => Steps++;
    }

    /// <summary>
    /// Sixty frames of 1/60 s make one real second. The expected counts match a physics step of
    /// 0.02 scaled seconds: at scale 0.5 half a second passes, giving 25 steps, and at 0 none run
    /// while real time still reaches 1.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0.0f, 0)]
    public void PhysicsSteps_FollowScaledTime(float timeScale, int expectedSteps)
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        Runtime runtime = host.Runtime;
        var counter = runtime.CreateObject("c").AddComponent<StepCounter>();
        runtime.Clock.TimeScale = timeScale;
        // One second of 60 fps frames
        host.StepFrames(60);
        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(timeScale * 1.0, runtime.Clock.Time, 3);
        Assert.Equal(1.0, runtime.Clock.RealTime, 3);
    }

    [Fact]
    public void FrameTime_IsZeroAtTimeScaleZero_ButFramesStillRun()
    {
        using var runtime = new Runtime();
        runtime.Clock.TimeScale = 0f;
        runtime.Step(0.1f);
        Assert.Equal(0f, runtime.Clock.DeltaTime);
        Assert.Equal(0.1f, runtime.Clock.UnscaledDeltaTime, 5);
    }

    private sealed class Runner : Component
    {
        public readonly List<string> Marks = new();

        public IEnumerator<Wait> Scaled(float seconds)
        {
            Marks.Add("start");
            yield return Wait.Seconds(seconds);
            // The mark carries real time although the wait is scaled, so the stretch caused by the
            // time scale shows in the text.
            Marks.Add("scaled@" + Clock.RealTime.ToString("0.00"));
        }

        public IEnumerator<Wait> Real(float seconds)
        {
            Marks.Add("start");
            yield return Wait.RealSeconds(seconds);
            Marks.Add("real@" + Clock.RealTime.ToString("0.00"));
        }

        public IEnumerator<Wait> Frames()
        {
            Marks.Add("f0");
            yield return Wait.Frame;
            Marks.Add("f1");
            yield return Wait.Frame;
            Marks.Add("f2");
        }

        public int Called;
        public void Ping() => Called++;

        public IEnumerator<Wait> EndOfFrames()
        {
            Marks.Add("e0@" + Clock.FrameCount);
            yield return Wait.EndOfFrame;
            Marks.Add("e1@" + Clock.FrameCount);
            yield return Wait.EndOfFrame;
            Marks.Add("e2@" + Clock.FrameCount);
        }

        public bool StartInFrame;
        protected override void OnFrame()
        {
            if (!StartInFrame) return;
            // Cleared before the start so that later frames do not start the routine again.
            StartInFrame = false;
            StartRoutine(EndOfFrames());
        }
    }

    [Fact]
    public void AnEndOfFrameWait_ResumesInThisFramesPass_UnlessItWasYieldedInThePassItself()
    {
        using var runtime = new Runtime();
        var runner = runtime.CreateObject("r").AddComponent<Runner>();
        // Uses up frame 1, so the next step is frame 2 and the marks below begin at e0@2.
        runtime.Step(0.1f);

        // Started in per-frame work: resumes after it, in the same frame; yielded again in the pass: the next frame
        runner.StartInFrame = true;
        runtime.Step(0.1f);
        Assert.Equal(new[] { "e0@2", "e1@2" }, runner.Marks);
        runtime.Step(0.1f);
        Assert.Equal(new[] { "e0@2", "e1@2", "e2@3" }, runner.Marks);

        // Started between frames: the next frame's pass
        runner.Marks.Clear();
        runner.StartRoutine(runner.EndOfFrames());
        runtime.Step(0.1f);
        // The routine's first part runs inside StartRoutine, while the count still reads 3; the
        // wait then ends in frame 4's pass.
        Assert.Equal(new[] { "e0@3", "e1@4" }, runner.Marks);
    }

    [Fact]
    public void StartingARoutine_RunsItsFirstStepInsideTheCall()
    {
        using var runtime = new Runtime();
        var runner = runtime.CreateObject("r").AddComponent<Runner>();
        Routine r = runner.StartRoutine(runner.Frames());
        Assert.Equal(new[] { "f0" }, runner.Marks);
        runtime.Step(0.1f);
        Assert.Equal(new[] { "f0", "f1" }, runner.Marks);
        runtime.Step(0.1f);
        Assert.False(r.IsRunning);
    }

    /// <summary>
    /// 150 frames of 0.02 s cover 3 real seconds. One scaled second takes 1 real second at scale 1
    /// and 2 at scale 0.5; at scale 0 the wait does not end, so only "start" is recorded and the
    /// lookup past it gives null.
    /// </summary>
    [Theory]
    [InlineData(1.0f, "scaled@1.00")]
    [InlineData(0.5f, "scaled@2.00")]
    [InlineData(0.0f, null)]
    public void ScaledWaits_StretchWithTheTimeScale(float timeScale, string? expected)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Runtime runtime = host.Runtime;
        var runner = runtime.CreateObject("r").AddComponent<Runner>();
        runtime.Clock.TimeScale = timeScale;
        runner.StartRoutine(runner.Scaled(1f));
        host.StepFrames(150);
        Assert.Equal(expected, runner.Marks.Skip(1).FirstOrDefault());
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.5f)]
    [InlineData(0.0f)]
    public void RealWaits_IgnoreTheTimeScale(float timeScale)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Runtime runtime = host.Runtime;
        var runner = runtime.CreateObject("r").AddComponent<Runner>();
        runtime.Clock.TimeScale = timeScale;
        runner.StartRoutine(runner.Real(2f));
        // Three real seconds outlast the two-second wait, so the second mark exists at every scale
        // tested, 0 included.
        host.StepFrames(150);
        Assert.Equal("real@2.00", runner.Marks[1]);
    }

    [Fact]
    public void DeactivatingTheObject_EndsItsRoutines_ButDisablingTheComponentDoesNot()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Runtime runtime = host.Runtime;
        var runner = runtime.CreateObject("r").AddComponent<Runner>();
        Routine a = runner.StartRoutine(runner.Scaled(0.5f));
        runner.Enabled = false;
        Assert.True(a.IsRunning);
        runner.SceneObject.SetActive(false);
        Assert.False(a.IsRunning);
        runner.SceneObject.SetActive(true);
        // One second, twice the routine's wait: had reactivating the object revived the routine, a
        // second mark would appear.
        host.StepFrames(50);
        Assert.Equal(new[] { "start" }, runner.Marks);
        Assert.Equal(0, runtime.Routines.RunningCount);
    }

    [Fact]
    public void CallLater_CallsTheMethodByNameAfterScaledSeconds()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Runtime runtime = host.Runtime;
        var runner = runtime.CreateObject("r").AddComponent<Runner>();
        runner.CallLater(nameof(Runner.Ping), 1f);
        // 49 frames reach 0.98 s, short of the delay. Frame 50 brings about 1 s, and one further
        // frame leaves room for rounding in the summed time while showing that the call is not
        // repeated.
        host.StepFrames(49);
        Assert.Equal(0, runner.Called);
        host.StepFrames(1);
        host.StepFrames(1);
        Assert.Equal(1, runner.Called);
        Assert.Throws<ArgumentException>(() => runner.CallLater("NoSuchMethod", 1f));
    }

    [Fact]
    public void LongStall_IsClampedAndCatchesUpAtMostTheStepCap()
    {
        using var runtime = new Runtime();
        var counter = runtime.CreateObject("c").AddComponent<StepCounter>();
        // The 5 s frame is cut to MaxFrameTime before it reaches even the real clock, which
        // therefore reads that limit and not 5.
        runtime.Step(5f);
        Assert.True(counter.Steps <= runtime.Clock.MaxStepsPerFrame);
        Assert.Equal(runtime.Clock.MaxFrameTime, (float)runtime.Clock.RealTime, 4);
    }
}
