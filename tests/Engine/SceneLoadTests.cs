/*
 * Checks how Runtime replaces one scene with another, by a direct load and by one prepared in the
 * background. TwoScenes registers a menu at index 0, whose music object survives loads, and a game
 * at index 1. The tests put up the menu with LoadSceneNow, ask for the game, then step frames by
 * hand, because a requested change takes effect only as frames run.
 */
using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Timing;
using Xunit;

namespace Rollaway.Tests.Engine;

public sealed class SceneLoadTests
{
    /// <summary>
    /// Its routine never ends by itself, so when it stops, the loss of its object must be the
    /// cause.
    /// </summary>
    private sealed class Looper : Component
    {
        public int Steps;

        public IEnumerator<Wait> Forever()
        {
            while (true)
            {
                Steps++;
                yield return Wait.Frame;
            }
        }
    }

    private static HeadlessHost TwoScenes(Func<object?>? prepare = null)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        Runtime runtime = host.Runtime;
        runtime.RegisterScene(0, new SceneDefinition("Menu", ctx =>
        {
            ctx.Create("menu");
            ctx.Create("music").KeepAcrossSceneLoads();
        }));
        runtime.RegisterScene(1, new SceneDefinition("Game", ctx => ctx.Create("game"), prepare));
        return host;
    }

    [Fact]
    public void DirectLoad_ReplacesTheSceneAtTheEndOfTheFrame_KeepingSurvivors()
    {
        using HeadlessHost host = TwoScenes();
        Runtime runtime = host.Runtime;
        runtime.LoadSceneNow(0);
        SceneObject music = runtime.FindByName("music")!;
        SceneObject menu = runtime.FindByName("menu")!;
        var looper = menu.AddComponent<Looper>();
        Routine routine = looper.StartRoutine(looper.Forever());

        runtime.LoadScene(1);
        // LoadScene only files the request; the menu stays active until the frame has been
        // stepped.
        Assert.Equal(0, runtime.ActiveSceneIndex);
        host.StepFrames(1);

        Assert.Equal(1, runtime.ActiveSceneIndex);
        Assert.False(menu.Exists);
        Assert.False(routine.IsRunning);
        Assert.True(music.Exists);
        Assert.NotNull(runtime.FindByName("game"));

        // Going back builds a second music object; the survivor is still the first one
        runtime.LoadScene(0);
        host.StepFrames(1);
        Assert.True(music.Exists);
        Assert.Equal(2, runtime.Objects.Count(o => o.Name == "music"));
    }

    [Fact]
    public void BackgroundLoad_ReportsProgress_HoldsAtPointNine_AndSwitchesOnlyWhenAllowed()
    {
        // Holds the preparation back so that progress can be watched while it is unfinished.
        // Declared before the host, it is disposed of after it.
        using var gate = new ManualResetEventSlim(false);
        using HeadlessHost host = TwoScenes(() => { gate.Wait(TimeSpan.FromSeconds(10)); return "prepared"; });
        Runtime runtime = host.Runtime;
        runtime.LoadSceneNow(0);

        SceneLoadOperation op = runtime.LoadSceneInBackground(1);
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            host.StepFrames(1);
            progress.Add(op.Progress);
        }
        Assert.All(progress, p => Assert.InRange(p, 0f, 0.9f));
        // The preparation is still blocked here, so progress has to rise with the frames alone.
        Assert.True(progress.Last() > progress.First());
        Assert.False(op.IsDone);

        gate.Set();
        Assert.True(SpinUntil(host, () => op.Progress >= 0.9f));
        // Extra frames show that the load stays at 0.9, with the menu alive, for as long as
        // activation is refused.
        host.StepFrames(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal(0, runtime.ActiveSceneIndex);
        Assert.NotNull(runtime.FindByName("menu"));

        op.AllowSceneActivation = true;
        host.StepFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, runtime.ActiveSceneIndex);
        Assert.Null(runtime.FindByName("menu"));
        Assert.NotNull(runtime.FindByName("music"));
    }

    /// <summary>Steps frames, waiting a little before each, until a worker thread's result shows.</summary>
    private static bool SpinUntil(HeadlessHost host, Func<bool> condition)
    {
        // Gives up after 500 tries, at least 2.5 seconds of sleeping. The condition is tested once
        // more at the end, so a result that shows on the last frame still counts.
        for (int i = 0; i < 500 && !condition(); i++)
        {
            Thread.Sleep(5);
            host.StepFrames(1);
        }
        return condition();
    }
}
