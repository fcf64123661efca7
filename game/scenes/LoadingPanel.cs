using Rollaway.Game.Ui;
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Flow;

namespace Rollaway.Game.Scenes;

/// <summary>Builds a scene's loading screen: the hidden full-screen panel with its progress bar and two messages.</summary>
internal static class LoadingPanel
{
    public const string LoadingMessage = "Loading the level\u2026";
    public const string AdMessage = "Loading an advertisement\u2026";

    private static readonly string[] Tips =
    {
        "Diamonds you pick up are yours at once, even if the level ends early.",
        "Roll onto the boat to finish a level and win 2 extra diamonds.",
        "Checkpoints catch you after a splash: look for the flags.",
        "New balls wait in the shop: choose one before every level.",
    };

    /// <summary>Creates the loading screen; its panel stays hidden until a load starts.</summary>
    public static LoadingScreen Build(Runtime runtime)
    {
        // The panel is a canvas of its own above everything, so while it shows nothing beneath takes a click
        var panel = Widgets.Canvas(runtime, "Loading Panel", sortOrder: 40, blocksInput: true);
        // A deep sea blue that the white, gold and pale texts read on
        Panel background = Widgets.Card(Widgets.Fill(panel, "Background"), Rgba.Hex("#1a6fb0"), radius: 0f, shadow: false);
        var glow = Widgets.Node(panel, "Glow", UiAnchor.Centre, new Vector2(0, -10), new Vector2(820, 400));
        Widgets.Card(glow, Rgba.Hex("#ffffff1c"), 60f, shadow: false, receivesTouches: false);

        var title = Widgets.TextNode(panel, "Title", "ROLLAWAY", UiAnchor.Centre, new Vector2(0, -150), new Vector2(900, 130), 112f, Rgba.White);
        title.Outline = 6f;
        title.OutlineColor = Rgba.Hex("#0d4f80");
        title.Shadow = true;

        // Three bright balls in a row, like the ones in the shop
        Rgba[] dots = { UiKit.Orange, UiKit.Teal, UiKit.Coral };
        for (int i = 0; i < dots.Length; i++)
        {
            var dot = Widgets.Node(panel, $"Dot {i + 1}", UiAnchor.Centre, new Vector2((i - 1) * 64f, -20), new Vector2(44, 44));
            Widgets.Card(dot, dots[i], 22f, receivesTouches: false);
        }

        var barBack = Widgets.Node(panel, "Bar Frame", UiAnchor.Centre, new Vector2(0, 80), new Vector2(640, 44));
        Widgets.Card(barBack, Rgba.Hex("#ffffff"), 22f, receivesTouches: false);
        var barObj = Widgets.Node(barBack, "Progress Bar", UiAnchor.Centre, Vector2.Zero, new Vector2(620, 26));
        var slider = barObj.AddComponent<Slider>();
        slider.Interactable = false;
        slider.ShowHandle = false;
        slider.TrackColor = Rgba.Hex("#d7e9f7");
        slider.FillColor = UiKit.Orange;

        var loadingText = Widgets.Node(panel, "Loading Text", UiAnchor.Centre, new Vector2(0, 140), new Vector2(900, 50));
        Widgets.Text(loadingText, LoadingMessage, 38f, Rgba.White).Shadow = true;
        var adText = Widgets.Node(panel, "Ad Loading Text", UiAnchor.Centre, new Vector2(0, 140), new Vector2(900, 50));
        Widgets.Text(adText, AdMessage, 38f, Rgba.Hex("#ffe08a")).Shadow = true;
        adText.SetActive(false);

        string tip = Tips[(int)(runtime.Clock.FrameCount % Tips.Length)];
        Widgets.TextNode(panel, "Tip", "Tip: " + tip, UiAnchor.Bottom, new Vector2(0, 48), new Vector2(1100, 40), 28f, Rgba.Hex("#e3f2fd"), bold: false);
        panel.SetActive(false);

        var host = runtime.CreateObject("Loading Screen");
        var screen = host.AddComponent<LoadingScreen>();
        screen.loadingScreen = panel;
        screen.slider = slider;
        screen.background = background;
        screen.loadingtext = loadingText;
        screen.Adloadingtext = adText;
        return screen;
    }
}
