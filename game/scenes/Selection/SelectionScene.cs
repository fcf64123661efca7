using Rollaway.Game.Levels;
using Rollaway.Game.Ui;
using System.Globalization;
using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Engine;
using Rollaway.Game.Audio;
using Rollaway.Game.Faults;
using Rollaway.Game.Flow;
using Rollaway.Game.Media;
using Rollaway.Game.Platform;
using Rollaway.Game.Shop;

namespace Rollaway.Game.Scenes.Selection;

/// <summary>
/// Builds the selection scene (build index 1): the ball shop, then the level list, and the loading screen that
/// takes the player into a level.
/// </summary>
/// <remarks>
/// Every card of the shop shows its ball as a turning model of the in-level ball with the same index: cards 0-9
/// are bought with diamonds (<see cref="Prices"/>), cards 10-13 are unlocked by watching a rewarded ad.
/// </remarks>
public sealed partial class SelectionScene
{
    /// <summary>
    /// The diamond balls' prices. A first clear of all fifteen levels banks about 200 diamonds (8-15 diamonds
    /// a level plus 2 for each finish); the whole set costs 500, so the last balls take a few replays.
    /// </summary>
    public static readonly int[] Prices = { 0, 10, 15, 25, 35, 50, 65, 80, 100, 120 };

    public const int AdBallCount = 4;

    private readonly Runtime _runtime;
    private readonly int _levelCount;
    private readonly BackdropFile _backdrop;
    private readonly LevelCatalog? _catalog;
    private AudioSource _click = null!;
    private AudioSource _levelClick = null!;

    private SelectionScene(Runtime runtime, int levelCount, BackdropFile backdrop, LevelCatalog? catalog)
    {
        _runtime = runtime;
        _levelCount = levelCount;
        _backdrop = backdrop;
        _catalog = catalog;
    }

    public BallSelection Shop { get; private set; } = null!;
    public LevelSelection LevelList { get; private set; } = null!;
    public LoadingScreen Loading { get; private set; } = null!;
    public AudioManager_Level Audio { get; private set; } = null!;
    public SceneObject BallsPanel { get; private set; } = null!;
    public SceneObject LevelsPanel { get; private set; } = null!;

    /// <summary>The ball cards' buttons: buy (0-9) or watch-ad (10-13), and select, by ball index.</summary>
    public Button[] BuyButtons { get; } = new Button[10 + AdBallCount];
    public Button[] SelectButtons { get; } = new Button[10 + AdBallCount];

    /// <summary>The level buttons, by level index.</summary>
    public Button[] LevelButtons { get; private set; } = Array.Empty<Button>();
    public Button ShopHomeButton { get; private set; } = null!;
    public Button LevelsHomeButton { get; private set; } = null!;
    public Button BackToBallsButton { get; private set; } = null!;
    public Button LowCoinOkButton { get; private set; } = null!;
    public Button NoInternetOkButton { get; private set; } = null!;

    /// <summary>The popup a tap on a level whose file does not load shows; null when every level is known good.</summary>
    public ErrorPopup? LevelFaultPopup { get; private set; }

    /// <summary>
    /// The scene's definition; the level list has one button per level file of <paramref name="catalog"/>, which is
    /// checked again on every load, so a file broken or mended while the game runs shows as such.
    /// </summary>
    /// <remarks>The prepare step (off the main thread on a background load) checks the level files, sums up their medal
    /// times for the records, and reads the backdrop.</remarks>
    public static SceneDefinition Definition(string contentRoot, LevelCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        return new SceneDefinition("Selection",
            context =>
            {
                var (summaries, backdrop) = ((IReadOnlyList<Records.LevelSummary>, BackdropFile))context.Prepared!;
                Build(context.Runtime, summaries.Count, backdrop, summaries, catalog);
            },
            () => (Summaries(catalog.Recheck()), Backdrops.Load(contentRoot, Backdrops.Selection)));
    }

    // A file that does not load is summed up by its name alone
    private static IReadOnlyList<Records.LevelSummary> Summaries(IReadOnlyList<LevelEntry> entries) =>
        entries.Select(e => e.File is { } f ? Records.LevelSummary.Of(f) : new Records.LevelSummary(e.FileName, null, "")).ToList();

    /// <summary>
    /// Builds the selection scene into <paramref name="runtime"/> with <paramref name="levelCount"/> level buttons,
    /// its scenery from <paramref name="backdrop"/>.
    /// </summary>
    /// <param name="runtime">The runtime to build into.</param>
    /// <param name="levelCount">How many level buttons.</param>
    /// <param name="backdrop">The scenery.</param>
    /// <param name="summaries">The level files' names, medal times and hashes for the records shown on the buttons; none shows none.</param>
    /// <param name="catalog">Which levels can be played; null when all of them can.</param>
    public static SelectionScene Build(Runtime runtime, int levelCount, BackdropFile backdrop, IReadOnlyList<Records.LevelSummary>? summaries = null,
        LevelCatalog? catalog = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(levelCount);
        ArgumentNullException.ThrowIfNull(backdrop);
        GameMedia.Register(runtime);
        var scene = new SelectionScene(runtime, levelCount, backdrop, catalog) { _summaries = summaries ?? Array.Empty<Records.LevelSummary>() };
        scene.BuildAll();
        return scene;
    }

    private void BuildAll()
    {
        _click = UiKit.ClickSound(_runtime, "Button Sound");
        _levelClick = UiKit.ClickSound(_runtime, "Level Selected Sound");
        _lockedTone = UiKit.ClickSound(_runtime, "Locked Level Sound");
        _lockedTone.Clip = GameSounds.LockedLevel;
        var sounds = _runtime.CreateObject("Level Sounds");
        Audio = sounds.AddComponent<AudioManager_Level>();
        Audio.NormalButton_Sound = _click.SceneObject;
        Audio.LevelSelected_Sound = _levelClick.SceneObject;
        Audio.LockedLevel_Sound = _lockedTone.SceneObject;

        BuildWorld();
        BuildControllers();
        var canvas = Widgets.Canvas(_runtime, "Selection Canvas");
        BuildShop(Shop, LevelList);
        BuildLevelList(LevelListCanvas(), Shop, LevelList);
        BuildLevelRecords(canvas);
        BuildShopPopups(canvas, Shop);
        BuildLevelFaults(canvas);
        Loading = LoadingPanel.Build(_runtime);
        BuildBackKey();
    }

    /// <summary>The shop's and the level list's controllers; the panel steps hand them their panels and buttons.</summary>
    private void BuildControllers()
    {
        Shop = _runtime.CreateObject("Ball Selection").AddComponent<BallSelection>();
        Shop.ball_prices = (int[])Prices.Clone();
        LevelList = _runtime.CreateObject("Level Selection").AddComponent<LevelSelection>();
    }

    // The back key leaves the level list for the shop, and the shop for the main menu
    private void BuildBackKey()
    {
        var key = _runtime.CreateObject("Back Key").AddComponent<BackKeyButton>();
        key.buttons = new[] { BackToBallsButton, ShopHomeButton };
        key.blockers = LevelFaultPopup is null
            ? new[] { Loading.loadingScreen, Shop.LowCoinPannel, Shop.noIternetPannel, Replays.SceneObject }
            : new[] { Loading.loadingScreen, Shop.LowCoinPannel, Shop.noIternetPannel, Replays.SceneObject, LevelFaultPopup.Root };
    }

    private void BuildWorld()
    {
        var world = _runtime.CreateObject("Backdrop");
        LightingTheme theme = _backdrop.Theme.Lighting(_runtime.LightingThemes);
        world.AddComponent<SceneLighting>().Apply(theme);
        world.AddComponent<WaterSurface>().Apply(theme);
        var cam = _runtime.CreateObject("Shop Camera");
        cam.Tag = Platform.Tags.MainCamera;
        cam.AddComponent<Camera>().FieldOfView = 50f;
        cam.Transform.Position = new Vector3(0f, 5f, 0f);
        cam.Transform.LookAt(new Vector3(0f, 4.2f, 20f));

        Backdrops.Build(_runtime, _backdrop, world);
    }

    // ---- Shared pieces ----

    private Button HeaderButton(SceneObject parent, string name, string text, UiAnchor anchor, Rgba color) =>
        Widgets.PillButtonNode(parent, name, text, anchor, new Vector2(28, 70), new Vector2(190, 68), color, 32f, _click);

    private static void Ribbon(SceneObject parent, string title, Rgba color) =>
        UiKit.Ribbon(parent, "Title Ribbon", new Vector2(0, 66), new Vector2(520, 76), color, title, 46f, 6f);
}
