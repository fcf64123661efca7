using Rollaway.Game.Ui;
using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Flow;
using Rollaway.Game.Media;

namespace Rollaway.Game.Scenes.Gameplay;

public sealed partial class GameplayScene
{
    public const string LevelClearPopupName = "Level Clear Popup";
    public const string LastLevelClearPopupName = "Last Level Clear Popup";
    public const string LevelFailedPopupName = "Level Failed Popup";
    public const string RateUsPopupName = "Rate Us Popup";

    /// <summary>The popup controller.</summary>
    public PopupLoader Popups { get; private set; } = null!;

    /// <summary>The layer that holds the result popups (hidden until a result).</summary>
    public SceneObject PopupLayer { get; private set; } = null!;

    /// <summary>The popups' buttons by name ("Level Clear Popup/Next", "Rate Us Popup/Later", ...).</summary>
    public Dictionary<string, Button> PopupButtons { get; } = new();

    /// <summary>The result popups over the interface <paramref name="hud"/>, with confetti carried by <paramref name="camera"/>.</summary>
    private void BuildPopups(SceneObject hud, SceneObject camera)
    {
        PopupLayer = _runtime.CreateObject("Popup Canvas");
        var canvas = PopupLayer.AddComponent<Canvas>();
        canvas.SortOrder = 20;
        var dim = _runtime.CreateObject("Dim", PopupLayer);
        dim.AddComponent<UiRect>().Stretch();
        var dimPanel = dim.AddComponent<Panel>();
        dimPanel.Color = Rgba.Hex("#0b1d3a66");
        dimPanel.CornerRadius = 0f;

        // The controller lives beside the layer: the layer stays hidden until a result
        Popups = _runtime.CreateObject("Popup Controller").AddComponent<PopupLoader>();
        Popups.UICanvas = hud;
        Popups.PopUpCanvas = PopupLayer;
        Popups.LevelClearpopup = Popup(LevelClearPopupName, "LEVEL CLEAR!", "Well rolled! +2 bonus diamonds", Rgba.Hex("#2a9d8f"),
            ("Home", Rgba.Hex("#e76f51"), GoHomeFromPopup), ("Replay", UiKit.Gold, Replay), ("Next", Rgba.Hex("#2a9d8f"), Next));
        Popups.LastLevelClearpopup = Popup(LastLevelClearPopupName, "YOU DID IT!", "Every course is done. Captain of the bay!", Rgba.Hex("#f4a261"),
            ("Home", Rgba.Hex("#e76f51"), GoHomeFromPopup), ("Replay", UiKit.Gold, Replay), ("Level 1", Rgba.Hex("#2a9d8f"), Next));
        Popups.LevelFailedPopup = Popup(LevelFailedPopupName, "LEVEL FAILED", "The damage bar ran out. Try again!", Rgba.Hex("#e63946"),
            ("Home", Rgba.Hex("#e76f51"), GoHomeFromPopup), ("Replay", Rgba.Hex("#2a9d8f"), Replay));
        Popups.RateUsPopup = Popup(RateUsPopupName, "ENJOYING ROLLAWAY?", "Give it five stars on the game's page!", Rgba.Hex("#ffb703"),
            ("Later", Rgba.Hex("#5c677d"), Popups.onLater), ("Rate", UiKit.Gold, Popups.onRateUsBtn));

        // Confetti bursts on both sides of the view, carried by the camera
        Popups.confettis_1 = Confetti(camera, "Confetti Left", new Vector3(-3.2f, -1.6f, 7f));
        Popups.confettis_2 = Confetti(camera, "Confetti Right", new Vector3(3.2f, -1.6f, 7f));
        PopupLayer.SetActive(false);
        AddressPopup = Scenes.AddressPopup.Build(_runtime, ClickSource);
    }

    /// <summary>The popup that shows the game page's address when nothing on the computer opens it.</summary>
    public AddressPopup AddressPopup { get; private set; } = null!;

    private SceneObject Popup(string name, string title, string line, Rgba accent, params (string Text, Rgba Color, Action Act)[] buttons)
    {
        var card = Widgets.Node(PopupLayer, name, UiAnchor.Centre, Vector2.Zero, new Vector2(560, 400));
        var cardPanel = card.AddComponent<Panel>();
        cardPanel.Color = Rgba.Hex("#fdfcf7");
        cardPanel.CornerRadius = 40f;
        cardPanel.Shadow = true;
        var ribbon = Widgets.Node(card, "Ribbon", UiAnchor.Top, new Vector2(0, -34), new Vector2(460, 92));
        var ribbonPanel = ribbon.AddComponent<Panel>();
        ribbonPanel.Color = accent;
        ribbonPanel.CornerRadius = 46f;
        ribbonPanel.Shadow = true;
        ribbonPanel.ReceivesTouches = false;
        var titleLabel = Widgets.Text(Widgets.Node(ribbon, "Title", UiAnchor.Centre, Vector2.Zero, new Vector2(430, 70)), title, 48f, Rgba.Hex("#ffffff"));
        titleLabel.Outline = 2f;
        titleLabel.OutlineColor = Rgba.Hex("#00000040");
        Widgets.Text(Widgets.Node(card, "Line", UiAnchor.Top, new Vector2(0, 100), new Vector2(500, 80)), line, 30f, HudInk).Bold = false;

        float width = buttons.Length == 3 ? 150f : 210f;
        float gap = 20f;
        float total = buttons.Length * width + (buttons.Length - 1) * gap;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (text, color, act) = buttons[i];
            float x = -total * 0.5f + width * 0.5f + i * (width + gap);
            var button = Widgets.ButtonNode(card, text, text, UiAnchor.Bottom, new Vector2(x, 40), new Vector2(width, 84), color, 34f, ClickSource, cornerRadius: 42f);
            button.AddListener(Popups.Vibration);
            button.AddListener(act);
            PopupButtons[name + "/" + text] = button;
        }
        if (name == RateUsPopupName)
        {
            var stars = Widgets.Text(Widgets.Node(card, "Stars", UiAnchor.Top, new Vector2(0, 178), new Vector2(420, 64)), "\u2605\u2605\u2605\u2605\u2605", 56f, Rgba.Hex("#ffb703"));
            // Bright stars with a dark gold rim, so they stand out on the cream card
            stars.Outline = 2.5f;
            stars.OutlineColor = Rgba.Hex("#8a5a00");
        }
        // The keys start on the way forward (the last button); only the rate-us request has a way back (later)
        Button forward = PopupButtons[name + "/" + buttons[^1].Text];
        if (name == RateUsPopupName) Widgets.Scope(card, first: forward, back: PopupButtons[name + "/Later"]);
        else Widgets.Scope(card, first: forward);
        card.SetActive(false);
        return card;
    }

    private ParticleSystem Confetti(SceneObject camera, string name, Vector3 local)
    {
        var obj = _runtime.CreateObject(name, camera);
        obj.Transform.LocalPosition = local;
        return obj.AddComponent<ParticleSystem>().ApplyPreset(GameEffects.Confetti);
    }

    private void Next()
    {
        Controller.NextLevel();
        ReloadGameplay();
    }

    private void Replay()
    {
        Controller.ReplayLevel();
        ReloadGameplay();
    }

    private void GoHomeFromPopup()
    {
        Popups.onHomeBtn();
        GoHome();
    }

    /// <summary>Reloads this scene through the scene's loading screen when it has one, otherwise directly.</summary>
    private void ReloadGameplay()
    {
        if (LoadingScreen.instance is { } loading && Component.IsAlive(loading)) loading.LoadLevel(GameScenes.Gameplay);
        else _runtime.LoadScene(GameScenes.Gameplay);
    }
}
