/*
 * Tests the gameplay scene as it is built from the shipped levels, where FinishTests and
 * HazardTests use hand-placed volumes. The first tests check that balls, checkpoints and drums
 * hold references to the right scene objects. The next steer the ball with raw axis values into a
 * real drum and a real blade and follow the hit through to the respawn. The last ones start a
 * popup routine directly, let its wait pass and press the buttons. A reload replaces rig.Scene, so
 * a scene that is needed for comparison must be kept beforehand.
 */
using Rollaway.Game.Scenes.Gameplay;
using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;
using Rollaway.Tests.Engine;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.LevelRun;

/// <summary>The gameplay scene built from the shipped levels: the course handlers, the real hazards and the popups' buttons.</summary>
public sealed class GameplayWiringTests
{
    private const float Frame = 0.02f;

    /// <summary>
    /// The index counts from zero and is stored before the scene is built. The caller owns the rig
    /// and disposes it.
    /// </summary>
    private static GameplayRig Level(int index) => new(p => p.SetInt(PrefKeys.SelectedLevel, index), frameTime: Frame);

    /// <summary>
    /// Axis values stay as set until the next call. The tests therefore steer back to zero after a
    /// hit, or the ball would be driven off its respawn point before its position is checked.
    /// </summary>
    private static void Steer(GameplayRig rig, float h, float v)
    {
        rig.Runtime.Input.SetAxis(InputState.Horizontal, h);
        rig.Runtime.Input.SetAxis(InputState.Vertical, v);
    }

    [Fact]
    public void EveryBallCarriesTheTriggerHandler_WithTheSceneHud_TheTwelvePlatformGroups_AndTheStartingHealth()
    {
        using GameplayRig rig = Level(0);
        GameplayScene scene = rig.Scene;
        // Each ball in the scene is checked, not just the one in play, because the handler sits on
        // the ball and has to work whichever ball is chosen.
        Assert.All(scene.Balls, ball =>
        {
            Triggers t = ball.GetComponent<Triggers>()!;
            Assert.Same(scene.DamageBar, t.damageBar);
            Assert.Same(scene.DiamondCounter, t.DiamondsCollected);
            Assert.Equal(12, t.ParentInLevels.Length);
            Assert.All(t.ParentInLevels, Assert.NotNull);
            Assert.Same(scene.BallHolder, t.defaultParent);
            // These are the objects the handler switches as controls. The joystick must be the
            // only entry for steering to stop in the water and come back afterwards.
            Assert.Equal(new[] { scene.Joystick.SceneObject }, t.controlBtns);
        });
        // Several balls carry a handler but there is one static instance, which must belong to the
        // ball in play.
        Assert.Same(rig.Ball.GetComponent<Triggers>(), Triggers.instance);
        Assert.Equal(1f, scene.DamageBar.FillAmount);
        Assert.Equal("0", scene.DiamondCounter.Text);
        // Four hits fail a level: three mistakes are forgiven
        Assert.Equal(4, (int)MathF.Ceiling(GameplayScene.StartingHealth / GameplayScene.HitCost));
    }

    [Fact]
    public void LevelTwo_HasItsCheckpointsOfTheRightKinds_AndDrumsThatKnowTheCamera()
    {
        using GameplayRig rig = Level(1);
        // Checkpoint kinds are separate component types, so the kind is read from the type name. A
        // gate without such a component makes First throw, and the order of the list is checked
        // along with the kinds.
        var kinds = rig.Scene.Levels[1].Checkpoints.Select(c => c.Gate.Components.OfType<Component>().First(k => k.GetType().Name.StartsWith("RespawnPosition", StringComparison.Ordinal)).GetType().Name);
        Assert.Equal(new[] { "RespawnPosition2", "RespawnPosition5", "RespawnPosition4", "RespawnPosition1" }, kinds);
        Assert.Equal(8, rig.Scene.Levels[1].Drums.Count);
        Assert.All(rig.Scene.Levels[1].Drums, d => Assert.Same(rig.Scene.CameraObject, d.GetComponent<Destruction>()!.Cam));
        Assert.Equal(14, rig.Scene.Levels[1].DiamondCount);
    }

    [Fact]
    public void ARealDrum_BlowsUpIntoFlyingDebris_ThatIsGoneWithTheDrumAfterTheRespawn()
    {
        using GameplayRig rig = Level(1);
        SceneObject drum = rig.Scene.Levels[1].Drums[0];
        Steer(rig, 0.6f, 1f);
        // Waiting for the bar to drop stops the run on the frame of the hit, so the debris is
        // examined before it has had time to fly.
        Assert.True(rig.Host.RunUntil(() => rig.Scene.DamageBar.FillAmount < 1f, 15f));
        Steer(rig, 0f, 0f);
        Assert.Equal(0.75f, rig.Scene.DamageBar.FillAmount, 4);
        Assert.False(rig.Ball.GetComponent<MeshRenderer>()!.Enabled);

        // Tags.Finish marks the drum's debris here, not the finish of the level.
        SceneObject debris = rig.Runtime.FindWithTag(Tags.Finish)!;
        Assert.NotNull(debris);
        // ToArray fixes the positions now. A lazy query would read them only when compared, after
        // the pieces had moved, and every distance would be zero.
        Vector3[] before = debris.Transform.Children.Select(c => c.Position).ToArray();
        rig.Host.RunSeconds(0.5f);
        Vector3[] after = debris.Transform.Children.Select(c => c.Position).ToArray();
        // Pieces are paired by their order among the children, and each must have moved more than
        // 0.5 units within half a second.
        Assert.True(before.Zip(after).All(p => Vector3.Distance(p.First, p.Second) > 0.5f), "every piece flies apart");

        // With the 0.5 s above this makes 2.1 s since the hit, just past the drum's 2 s wait.
        rig.Host.RunSeconds(1.6f);
        Assert.Null(rig.Runtime.FindWithTag(Tags.Finish));
        Assert.False(drum.ActiveSelf);
        Assert.True(rig.Ball.GetComponent<MeshRenderer>()!.Enabled);
        // No checkpoint was passed on the way to the drum, so the ball returns to the level's
        // start. The tolerance leaves room for a little movement after the respawn.
        Assert.True(Vector3.Distance(rig.Ball.Transform.Position, rig.Scene.Levels[1].BallStart.Transform.Position) < 0.3f);
    }

    [Fact]
    public void ARealBlade_CutsTheBall_AndTheBallComesBackAtTheBladeCheckpoint()
    {
        using GameplayRig rig = Level(1);
        // Put the ball just past the blade checkpoint and roll it into the first blade
        Transform gate = rig.Scene.Levels[1].Checkpoints[1].Respawn.Transform;
        rig.Ball.Transform.Position = new Vector3(9f, 0.5f, 71.5f);
        // The placed ball must not keep speed from its old position, as that would bend its path
        // to the blade.
        rig.Ball.controller.Velocity = Vector3.Zero;
        rig.Host.StepFrames(1);
        // The ball was set down past the gate and never rolled through it, so its respawn point is
        // assigned by hand.
        rig.Ball.respwanPos = gate;
        // The camera still looks along +z: right on the stick rolls the ball along +x
        Steer(rig, 1f, 0f);
        Assert.True(rig.Host.RunUntil(() => rig.Scene.DamageBar.FillAmount < 1f, 5f));
        Steer(rig, 0f, 0f);
        Assert.False(rig.Ball.GetComponent<MeshRenderer>()!.Enabled);
        Assert.NotNull(rig.Runtime.FindWithTag(Tags.BladeDisabler));

        // The blade's wait is 1.5 s: at 1.4 s the ball is still hidden, and at 1.52 s it is back.
        rig.Host.RunSeconds(1.4f);
        Assert.False(rig.Ball.GetComponent<MeshRenderer>()!.Enabled);
        rig.Host.RunSeconds(0.12f);
        Assert.True(rig.Ball.GetComponent<MeshRenderer>()!.Enabled);
        // The broken ball is looked for one frame after the whole one reappears, which leaves its
        // removal time to take effect.
        rig.Host.StepFrames(1);
        Assert.Null(rig.Runtime.FindWithTag(Tags.BladeDisabler));
        Assert.True(Vector3.Distance(rig.Ball.Transform.Position, gate.Position) < 0.3f);
        // The camera was put back at the level's camera start and is on its way from there
        Vector3 camera = rig.Scene.CameraObject.Transform.Position;
        Assert.True(camera.Z < gate.Position.Z - 30f, $"camera at {camera}");
    }

    /// <summary>
    /// Buttons are looked up under "popup/button", for example the popup's name followed by
    /// "/Next". A name that is not wired fails at the lookup.
    /// </summary>
    private static Button Press(GameplayRig rig, string popup, string button)
    {
        Button b = rig.Scene.PopupButtons[popup + "/" + button];
        GameplayRig.Press(b);
        return b;
    }

    [Theory]
    [InlineData("Next", 1)]
    [InlineData("Replay", 0)]
    public void TheClearPopupsNextAndReplay_StoreTheLevelAndReloadTheScene(string button, int expected)
    {
        using GameplayRig rig = Level(0);
        // Starting the clear routine directly saves driving the level; its popup comes after 4 s.
        rig.Scene.Popups.StartRoutine(rig.Scene.Popups.levelclearTime());
        rig.Host.RunSeconds(4.1f);
        // Kept so that the reload can be proved by a different scene object. The stored level
        // alone would not show it for Replay, which stores the same index 0.
        GameplayScene before = rig.Scene;
        Press(rig, GameplayScene.LevelClearPopupName, button);
        rig.Host.StepFrames(2);
        Assert.NotSame(before, rig.Scene);
        Assert.Equal(expected, rig.Runtime.Prefs.GetInt(PrefKeys.SelectedLevel));
        Assert.Equal(expected, rig.Scene.Controller.currentLevelIndex);
        Assert.True(rig.Scene.Levels[expected].Root.ActiveSelf);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void TheRatingPopup_OpensTheStorePageAndLaterShowsTheClearPopup_AndHomeLeavesTheLevel()
    {
        using GameplayRig rig = Level(0);
        // The Rate button needs this component for the page address and package name, so the test
        // adds it to the running scene.
        var ads = rig.Runtime.CreateObject("MobAdsNetwork").AddComponent<Rollaway.Game.Ads.MobAdsNetwork>();
        ads.PackageName = AdSettings.PackageName;
        ads.StoreDetailsPage = "https://rollaway.example.org/rate-us.html";
        rig.Scene.Popups.StartRoutine(rig.Scene.Popups.RateUsDelay());
        rig.Host.RunSeconds(4.1f);
        Assert.True(rig.Scene.Popups.RateUsPopup.ActiveInHierarchy);
        Press(rig, GameplayScene.RateUsPopupName, "Rate");
        Assert.True(rig.Scene.Popups.RateUsPopup.ActiveInHierarchy);
        // The package name is appended as the id parameter, and the list must hold exactly one
        // entry: one press opens one page.
        Assert.Equal(new[] { "https://rollaway.example.org/rate-us.html?id=" + AdSettings.PackageName }, ((Rollaway.Engine.Device.RecordingUrlOpener)rig.Runtime.Device.Urls).Opened);
        Assert.False(rig.Scene.AddressPopup.IsOpen);
        // Where the page cannot be opened its address is shown over the popup, and closing it leaves the popup up
        ads.StoreDetailsPage = "file:///nowhere/rate-us.html";
        Press(rig, GameplayScene.RateUsPopupName, "Rate");
        // The address is shown as configured, without the id parameter that is added when the page
        // is opened.
        Assert.Equal("file:///nowhere/rate-us.html", rig.Scene.AddressPopup.Address.Text);
        rig.Host.Click(rig.Scene.AddressPopup.CloseButton);
        Assert.False(rig.Scene.AddressPopup.IsOpen);
        Assert.True(rig.Scene.Popups.RateUsPopup.ActiveInHierarchy);
        Press(rig, GameplayScene.RateUsPopupName, "Later");
        Assert.False(rig.Scene.Popups.RateUsPopup.ActiveSelf);
        Assert.True(rig.Scene.Popups.LevelClearpopup.ActiveInHierarchy);

        // No menu scene in this rig: home closes the game
        Press(rig, GameplayScene.LevelClearPopupName, "Home");
        Assert.True(rig.Runtime.Device.Lifetime.QuitRequested);
    }
}
