/*
 * Exercises ControlBindings over a preference store: binding, refusing, resetting, loading damaged
 * values and steering a real level with changed keys. Each action has two slots, and TryBind
 * answers null when it accepts a key or the text to show when it refuses. Loading a second
 * ControlBindings from the same store, or from a reopened folder, shows what was really written
 * and not just what the first object remembers.
 */
using Rollaway.Engine.Device;
using Rollaway.Engine.Input;
using Rollaway.Engine.Storage;
using Rollaway.Game.Platform;
using Rollaway.Tests.Engine;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Menus;

/// <summary>The player's keys: kept in the preference store, conflicts refused, and back to the defaults.</summary>
public sealed class ControlBindingsTests
{
    [Fact]
    public void Bindings_and_control_settings_survive_a_new_run_of_the_game()
    {
        using var folder = new StorageTestFolder();
        using (var prefs = PreferenceStore.Open(folder.Path, new Log { EchoToConsole = false }))
        {
            ControlBindings keys = ControlBindings.Load(prefs);
            Assert.Null(keys.TryBind(ControlAction.SteerUp, 0, Key.I));
            Assert.Null(keys.TryBind(ControlAction.Camera, 1, Key.V));
            // Key.None empties the slot, which leaves A as the only key for steering left.
            Assert.Null(keys.TryBind(ControlAction.SteerLeft, 1, Key.None));
            keys.DeadZone = 0.3f;
            keys.Sensitivity = 2f;
            keys.InvertLook = true;
        }
        // The first store is disposed by now, so the values read here come from the folder.
        using (var prefs = PreferenceStore.Open(folder.Path, new Log { EchoToConsole = false }))
        {
            ControlBindings keys = ControlBindings.Load(prefs);
            Assert.Equal(new[] { Key.I, Key.Up }, keys.KeysOf(ControlAction.SteerUp));
            Assert.Equal(new[] { Key.C, Key.V }, keys.KeysOf(ControlAction.Camera));
            Assert.Equal(new[] { Key.A }, keys.KeysOf(ControlAction.SteerLeft));
            Assert.Equal(0.3f, keys.DeadZone, 4);
            Assert.Equal(2f, keys.Sensitivity, 4);
            Assert.True(keys.InvertLook);
            // Untouched slots keep no key of their own in the store
            Assert.False(prefs.HasKey(ControlBindings.PrefKey(ControlAction.SteerDown, 0)));
            // An emptied slot is stored as -1. It has to differ from a missing entry, which means
            // the default; otherwise the cleared key would come back on the next run.
            Assert.Equal(-1, prefs.GetInt(ControlBindings.PrefKey(ControlAction.SteerLeft, 1)));
        }
    }

    /// <summary>
    /// The first two rows clash with another action's key, the next two ask for reserved keys and
    /// the last for a gamepad button. The clash message names the action that holds the key.
    /// </summary>
    [Theory]
    [InlineData(ControlAction.SteerUp, Key.C, "C is already used for camera.")]
    [InlineData(ControlAction.Pause, Key.W, "W is already used for forward.")]
    [InlineData(ControlAction.Camera, Key.Escape, "Escape cannot be bound: it is the back key.")]
    [InlineData(ControlAction.SteerLeft, Key.F11, "F11 cannot be bound: it is the window's.")]
    [InlineData(ControlAction.SteerRight, Key.PadA, "Gamepad buttons cannot be bound.")]
    public void A_key_another_action_or_the_window_uses_is_refused_and_nothing_changes(ControlAction action, Key key, string message)
    {
        var prefs = PreferenceStore.InMemory();
        ControlBindings keys = ControlBindings.Load(prefs);
        Key before = keys.KeyOf(action, 0);

        Assert.Equal(message, keys.TryBind(action, 0, key));
        Assert.Equal(before, keys.KeyOf(action, 0));
        // A fresh load from the same store shows that the refusal wrote nothing either.
        Assert.Equal(before, ControlBindings.Load(prefs).KeyOf(action, 0));
    }

    [Fact]
    public void An_action_s_own_key_moves_to_the_other_slot_and_a_reset_brings_every_default_back()
    {
        var prefs = PreferenceStore.InMemory();
        ControlBindings keys = ControlBindings.Load(prefs);
        // W starts in slot 0 of this same action, so it is no conflict: it moves to slot 1,
        // replaces Up there and leaves slot 0 empty. Only W remains.
        Assert.Null(keys.TryBind(ControlAction.SteerUp, 1, Key.W));
        Assert.Equal(new[] { Key.W }, keys.KeysOf(ControlAction.SteerUp));
        Assert.Null(keys.TryBind(ControlAction.Pause, 0, Key.Digit9));

        keys.Reset();
        // Loads anew to show that the reset reached the store.
        ControlBindings again = ControlBindings.Load(prefs);
        Assert.Equal(new[] { Key.W, Key.Up }, again.KeysOf(ControlAction.SteerUp));
        Assert.Equal(new[] { Key.P }, again.KeysOf(ControlAction.Pause));
    }

    [Fact]
    public void A_hand_edited_store_binding_one_key_twice_keeps_it_for_the_first_action_only()
    {
        var prefs = PreferenceStore.InMemory();
        // Camera is given W, which steering up already holds by default. Steering up keeps it and
        // the camera is left with no key at all, not even its default C.
        prefs.SetInt(ControlBindings.PrefKey(ControlAction.Camera, 0), (int)Key.W);
        // No key has the number 9999; the slot is ignored and pause keeps P from its other slot.
        prefs.SetInt(ControlBindings.PrefKey(ControlAction.Pause, 1), 9999);
        ControlBindings keys = ControlBindings.Load(prefs);
        Assert.Equal(new[] { Key.W, Key.Up }, keys.KeysOf(ControlAction.SteerUp));
        Assert.Empty(keys.KeysOf(ControlAction.Camera));
        Assert.Equal(new[] { Key.P }, keys.KeysOf(ControlAction.Pause));
    }

    [Fact]
    public void Rebound_keys_steer_pause_and_switch_the_camera_in_a_level()
    {
        using var rig = new GameplayRig(p =>
        {
            ControlBindings keys = ControlBindings.Load(p);
            keys.TryBind(ControlAction.SteerUp, 0, Key.I);
            keys.TryBind(ControlAction.Pause, 0, Key.O);
            keys.TryBind(ControlAction.Camera, 0, Key.K);
        });
        // Hands the stored bindings to the runtime, so that the key axes and the taps below answer
        // to them.
        ControlBindings.Load(rig.Runtime.Prefs).ApplyTo(rig.Runtime);
        rig.Runtime.Input.PressKey(Key.I);
        Assert.Equal((0f, 1f), Rollaway.Engine.Desktop.Devices.DeviceInput.KeyAxes(rig.Runtime.Input));
        rig.Runtime.Input.ReleaseKey(Key.I);

        int mode = rig.Scene.Modes.mode;
        // The old key is tapped before the new one, here and for pause, to show that rebinding
        // took the default away and did not just add a key.
        rig.Host.TapKey(Key.C);
        Assert.Equal(mode, rig.Scene.Modes.mode);
        rig.Host.TapKey(Key.K);
        Assert.NotEqual(mode, rig.Scene.Modes.mode);

        rig.Host.TapKey(Key.P);
        Assert.False(rig.Scene.PauseMenu.ActiveSelf);
        rig.Host.TapKey(Key.O);
        Assert.True(rig.Scene.PauseMenu.ActiveSelf);
    }
}
