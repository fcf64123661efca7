using Rollaway.Game.Ui;
using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Engine;
using Rollaway.Game.Ads;
using Rollaway.Game.Art;
using Rollaway.Game.Audio;
using Rollaway.Game.Flow;
using Rollaway.Game.Media;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Scenes.Menu;

/// <summary>
/// Builds the main menu (build index 0): an island backdrop with the chosen ball, the title, the diamond total,
/// play, settings, rate us, privacy, the exit popup, the ball showcase, the menu music and the ad service.
/// </summary>
/// <remarks>
/// Panels in drawing order: the main panel, the showcase, settings, the privacy popup, the exit popup. The main
/// panel is on in the scene; the privacy popup is off until the first start shows it.
/// </remarks>
public sealed class MenuScene
{
    public const float DefaultMusicVolume = 0.7f;

    private static readonly Vector3 MenuCamPosition = new(0f, 6.2f, -17f);
    private static readonly Vector3 MenuCamTarget = new(0f, 2.4f, 0f);
    private static readonly Vector3 GalleryCentre = new(56f, 0f, 0f);
    private static readonly Vector3 ShowcaseCamPosition = GalleryCentre + new Vector3(0f, 3.4f, -8.5f);
    private static readonly Vector3 ShowcaseCamTarget = GalleryCentre + new Vector3(0f, 1.6f, 1f);

    private readonly SceneBuildContext _context;
    private readonly Runtime _runtime;
    private readonly string _privacyUrl;
    private AudioSource _playClick = null!;
    private AudioSource _click = null!;

    private MenuScene(SceneBuildContext context, string privacyUrl)
    {
        _context = context;
        _runtime = context.Runtime;
        _privacyUrl = privacyUrl;
    }

    public MenuManager Menu { get; private set; } = null!;
    public AudioManager Audio { get; private set; } = null!;
    public AudioSource Music { get; private set; } = null!;
    public SceneObject Camera { get; private set; } = null!;
    public SceneObject MainMenuCamPos { get; private set; } = null!;
    public SceneObject ShowcaseCamPos { get; private set; } = null!;
    public Button PlayButton { get; private set; } = null!;
    public Button SettingsButton { get; private set; } = null!;
    public Button RateButton { get; private set; } = null!;
    public Button PrivacyButton { get; private set; } = null!;
    public Button BallsButton { get; private set; } = null!;
    public Button DoneButton { get; private set; } = null!;
    public Button AcceptButton { get; private set; } = null!;
    public Button PolicyLinkButton { get; private set; } = null!;
    public Button ExitYesButton { get; private set; } = null!;
    public Button ExitNoButton { get; private set; } = null!;
    public Button HomeButton { get; private set; } = null!;
    public Button SoundOnButton { get; private set; } = null!;
    public Button SoundOffButton { get; private set; } = null!;
    public Slider VolumeSlider { get; private set; } = null!;

    /// <summary>The settings popup's Graphics row.</summary>
    public GraphicsChoice Graphics { get; private set; } = null!;

    private Button[] _graphicsButtons = Array.Empty<Button>();

    /// <summary>The scene's definition; the privacy link opens <paramref name="privacyUrl"/>.</summary>
    public static SceneDefinition Definition(string privacyUrl) =>
        new("Menu", context => Build(context, privacyUrl));

    /// <summary>Builds the main menu while its scene loads.</summary>
    public static MenuScene Build(SceneBuildContext context, string privacyUrl)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(privacyUrl);
        GameMedia.Register(context.Runtime);
        var scene = new MenuScene(context, privacyUrl);
        scene.BuildAll();
        return scene;
    }

    private void BuildAll()
    {
        AdServiceSetup.AddTo(_context);
        BuildMusic();
        BuildWorld();
        BuildUi();
    }

    // ---- Music and ads ----

    private void BuildMusic()
    {
        var music = _runtime.CreateObject("BGMLoop");
        music.Tag = Tags.BGMLoop;
        Music = music.AddComponent<AudioSource>();
        Music.Clip = GameSounds.MenuMusic;
        Music.Loop = true;
        Music.PlayOnEnable = true;
        Music.Volume = DefaultMusicVolume;
        music.AddComponent<BGMLoop>();

        _playClick = UiKit.ClickSound(_runtime, "Play Button Sound");
        _click = UiKit.ClickSound(_runtime, "Button Sound");
    }

    // ---- The 3D backdrop ----

    private void BuildWorld()
    {
        var world = _runtime.CreateObject("Backdrop");
        world.AddComponent<SceneLighting>().Apply(GameThemes.TropicalMorning);
        var sea = _runtime.CreateObject("Sea", world);
        sea.AddComponent<WaterSurface>().Apply(GameThemes.TropicalMorning);

        MainMenuCamPos = Marker(world, "Main Menu Cam Pos", MenuCamPosition, MenuCamTarget);
        ShowcaseCamPos = Marker(world, "Showcase Cam Pos", ShowcaseCamPosition, ShowcaseCamTarget);
        Camera = _runtime.CreateObject("Menu Camera");
        Camera.Tag = Tags.MainCamera;
        Camera.AddComponent<Camera>().FieldOfView = 55f;
        Camera.Transform.SetPositionAndRotation(MainMenuCamPos.Transform.Position, MainMenuCamPos.Transform.Rotation);

        BuildIsland(world);
        BuildGallery(world);
    }

    private void BuildIsland(SceneObject world)
    {
        var island = _runtime.CreateObject("Island", world);
        Solid(island, "Sand", Mesh.Cylinder(9.5f, 1.6f), Rgba.Hex("#f4d9a0"), new Vector3(0, 0.2f, 0));
        Solid(island, "Grass", Mesh.Cylinder(7.6f, 0.5f), Rgba.Hex("#7cc66b"), new Vector3(0, 1.15f, 0.6f));

        // The hero: the ball the player has chosen, turning on a little stand
        Solid(island, "Stand", Mesh.Cylinder(1.5f, 0.5f), Rgba.Hex("#ffffff"), new Vector3(0, 1.6f, 0));
        Solid(island, "Stand Ring", Mesh.Cylinder(1.65f, 0.18f), UiKit.Orange, new Vector3(0, 1.42f, 0));
        int chosen = Math.Clamp(_runtime.Prefs.GetInt(PrefKeys.SelectedBall), 0, BallModels.Count - 1);
        var hero = BallModels.Create(_runtime, chosen, 1.35f, island);
        hero.Transform.LocalPosition = new Vector3(0, 3.3f, 0);
        hero.GetComponent<MeshRenderer>()!.CastShadow = true;
        var spin = hero.AddComponent<Turntable>();
        spin.DegreesPerSecond = 40f;
        spin.BobHeight = 0.18f;

        // A little course leading off the island to the boat
        Rgba plank = Rgba.Hex("#c98b4f");
        Solid(island, "Path 1", Mesh.Box(2.6f, 0.4f, 2.6f), plank, new Vector3(9.8f, 0.9f, 2.2f));
        Solid(island, "Path 2", Mesh.Box(2.6f, 0.4f, 2.6f), Rgba.Hex("#e0a96d"), new Vector3(12.8f, 0.7f, 4.4f));
        Solid(island, "Path 3", Mesh.Box(2.6f, 0.4f, 2.6f), plank, new Vector3(15.6f, 0.5f, 6.8f));
        Solid(island, "Path 4", Mesh.Box(2.6f, 0.4f, 2.6f), plank, new Vector3(-10.5f, 0.8f, 3.5f));
        Solid(island, "Path 5", Mesh.Box(2.6f, 0.4f, 2.6f), Rgba.Hex("#e0a96d"), new Vector3(-13.6f, 0.6f, 6.2f));
        var boat = Solid(island, "Boat", GameMeshes.BoatHull(3.2f, 1.4f, 7f), Rgba.Hex("#e63946"), new Vector3(19.5f, 0.4f, 11f));
        boat.Transform.EulerAngles = new Vector3(0, 35f, 0);
        Solid(boat, "Deck", Mesh.Box(2.6f, 0.15f, 5.2f), Rgba.Hex("#f1faee"), new Vector3(0, 0.72f, -0.3f));
        Solid(boat, "Mast", Mesh.Cylinder(0.12f, 4f), Rgba.Hex("#8d5a2b"), new Vector3(0, 2.6f, 0.4f));
        Solid(boat, "Sail", Mesh.Wedge(0.1f, 3f, 2.2f), Rgba.Hex("#fefae0"), new Vector3(0, 2.9f, -0.8f));

        Vector3[] gems =
        {
            new(9.8f, 2f, 2.2f), new(12.8f, 1.8f, 4.4f), new(15.6f, 1.6f, 6.8f), new(-10.5f, 1.9f, 3.5f),
            new(-13.6f, 1.7f, 6.2f), new(-4.5f, 2.4f, -3.6f), new(4.5f, 2.4f, -3.6f),
        };
        for (int i = 0; i < gems.Length; i++)
        {
            var gem = Solid(island, $"Diamond {i + 1}", GameMeshes.Diamond(0.6f, 0.8f), UiKit.DiamondBlue, gems[i], glow: true);
            var turn = gem.AddComponent<Turntable>();
            turn.DegreesPerSecond = 90f;
            turn.BobHeight = 0.12f;
            turn.BobRate = 0.7f + 0.1f * i;
        }

        Palm(island, new Vector3(-5.2f, 1.4f, 3.8f), 3.6f);
        Palm(island, new Vector3(5.6f, 1.4f, 4.2f), 3.1f);
        Palm(island, new Vector3(-2.8f, 1.4f, 5.8f), 2.6f);
        Solid(island, "Rock", Mesh.Sphere(1.2f), Rgba.Hex("#9aa5ad"), new Vector3(6.8f, 1.2f, -1.5f)).Transform.LocalScale = new Vector3(1.3f, 0.7f, 1f);
        Solid(island, "Far Island", Mesh.Cylinder(14f, 1.2f), Rgba.Hex("#8fd17d"), new Vector3(-30f, 0.1f, 60f));
        Solid(island, "Far Hill", Mesh.Cone(11f, 9f), Rgba.Hex("#6fbf73"), new Vector3(-30f, 4.5f, 62f));
    }

    private void Palm(SceneObject parent, Vector3 at, float height)
    {
        var palm = _runtime.CreateObject("Palm", parent);
        palm.Transform.LocalPosition = at;
        Solid(palm, "Trunk", Mesh.Cylinder(0.22f, height), Rgba.Hex("#a06a3c"), new Vector3(0, height / 2f, 0));
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var leaf = Solid(palm, $"Leaf {i + 1}", Mesh.Box(0.7f, 0.12f, 2.4f), Rgba.Hex("#2f9e44"),
                new Vector3(MathF.Sin(a) * 1.0f, height - 0.1f, MathF.Cos(a) * 1.0f));
            leaf.Transform.EulerAngles = new Vector3(22f, a * 180f / MathF.PI, 0f);
        }
        Solid(palm, "Coconuts", Mesh.Sphere(0.28f), Rgba.Hex("#6b4226"), new Vector3(0.2f, height - 0.35f, 0.1f));
    }

    private void BuildGallery(SceneObject world)
    {
        var gallery = _runtime.CreateObject("Ball Gallery", world);
        gallery.Transform.LocalPosition = GalleryCentre;
        Solid(gallery, "Pier", Mesh.Box(13f, 0.5f, 5.4f), Rgba.Hex("#c98b4f"), new Vector3(0, 0.35f, 1.2f));
        Solid(gallery, "Back Wall", Mesh.Box(13f, 3.2f, 0.4f), Rgba.Hex("#fefae0"), new Vector3(0, 1.9f, 4.2f));
        for (int i = 0; i < BallModels.Count; i++)
        {
            int row = i < 7 ? 0 : 1;
            int col = i % 7;
            float height = 0.5f + row * 0.9f;
            var foot = new Vector3((col - 3) * 1.7f, 0.6f, row * 2.2f);
            Solid(gallery, $"Pedestal {i}", Mesh.Cylinder(0.55f, height), i >= 10 ? UiKit.Sand : Rgba.White, foot + new Vector3(0, height / 2f, 0));
            var ball = BallModels.Create(_runtime, i, 0.5f, gallery);
            ball.Transform.LocalPosition = foot + new Vector3(0, height + 0.5f, 0);
            ball.AddComponent<Turntable>().DegreesPerSecond = 35f + 4f * col;
        }
    }

    private SceneObject Marker(SceneObject parent, string name, Vector3 position, Vector3 lookAt)
    {
        var marker = _runtime.CreateObject(name, parent);
        marker.Transform.Position = position;
        marker.Transform.LookAt(lookAt);
        return marker;
    }

    private SceneObject Solid(SceneObject parent, string name, Mesh mesh, Rgba color, Vector3 localPosition, bool glow = false)
    {
        var obj = _runtime.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent<MeshRenderer>().Set(mesh, glow ? Material.Glow(color) : Material.Solid(color), castShadow: false);
        return obj;
    }

    // ---- The interface ----

    private void BuildUi()
    {
        var canvas = Widgets.Canvas(_runtime, "Menu Canvas");
        var main = BuildMainPanel(canvas, out Label diamonds);
        var showcase = BuildShowcase(canvas);
        var settings = BuildSettings(canvas);
        var privacy = BuildPrivacy(canvas);
        var exit = BuildExit(canvas);

        var managers = _runtime.CreateObject("Menu Manager");
        Menu = managers.AddComponent<MenuManager>();
        Menu.MainMenu = main;
        Menu.Settings = settings;
        Menu.PrivacyPopUp = privacy;
        Menu.ExitPopUp = exit;
        Menu.shipSeletion = showcase;
        Menu.cam = Camera;
        Menu.MainMenuCamPos = MainMenuCamPos;
        Menu.AllDiamonds = diamonds;
        Menu.PrivacyPageUrl = _privacyUrl;

        // On the managers, which are always on: the popup's own objects wait off until it first opens
        Graphics = managers.AddComponent<GraphicsChoice>();
        Graphics.Buttons = _graphicsButtons;

        Audio = managers.AddComponent<AudioManager>();
        Audio.BG_Voulme = VolumeSlider;
        Audio.playButton_Sound = _playClick.SceneObject;
        Audio.NormalButton_Sound = _click.SceneObject;
        Audio.bsOn = SoundOnButton.SceneObject;
        Audio.bsOff = SoundOffButton.SceneObject;

        PlayButton.AddListener(Menu.onPlayClick);
        SettingsButton.AddListener(Menu.onSettingClick);
        RateButton.AddListener(Menu.onRateUs);
        PrivacyButton.AddListener(Menu.onPrivacyClick);
        BallsButton.AddListener(OpenShowcase);
        DoneButton.AddListener(Menu.onDoneclick);
        AcceptButton.AddListener(Menu.onAccept);
        PolicyLinkButton.AddListener(Menu.VistWeb);
        ExitYesButton.AddListener(Menu.onexitYes);
        ExitNoButton.AddListener(Menu.onExitNo);
        HomeButton.AddListener(Menu.onHomeClick);
        SoundOnButton.AddListener(Audio.onBSON);
        SoundOffButton.AddListener(Audio.onBsOFF);
        VolumeSlider.AddListener(_ => Audio.OnsliderValue());
    }

    // The second view: the camera swings over to the ball gallery
    private void OpenShowcase()
    {
        Menu.MainMenu.SetActive(false);
        Menu.shipSeletion.SetActive(true);
        Camera.Transform.SetPositionAndRotation(ShowcaseCamPos.Transform.Position, ShowcaseCamPos.Transform.Rotation);
    }

    /// <summary>The line shown on the main panel when progress cannot be saved, or null.</summary>
    public Label? UnsavedNotice { get; private set; }

    private SceneObject BuildMainPanel(SceneObject canvas, out Label diamonds)
    {
        var main = Widgets.Fill(canvas, "Main Menu");

        var title = Widgets.TextNode(main, "Title", "ROLLAWAY", UiAnchor.Top, new Vector2(0, 74), new Vector2(900, 130), 124f, UiKit.Orange);
        title.Outline = 7f;
        title.OutlineColor = Rgba.Hex("#ffffff");
        title.Shadow = true;
        var subtitle = Widgets.TextNode(main, "Subtitle", "Roll, collect, reach the boat!", UiAnchor.Top, new Vector2(0, 198), new Vector2(700, 40), 32f, UiKit.Ink);
        subtitle.Outline = 3f;
        subtitle.OutlineColor = Rgba.Hex("#ffffffcc");

        diamonds = UiKit.DiamondBadge(main, UiAnchor.TopRight, new Vector2(28, 76), 70f, 10f);

        // A second running copy, or a data folder that cannot be written, plays on without saving: say so
        if (_runtime.Prefs.FilePath is not null && !_runtime.Prefs.IsPersistent)
        {
            UnsavedNotice = Widgets.TextNode(main, "Unsaved Notice", "Progress is not being saved: is another Rollaway window open?",
                UiAnchor.Top, new Vector2(0, 246), new Vector2(900, 34), 26f, Rgba.Hex("#b3261e"));
            UnsavedNotice.Outline = 4f;
            UnsavedNotice.OutlineColor = Rgba.Hex("#ffffffcc");
        }

        PlayButton = Widgets.PillButtonNode(main, "Play Button", "\u25B6  PLAY", UiAnchor.Bottom, new Vector2(0, 118), new Vector2(360, 110), UiKit.Orange, 58f, _playClick);

        var row = Widgets.Node(main, "Button Row", UiAnchor.Bottom, new Vector2(0, 26), new Vector2(1000, 76));
        SettingsButton = Widgets.ButtonNode(row, "Settings Button", "\u2699 Settings", UiAnchor.Left, Vector2.Zero, new Vector2(235, 72), UiKit.Teal, 32f, _click);
        BallsButton = Widgets.ButtonNode(row, "Balls Button", "\u25CF Balls", UiAnchor.Left, new Vector2(255, 0), new Vector2(235, 72), UiKit.Sky, 32f, _click);
        RateButton = Widgets.ButtonNode(row, "Rate Button", "\u2605 Rate us", UiAnchor.Left, new Vector2(510, 0), new Vector2(235, 72), UiKit.Coral, 32f, _click);
        PrivacyButton = Widgets.ButtonNode(row, "Privacy Button", "Privacy", UiAnchor.Left, new Vector2(765, 0), new Vector2(235, 72), Rgba.Hex("#6c7a89"), 32f, _click);
        return main;
    }

    private SceneObject BuildShowcase(SceneObject canvas)
    {
        var view = Widgets.Fill(canvas, "Ball Showcase");
        UiKit.Ribbon(view, "Ribbon", new Vector2(0, 76), new Vector2(520, 84), UiKit.Sky, "THE BALLS", 50f);
        var note = Widgets.TextNode(view, "Note", "Ten balls for diamonds, four more for watching an ad. Find them all in the shop.",
            UiAnchor.Bottom, new Vector2(0, 130), new Vector2(1100, 44), 30f, UiKit.Ink);
        note.Outline = 3f;
        note.OutlineColor = Rgba.Hex("#ffffffdd");
        HomeButton = Widgets.PillButtonNode(view, "Home Button", "\u2302 Home", UiAnchor.Bottom, new Vector2(0, 34), new Vector2(260, 84), UiKit.Coral, 40f, _click);
        view.SetActive(false);
        return view;
    }

    private SceneObject BuildSettings(SceneObject canvas)
    {
        var (root, card) = UiKit.Popup(canvas, "Settings", new Vector2(640, 600), "SETTINGS", UiKit.Teal);

        Widgets.TextNode(card, "Music Caption", "\u266A  Music volume", UiAnchor.Top, new Vector2(0, 70), new Vector2(520, 44), 34f, UiKit.Ink);
        var sliderObj = Widgets.Node(card, "Music Slider", UiAnchor.Top, new Vector2(0, 130), new Vector2(500, 44));
        VolumeSlider = sliderObj.AddComponent<Slider>();
        VolumeSlider.FillColor = UiKit.Teal;
        VolumeSlider.TrackColor = Rgba.Hex("#d9e2ec");
        VolumeSlider.SetValueWithoutNotify(DefaultMusicVolume);

        Widgets.TextNode(card, "Sound Caption", "Sound effects", UiAnchor.Top, new Vector2(0, 200), new Vector2(520, 44), 34f, UiKit.Ink);
        SoundOnButton = SwitchButton(card, "Sound On Button", "ON", new Vector2(-110, 260));
        SoundOffButton = SwitchButton(card, "Sound Off Button", "OFF", new Vector2(110, 260));

        Widgets.TextNode(card, "Graphics Caption", "Graphics", UiAnchor.Top, new Vector2(0, 345), new Vector2(520, 44), 34f, UiKit.Ink);
        _graphicsButtons = GraphicsChoice.Settings
            .Select((q, i) => SwitchButton(card, $"Graphics {q} Button", q.ToString(), new Vector2(-213 + 142 * i, 405), new Vector2(132, 64), 28f))
            .ToArray();

        DoneButton = Widgets.PillButtonNode(card, "Done Button", "Done", UiAnchor.Bottom, new Vector2(0, 30), new Vector2(240, 76), UiKit.Orange, 38f, _click);
        root.SetActive(false);
        return root;
    }

    // The switch that is in force cannot be pressed again; it shows in the bright colour
    private Button SwitchButton(SceneObject card, string name, string text, Vector2 centreOffset, Vector2? size = null, float textSize = 34f)
    {
        var button = Widgets.PillButtonNode(card, name, text, UiAnchor.Top, centreOffset, size ?? new Vector2(190, 70), Rgba.Hex("#dfe6ee"), textSize, _click);
        button.DisabledColor = UiKit.Teal;
        button.Label!.Color = UiKit.Ink;
        button.Label.Shadow = false;
        return button;
    }

    private SceneObject BuildPrivacy(SceneObject canvas)
    {
        var (root, card) = UiKit.Popup(canvas, "Privacy Popup", new Vector2(760, 500), "YOUR PRIVACY", UiKit.Sky);
        var body = Widgets.Node(card, "Text", UiAnchor.Top, new Vector2(0, 66), new Vector2(660, 210));
        var text = Widgets.Text(body,
            "Rollaway keeps your progress on this computer only.\n" +
            "The ads you see are the game's own house ads:\n" +
            "no account, no tracking, nothing leaves your computer.\n" +
            "Please accept to start playing.",
            29f, UiKit.Ink, bold: false);
        text.ShrinkToFit = true;

        var link = Widgets.Node(card, "Policy Link", UiAnchor.Top, new Vector2(0, 290), new Vector2(420, 58));
        PolicyLinkButton = Widgets.Button(link, "Read the privacy policy", Rgba.Hex("#e3f2fd"), 28f, _click);
        PolicyLinkButton.Label!.Color = UiKit.Sky;
        PolicyLinkButton.Label.Shadow = false;

        AcceptButton = Widgets.PillButtonNode(card, "Accept Button", "\u2713 Accept", UiAnchor.Bottom, new Vector2(0, 32), new Vector2(300, 84), UiKit.Teal, 42f, _click);
        root.SetActive(false);
        return root;
    }

    private SceneObject BuildExit(SceneObject canvas)
    {
        var (root, card) = UiKit.Popup(canvas, "Exit Popup", new Vector2(560, 330), "LEAVING?", UiKit.Coral);
        Widgets.TextNode(card, "Question", "Do you want to quit Rollaway?", UiAnchor.Top, new Vector2(0, 84), new Vector2(480, 60), 34f, UiKit.Ink, bold: false);
        ExitYesButton = Widgets.ButtonNode(card, "Yes Button", "Yes", UiAnchor.Bottom, new Vector2(-120, 36), new Vector2(200, 78), UiKit.Coral, 38f, _click);
        ExitNoButton = Widgets.ButtonNode(card, "No Button", "No", UiAnchor.Bottom, new Vector2(120, 36), new Vector2(200, 78), UiKit.Teal, 38f, _click);
        root.SetActive(false);
        return root;
    }
}
