/*
 * Puts the whole main menu together in code: sounds, a 3D backdrop, the controllers and the panels
 * of the interface. Build checks its arguments, registers the media and runs BuildAll, whose steps
 * share their results through the properties and the two click sources. Sounds and world come
 * first, because BuildManagers hands them to the controllers, and the controllers come before the
 * panels, because each panel step stores its panel in MenuManager and connects its buttons to the
 * manager's handlers. After that the menu runs on those listeners; the class itself only keeps the
 * showcase and settings tab switching.
 */
using Rollaway.Game.Levels;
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
    /// <summary>
    /// Used for both the music source and the settings slider, so the two agree at 0.7 before any
    /// saved setting is applied.
    /// </summary>
    public const float DefaultMusicVolume = 0.7f;

    /// <summary>
    /// Looks from 17 units in front of the island and 6.2 up towards a point 2.4 above its centre,
    /// a little below the hero ball at 3.3.
    /// </summary>
    private static readonly Vector3 MenuCamPosition = new(0f, 6.2f, -17f);
    private static readonly Vector3 MenuCamTarget = new(0f, 2.4f, 0f);
    /// <summary>
    /// Keeps the gallery 56 units to the side of the island. Static fields are initialised in the
    /// order they are written, so this one must stay above the two showcase points, which would
    /// otherwise be worked out from a zero vector. The pier is part of the backdrop data and does
    /// not move with this value.
    /// </summary>
    private static readonly Vector3 GalleryCentre = new(56f, 0f, 0f);
    private static readonly Vector3 ShowcaseCamPosition = GalleryCentre + new Vector3(0f, 3.4f, -8.5f);
    private static readonly Vector3 ShowcaseCamTarget = GalleryCentre + new Vector3(0f, 1.6f, 1f);

    /// <summary>
    /// Kept for the ad service, which is set up from the context; the other steps need only its
    /// runtime.
    /// </summary>
    private readonly SceneBuildContext _context;
    private readonly Runtime _runtime;
    private readonly string _privacyUrl;
    private readonly string _storePageUrl;
    private readonly BackdropFile _backdrop;
    /// <summary>
    /// Both click sources are null until BuildMusic has run, so no button may be created before
    /// that step.
    /// </summary>
    private AudioSource _playClick = null!;
    private AudioSource _click = null!;

    /// <summary>
    /// Only stores its arguments. Build is the way in, since it makes the null checks and then
    /// fills the properties below.
    /// </summary>
    private MenuScene(SceneBuildContext context, string privacyUrl, string storePageUrl, BackdropFile backdrop)
    {
        _context = context;
        _runtime = context.Runtime;
        _privacyUrl = privacyUrl;
        _storePageUrl = storePageUrl;
        _backdrop = backdrop;
    }

    /// <summary>
    /// These properties are filled by the build steps and are null while BuildAll is still on its
    /// way to them. Build returns the scene only after the last step, so its callers see them set.
    /// </summary>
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

    /// <summary>
    /// The scene's definition: the backdrop comes from <paramref name="contentRoot"/> (read by the prepare step, off
    /// the main thread on a background load); the privacy link opens <paramref name="privacyUrl"/>, "Rate us" the
    /// game's page <paramref name="storePageUrl"/>.
    /// </summary>
    public static SceneDefinition Definition(string contentRoot, string privacyUrl, string storePageUrl) =>
        new("Menu", context => Build(context, privacyUrl, storePageUrl, (BackdropFile)context.Prepared!), () => Backdrops.Load(contentRoot, Backdrops.Menu));

    /// <summary>Builds the main menu while its scene loads, its scenery from <paramref name="backdrop"/>.</summary>
    public static MenuScene Build(SceneBuildContext context, string privacyUrl, string storePageUrl, BackdropFile backdrop)
    {
        // The arguments are checked before anything is created, so a null one throws without
        // leaving half a menu in the runtime.
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(privacyUrl);
        ArgumentNullException.ThrowIfNull(storePageUrl);
        ArgumentNullException.ThrowIfNull(backdrop);
        // Registered ahead of BuildAll, whose steps name clips from GameSounds.
        GameMedia.Register(context.Runtime);
        var scene = new MenuScene(context, privacyUrl, storePageUrl, backdrop);
        scene.BuildAll();
        return scene;
    }

    /// <summary>
    /// The order carries the wiring: BuildMusic makes the clicks, BuildWorld the camera and its
    /// markers, BuildManagers passes these on, and the panel steps need Menu, Audio and Graphics.
    /// The panel calls also follow the drawing order on the canvas, so swapping two of them changes
    /// which one covers the other.
    /// </summary>
    private void BuildAll()
    {
        AdServiceSetup.AddTo(_context, _storePageUrl);
        BuildMusic();
        BuildWorld();
        BuildManagers();
        var canvas = Widgets.Canvas(_runtime, "Menu Canvas");
        BuildMainPanel(canvas, Menu);
        BuildShowcase(canvas, Menu);
        BuildSettings(canvas, Menu, Audio, Graphics);
        BuildPrivacy(canvas, Menu);
        BuildExit(canvas, Menu);
        // Built from the runtime and not handed the menu canvas, unlike the panels above; it takes
        // the ordinary click, so it has to follow BuildMusic.
        AddressPopup = Scenes.AddressPopup.Build(_runtime, _click);
    }

    /// <summary>The popup that shows a link's address when nothing on the computer opens it.</summary>
    public AddressPopup AddressPopup { get; private set; } = null!;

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

        // Play has a click source of its own, because AudioManager keeps the two click objects in
        // separate fields.
        _playClick = UiKit.ClickSound(_runtime, "Play Button Sound");
        _click = UiKit.ClickSound(_runtime, "Button Sound");
    }

    // ---- The 3D backdrop ----

    private void BuildWorld()
    {
        var world = _runtime.CreateObject("Backdrop");
        // The theme is worked out once and applied to both the lighting and the sea, so that the
        // two match.
        LightingTheme theme = _backdrop.Theme.Lighting(_runtime.LightingThemes);
        world.AddComponent<SceneLighting>().Apply(theme);
        var sea = _runtime.CreateObject("Sea", world);
        sea.AddComponent<WaterSurface>().Apply(theme);

        MainMenuCamPos = Marker(world, "Main Menu Cam Pos", MenuCamPosition, MenuCamTarget);
        ShowcaseCamPos = Marker(world, "Showcase Cam Pos", ShowcaseCamPosition, ShowcaseCamTarget);
        Camera = _runtime.CreateObject("Menu Camera");
        Camera.Tag = Tags.MainCamera;
        // Here the name stands for two things: the property is the scene object, while the type
        // argument is the engine's camera component.
        Camera.AddComponent<Camera>().FieldOfView = 55f;
        // Copies the marker's position and rotation, so the first view is exactly the one
        // MenuManager holds in MainMenuCamPos.
        Camera.Transform.SetPositionAndRotation(MainMenuCamPos.Transform.Position, MainMenuCamPos.Transform.Rotation);

        // The island, its course to the boat and the gallery's pier are data; the balls on show are the game's
        Backdrops.Build(_runtime, _backdrop, world);
        BuildHero(world);
        BuildGallery(world);
    }

    /// <summary>The hero: the ball the player has chosen, turning over the island's stand.</summary>
    private void BuildHero(SceneObject world)
    {
        // The stored index may not fit the list of models, so it is held inside it: with 14
        // models, a stored 20 gives 13 and a stored -1 gives 0.
        int chosen = Math.Clamp(_runtime.Prefs.GetInt(PrefKeys.SelectedBall), 0, BallModels.Count - 1);
        var hero = BallModels.Create(_runtime, chosen, 1.35f, world);
        hero.Transform.LocalPosition = new Vector3(0, 3.3f, 0);
        hero.GetComponent<MeshRenderer>()!.CastShadow = true;
        var spin = hero.AddComponent<Turntable>();
        // At 40 degrees a second the ball takes nine seconds for a full turn.
        spin.DegreesPerSecond = 40f;
        spin.BobHeight = 0.18f;
    }

    /// <summary>A pedestal and a turning model for every ball, in two rows on the gallery's pier.</summary>
    private void BuildGallery(SceneObject world)
    {
        var gallery = _runtime.CreateObject("Ball Pedestals", world);
        gallery.Transform.LocalPosition = GalleryCentre;
        // Indexes 0 to 6 fill the front row and later ones the back row, which stands 2.2 further
        // off and 0.9 taller so that it shows over the front. The grid has fourteen places: the
        // row stops at 1 while the column wraps, so an index of 14 would land on the spot of index
        // 7.
        for (int i = 0; i < BallModels.Count; i++)
        {
            int row = i < 7 ? 0 : 1;
            int col = i % 7;
            float height = 0.5f + row * 0.9f;
            // Subtracting 3 centres the seven columns, giving x from -5.1 to 5.1. Ball 9, for
            // example, has row 1, column 2 and height 1.4, so its foot is at (-1.7, 0.6, 2.2).
            var foot = new Vector3((col - 3) * 1.7f, 0.6f, row * 2.2f);
            var pedestal = _runtime.CreateObject($"Pedestal {i}", gallery);
            // The foot is the bottom of the pedestal, so its object is raised by half the height:
            // for ball 9 that is 0.6 + 0.7 = 1.3.
            pedestal.Transform.LocalPosition = foot + new Vector3(0, height / 2f, 0);
            // Pedestals 10 to 13 are sand coloured, which sets apart the four balls that the
            // showcase note says are won by watching an ad.
            pedestal.AddComponent<MeshRenderer>().Set(Mesh.Cylinder(0.55f, height), Material.Solid(i >= 10 ? UiKit.Sand : Rgba.White), castShadow: false);
            var ball = BallModels.Create(_runtime, i, 0.5f, gallery);
            // Sits 0.5 above the pedestal's top, the same 0.5 the model is created with; ball 9
            // ends up at 0.6 + 1.4 + 0.5 = 2.5.
            ball.Transform.LocalPosition = foot + new Vector3(0, height + 0.5f, 0);
            // The speed grows with the column, from 35 to 59 degrees a second, so neighbours in a
            // row do not turn in step.
            ball.AddComponent<Turntable>().DegreesPerSecond = 35f + 4f * col;
        }
    }

    private SceneObject Marker(SceneObject parent, string name, Vector3 position, Vector3 lookAt)
    {
        var marker = _runtime.CreateObject(name, parent);
        marker.Transform.Position = position;
        // The position must be set first, because the rotation towards the target is worked out
        // from where the marker stands.
        marker.Transform.LookAt(lookAt);
        return marker;
    }

    // ---- The interface ----

    /// <summary>
    /// The menu's controllers, on an object that is always on (the settings popup's own objects wait off until it
    /// first opens); each panel step below hands them its panel and buttons.
    /// </summary>
    private void BuildManagers()
    {
        // Needs the camera and marker from BuildWorld and the clicks from BuildMusic. The
        // manager's panel fields are still unset when this returns; BuildMainPanel, BuildShowcase,
        // BuildSettings, BuildPrivacy and BuildExit each fill their own.
        var managers = _runtime.CreateObject("Menu Manager");
        Menu = managers.AddComponent<MenuManager>();
        Menu.cam = Camera;
        Menu.MainMenuCamPos = MainMenuCamPos;
        Menu.PrivacyPageUrl = _privacyUrl;
        Graphics = managers.AddComponent<GraphicsChoice>();
        Audio = managers.AddComponent<AudioManager>();
        // AudioManager is given the scene objects that carry the clicks, not the sources on them.
        Audio.playButton_Sound = _playClick.SceneObject;
        Audio.NormalButton_Sound = _click.SceneObject;
    }

    // The second view: the camera swings over to the ball gallery
    private void OpenShowcase()
    {
        // Swaps the two panels and places the camera at the showcase marker in one step, with no
        // movement in between. The way back is the Home button, which calls the manager's
        // onHomeClick.
        Menu.MainMenu.SetActive(false);
        Menu.shipSeletion.SetActive(true);
        Camera.Transform.SetPositionAndRotation(ShowcaseCamPos.Transform.Position, ShowcaseCamPos.Transform.Rotation);
    }

    /// <summary>The line shown on the main panel when progress cannot be saved, or null.</summary>
    public Label? UnsavedNotice { get; private set; }

    /// <summary>The build's version in the main menu's corner.</summary>
    public Label VersionLabel { get; private set; } = null!;

    /// <summary>
    /// Builds the panel the menu opens on, and so the only panel step that does not end by
    /// switching its panel off.
    /// </summary>
    private void BuildMainPanel(SceneObject canvas, MenuManager menu)
    {
        var main = Widgets.Fill(canvas, "Main Menu");
        menu.MainMenu = main;

        var title = Widgets.TextNode(main, "Title", "ROLLAWAY", UiAnchor.Top, new Vector2(0, 74), new Vector2(900, 130), 124f, UiKit.Orange);
        title.Outline = 7f;
        title.OutlineColor = Rgba.Hex("#ffffff");
        title.Shadow = true;
        var subtitle = Widgets.TextNode(main, "Subtitle", "Roll, collect, reach the boat!", UiAnchor.Top, new Vector2(0, 198), new Vector2(700, 40), 32f, UiKit.Ink);
        subtitle.Outline = 3f;
        subtitle.OutlineColor = Rgba.Hex("#ffffffcc");

        // The badge's label goes to the manager, as this step writes no diamond total itself.
        menu.AllDiamonds = UiKit.DiamondBadge(main, UiAnchor.TopRight, new Vector2(28, 76), 70f, 10f);

        // The build's version, small in the corner, clear of the button row
        var version = VersionLabel = Widgets.TextNode(main, "Version", "v" + GameVersion.Text, UiAnchor.BottomRight, new Vector2(14, 8), new Vector2(120, 26), 20f, UiKit.Ink, bold: false);
        version.Align = TextAlign.Right;
        version.Outline = 3f;
        version.OutlineColor = Rgba.Hex("#ffffffcc");

        // A second running copy, or a data folder that cannot be written, plays on without saving: say so
        if (_runtime.Prefs.FilePath is not null && !_runtime.Prefs.IsPersistent)
        {
            // Shown only when the preferences have a file path and yet are not persistent.
            // Preferences without a path give no notice, and the property then stays null, so
            // readers must allow for that.
            UnsavedNotice = Widgets.TextNode(main, "Unsaved Notice", "Progress is not being saved: is another Rollaway window open?",
                UiAnchor.Top, new Vector2(0, 246), new Vector2(900, 34), 26f, Rgba.Hex("#b3261e"));
            UnsavedNotice.Outline = 4f;
            UnsavedNotice.OutlineColor = Rgba.Hex("#ffffffcc");
        }

        PlayButton = Widgets.PillButtonNode(main, "Play Button", "\u25B6  PLAY", UiAnchor.Bottom, new Vector2(0, 118), new Vector2(360, 110), UiKit.Orange, 58f, _playClick);

        // Four buttons of 235 at steps of 255 leave gaps of 20, and the last ends at 765 + 235 =
        // 1000, the full width of the row. A fifth button means new widths or a wider row.
        var row = Widgets.Node(main, "Button Row", UiAnchor.Bottom, new Vector2(0, 26), new Vector2(1000, 76));
        SettingsButton = Widgets.ButtonNode(row, "Settings Button", "\u2699 Settings", UiAnchor.Left, Vector2.Zero, new Vector2(235, 72), UiKit.Teal, 32f, _click);
        BallsButton = Widgets.ButtonNode(row, "Balls Button", "\u25CF Balls", UiAnchor.Left, new Vector2(255, 0), new Vector2(235, 72), UiKit.Sky, 32f, _click);
        RateButton = Widgets.ButtonNode(row, "Rate Button", "\u2605 Rate us", UiAnchor.Left, new Vector2(510, 0), new Vector2(235, 72), UiKit.Coral, 32f, _click);
        PrivacyButton = Widgets.ButtonNode(row, "Privacy Button", "Privacy", UiAnchor.Left, new Vector2(765, 0), new Vector2(235, 72), Rgba.Hex("#6c7a89"), 32f, _click);

        PlayButton.AddListener(menu.onPlayClick);
        SettingsButton.AddListener(menu.onSettingClick);
        RateButton.AddListener(menu.onRateUs);
        PrivacyButton.AddListener(menu.onPrivacyClick);
        // The showcase is opened by this class itself, while the other four buttons go straight to
        // the manager.
        BallsButton.AddListener(OpenShowcase);
        // Escape on the main panel is the menu manager's: it asks before quitting
        Widgets.Scope(main, first: PlayButton);
    }

    private void BuildShowcase(SceneObject canvas, MenuManager menu)
    {
        var view = Widgets.Fill(canvas, "Ball Showcase");
        // This is the manager's field for the showcase panel; OpenShowcase switches the panel on
        // through it, so it must be set before the Balls button can be pressed.
        menu.shipSeletion = view;
        UiKit.Ribbon(view, "Ribbon", new Vector2(0, 76), new Vector2(520, 84), UiKit.Sky, "THE BALLS", 50f);
        var note = Widgets.TextNode(view, "Note", "Ten balls for diamonds, four more for watching an ad. Find them all in the shop.",
            UiAnchor.Bottom, new Vector2(0, 130), new Vector2(1100, 44), 30f, UiKit.Ink);
        note.Outline = 3f;
        note.OutlineColor = Rgba.Hex("#ffffffdd");
        HomeButton = Widgets.PillButtonNode(view, "Home Button", "\u2302 Home", UiAnchor.Bottom, new Vector2(0, 34), new Vector2(260, 84), UiKit.Coral, 40f, _click);
        HomeButton.AddListener(menu.onHomeClick);
        // Back acts through the Home button, so the key and the click take the same path out of
        // the showcase.
        Widgets.Scope(view, back: HomeButton);
        view.SetActive(false);
    }

    /// <summary>
    /// The settings popup: a General page (music, sound, graphics, full screen, vsync) and a Controls page (keys,
    /// stick dead zone, mouse sensitivity, inverted look), picked by two tabs at the top.
    /// </summary>
    private void BuildSettings(SceneObject canvas, MenuManager menu, AudioManager audio, GraphicsChoice graphics)
    {
        // The root is the whole popup, which the manager keeps and which is switched on and off;
        // the card inside it carries the controls.
        var (root, card) = UiKit.Popup(canvas, "Settings", new Vector2(920, 620), "SETTINGS", UiKit.Teal);
        menu.Settings = root;
        // The component sits on an object outside the popup, so it is not switched off with it. It
        // must exist before BuildGeneralPage, which stores the vsync and full screen buttons in
        // it.
        Controls = _runtime.CreateObject("Controls Settings").AddComponent<ControlsPage>();

        // Both pages fill the same area of the card, so only one of them may be on at a time;
        // ShowPage sees to that.
        var general = Widgets.Fill(card, "General Page", 0f, 120f, 0f, 110f);
        var controls = Widgets.Fill(card, "Controls Page", 0f, 120f, 0f, 110f);
        GeneralTab = SwitchButton(card, "General Tab", "General", new Vector2(-110, 58), new Vector2(200, 54), 28f);
        ControlsTab = SwitchButton(card, "Controls Tab", "Controls", new Vector2(110, 58), new Vector2(200, 54), 28f);
        // Switches the pages and tabs together. ShowPage(true) turns General off and Controls on,
        // and leaves only the General tab pressable; the disabled tab takes the switch-on colour
        // and so marks the current page. It reads both tab properties, so it can be called only
        // after they are set.
        void ShowPage(bool showControls)
        {
            general.SetActive(!showControls);
            controls.SetActive(showControls);
            GeneralTab.Interactable = showControls;
            ControlsTab.Interactable = !showControls;
        }
        GeneralTab.AddListener(() => ShowPage(false));
        ControlsTab.AddListener(() => ShowPage(true));
        // Sets the starting state, since both pages and both tabs are created switched on.
        ShowPage(false);

        BuildGeneralPage(general, audio, graphics);
        BuildControlsPage(controls, Controls);

        DoneButton = Widgets.PillButtonNode(card, "Done Button", "Done", UiAnchor.Bottom, new Vector2(0, 26), new Vector2(240, 72), UiKit.Orange, 36f, _click);
        DoneButton.AddListener(menu.onDoneclick);
        // Every opening starts on the General page
        DoneButton.AddListener(() => ShowPage(false));
        // Back goes through the Done button, so leaving by key also closes the popup and returns
        // it to the General page.
        Widgets.Scope(root, back: DoneButton);
        root.SetActive(false);
    }

    /// <summary>The settings popup's Controls page.</summary>
    public ControlsPage Controls { get; private set; } = null!;

    public Button GeneralTab { get; private set; } = null!;

    public Button ControlsTab { get; private set; } = null!;

    /// <summary>
    /// Offsets from the middle of the page. A caption 420 wide reaches from -435 to -15 on the left
    /// and from 15 to 435 on the right, so the columns do not touch and stay inside the 920 wide
    /// card.
    /// </summary>
    private const float LeftColumn = -225f, RightColumn = 225f;

    private void Caption(SceneObject page, string name, string text, float x, float y) =>
        Widgets.TextNode(page, name, text, UiAnchor.Top, new Vector2(x, y), new Vector2(420, 40), 30f, UiKit.Ink);

    /// <summary>
    /// Fills the General page, but not all of its controls belong to the audio and graphics
    /// arguments: the vsync and full screen pairs are stored in the Controls property, which has to
    /// be set already.
    /// </summary>
    private void BuildGeneralPage(SceneObject page, AudioManager audio, GraphicsChoice graphics)
    {
        Caption(page, "Music Caption", "♪  Music volume", LeftColumn, 0);
        var sliderObj = Widgets.Node(page, "Music Slider", UiAnchor.Top, new Vector2(LeftColumn, 54), new Vector2(360, 40));
        VolumeSlider = sliderObj.AddComponent<Slider>();
        VolumeSlider.FillColor = UiKit.Teal;
        VolumeSlider.TrackColor = Rgba.Hex("#d9e2ec");
        // Sets the starting value without raising a change, so that building the page is not taken
        // for the player moving the slider.
        VolumeSlider.SetValueWithoutNotify(DefaultMusicVolume);
        audio.BG_Voulme = VolumeSlider;
        // The new value is ignored here because OnsliderValue takes no argument; the audio manager
        // holds the slider itself through BG_Voulme.
        VolumeSlider.AddListener(_ => audio.OnsliderValue());

        Caption(page, "Sound Caption", "Sound effects", LeftColumn, 128);
        SoundOnButton = SwitchButton(page, "Sound On Button", "ON", new Vector2(LeftColumn - 95, 178), new Vector2(170, 60), 30f);
        SoundOffButton = SwitchButton(page, "Sound Off Button", "OFF", new Vector2(LeftColumn + 95, 178), new Vector2(170, 60), 30f);
        // The audio manager gets the two buttons' scene objects, while the clicks reach it through
        // the listeners below.
        audio.bsOn = SoundOnButton.SceneObject;
        audio.bsOff = SoundOffButton.SceneObject;
        SoundOnButton.AddListener(audio.onBSON);
        SoundOffButton.AddListener(audio.onBsOFF);

        Caption(page, "VSync Caption", "Wait for the display (vsync)", LeftColumn, 264);
        // These two get no listener here, unlike the sound pair; they are only handed to the
        // ControlsPage component.
        Controls.VSyncOnButton = SwitchButton(page, "VSync On Button", "ON", new Vector2(LeftColumn - 95, 314), new Vector2(170, 60), 30f);
        Controls.VSyncOffButton = SwitchButton(page, "VSync Off Button", "OFF", new Vector2(LeftColumn + 95, 314), new Vector2(170, 60), 30f);

        Caption(page, "Graphics Caption", "Graphics", RightColumn, 0);
        // Lays the choices out two to a row and keeps them in the order of
        // GraphicsChoice.Settings, so button i belongs to setting i. Setting 3 gets column 1 and
        // row 1, which is x = 225 - 95 + 190 = 320 and y = 50 + 70 = 120. Three rows end at y =
        // 250, just above the Full screen caption at 264, so there is room for six settings.
        graphics.Buttons = GraphicsChoice.Settings
            .Select((q, i) => SwitchButton(page, $"Graphics {q} Button", q.ToString(), new Vector2(RightColumn - 95 + 190 * (i % 2), 50 + 70 * (i / 2)), new Vector2(170, 60), 28f))
            .ToArray();

        Caption(page, "Full Screen Caption", "Full screen", RightColumn, 264);
        Controls.FullScreenOnButton = SwitchButton(page, "Full Screen On Button", "ON", new Vector2(RightColumn - 95, 314), new Vector2(170, 60), 30f);
        Controls.FullScreenOffButton = SwitchButton(page, "Full Screen Off Button", "OFF", new Vector2(RightColumn + 95, 314), new Vector2(170, 60), 30f);
    }

    private void BuildControlsPage(SceneObject page, ControlsPage controls)
    {
        Widgets.TextNode(page, "Keys Caption", "Keys", UiAnchor.Top, new Vector2(LeftColumn, -6), new Vector2(420, 36), 28f, UiKit.Ink);
        ControlAction[] actions = Enum.GetValues<ControlAction>();
        // Indexed first by the action's place in the enum's values and then by slot; code that
        // reads the table has to use the same order.
        controls.KeyButtons = new Button[actions.Length][];
        for (int a = 0; a < actions.Length; a++)
        {
            // Rows are 50 apart and the buttons 44 high, which leaves 6 between them. A new action
            // adds a row at the bottom by itself, so the page height limits how many fit.
            float y = 34 + a * 50;
            string name = ControlBindings.Describe(actions[a]);
            // Only the first letter is raised to a capital. The description must have at least one
            // character, because name[0] throws on an empty string.
            var label = Widgets.TextNode(page, $"{actions[a]} Caption", char.ToUpperInvariant(name[0]) + name[1..], UiAnchor.Top, new Vector2(LeftColumn - 135, y + 4), new Vector2(150, 36), 26f, UiKit.Ink, bold: false);
            label.Align = TextAlign.Left;
            controls.KeyButtons[a] = new Button[ControlBindings.Slots];
            for (int slot = 0; slot < ControlBindings.Slots; slot++)
            {
                // Slot 0 is centred at -205 and slot 1 at -65; with a width of 128 that leaves 12
                // between them. The text starts empty, as no binding is read here.
                var key = Widgets.PillButtonNode(page, $"{actions[a]} Key {slot + 1}", "", UiAnchor.Top, new Vector2(LeftColumn + 20 + slot * 140, y), new Vector2(128, 44), Rgba.Hex("#dfe6ee"), 24f, _click);
                key.Label!.Color = UiKit.Ink;
                key.Label.Shadow = false;
                // Key names differ in length, so a long one is made smaller to stay within the
                // button.
                key.Label.ShrinkToFit = true;
                controls.KeyButtons[a][slot] = key;
            }
        }

        // Both slider captions and the message at the foot start empty; they are handed to
        // ControlsPage along with the controls they describe.
        controls.DeadZoneCaption = Widgets.TextNode(page, "Dead Zone Caption", "", UiAnchor.Top, new Vector2(RightColumn, -6), new Vector2(420, 36), 28f, UiKit.Ink);
        controls.DeadZoneSlider = PageSlider(page, "Dead Zone Slider", 36);
        controls.SensitivityCaption = Widgets.TextNode(page, "Sensitivity Caption", "", UiAnchor.Top, new Vector2(RightColumn, 92), new Vector2(420, 36), 28f, UiKit.Ink);
        controls.SensitivitySlider = PageSlider(page, "Sensitivity Slider", 134);
        Widgets.TextNode(page, "Invert Caption", "Invert orbit (drag up looks down)", UiAnchor.Top, new Vector2(RightColumn, 190), new Vector2(420, 36), 26f, UiKit.Ink);
        controls.InvertOnButton = SwitchButton(page, "Invert On Button", "ON", new Vector2(RightColumn - 95, 230), new Vector2(170, 50), 26f);
        controls.InvertOffButton = SwitchButton(page, "Invert Off Button", "OFF", new Vector2(RightColumn + 95, 230), new Vector2(170, 50), 26f);
        controls.ResetButton = Widgets.PillButtonNode(page, "Reset Keys Button", "Reset keys", UiAnchor.Top, new Vector2(RightColumn, 300), new Vector2(240, 50), UiKit.Coral, 26f, _click);

        controls.Message = Widgets.TextNode(page, "Message", "", UiAnchor.Bottom, new Vector2(0, 0), new Vector2(860, 34), 24f, Rgba.Hex("#b3261e"));
    }

    /// <summary>
    /// Places a slider in the right column at the given height. It sets neither a range nor a
    /// value, so these are left to whoever owns the slider.
    /// </summary>
    private static Slider PageSlider(SceneObject page, string name, float y)
    {
        var slider = Widgets.Node(page, name, UiAnchor.Top, new Vector2(RightColumn, y), new Vector2(360, 36)).AddComponent<Slider>();
        slider.FillColor = UiKit.Teal;
        slider.TrackColor = Rgba.Hex("#d9e2ec");
        return slider;
    }

    // The switch that is in force cannot be pressed again; it shows in the bright colour
    private Button SwitchButton(SceneObject card, string name, string text, Vector2 centreOffset, Vector2? size = null, float textSize = 34f)
    {
        // A null size stands for 190 by 70, because a Vector2 built with new cannot be a default
        // argument. The pale colour is the pressable state; whoever handles the choice marks the
        // one in force by making its button not interactable, which brings up DisabledColor.
        var button = Widgets.PillButtonNode(card, name, text, UiAnchor.Top, centreOffset, size ?? new Vector2(190, 70), Rgba.Hex("#dfe6ee"), textSize, _click);
        button.DisabledColor = UiKit.SwitchOn;
        button.Label!.Color = UiKit.Ink;
        button.Label.Shadow = false;
        return button;
    }

    /// <summary>
    /// Builds the privacy popup switched off. Opening it is left to MenuManager, which keeps its
    /// root in PrivacyPopUp.
    /// </summary>
    private void BuildPrivacy(SceneObject canvas, MenuManager menu)
    {
        var (root, card) = UiKit.Popup(canvas, "Privacy Popup", new Vector2(760, 500), "YOUR PRIVACY", UiKit.Sky);
        menu.PrivacyPopUp = root;
        var body = Widgets.Node(card, "Text", UiAnchor.Top, new Vector2(0, 66), new Vector2(660, 210));
        var text = Widgets.Text(body,
            "Rollaway keeps your progress on this computer only.\n" +
            "The ads you see are the game's own house ads:\n" +
            "no account, no tracking, nothing leaves your computer.\n" +
            "Please accept to start playing.",
            29f, UiKit.Ink, bold: false);
        // The text block has a fixed 660 by 210 area above the policy link at 290, so text that
        // runs longer is made smaller instead of reaching into the link.
        text.ShrinkToFit = true;

        var link = Widgets.Node(card, "Policy Link", UiAnchor.Top, new Vector2(0, 290), new Vector2(420, 58));
        PolicyLinkButton = Widgets.Button(link, "Read the privacy policy", Rgba.Hex("#e3f2fd"), 28f, _click);
        PolicyLinkButton.Label!.Color = UiKit.Sky;
        PolicyLinkButton.Label.Shadow = false;

        AcceptButton = Widgets.PillButtonNode(card, "Accept Button", "\u2713 Accept", UiAnchor.Bottom, new Vector2(0, 32), new Vector2(300, 84), UiKit.Teal, 42f, _click);
        PolicyLinkButton.AddListener(menu.VistWeb);
        AcceptButton.AddListener(menu.onAccept);
        // Back calls onPrivacyClose and does not press Accept, so closing the popup by key stays
        // separate from accepting.
        Widgets.Scope(root, first: AcceptButton, backAction: menu.onPrivacyClose);
        root.SetActive(false);
    }

    private void BuildExit(SceneObject canvas, MenuManager menu)
    {
        var (root, card) = UiKit.Popup(canvas, "Exit Popup", new Vector2(560, 330), "LEAVING?", UiKit.Coral);
        menu.ExitPopUp = root;
        Widgets.TextNode(card, "Question", "Do you want to quit Rollaway?", UiAnchor.Top, new Vector2(0, 84), new Vector2(480, 60), 34f, UiKit.Ink, bold: false);
        // Centres at -120 and 120 with a width of 200 leave 40 between the two answers.
        ExitYesButton = Widgets.ButtonNode(card, "Yes Button", "Yes", UiAnchor.Bottom, new Vector2(-120, 36), new Vector2(200, 78), UiKit.Coral, 38f, _click);
        ExitNoButton = Widgets.ButtonNode(card, "No Button", "No", UiAnchor.Bottom, new Vector2(120, 36), new Vector2(200, 78), UiKit.Teal, 38f, _click);
        ExitYesButton.AddListener(menu.onexitYes);
        ExitNoButton.AddListener(menu.onExitNo);
        // The back key answers no: the dialog stays until it is answered one way or the other
        Widgets.Scope(root, first: ExitNoButton, back: ExitNoButton);
        root.SetActive(false);
    }
}
