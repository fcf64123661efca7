/*
 * Plays a replay with no input in the gameplay scene and works its controls with gamepad buttons
 * alone. Each tap is followed by one frame, in which the controls read it. The order matters,
 * because the A button pauses while the replay runs and asks to watch it again once it has ended.
 */
using Rollaway.Engine.Input;
using Rollaway.Game.Records;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Records;

/// <summary>A replay watched with a gamepad alone: its buttons pause, speed up, switch the camera, watch again and leave.</summary>
[Collection(WholeRuns.Name)]
public sealed class ReplayPadTests
{
    private const float Frame = 1f / 60f;

    // A few seconds of a run on level 1 in which nothing is pressed
    private static Replay StillRun(int frames)
    {
        // The name and hash are taken from the shipped level itself, so the replay matches the
        // level as it is now.
        var level = GameplayRig.ShippedLevels[0];
        return new Replay
        {
            Level = 0,
            LevelFile = level.FileName,
            LevelHash = level.ContentHash,
            Frames = Enumerable.Repeat(new ReplayFrame(Frame, default), frames).ToArray(),
        };
    }

    [Fact]
    public void The_gamepads_buttons_drive_the_replay_as_the_keys_do()
    {
        using var watch = new ReplayRig(0, StillRun(120));
        ReplayControls controls = watch.Scene.ReplayControls!;
        ReplayPlayer player = watch.Scene.Player!;
        bool left = false, again = false;
        // Both actions are replaced with flags, so the buttons can be checked without leaving or
        // restarting the scene.
        controls.leave = () => left = true;
        controls.again = () => again = true;
        void Tap(Key key)
        {
            watch.Runtime.Input.TapKey(key);
            watch.Frame(Frame);
        }
        // The level shows its camera in its first frame, so one is run before any button is
        // tapped.
        watch.Frame(Frame);

        Tap(Key.PadA);
        Assert.True(player.Paused);
        Tap(Key.PadStart);
        Assert.False(player.Paused);
        Tap(Key.PadX);
        Assert.Equal(2f, player.Speed);
        Tap(Key.PadY);
        Assert.Equal(controls.viewCamera, watch.Runtime.MainCamera);

        // At most 200 frames are needed for 120 recorded ones, as the replay is no longer paused
        // and runs at double speed.
        for (int i = 0; i < 200 && !player.Ended; i++) watch.Frame(Frame);
        Assert.True(player.Ended);
        watch.Frame(Frame);
        Tap(Key.PadA);
        Assert.True(again);
        // Watching again must not also leave; the flag is checked before B is tapped, which sets
        // it.
        Assert.False(left);
        Tap(Key.PadB);
        Assert.True(left);
    }
}
