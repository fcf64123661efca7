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
    private const int Columns = 7;
    private static readonly Vector2 CardSize = new(160, 258);
    private const float CardGap = 14f;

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
        BuildShop(canvas, Shop, LevelList);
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

    // ---- The shop ----

    private void BuildShop(SceneObject canvas, BallSelection shop, LevelSelection levelList)
    {
        BallsPanel = Widgets.Fill(canvas, "Balls Panel");
        // Escape here is the back key's (to the main menu)
        Widgets.Scope(BallsPanel);
        BallsPanel.AddComponent<BallShop>();
        shop.BallsPannel = BallsPanel;

        ShopHomeButton = HeaderButton(BallsPanel, "Home Button", "\u2302 Home", UiAnchor.TopLeft, UiKit.Coral);
        ShopHomeButton.AddListener(levelList.GotoHomeScene);
        Ribbon(BallsPanel, "BALL SHOP", UiKit.Orange);
        shop.AllDiamonds = UiKit.DiamondBadge(BallsPanel, UiAnchor.TopRight, new Vector2(28, 70), 68f, 8f);

        var unlock = new SceneObject[10];
        var locks = new SceneObject[10];
        var selects = new SceneObject[10];
        var grid = Widgets.Node(BallsPanel, "Ball Grid", UiAnchor.Top, new Vector2(0, 152), new Vector2(Columns * CardSize.X + (Columns - 1) * CardGap, 2 * CardSize.Y + CardGap));
        for (int i = 0; i < 10 + AdBallCount; i++)
        {
            var (buy, lockImage, select) = BallCard(grid, i);
            int ball = i;
            SelectButtons[i].AddListener(() => shop.BallNumber(ball));
            if (i < 10)
            {
                unlock[i] = buy;
                locks[i] = lockImage;
                selects[i] = select;
                BuyButtons[i].AddListener(() => shop.ballPurchasing(ball));
                continue;
            }
            switch (i - 9)
            {
                case 1: shop.addButton1 = buy; shop.addlockImage1 = lockImage; shop.selectFromAd1 = select; BuyButtons[i].AddListener(shop.AdPlayBtn1); break;
                case 2: shop.addButton2 = buy; shop.addlockImage2 = lockImage; shop.selectFromAd2 = select; BuyButtons[i].AddListener(shop.AdPlayBtn2); break;
                case 3: shop.addButton3 = buy; shop.addlockImage3 = lockImage; shop.selectFromAd3 = select; BuyButtons[i].AddListener(shop.AdPlayBtn3); break;
                default: shop.addButton4 = buy; shop.addlockImage4 = lockImage; shop.selectFromAd4 = select; BuyButtons[i].AddListener(shop.AdPlayBtn4); break;
            }
        }
        shop.Unlock = unlock;
        shop.LockImage = locks;
        shop.selectBtn = selects;
        BallsPanel.AddComponent<BallInUseMarker>().badges = _inUseBadges.ToArray();
    }

    private readonly List<SceneObject> _inUseBadges = new();

    // A small pill in the card's top-left corner; the marker shows it on the ball in use
    private void InUseBadge(SceneObject card)
    {
        var badge = Widgets.Node(card, "In Use Badge", UiAnchor.TopLeft, new Vector2(-6, -8), new Vector2(96, 30));
        Widgets.Card(badge, UiKit.Teal, 15f, receivesTouches: false);
        Widgets.TextNode(badge, "Text", "\u2713 IN USE", UiAnchor.Centre, Vector2.Zero, new Vector2(96, 30), 18f, Rgba.White);
        badge.SetActive(false);
        _inUseBadges.Add(badge);
    }

    private (SceneObject Buy, SceneObject Lock, SceneObject Select) BallCard(SceneObject grid, int index)
    {
        int row = index / Columns, col = index % Columns;
        var offset = new Vector2(col * (CardSize.X + CardGap), row * (CardSize.Y + CardGap));
        var card = Widgets.Node(grid, $"Ball Card {index}", UiAnchor.TopLeft, offset, CardSize);
        bool adBall = index >= 10;

        var window = Widgets.Node(card, "Window", UiAnchor.Top, Vector2.Zero, new Vector2(CardSize.X, 150));
        var glass = Widgets.Card(window, Rgba.Hex("#ffffff30"), 24f, shadow: false, receivesTouches: false);
        glass.BorderColor = adBall ? UiKit.Sand : Rgba.White;
        glass.BorderWidth = 4f;
        var preview = window.AddComponent<BallPreview>();
        preview.MeshRadius = BallModels.Radius;
        preview.model = BallModels.Create(_runtime, index, BallModels.Radius, window);
        preview.DegreesPerSecond = 40f + 3f * col;

        var lockImage = Widgets.Fill(window, "Lock");
        Widgets.Card(lockImage, Rgba.Hex("#0b1d3a8c"), 24f, shadow: false, receivesTouches: false);
        UiKit.Padlock(lockImage, 0.9f);
        InUseBadge(card);

        if (adBall)
        {
            var tag = Widgets.Node(card, "Bonus Tag", UiAnchor.TopRight, new Vector2(-6, -8), new Vector2(84, 30));
            Widgets.Card(tag, UiKit.Coral, 15f, receivesTouches: false);
            Widgets.Text(Widgets.Fill(tag, "Text"), "BONUS", 20f, Rgba.White);
        }

        var info = Widgets.Node(card, "Info", UiAnchor.Bottom, Vector2.Zero, new Vector2(CardSize.X, 100));
        Widgets.Card(info, UiKit.Cream, 24f, receivesTouches: false);
        Widgets.TextNode(info, "Name", BallModels.NameOf(index), UiAnchor.Top, new Vector2(0, 6), new Vector2(150, 32), 26f, UiKit.Ink);

        string buyText = adBall ? "\u25B6 Watch ad" : Prices[index] == 0 ? "FREE" : UiKit.DiamondSign + " " + Prices[index].ToString(CultureInfo.InvariantCulture);
        BuyButtons[index] = Widgets.ButtonNode(info, adBall ? "Watch Ad Button" : "Buy Button", buyText, UiAnchor.Bottom, new Vector2(0, 10), new Vector2(140, 52),
            adBall ? UiKit.Coral : UiKit.Orange, adBall ? 26f : 30f, _click);
        SelectButtons[index] = Widgets.ButtonNode(info, "Select Button", "Select", UiAnchor.Bottom, new Vector2(0, 10), new Vector2(140, 52), UiKit.Teal, 30f, _click);
        return (BuyButtons[index].SceneObject, lockImage, SelectButtons[index].SceneObject);
    }

    private void BuildShopPopups(SceneObject canvas, BallSelection shop)
    {
        var (lowCoin, lowCard) = UiKit.Popup(canvas, "Low Coin Panel", new Vector2(580, 340), "NOT ENOUGH", UiKit.Orange);
        Widgets.TextNode(lowCard, "Text", "You need more diamonds for this ball.\nCollect them in the levels!", UiAnchor.Top, new Vector2(0, 78), new Vector2(500, 110), 30f, UiKit.Ink, bold: false);
        LowCoinOkButton = Widgets.ButtonNode(lowCard, "Okay Button", "Okay", UiAnchor.Bottom, new Vector2(0, 34), new Vector2(220, 78), UiKit.Teal, 38f, _click);
        LowCoinOkButton.AddListener(shop.okayBtn);
        Widgets.Scope(lowCoin, back: LowCoinOkButton);
        lowCoin.SetActive(false);
        shop.LowCoinPannel = lowCoin;

        var (offline, offCard) = UiKit.Popup(canvas, "No Internet Panel", new Vector2(600, 340), "NO INTERNET", UiKit.Sky);
        Widgets.TextNode(offCard, "Text", "Bonus balls need an internet connection\nto show their ad. Please try again later.", UiAnchor.Top, new Vector2(0, 78), new Vector2(540, 110), 30f, UiKit.Ink, bold: false);
        NoInternetOkButton = Widgets.ButtonNode(offCard, "Okay Button", "Okay", UiAnchor.Bottom, new Vector2(0, 34), new Vector2(220, 78), UiKit.Teal, 38f, _click);
        NoInternetOkButton.AddListener(() => offline.SetActive(false));
        Widgets.Scope(offline, back: NoInternetOkButton);
        offline.SetActive(false);
        shop.noIternetPannel = offline;
    }

    // ---- Shared pieces ----

    private Button HeaderButton(SceneObject parent, string name, string text, UiAnchor anchor, Rgba color) =>
        Widgets.PillButtonNode(parent, name, text, anchor, new Vector2(28, 70), new Vector2(190, 68), color, 32f, _click);

    private static void Ribbon(SceneObject parent, string title, Rgba color) =>
        UiKit.Ribbon(parent, "Title Ribbon", new Vector2(0, 66), new Vector2(520, 76), color, title, 46f, 6f);
}
