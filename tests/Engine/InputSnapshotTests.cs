/*
 * Checks that input captured from one InputState and restored into another reads the same and goes
 * on the same after the frame ends. It also checks that each key has its own bit in a snapshot,
 * and that values set in a preference store's scratch layer never reach the saved file.
 */
using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Storage;
using Xunit;

namespace Rollaway.Tests.Engine;

/// <summary>Input snapshots put a frame's input back exactly; the preference store's scratch layer forgets what was set in it.</summary>
public sealed class InputSnapshotTests
{
    [Fact]
    public void ARestoredSnapshot_ReadsLikeTheInputItWasTakenFrom()
    {
        var input = new InputState();
        input.SetAxis(InputState.Horizontal, -0.5f);
        input.SetAxis(InputState.MouseScrollWheel, 0.3f);
        input.PressKey(Key.W);
        // Ends a frame with W down, so the release below is of a key held since an earlier frame,
        // while C and Escape go down in the captured one.
        input.EndFrame();
        input.PressKey(Key.C);
        input.TapKey(Key.Escape);
        input.ReleaseKey(Key.W);
        input.SetPointer(new Vector2(12.5f, 400f), held: true);
        input.ScreenSize = new Vector2(1920, 1080);
        InputSnapshot taken = input.Capture();

        var other = new InputState();
        // Starts the second input in a different state: A held and input blocked must both be
        // replaced by the restore, not merged with it.
        other.PressKey(Key.A);
        other.Blocked = true;
        other.Restore(taken);

        Assert.Equal(taken, other.Capture());
        Assert.True(other.WasKeyPressed(Key.C));
        Assert.True(other.WasKeyReleased(Key.W));
        Assert.False(other.IsKeyHeld(Key.A));
        Assert.Equal(-0.5f, other.GetRawAxis(InputState.Horizontal));
        Assert.True(other.PointerPressed);
        Assert.False(other.Blocked);
        // The tap ends with the frame, as it does on the input it came from
        other.EndFrame();
        input.EndFrame();
        Assert.Equal(input.Capture(), other.Capture());
        Assert.False(other.IsKeyHeld(Key.Escape));
    }

    [Fact]
    public void EveryKey_HasABitInTheSnapshotsKeySets()
    {
        // The key sets are 128 bits wide; a key numbered past them would share a bit with another
        Assert.All(Enum.GetValues<Key>(), k => Assert.InRange((int)k, 0, 127));
        // Enum.GetValues lists two names with one number twice, so such a pair would fail here as
        // well.
        Assert.Equal(Enum.GetValues<Key>().Length, Enum.GetValues<Key>().Select(InputSnapshot.Bit).Distinct().Count());
    }

    [Fact]
    public void SetsInScratch_AreReadThenForgotten_AndNeverSaved()
    {
        using var folder = new StorageTestFolder();
        var log = new Rollaway.Engine.Device.Log { EchoToConsole = false };
        using (PreferenceStore store = PreferenceStore.Open(folder.Path, log))
        {
            store.SetInt("Diamond", 40);
            store.Flush();
            // The file as flushed before the scratch layer begins; the flush inside it must leave
            // these bytes unchanged.
            byte[] saved = File.ReadAllBytes(folder.Prefs);
            store.BeginScratch();
            store.SetInt("Diamond", 45);
            store.SetInt("UnlockLevel", 9);
            Assert.Equal(45, store.GetInt("Diamond"));
            Assert.True(store.InScratch);
            store.Flush();
            Assert.Equal(saved, File.ReadAllBytes(folder.Prefs));
            store.EndScratch();
            Assert.Equal(40, store.GetInt("Diamond"));
            Assert.False(store.HasKey("UnlockLevel"));
            // Set after the scratch layer ended and not flushed here: leaving the using block has
            // to save it for the reopened store to find.
            store.SetInt("SelectedLevel", 2);
        }
        using PreferenceStore reopened = PreferenceStore.Open(folder.Path, log);
        Assert.Equal(40, reopened.GetInt("Diamond"));
        Assert.Equal(2, reopened.GetInt("SelectedLevel"));
        Assert.False(reopened.HasKey("UnlockLevel"));
    }
}
