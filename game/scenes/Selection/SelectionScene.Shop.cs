/*
 * Builds the ball shop: one card per ball with a turning model, a lock, and buy and select
 * buttons, plus the popups for too few diamonds and for no connection. BuildShop calls BallCard
 * for each index, which also fills BuyButtons, SelectButtons and the badge list. It then hands the
 * finished objects to the BallSelection controller, whose methods the buttons call, and lets
 * ShopLayout fit the cards to the window. The controllers must exist first, and BuildShopPopups
 * must run before the back key is built, since that reads the popups from the controller.
 */
using System.Globalization;
using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Flow;
using Rollaway.Game.Media;
using Rollaway.Game.Shop;
using Rollaway.Game.Ui;

namespace Rollaway.Game.Scenes.Selection;

public sealed partial class SelectionScene
{
    /// <summary>The shop's own canvas, drawn under the selection canvas (so the shop's popups lie on top); its scale and columns follow the window.</summary>
    public SceneObject ShopCanvas { get; private set; } = null!;

    /// <summary>Lays the shop out for the window.</summary>
    public ShopLayout ShopLayout { get; private set; } = null!;

    private void BuildShop(BallSelection shop, LevelSelection levelList)
    {
        ShopCanvas = Widgets.Canvas(_runtime, "Shop Canvas", sortOrder: -1);
        BallsPanel = Widgets.Fill(ShopCanvas, "Balls Panel");
        // Escape here is the back key's (to the main menu)
        Widgets.Scope(BallsPanel);
        BallsPanel.AddComponent<BallShop>();
        shop.BallsPannel = BallsPanel;

        ShopHomeButton = HeaderButton(BallsPanel, "Home Button", "\u2302 Home", UiAnchor.TopLeft, UiKit.Coral);
        ShopHomeButton.AddListener(levelList.GotoHomeScene);
        Ribbon(BallsPanel, "BALL SHOP", UiKit.Orange);
        shop.AllDiamonds = UiKit.DiamondBadge(BallsPanel, UiAnchor.TopRight, new Vector2(28, 70), 68f, 8f);

        // The controller takes the ten diamond balls as arrays by ball index; the ad balls go to
        // its numbered fields in the switch below.
        var unlock = new SceneObject[10];
        var locks = new SceneObject[10];
        var selects = new SceneObject[10];
        // The grid has no size and each card starts at offset zero; positions come from
        // ShopLayout, which gets their rects at the end of this method.
        var grid = Widgets.Node(BallsPanel, "Ball Grid", UiAnchor.Top, new Vector2(0, ShopLayout.GridTop), Vector2.Zero);
        var cards = new UiRect[10 + AdBallCount];
        for (int i = 0; i < 10 + AdBallCount; i++)
        {
            // Must come before the listeners are added, because BallCard is what creates the
            // buttons at index i.
            var (card, buy, lockImage, select) = BallCard(grid, i);
            cards[i] = card.GetComponent<UiRect>()!;
            // The handlers capture this copy. They would all share the loop variable itself, and
            // every card would then report 14, its value after the loop.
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
            // Maps cards 10 to 13 onto the controller's slots 1 to 4. The default case takes slot
            // 4 and anything above it, so raising AdBallCount needs a new case and new controller
            // fields, or card 14 would overwrite the fourth slot.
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
        // ToArray takes a snapshot, so this has to follow the loop that adds the badges.
        BallsPanel.AddComponent<BallInUseMarker>().badges = _inUseBadges.ToArray();

        ShopLayout = ShopCanvas.AddComponent<ShopLayout>();
        ShopLayout.Canvas = ShopCanvas.GetComponent<Canvas>()!;
        ShopLayout.Grid = grid.GetComponent<UiRect>()!;
        ShopLayout.Cards = cards;
        // Found by the name that the Ribbon helper gives its node; renaming it there would make
        // Find come back empty and this line fail.
        ShopLayout.Ribbon = BallsPanel.Transform.Find("Title Ribbon")!.SceneObject.GetComponent<UiRect>()!;
        // Comes last because the layout needs the canvas, grid, cards and ribbon assigned above.
        ShopLayout.Apply(_runtime.Input.ScreenSize);
    }

    /// <summary>
    /// One badge per card, added in the order the cards are built, so the position in the list is
    /// the ball index.
    /// </summary>
    private readonly List<SceneObject> _inUseBadges = new();

    // A pill along the bottom of the ball's window, clear of the bonus tag in the top corner; the marker shows it on
    // the ball in use
    private void InUseBadge(SceneObject card)
    {
        // With a height of 30, an offset of 34 less than the window's height ends the pill 4 above
        // the window's lower edge, just inside its 4 wide border.
        var badge = Widgets.Node(card, "In Use Badge", UiAnchor.Top, new Vector2(0, ShopLayout.WindowHeight - 34f), new Vector2(116, 30));
        Widgets.Card(badge, UiKit.Teal, 15f, receivesTouches: false);
        Widgets.Text(Widgets.Fill(badge, "Text", 8f, 0f, 8f, 0f), "\u2713 IN USE", 20f, Rgba.White);
        badge.SetActive(false);
        _inUseBadges.Add(badge);
    }

    /// <summary>
    /// Builds the card for ball index 0 to 13, where 10 and up are ad balls. Besides returning the
    /// parts the controller needs, it stores the two buttons by index and adds a badge to the list.
    /// </summary>
    private (SceneObject Card, SceneObject Buy, SceneObject Lock, SceneObject Select) BallCard(SceneObject grid, int index)
    {
        Vector2 size = ShopLayout.CardSize;
        var card = Widgets.Node(grid, $"Ball Card {index}", UiAnchor.TopLeft, Vector2.Zero, size);
        bool adBall = index >= 10;

        var window = Widgets.Node(card, "Window", UiAnchor.Top, Vector2.Zero, new Vector2(size.X, ShopLayout.WindowHeight));
        var glass = Widgets.Card(window, Rgba.Hex("#ffffff30"), 24f, shadow: false, receivesTouches: false);
        glass.BorderColor = adBall ? UiKit.Sand : Rgba.White;
        glass.BorderWidth = 4f;
        var preview = window.AddComponent<BallPreview>();
        preview.MeshRadius = BallModels.Radius;
        preview.model = BallModels.Create(_runtime, index, BallModels.Radius, window);
        // Speeds run from 40 to 58 degrees a second and repeat every seven balls: ball 6 turns at
        // 58 and ball 7 at 40 again, so neighbours differ.
        preview.DegreesPerSecond = 40f + 3f * (index % 7);

        var lockImage = Widgets.Fill(window, "Lock");
        Widgets.Card(lockImage, Rgba.Hex("#0b1d3a8c"), 24f, shadow: false, receivesTouches: false);
        UiKit.Padlock(lockImage, 0.9f);
        InUseBadge(card);

        if (adBall)
        {
            // The negative offsets push the tag 6 and 8 units out past the card's top-right
            // corner.
            var tag = Widgets.Node(card, "Bonus Tag", UiAnchor.TopRight, new Vector2(-6, -8), new Vector2(84, 30));
            Widgets.Card(tag, UiKit.Coral, 15f, receivesTouches: false);
            Widgets.Text(Widgets.Fill(tag, "Text", 6f, 0f, 6f, 0f), "BONUS", 20f, Rgba.White);
        }

        var info = Widgets.Node(card, "Info", UiAnchor.Bottom, Vector2.Zero, new Vector2(size.X, 100));
        Widgets.Card(info, UiKit.Cream, 24f, receivesTouches: false);
        Widgets.TextNode(info, "Name", BallModels.NameOf(index), UiAnchor.Top, new Vector2(0, 6), new Vector2(150, 32), 26f, UiKit.Ink);

        // The ad test has to come first, since Prices has entries for the diamond balls only and
        // index 10 would be out of range. Ball 0 costs 0 and reads FREE; ball 1 shows the diamond
        // sign and 10.
        string buyText = adBall ? "\u25B6 Watch ad" : Prices[index] == 0 ? "FREE" : UiKit.DiamondSign + " " + Prices[index].ToString(CultureInfo.InvariantCulture);
        BuyButtons[index] = Widgets.ButtonNode(info, adBall ? "Watch Ad Button" : "Buy Button", buyText, UiAnchor.Bottom, new Vector2(0, 10), new Vector2(140, 52),
            adBall ? UiKit.Coral : UiKit.Orange, adBall ? 26f : 30f, _click);
        // Lies at the same spot and size as the buy button, so whatever shows one of them must
        // hide the other.
        SelectButtons[index] = Widgets.ButtonNode(info, "Select Button", "Select", UiAnchor.Bottom, new Vector2(0, 10), new Vector2(140, 52), UiKit.Teal, 30f, _click);
        return (card, BuyButtons[index].SceneObject, lockImage, SelectButtons[index].SceneObject);
    }

    private void BuildShopPopups(SceneObject canvas, BallSelection shop)
    {
        var (lowCoin, lowCard) = UiKit.Popup(canvas, "Low Coin Panel", new Vector2(580, 340), "NOT ENOUGH", UiKit.Orange);
        Widgets.TextNode(lowCard, "Text", "You need more diamonds for this ball.\nCollect them in the levels!", UiAnchor.Top, new Vector2(0, 78), new Vector2(500, 110), 30f, UiKit.Ink, bold: false);
        LowCoinOkButton = Widgets.ButtonNode(lowCard, "Okay Button", "Okay", UiAnchor.Bottom, new Vector2(0, 34), new Vector2(220, 78), UiKit.Teal, 38f, _click);
        // This popup closes through the controller, while the connection popup below hides itself.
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
}
