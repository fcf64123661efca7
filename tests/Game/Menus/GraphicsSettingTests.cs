/*
 * Follows the graphics setting from the buttons of the settings popup to the runtime's requested
 * quality and the stored number, and back again at the next start. GraphicsPreference.Apply turns
 * the stored number into the request, while a click on the row changes both. The row shows the
 * request in force, which may differ from the stored one when a run was started with another
 * quality.
 */
using Rollaway.Engine;
using Rollaway.Engine.Device;
using Rollaway.Engine.Media;
using Rollaway.Engine.Storage;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Engine;
using Xunit;

namespace Rollaway.Tests.Game.Menus;

/// <summary>The Graphics row of the settings popup and the "GraphicsQuality" key behind it.</summary>
public sealed class GraphicsSettingTests
{
    [Fact]
    public void AChoiceInTheSettings_AsksTheWindowForIt_AndIsWhatTheNextRunStartsWith()
    {
        using var folder = new StorageTestFolder();
        var log = new Log { EchoToConsole = false };
        using (var rig = new MenuRig(store: PreferenceStore.Open(folder.Path, log)))
        {
            rig.Start(GameScenes.Menu).AdsReady();
            GraphicsChoice row = rig.Menu.Graphics;
            // Never chosen: Auto, marked as the setting in force
            Assert.Equal(GraphicsQuality.Auto, rig.Runtime.Graphics.Requested);
            // The button of the setting in force is the one that cannot be pressed. The buttons
            // stand in the order Auto, Low, Medium, High, so index 0 is off here, index 1 after
            // Low and index 3 after High.
            Assert.Equal(new[] { false, true, true, true }, row.Buttons.Select(b => b.Interactable));

            rig.Click(rig.Menu.SettingsButton);
            rig.Click(row.Buttons[1]);
            Assert.Equal(GraphicsQuality.Low, rig.Runtime.Graphics.Requested);
            Assert.Equal(new[] { true, false, true, true }, row.Buttons.Select(b => b.Interactable));
            rig.Click(row.Buttons[3]);
            Assert.Equal(GraphicsQuality.High, rig.Runtime.Graphics.Requested);
            Assert.Equal(new[] { true, true, true, false }, row.Buttons.Select(b => b.Interactable));
            // Closes the store before the same folder is opened again below.
            rig.Prefs.Dispose();
        }

        using var reopened = PreferenceStore.Open(folder.Path, log);
        Assert.Equal((int)GraphicsQuality.High, reopened.GetInt(PrefKeys.GraphicsQuality));
        using var next = new Runtime(reopened);
        // Carries the stored choice over to the new runtime, as a start of the game would.
        GraphicsPreference.Apply(next);
        Assert.Equal(GraphicsQuality.High, next.Graphics.Requested);
    }

    [Fact]
    public void TheRowMarksTheSettingInForce_WhenTheCommandLineAskedForAnother()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.GraphicsQuality, (int)GraphicsQuality.High));
        // Must come before the override, because applying the stored High afterwards would replace
        // Medium.
        GraphicsPreference.Apply(rig.Runtime);
        // --quality medium for this run: shown, not stored
        rig.Runtime.Graphics.Requested = GraphicsQuality.Medium;
        rig.Start(GameScenes.Menu).AdsReady();

        Assert.Equal(new[] { true, true, false, true }, rig.Menu.Graphics.Buttons.Select(b => b.Interactable));
        // Showing Medium in the row must not write it to the store.
        Assert.Equal((int)GraphicsQuality.High, rig.Prefs.GetInt(PrefKeys.GraphicsQuality));
    }

    /// <summary>
    /// Only 0 to 3 name a setting. The rows just outside, 4 and -1, and the largest int all read as
    /// Auto instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, GraphicsQuality.Auto)]
    [InlineData(1, GraphicsQuality.Low)]
    [InlineData(2, GraphicsQuality.Medium)]
    [InlineData(3, GraphicsQuality.High)]
    [InlineData(4, GraphicsQuality.Auto)]
    [InlineData(-1, GraphicsQuality.Auto)]
    [InlineData(int.MaxValue, GraphicsQuality.Auto)]
    public void AStoredNumber_ReadsAsItsSetting_AndADamagedOneAsAuto(int stored, GraphicsQuality expected)
    {
        using var runtime = new Runtime();
        runtime.Prefs.SetInt(PrefKeys.GraphicsQuality, stored);
        GraphicsPreference.Apply(runtime);
        Assert.Equal(expected, runtime.Graphics.Requested);
    }
}
