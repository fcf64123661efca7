/*
 * Builds a widget tree up front and afterwards switches its parts on and off to match the ad
 * network. Build creates the canvas, the banner strip and two full pages, keeps references to the
 * parts that change, and ends in Refresh. Refresh copies the network's state into those parts:
 * which ad is up, whether it may be closed, the notes and the countdown. Taps go the other way,
 * through listeners that call the network, and their effect shows at the next Refresh. Until Build
 * has run, or once the root object is gone, Refresh does nothing.
 */
using Rollaway.Game.Ui;
using System.Globalization;
using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Ads.Sdk;

namespace Rollaway.Game.Ads.Local;

/// <summary>
/// Draws the local network's house ads as widgets on a canvas of its own, above every game canvas: the banner strip,
/// the full-screen interstitial page and the full-screen rewarded page with its countdown.
/// </summary>
/// <remarks>
/// The pages only read the network's state in <see cref="Refresh"/>; the buttons call back into the network. A page's
/// close button shows once the ad has been up for <see cref="LocalAdSettings.CloseDelay"/>.
/// </remarks>
internal sealed class HouseAdScreen
{
    /// <summary>Sort order of the house-ad canvas: above every canvas of the game.</summary>
    public const int CanvasSortOrder = 30000;

    private static readonly Rgba Sea = new(14, 92, 140);
    private static readonly Rgba DeepSea = new(8, 40, 72);
    private static readonly Rgba Sand = new(255, 214, 120);
    private static readonly Rgba Coral = new(240, 84, 79);

    private readonly LocalAdNetwork _network;
    private SceneObject? _root;
    private SceneObject? _banner;
    private UiRect? _bannerRect;
    private Label? _bannerNote;
    private SceneObject? _interstitialPage;
    private Label? _interstitialNote;
    private SceneObject? _rewardedPage;
    private Label? _countdown;
    private Image? _progress;
    private Label? _rewardedNote;
    private Label? _rewardedClose;
    /// <summary>
    /// Whole seconds last written to the countdown label; -1 means nothing valid is written yet and
    /// forces the next update to set the texts.
    /// </summary>
    private int _shownSeconds = -1;
    /// <summary>
    /// Only meaningful while _shownSeconds is not -1, so resetting that field alone is enough to
    /// make both stale.
    /// </summary>
    private bool _shownEarned;

    public HouseAdScreen(LocalAdNetwork network) => _network = network;

    /// <summary>The house-ad canvas object (under the network's surviving object), or null before it is built.</summary>
    public SceneObject? Root => _root;

    /// <summary>
    /// Null until Build has run; afterwards it stays set even while the button is hidden.
    /// </summary>
    public Button? InterstitialCloseButton { get; private set; }

    public Button? RewardedCloseButton { get; private set; }

    public Button? BannerButton { get; private set; }

    /// <summary>Builds the canvas and the three ads, all hidden, under <paramref name="host"/>.</summary>
    public void Build(SceneObject host)
    {
        var runtime = host.Runtime;
        _root = runtime.CreateObject("HouseAds", host);
        var canvas = _root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        // While input is blocked, UiSystem collects only canvases with this flag, so without it
        // the close buttons would get no pointer during a blocking ad.
        canvas.ReceivesInputWhileBlocked = true;

        BuildBanner();
        BuildInterstitial();
        BuildRewarded();
        // The labels were just created with empty or starting text, so a count remembered from an
        // earlier build must not suppress the first write.
        _shownSeconds = -1;
        // Brings the new objects in line with the network at once; with no ad up, this is what
        // hides the banner and both pages.
        Refresh();
    }

    private void BuildBanner()
    {
        _banner = _root!.Runtime.CreateObject("Banner", _root);
        // The rectangle sits on the same object as the button, so moving it in PlaceBanner moves
        // the touch area along with the picture.
        _bannerRect = _banner.AddComponent<UiRect>();
        BannerButton = _banner.AddComponent<Button>().UseColor(Sea);
        BannerButton.CornerRadius = 0f;
        BannerButton.AddListener(_network.TapBanner);
        AddText(_banner, "Rollaway - Roll onto the boat! 15 courses over the sea", 24f, TextAlign.Centre, Rgba.White, inset: new(90, 4, 90, 4));
        AddBadge(_banner, new Vector2(12, 0), UiAnchor.Left);
        _bannerNote = AddText(_banner, "", 16f, TextAlign.Right, Sand, inset: new(0, 4, 12, 4));
    }

    private void BuildInterstitial()
    {
        _interstitialPage = Page("Interstitial");
        AddText(_interstitialPage, "ROLLAWAY", 120f, TextAlign.Centre, Sand, inset: new(80, 150, 80, 420), bold: true);
        AddText(_interstitialPage, "Fifteen courses over the sea. Spinning blades, cannons, exploding drums.\nCollect diamonds and roll onto the boat!",
            34f, TextAlign.Centre, Rgba.White, inset: new(120, 330, 120, 230));
        _interstitialNote = AddText(_interstitialPage, "", 22f, TextAlign.Bottom, Sand, inset: new(40, 0, 40, 40));
        AddBadge(_interstitialPage, new Vector2(24, 24), UiAnchor.TopLeft);
        InterstitialCloseButton = CloseButton(_interstitialPage, "X", new Vector2(84, 84));
        Widgets.Scope(_interstitialPage, back: InterstitialCloseButton);
    }

    private void BuildRewarded()
    {
        _rewardedPage = Page("Rewarded");
        AddText(_rewardedPage, "Watch to the end to unlock a new ball", 48f, TextAlign.Centre, Sand, inset: new(80, 160, 80, 460), bold: true);
        _countdown = AddText(_rewardedPage, "", 64f, TextAlign.Centre, Rgba.White, inset: new(80, 290, 80, 300), bold: true);

        var bar = Widgets.Node(_rewardedPage, "Progress", UiAnchor.Centre, new Vector2(0, 110), new Vector2(640, 28));
        _progress = bar.AddComponent<Image>();
        _progress.Color = Sand;
        _progress.BackgroundColor = new Rgba(255, 255, 255, 60);
        _progress.CornerRadius = 14f;
        // Lets a touch on the bar through to whatever lies beneath it.
        _progress.ReceivesTouches = false;

        _rewardedNote = AddText(_rewardedPage, "", 22f, TextAlign.Bottom, Sand, inset: new(40, 0, 40, 40));
        AddBadge(_rewardedPage, new Vector2(24, 24), UiAnchor.TopLeft);
        RewardedCloseButton = CloseButton(_rewardedPage, "Skip", new Vector2(220, 84));
        // CloseButton has already added the label, so it can be kept here for UpdateCountdown to
        // switch between "Skip" and "Close".
        _rewardedClose = RewardedCloseButton.Label;
        Widgets.Scope(_rewardedPage, back: RewardedCloseButton);
    }

    /// <summary>Shows what the network has on screen and updates the countdown.</summary>
    public void Refresh()
    {
        // The root can be destroyed along with its host. The null-forgiving accesses below rely on
        // this check, as Build fills those fields after creating the root.
        if (_root is null || !_root.Exists) return;
        LocalBannerView? banner = _network.VisibleBanner;
        _banner!.SetActive(banner is not null);
        if (banner is not null)
        {
            PlaceBanner(banner);
            _bannerNote!.Text = Note(banner.AdUnitId, banner.NonPersonalised, separator: " - ");
        }

        // Read once and tested by type, so at most one page is active; null hides both.
        object? full = _network.FullScreenAd;
        _interstitialPage!.SetActive(full is LocalInterstitialAd);
        _rewardedPage!.SetActive(full is LocalRewardedAd);
        // The ad ignores the player for its first moments: no close button to hit by a click aimed at the game
        bool closable = _network.CloseOffered;
        // Both buttons get the same flag; the one on the inactive page stays out of sight because
        // UiSystem skips the children of an inactive object.
        InterstitialCloseButton!.SceneObject.SetActive(closable);
        RewardedCloseButton!.SceneObject.SetActive(closable);
        if (full is LocalInterstitialAd interstitial)
        {
            _interstitialNote!.Text = Note(interstitial.AdUnitId, interstitial.NonPersonalised, separator: "\n");
        }
        if (full is LocalRewardedAd rewarded)
        {
            _rewardedNote!.Text = Note(rewarded.AdUnitId, rewarded.NonPersonalised, separator: "\n");
            UpdateCountdown();
        }
        else
        {
            // With no rewarded ad up, forget the last count, so the next one writes its texts even
            // if it starts at the same second and earned state.
            _shownSeconds = -1;
        }
    }

    private void UpdateCountdown()
    {
        float total = _network.Settings.RewardCountdown;
        float left = _network.RewardSecondsLeft;
        bool earned = _network.RewardEarnedOnScreen;
        // The bar fills as time runs out: with 5 s in total and 2 s left it stands at 0.6. A total
        // of zero gives a full bar instead of a division by zero.
        _progress!.FillAmount = total > 0f ? 1f - left / total : 1f;
        // Rounds up, so 2.3 s left reads as 3 and the count reaches 0 only when no time remains.
        int seconds = (int)MathF.Ceiling(left);
        // Texts are rewritten only when the shown second or the earned state changes; the bar
        // above moves on every call.
        if (seconds == _shownSeconds && earned == _shownEarned) return;
        _shownSeconds = seconds;
        _shownEarned = earned;
        _countdown!.Text = earned ? "Reward earned!" : "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
        _rewardedClose!.Text = earned ? "Close" : "Skip";
    }

    private void PlaceBanner(LocalBannerView banner)
    {
        bool top = banner.Position == AdPosition.Top;
        // Vertical anchors run downwards: 0 is the top edge and 1 the bottom.
        float y = top ? 0f : 1f;
        if (banner.Size == AdSize.SmartBanner)
        {
            _bannerRect!.AnchorMin = new Vector2(0f, y);
            _bannerRect.AnchorMax = new Vector2(1f, y);
            // The pivot shares the anchor's y, which keeps the strip inside the window at either
            // edge.
            _bannerRect.Pivot = new Vector2(0.5f, y);
            _bannerRect.Offset = Vector2.Zero;
            // The width comes from the anchors spanning 0 to 1, so only the height is given here.
            _bannerRect.Size = new Vector2(0f, 56f);
        }
        else
        {
            _bannerRect!.Anchor(top ? UiAnchor.Top : UiAnchor.Bottom, Vector2.Zero, new Vector2(320f, 50f));
        }
    }

    private static string Note(string adUnitId, bool nonPersonalised, string separator)
    {
        string note = LocalAdUnits.IsTestUnit(adUnitId) ? "Test ad" : "";
        // The separator goes in only between two parts: a non-personalised test ad on the banner
        // gives "Test ad - Non-personalised ad", and an ad that is neither gives an empty note.
        if (nonPersonalised) note += (note.Length > 0 ? separator : "") + "Non-personalised ad";
        return note;
    }

    private SceneObject Page(string name)
    {
        var page = Widgets.Fill(_root!, name);
        var panel = page.AddComponent<Panel>();
        panel.Color = DeepSea;
        panel.CornerRadius = 0f;
        return page;
    }

    private Button CloseButton(SceneObject page, string text, Vector2 size)
    {
        var obj = Widgets.Node(page, "Close", UiAnchor.TopRight, new Vector2(24, 24), size);
        var button = obj.AddComponent<Button>().UseColor(Coral);
        // Skipping early and closing after the reward make the same call; the button passes on
        // nothing about whether the reward was earned.
        button.AddListener(_network.CloseFullScreenAd);
        button.AddLabel(text, 36f);
        return button;
    }

    private static void AddBadge(SceneObject parent, Vector2 offset, UiAnchor anchor)
    {
        var badge = Widgets.Node(parent, "AdBadge", anchor, offset, new Vector2(56, 32));
        var panel = badge.AddComponent<Panel>();
        panel.Color = Sand;
        panel.CornerRadius = 8f;
        // On the banner, a tap on the badge therefore reaches the banner button beneath it.
        panel.ReceivesTouches = false;
        AddText(badge, "Ad", 22f, TextAlign.Centre, DeepSea, inset: Vector4.Zero, bold: true);
    }

    private static Label AddText(SceneObject parent, string text, float size, TextAlign align, Rgba color, Vector4 inset, bool bold = false) =>
        Widgets.Text(Widgets.Fill(parent, "Text", inset.X, inset.Y, inset.Z, inset.W), text, size, color, bold, align);
}
