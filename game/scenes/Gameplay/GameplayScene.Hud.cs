using Rollaway.Game.Ui;
using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Audio;
using Rollaway.Game.Cameras;
using Rollaway.Game.Flow;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Scenes.Gameplay;

public sealed partial class GameplayScene
{
    public const string PauseButtonName = "Pause Button";
    public const string PauseMenuName = "Pause Menu";
    public const string ResumeButtonName = "Resume Button";
    public const string ReplayButtonName = "Replay Button";
    public const string NextButtonName = "Next Level Button";
    public const string HomeButtonName = "Home Button";
    public const string CameraButtonName = "Camera Button";

    /// <summary>Top margin of the interface's top row, in reference pixels: clear of the banner strip across the top.</summary>
    public const float HudTop = 70f;

    /// <summary>Left margin of the interface's left column (level badge, status card, run clock), in reference pixels.</summary>
    public const float HudLeft = 20f;

    /// <summary>Width of the interface's left column, in reference pixels.</summary>
    public const float HudColumn = 300f;

    private const float LevelBadgeHeight = 52f;

    /// <summary>Top of the status card, under the level badge.</summary>
    public const float StatusTop = HudTop + LevelBadgeHeight + 8f;

    private const float StatusHeight = 112f;

    /// <summary>Top of the run clock, under the status card.</summary>
    public const float ClockTop = StatusTop + StatusHeight + 8f;

    private static readonly Rgba HudInk = Rgba.Hex("#1d3557");

    /// <summary>The level number's colour: a deep coral that reads on the white cards.</summary>
    internal static readonly Rgba HudAccent = Rgba.Hex("#c8553d");

    /// <summary>The cards of the interface: a white that lets a little of the scene through.</summary>
    internal static readonly Rgba HudCard = Rgba.Hex("#ffffffe0");

    /// <summary>The in-level interface's canvas (level number, pause button, joystick; the diamond counter and damage bar go here).</summary>
    public SceneObject Hud { get; private set; } = null!;

    /// <summary>The label that shows the level number.</summary>
    public Label LevelNumberLabel { get; private set; } = null!;

    public Button PauseButton { get; private set; } = null!;

    /// <summary>The pause menu's canvas object (hidden until paused).</summary>
    public SceneObject PauseMenu { get; private set; } = null!;

    public Button ResumeButton { get; private set; } = null!;

    public Button ReplayButton { get; private set; } = null!;

    public Button NextButton { get; private set; } = null!;

    public Button HomeButton { get; private set; } = null!;

    /// <summary>The on-screen joystick: the steering axes reach the ball only through it.</summary>
    public AxisControl Joystick { get; private set; } = null!;

    /// <summary>The pause menu's button that goes to the next camera.</summary>
    public Button CameraButton { get; private set; } = null!;

    /// <summary>The pause menu component.</summary>
    public IngameMenus Menus { get; private set; } = null!;

    /// <summary>The label that shows the diamonds picked up in this level.</summary>
    public Label DiamondCounter { get; private set; } = null!;

    /// <summary>The damage bar's fill.</summary>
    public Image DamageBar { get; private set; } = null!;

    /// <summary>The in-level interface: level number (shown by <paramref name="controller"/>), pause button, joystick, diamonds and health.</summary>
    private void BuildHud(GameLevels controller)
    {
        Hud = _runtime.CreateObject("HUD");
        Hud.AddComponent<Canvas>();

        // Level number, top left over the status card: the middle of the view, where the course and the boat lie
        // ahead, carries no interface
        var badge = Widgets.Node(Hud, "Level Badge", UiAnchor.TopLeft, new Vector2(HudLeft, HudTop), new Vector2(HudColumn, LevelBadgeHeight));
        Widgets.Card(badge, HudCard, LevelBadgeHeight / 2f, receivesTouches: false);
        var caption = Widgets.Node(badge, "Level Caption", UiAnchor.Left, new Vector2(24, 0), new Vector2(100, 40));
        Widgets.Text(caption, "LEVEL", 28f, HudInk, align: TextAlign.Left);
        var number = Widgets.Node(badge, "Level Number", UiAnchor.Left, new Vector2(130, 0), new Vector2(150, 44));
        LevelNumberLabel = Widgets.Text(number, "1", 36f, HudAccent, align: TextAlign.Left);
        controller.LevelNo = LevelNumberLabel;

        // Pause button, top right
        var pause = Widgets.Node(Hud, PauseButtonName, UiAnchor.TopRight, new Vector2(24, HudTop), new Vector2(84, 84));
        PauseButton = Widgets.Button(pause, "II", Rgba.Hex("#2a9d8f"), 40f, ClickSource, cornerRadius: 42f);

        // The joystick, bottom left: an invisible touch area over the drawn stick
        var stick = Widgets.Node(Hud, "Joystick", UiAnchor.BottomLeft, new Vector2(40, 40), new Vector2(260, 260));
        Joystick = stick.AddComponent<AxisControl>();
        Joystick.Centre = new Vector2(170, 170);
        Joystick.Radius = 110f;
        var touch = stick.AddComponent<Image>();
        touch.Color = new Rgba(0, 0, 0, 0);

        BuildStatus(Hud);
    }

    /// <summary>The diamond counter and the damage bar, under the level badge.</summary>
    private void BuildStatus(SceneObject hud)
    {
        var card = Widgets.Node(hud, "Status", UiAnchor.TopLeft, new Vector2(HudLeft, StatusTop), new Vector2(HudColumn, StatusHeight));
        Widgets.Card(card, HudCard, 26f, receivesTouches: false);

        var gem = Widgets.Node(card, "Diamond Icon", UiAnchor.TopLeft, new Vector2(14, 6), new Vector2(48, 56));
        Widgets.Text(gem, "\u2666", 52f, Rgba.Hex("#0b7fa8"));
        var count = Widgets.Node(card, "Diamond Count", UiAnchor.TopLeft, new Vector2(66, 8), new Vector2(200, 52));
        DiamondCounter = Widgets.Text(count, "0", 44f, HudInk);
        DiamondCounter.Align = TextAlign.Left;

        var heart = Widgets.Node(card, "Health Caption", UiAnchor.BottomLeft, new Vector2(16, 12), new Vector2(44, 40));
        Widgets.Text(heart, "\u2665", 38f, Rgba.Hex("#e63946"));
        var trough = Widgets.Node(card, "Damage Bar", UiAnchor.BottomLeft, new Vector2(66, 20), new Vector2(214, 26));
        DamageBar = trough.AddComponent<Image>();
        DamageBar.Color = Rgba.Hex("#e63946");
        DamageBar.BackgroundColor = Rgba.Hex("#1d355733");
        DamageBar.CornerRadius = 13f;
        DamageBar.ReceivesTouches = false;
    }

    /// <summary>
    /// The pause menu: resume, replay, next level, home and the camera button (it moves <paramref name="modes"/> on),
    /// with the pause and resume keys on <paramref name="hud"/>; its card sits below the banner strip.
    /// </summary>
    private void BuildPauseMenu(SceneObject hud, AudioManager_Gameplay sounds, CameraModes modes)
    {
        PauseMenu = _runtime.CreateObject(PauseMenuName);
        var canvas = PauseMenu.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        canvas.BlocksInput = true;
        Menus = PauseMenu.AddComponent<IngameMenus>();
        Menus.pauseMenu = PauseMenu;

        var dim = _runtime.CreateObject("Dim", PauseMenu);
        dim.AddComponent<UiRect>().Stretch();
        var dimPanel = dim.AddComponent<Panel>();
        dimPanel.Color = Rgba.Hex("#0b1d3a99");
        dimPanel.CornerRadius = 0f;

        var card = Widgets.Node(PauseMenu, "Card", UiAnchor.Centre, new Vector2(0, HudTop / 2f), new Vector2(460, 616));
        var cardPanel = card.AddComponent<Panel>();
        cardPanel.Color = Rgba.Hex("#fdfcf7");
        cardPanel.CornerRadius = 36f;
        cardPanel.Shadow = true;
        var title = Widgets.Node(card, "Title", UiAnchor.Top, new Vector2(0, 28), new Vector2(400, 64));
        Widgets.Text(title, "PAUSED", 52f, HudInk);

        ResumeButton = MenuButton(card, ResumeButtonName, "Resume", 0, Rgba.Hex("#2a9d8f"));
        ReplayButton = MenuButton(card, ReplayButtonName, "Replay", 1, UiKit.Gold);
        NextButton = MenuButton(card, NextButtonName, "Next Level", 2, Rgba.Hex("#c8553d"));
        HomeButton = MenuButton(card, HomeButtonName, "Home", 3, Rgba.Hex("#e76f51"));
        CameraButton = MenuButton(card, CameraButtonName, "Camera: " + CameraModes.FollowName, 4, Rgba.Hex("#457b9d"));
        CameraButton.Label!.FontSize = 32f;
        modes.modeLabel = CameraButton.Label;
        // A short note at the bottom of the view names the camera when C changes it
        var toast = Widgets.Node(hud, "Camera Toast", UiAnchor.Bottom, new Vector2(0, 40), new Vector2(360, 60));
        var toastPanel = toast.AddComponent<Panel>();
        toastPanel.Color = Rgba.Hex("#1d3557e6");
        toastPanel.CornerRadius = 30f;
        toastPanel.ReceivesTouches = false;
        modes.toastLabel = Widgets.Text(Widgets.Fill(toast, "Text", 8f), "", 30f, Rgba.White);
        modes.toast = toast;
        toast.SetActive(false);
        Widgets.Scope(PauseMenu, first: ResumeButton, back: ResumeButton);
        PauseMenu.SetActive(false);

        var shortcuts = hud.AddComponent<PauseShortcuts>();
        shortcuts.pauseButton = PauseButton;
        shortcuts.resumeButton = ResumeButton;

        PauseButton.AddListener(() => { Menus.onPause(); sounds.onPausePress(); });
        ResumeButton.AddListener(() => { Menus.onResume(); sounds.onResumePress(); });
        ReplayButton.AddListener(() => { Menus.ReplayLevel(); Loading.LoadLevel(GameScenes.Gameplay); });
        NextButton.AddListener(() => { Menus.NextLevel(); Loading.LoadLevel(GameScenes.Gameplay); });
        HomeButton.AddListener(GoHome);
        CameraButton.AddListener(modes.NextMode);
    }

    /// <summary>Drags that start outside the joystick and the buttons turn the touch-drag camera.</summary>
    private static void BuildDragArea(SceneObject hud) => hud.AddComponent<TouchField>();

    /// <summary>Home: the main menu through the loading screen when it exists, otherwise the game closes.</summary>
    private void GoHome()
    {
        if (_runtime.HasScene(GameScenes.Menu)) Loading.LoadLevel(GameScenes.Menu);
        else _runtime.Device.Lifetime.Quit();
    }

    private Button MenuButton(SceneObject card, string name, string text, int row, Rgba color) =>
        Widgets.ButtonNode(card, name, text, UiAnchor.Top, new Vector2(0, 118 + row * 96), new Vector2(340, 80), color, 36f, ClickSource, cornerRadius: 40f);
}
