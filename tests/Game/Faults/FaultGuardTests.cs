/*
 * Checks what happens when an exception escapes from a running game, with a scene whose object
 * throws in whichever hook the test names. RigWithFailingScene prepares stored preferences, a log
 * file, that scene and an installed FaultGuard; FailsLater does the throwing. The tests follow a
 * fault to the error popup and back to the menu, a second fault on the error screen itself, and a
 * run with no guard installed. Each test runs on its own rig, and the folder and rig are disposed
 * at its end.
 */
using System.Text.Json;
using Rollaway.Engine;
using Rollaway.Engine.Device;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Storage;
using Rollaway.Engine.Timing;
using Rollaway.Game.Faults;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Engine;
using Rollaway.Tests.Game.Menus;
using Xunit;

namespace Rollaway.Tests.Game.Faults;

public sealed class FaultGuardTests
{
    private const int FailingScene = 50;
    private const string Failure = "the frame step failed on purpose";

    /// <summary>Banks a diamond on its first frame, as a pickup would, then fails in the hook it is told to.</summary>
    private sealed class FailsLater : Component
    {
        /// <summary>
        /// Read when a hook runs, so it can be set after AddComponent returns. The default matters:
        /// the test without a guard leaves it unset and relies on the frame failure.
        /// </summary>
        public string Where = "frame";
        private int _frames;

        protected override void OnFirstFrame()
        {
            // Runs before either failure below, so even a fault in this very hook leaves 42
            // diamonds when the store began with 41.
            Runtime.Prefs.SetInt("Diamond", Runtime.Prefs.GetInt("Diamond") + 1);
            if (Where == "first frame") Fail();
            if (Where == "routine") StartRoutine(FailAfterAFewFrames());
        }

        protected override void OnFrame()
        {
            // The short circuit counts frames in this mode alone; the first two pass and the third
            // throws.
            if (Where == "frame" && ++_frames == 3) Fail();
        }

        protected override void OnPhysicsStep()
        {
            if (Where == "physics step") Fail();
        }

        private IEnumerator<Wait> FailAfterAFewFrames()
        {
            // The two waits put the throw into a resumed step of the routine, outside the
            // OnFirstFrame call that started it.
            yield return Wait.Frame;
            yield return Wait.Frame;
            Fail();
        }

        private static void Fail() => throw new InvalidOperationException(Failure);
    }

    /// <summary>
    /// The store is filled before the rig is built on it, so both values are there before any scene
    /// runs. The scene is only registered here; its builder runs, and may throw, when a test loads
    /// it. The caller disposes the rig.
    /// </summary>
    private static MenuRig RigWithFailingScene(StorageTestFolder folder, string where, out FaultGuard guard)
    {
        var store = PreferenceStore.Open(folder.Path, new Log { EchoToConsole = false });
        store.SetInt("Diamond", 41);
        store.SetFloat("BG_Value", 0.4f);
        var rig = new MenuRig(store: store);
        rig.Runtime.Log.AttachFile(folder.File("rollaway.log"));
        rig.Runtime.RegisterScene(FailingScene, new SceneDefinition("Failing", c =>
        {
            // Throws before the object is created, so no FailsLater exists in this case and no
            // diamond is banked.
            if (where == "scene build") throw new InvalidOperationException(Failure);
            c.Create("Failing Object").AddComponent<FailsLater>().Where = where;
        }));
        guard = FaultGuard.Install(rig.Runtime);
        return rig;
    }

    [Theory]
    [InlineData("frame")]
    [InlineData("first frame")]
    [InlineData("physics step")]
    [InlineData("routine")]
    [InlineData("scene build")]
    public void AnExceptionOutOfAFrame_EndsOnTheErrorPopup_WithItsStackInTheLog_AndThePreferencesIntact(string where)
    {
        using var folder = new StorageTestFolder();
        using MenuRig rig = RigWithFailingScene(folder, where, out FaultGuard guard);
        rig.Start(GameScenes.Menu);

        // The menu asks for the scene the way a button does: at the end of a frame
        rig.Runtime.LoadScene(FailingScene);
        // One second leaves room for the scene change, the few frames some cases need before
        // failing, and the recovery.
        rig.Run(1f);

        Assert.Equal(FaultGuard.SceneIndex, rig.Scene);
        Assert.Equal(1, guard.Recovered);
        Assert.False(guard.GaveUp);
        ErrorPopup popup = Assert.IsType<ErrorPopup>(guard.Popup);
        Assert.True(popup.Root.ActiveInHierarchy);
        Assert.Equal("OOPS", popup.Title.Text);
        Assert.Contains("progress is saved", popup.Message.Text);
        Assert.Equal("Back to menu", popup.Button.SceneObject.GetComponentInChildren<Rollaway.Engine.UI.Label>()!.Text);

        // Single demands exactly one line with the prefix, so the message and the stack must share
        // that line and the fault must be logged once.
        string crash = Assert.Single(rig.LogLines, l => l.StartsWith(FaultGuard.LinePrefix, StringComparison.Ordinal));
        Assert.Contains(Failure, crash);
        // A failing builder is a lambda of this test class, so FailsLater is not on its stack.
        Assert.Contains(where == "scene build" ? nameof(FaultGuardTests) : nameof(FailsLater), crash);
        Assert.Contains(" at ", crash);
        Assert.Contains(Failure, File.ReadAllText(folder.File("rollaway.log")));

        // What was set before the fault is on disk, in a complete file
        using (JsonDocument saved = JsonDocument.Parse(File.ReadAllBytes(folder.Prefs)))
        {
            // 41 stored at the start, plus one from OnFirstFrame in each case that gets as far as
            // creating the component.
            int expected = where == "scene build" ? 41 : 42;
            Assert.Equal(expected, saved.RootElement.GetProperty("ints").GetProperty("Diamond").GetInt32());
            Assert.Equal(0.4f, saved.RootElement.GetProperty("floats").GetProperty("BG_Value").GetSingle());
        }

        rig.Click(popup.Button);
        Assert.True(rig.RunUntilScene(GameScenes.Menu, 2f));
        rig.Run(1f);
        Assert.Equal(GameScenes.Menu, rig.Scene);
        // Still one after a second in the menu: going back raised no further fault.
        Assert.Equal(1, guard.Recovered);
    }

    [Fact]
    public void AFaultTheErrorScreenCannotLeaveBehind_IsLetOut_AfterItsLine()
    {
        using var folder = new StorageTestFolder();
        using MenuRig rig = RigWithFailingScene(folder, "frame", out FaultGuard guard);
        rig.Start(GameScenes.Menu);
        // Something that survives scene loads and fails on every frame fails on the error screen too
        SceneObject keeper = rig.Runtime.CreateObject("Failing Keeper");
        keeper.KeepAcrossSceneLoads();
        keeper.AddComponent<FailsLater>().Where = "physics step";

        // The first physics step throws and is recovered, then the surviving object throws again
        // on the error screen, and that second exception reaches the caller. Recovered therefore
        // stays at one.
        var e = Assert.Throws<InvalidOperationException>(() => rig.Run(1f));

        Assert.Equal(Failure, e.Message);
        Assert.True(guard.GaveUp);
        Assert.Equal(1, guard.Recovered);
        Assert.Contains(rig.LogLines, l => l.Contains("the error screen failed too", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutTheGuard_AnExceptionLeavesTheFrame()
    {
        using var rig = new MenuRig();
        // Where keeps its default, so the throw comes on the third frame, inside Run and not
        // inside Start.
        rig.Runtime.RegisterScene(FailingScene, new SceneDefinition("Failing", c => c.Create("Failing Object").AddComponent<FailsLater>()));
        rig.Start(FailingScene);
        Assert.Throws<InvalidOperationException>(() => rig.Run(1f));
    }
}
