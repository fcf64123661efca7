/*
 * Checks colour pairs with UiKit.Contrast, from fixed hex values up to the buttons of running
 * scenes. The first theory pins the contrast function itself, on which the other tests rest. The
 * second holds a table of text styles against their fills, and the last two read the colours off
 * live buttons, so a colour changed in a scene is caught even when the table is not updated.
 */
using Rollaway.Engine.Media;
using Rollaway.Engine.UI;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Game.Scenes.Menu;
using Rollaway.Tests.Game.Menus;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Scenes;

/// <summary>Text reads on what lies behind it: 4.5:1 for body text, 3:1 for large text (24 px, or 18.7 px bold).</summary>
public sealed class TextContrastTests
{
    [Theory]
    [InlineData("#000000", "#ffffff", 21f)]
    [InlineData("#ffffff", "#ffffff", 1f)]
    [InlineData("#767676", "#ffffff", 4.54f)]
    public void TheRatioIsTheGuidelinesOwn(string a, string b, float expected)
    {
        // Compared to two decimals, so 4.54 stands for a value that rounds to it.
        Assert.Equal(expected, UiKit.Contrast(Rgba.Hex(a), Rgba.Hex(b)), 2);
        // Swapping text and fill must not change the ratio.
        Assert.Equal(expected, UiKit.Contrast(Rgba.Hex(b), Rgba.Hex(a)), 2);
    }

    // The text styles of the menus and popups against their fills (bold labels of 28 px and more are large text)
    [Theory]
    [InlineData("ink on the popup card", "#1d3557", "#fdfcf7", false)]
    [InlineData("soft ink on the popup card", "#4a5d7e", "#fdfcf7", false)]
    [InlineData("ink on the address field", "#1d3557", "#e3f2fd", false)]
    [InlineData("link text on its pale button", "#1e88e5", "#e3f2fd", true)]
    [InlineData("white on the sky ribbon", "#ffffff", "#1e88e5", true)]
    [InlineData("white on the teal ribbon", "#ffffff", "#2a9d8f", true)]
    [InlineData("white on the coral button", "#ffffff", "#e76f51", true)]
    [InlineData("white on the gold button", "#ffffff", "#a87b00", true)]
    [InlineData("ink on an idle switch", "#1d3557", "#dfe6ee", false)]
    [InlineData("ink on the switch in force", "#1d3557", "#9be0d6", false)]
    public void EachTextStyleReadsOnItsFill(string style, string text, string fill, bool large)
    {
        // The table holds copies of the colours: a style changed in the game has to be changed
        // here too.
        float ratio = UiKit.Contrast(Rgba.Hex(text), Rgba.Hex(fill));
        Assert.True(ratio >= (large ? 3f : 4.5f), $"{style}: {ratio:0.00}:1");
    }

    [Fact]
    public void EveryResultPopupAndPauseMenuButtonLabelReadsOnItsButton()
    {
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 0));
        // An empty list of popup buttons would let the loop below pass with the pause menu alone.
        Assert.NotEmpty(rig.Scene.PopupButtons);
        var scene = rig.Scene;
        // The pause buttons get names of their own, so that a failure tells which button it was.
        var pause = new Dictionary<string, Button>
        {
            ["Pause/Resume"] = scene.ResumeButton, ["Pause/Replay"] = scene.ReplayButton, ["Pause/Next"] = scene.NextButton,
            ["Pause/Home"] = scene.HomeButton, ["Pause/Camera"] = scene.CameraButton,
        };
        foreach (var (name, button) in scene.PopupButtons.Concat(pause))
        {
            Label label = button.Label!;
            // The 3:1 limit below holds for large text only, so the size and weight are checked
            // first.
            Assert.True(label.Bold && label.FontSize >= 18.7f, name + " is not large text");
            float ratio = UiKit.Contrast(label.Color, button.NormalColor);
            Assert.True(ratio >= 3f, $"{name}: {ratio:0.00}:1 (\"Replay\" on pale sand was 1.6:1)");
        }
    }

    [Fact]
    public void TheSettingsSwitchesReadInForceAndIdle()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1));
        rig.Start(GameScenes.Menu);
        MenuScene menu = rig.Menu;
        foreach (Button button in new[] { menu.SoundOnButton, menu.SoundOffButton }.Concat(menu.Graphics.Buttons))
        {
            Label label = button.Label!;
            float idle = UiKit.Contrast(label.Color, button.NormalColor);
            // A switch in force shows its DisabledColor, so one label colour has to read on two
            // fills.
            float inForce = UiKit.Contrast(label.Color, button.DisabledColor);
            Assert.True(idle >= 3f && inForce >= 3f, $"{label.Text}: idle {idle:0.00}:1, in force {inForce:0.00}:1 (was 2.5:1)");
        }
    }
}
