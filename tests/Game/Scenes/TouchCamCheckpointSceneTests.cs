/*
 * Rolls the ball into a checkpoint of level 7 while the touch camera is off, then switches to that
 * camera and compares its yaw and pitch with the checkpoint's marker. The start angles of all
 * levels are noted first, to show that only this level's start turned.
 */
using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Game.Cameras;
using Rollaway.Game.Platform;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Scenes;

public sealed class TouchCamCheckpointSceneTests
{
    /// <summary>
    /// Shortest turn between two headings, 0 to 180: 350 and 10 give 340, 880, 160, -20 and so 20.
    /// Adding 540 keeps the left side of the second % positive, as % keeps the sign in C#.
    /// </summary>
    private static float AngleBetween(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    [Fact]
    public void On_level_7_the_glacier_checkpoint_turns_the_touch_camera_to_its_marker_when_that_camera_is_next_switched_on()
    {
        // Zero-based, so 6 is level 7.
        const int level = 6;
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, level));
        var scene = rig.Scene;
        var checkpoint = scene.Levels[level].Checkpoints.Single(c => c.Class == "RespawnPosition8");
        Vector3 marker = checkpoint.CameraMarker.Transform.EulerAngles;
        Vector3[] startsBefore = scene.Touch.cameraStartPositions.Select(t => t.EulerAngles).ToArray();
        // Without a wide gap beforehand the yaw check at the end could pass with no turn at all.
        Assert.True(AngleBetween(startsBefore[level].Y, marker.Y) > 90f, "the level must start the touch camera facing elsewhere");

        // Roll the ball into the checkpoint's volume while the follow camera is on
        rig.Ball.Transform.Position = checkpoint.Gate.Transform.Position;
        // With no speed left over, the ball stays in the volume while the frames run.
        rig.Ball.controller.Velocity = Vector3.Zero;
        rig.Host.StepFrames(3);
        Assert.Same(checkpoint.Respawn.Transform, rig.Ball.respwanPos);
        Assert.False(scene.Touch.Enabled);

        // Follow → orbit → touch-drag
        rig.Host.TapKey(Key.C);
        rig.Host.TapKey(Key.C);
        Assert.True(scene.Touch.Enabled);
        Assert.True(AngleBetween(scene.Touch.Yaw, marker.Y) < 0.5f, $"yaw {scene.Touch.Yaw}, marker {marker.Y}");
        Assert.Equal(marker.X, scene.Touch.Pitch, 1);
        // Only this level's start turned
        for (int i = 0; i < startsBefore.Length; i++)
        {
            if (i != level) Assert.Equal(startsBefore[i], scene.Touch.cameraStartPositions[i].EulerAngles);
        }
    }
}
