/*
 * Checks the house ads as the player meets them: where they lie on screen, what their labels say,
 * and which button a click reaches. The constructor loads a menu scene whose game button fills the
 * canvas, then registers a local network with a 0.5 s load latency and a 5 s reward countdown. A
 * typical test creates an ad, loads it, runs time past the latency, shows it and finds its buttons
 * through the network's screen. Clicks go through the runtime's pointer input, and the event list
 * and the game click counter together tell whether the ad or the game received them.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.UI;
using Rollaway.Game.Ads;
using Rollaway.Game.Ads.Local;
using Rollaway.Game.Ads.Sdk;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game;

/// <summary>What the player sees of the local network's house ads, and clicking them through the pointer.</summary>
public sealed class AdsHouseAdTests : IDisposable
{
    /// <summary>
    /// Seconds per frame of the host. The waits are chosen around it: 0.6 s after a load is the 0.5
    /// s latency plus one frame to spare.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly GameHost _game;
    private readonly Runtime _runtime;
    private readonly LocalAdNetwork _network;
    private readonly List<string> _events = new();
    /// <summary>
    /// Raised only by the game's own button, so a zero after a click on an ad proves that the click
    /// did not fall through to the game.
    /// </summary>
    private int _gameClicks;

    public AdsHouseAdTests()
    {
        _game = new GameHost(Frame);
        _runtime = _game.Runtime;
        _runtime.RegisterScene(0, new SceneDefinition("Menu", ctx =>
        {
            // A game canvas with a big button right where the ads' close buttons are
            var canvas = ctx.Create("GameCanvas");
            // The house ads' canvas has to sort above this value; the scene load test compares
            // against the same 1000.
            canvas.AddComponent<Canvas>().SortOrder = 1000;
            var button = ctx.Create("PlayButton", canvas);
            button.AddComponent<UiRect>().Stretch();
            button.AddComponent<Button>().AddListener(() => _gameClicks++);
        }));
        _runtime.RegisterScene(1, new SceneDefinition("Selection", ctx => ctx.Create("selection")));
        _runtime.LoadSceneNow(0);
        _network = new LocalAdNetwork(_runtime, new LocalAdSettings { LoadLatency = 0.5f, RewardCountdown = 5f });
        // HouseAdPreview.Show is given only the runtime, yet its test reads the outcome from this
        // network, so the network must be registered with the runtime first.
        AdsPlatform.Use(_runtime, _network);
        _game.StepFrames(1);
    }

    public void Dispose() => _game.Dispose();

    private HouseAdScreen Screen => _network.Screen;

    private void Run(double seconds) => _game.RunSeconds((float)seconds);

    /// <summary>
    /// Press and release each get a frame of their own, so the input sees two separate states. The
    /// centre is read once, before the press, so the release lands on the same point even if the
    /// button has gone by then.
    /// </summary>
    private void Click(Button button)
    {
        Vector2 at = button.ScreenRect.Centre;
        _runtime.Input.SetPointer(at, held: true);
        _game.StepFrames(1);
        _runtime.Input.SetPointer(at, held: false);
        _game.StepFrames(1);
    }

    private static AdRequest Request(bool npa = false)
    {
        var r = new AdRequest().AddKeyword("game");
        return npa ? r.AddExtra("npa", "1") : r;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 1000)]
    public void TheBanner_IsAFullWidthStripAtTheTopOfTheScreen_OnceLoaded(int width, int height)
    {
        _runtime.Input.ScreenSize = new Vector2(width, height);
        BannerView banner = _network.CreateBanner(LocalAdUnits.Banner, AdSize.SmartBanner, AdPosition.Top);
        banner.Load(Request(npa: true));
        // Right after Load the strip already exists but is hidden; the same button object is then
        // followed through showing and hiding.
        Button strip = Screen.BannerButton!;
        Assert.False(strip.IsShown);
        Run(0.6);

        Assert.True(strip.IsShown);
        PixelRect rect = strip.ScreenRect;
        Assert.Equal(0f, rect.X);
        Assert.Equal(0f, rect.Y);
        Assert.Equal(width, rect.Width);
        // The upper limit grows with the window: 108 pixels at a height of 720, 150 at a height of
        // 1000.
        Assert.InRange(rect.Height, 20f, height * 0.15f);
        var texts = strip.SceneObject.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        // The second half of this text answers the "npa" extra that Request(npa: true) put on the
        // request.
        Assert.Contains("Test ad - Non-personalised ad", texts);

        banner.Hide();
        Assert.False(strip.IsShown);
    }

    [Fact]
    public void AnInterstitial_CoversTheScreen_AndItsCloseButtonWorksWhileTheGameGetsNoClick()
    {
        InterstitialAd ad = _network.CreateInterstitial(LocalAdUnits.Interstitial);
        ad.Closed += (_, _) => _events.Add("closed");
        ad.Load(Request());
        Run(0.6);
        ad.Show();
        _game.StepFrames(1);

        // For its first moments the ad offers nothing to click
        Button close = Screen.InterstitialCloseButton!;
        Assert.False(close.IsShown);
        // With the frame stepped above, the ad has been up for about 1.1 s here; at 0.1 s the
        // button was still hidden.
        Run(1.0);
        Assert.True(close.IsShown);
        var page = close.SceneObject.Transform.Parent!.SceneObject.GetComponent<Panel>()!;
        Assert.Equal(new PixelRect(0, 0, 1280, 720), page.ScreenRect);
        // Places the button in the top right corner of the 1280 by 720 page.
        Assert.True(close.ScreenRect.Right > 1100 && close.ScreenRect.Y < 120);
        Assert.True(_runtime.Input.Blocked);

        Click(close);
        Assert.Equal(new[] { "closed" }, _events);
        Assert.False(close.IsShown);
        Assert.False(_runtime.Input.Blocked);
        // The game's button lies under the very point that was clicked, so this would be 1 if the
        // press and release had reached it.
        Assert.Equal(0, _gameClicks);

        // With the ad gone the game's button takes clicks again
        Click(_runtime.FindComponent<Button>()!);
        Assert.Equal(1, _gameClicks);
    }

    /// <summary>
    /// The label rounds the remaining seconds up. One frame after Show about 4.9 s are left and it
    /// reads 5; after 2.5 s more about 2.4 s are left and it reads 3. Another 2.5 s takes the total
    /// to 5.1 s, past the countdown.
    /// </summary>
    [Fact]
    public void TheRewardedPage_CountsDown_ThenOffersCloseAfterTheReward()
    {
        RewardedAd ad = _network.CreateRewarded(LocalAdUnits.Rewarded);
        ad.RewardEarned += (_, _) => _events.Add("reward");
        ad.Closed += (_, _) => _events.Add("closed");
        ad.Load(Request());
        Run(0.6);
        ad.Show();
        _game.StepFrames(1);

        Button close = Screen.RewardedCloseButton!;
        // Collected once and read again after each wait, so the page has to change the text of
        // these same labels rather than build new ones.
        var labels = close.SceneObject.Transform.Parent!.SceneObject.GetComponentsInChildren<Label>();
        Assert.Contains(labels, l => l.Text == "Reward in 5 s");
        Assert.Equal("Skip", close.Label!.Text);
        Run(2.5);
        Assert.Contains(labels, l => l.Text == "Reward in 3 s");
        Run(2.5);
        Assert.Contains(labels, l => l.Text == "Reward earned!");
        Assert.Equal("Close", close.Label!.Text);

        Click(close);
        Assert.Equal(new[] { "reward", "closed" }, _events);
        Assert.Equal(0, _gameClicks);
    }

    [Fact]
    public void SkippingTheRewardedAdWithItsButton_EarnsNothing()
    {
        RewardedAd ad = _network.CreateRewarded(LocalAdUnits.Rewarded);
        ad.RewardEarned += (_, _) => _events.Add("reward");
        ad.Closed += (_, _) => _events.Add("closed");
        ad.Load(Request());
        Run(0.6);
        ad.Show();
        Run(2);
        Click(Screen.RewardedCloseButton!);
        // Runs well past the moment the 5 s countdown would have ended, so a reward that still
        // came after the skip would be caught.
        Run(5);
        Assert.Equal(new[] { "closed" }, _events);
    }

    [Fact]
    public void TheHouseAds_SurviveSceneLoads_OnACanvasAboveTheGame()
    {
        _runtime.LoadScene(1);
        Run(0.2);
        SceneObject root = Screen.Root!;
        // The menu scene has been replaced by now, so the ads' root must not belong to the scene
        // that was loaded when the network was made.
        Assert.True(root.Exists);
        Canvas canvas = root.GetComponent<Canvas>()!;
        Assert.True(canvas.SortOrder > 1000);

        InterstitialAd ad = _network.CreateInterstitial("rollaway/interstitial-results");
        ad.Load(Request());
        Run(0.6);
        ad.Show();
        Run(1.1);
        Assert.True(Screen.InterstitialCloseButton!.IsShown);
    }

    /// <summary>
    /// Returns an ad that is loaded but not yet shown. Only its Closed event is recorded, so an
    /// empty event list means that no ad was closed.
    /// </summary>
    private InterstitialAd LoadedInterstitial()
    {
        InterstitialAd ad = _network.CreateInterstitial(LocalAdUnits.Interstitial);
        ad.Closed += (_, _) => _events.Add("closed");
        ad.Load(Request());
        Run(0.6);
        return ad;
    }

    [Fact]
    public void A_click_begun_on_the_game_as_the_ad_opens_goes_to_the_game_and_never_to_the_ad()
    {
        InterstitialAd ad = LoadedInterstitial();
        Button game = _runtime.FindComponent<Button>()!;
        // The rectangle can be read while the button is still hidden, which lets the press be
        // aimed at that spot before the ad opens.
        Vector2 closeAt = Screen.InterstitialCloseButton!.ScreenRect.Centre;

        // Pressed on the game's button, the ad opens, let go where the ad's close button comes
        _runtime.Input.SetPointer(closeAt, held: true);
        _game.StepFrames(1);
        ad.Show();
        Run(1.2);
        Assert.True(Screen.InterstitialCloseButton!.IsShown);
        _runtime.Input.SetPointer(closeAt, held: false);
        _game.StepFrames(1);

        // The click belongs to the button the press began on, so the game gets it although the ad
        // covers the screen and input is blocked by the time of the release.
        Assert.Equal(1, _gameClicks);
        Assert.Empty(_events);
        Assert.True(_runtime.Input.Blocked);

        // A press that begins on the ad's page before the close button shows does not close it when let go there
        _network.CloseFullScreenAd();
        Run(0.1);
        // Closing the first ad adds a "closed" entry on the frame just run; it has to go before
        // the second half can expect an empty list.
        _events.Clear();
        ad = LoadedInterstitial();
        ad.Show();
        _game.StepFrames(1);
        // Only one frame after Show, so the close button is still hidden when this press begins.
        _runtime.Input.SetPointer(closeAt, held: true);
        Run(1.2);
        _runtime.Input.SetPointer(closeAt, held: false);
        _game.StepFrames(1);
        Assert.Empty(_events);
        Assert.Equal(1, _gameClicks);
    }

    [Fact]
    public void The_pointer_works_again_the_frame_after_the_ad_closed_also_for_a_click_within_one_frame()
    {
        InterstitialAd ad = LoadedInterstitial();
        ad.Show();
        Run(1.2);
        Button close = Screen.InterstitialCloseButton!;
        // TapPointer puts press and release into a single frame, unlike Click, which spreads them
        // over two.
        _runtime.Input.TapPointer(close.ScreenRect.Centre);
        _game.StepFrames(1);
        Assert.False(_runtime.Input.Blocked);

        _runtime.Input.TapPointer(new Vector2(200, 400));
        _game.StepFrames(1);
        Assert.Equal(1, _gameClicks);
        Run(0.2);
        Assert.Equal(new[] { "closed" }, _events);
    }

    /// <summary>
    /// The two full-screen formats block the game's input, while a banner leaves the game playable.
    /// No time is run after the preview call, so the ad must be up without waiting for the load
    /// latency.
    /// </summary>
    [Theory]
    [InlineData("banner", LocalAdFormats.Banner, false)]
    [InlineData("interstitial", LocalAdFormats.Interstitial, true)]
    [InlineData("rewarded", LocalAdFormats.Rewarded, true)]
    public void APreview_PutsAHouseAdOnScreenAtOnce(string kind, LocalAdFormats shown, bool blocks)
    {
        HouseAdPreview.Show(_runtime, kind);
        Assert.Equal(shown, _network.OnScreen);
        Assert.Equal(blocks, _runtime.Input.Blocked);
        Assert.Throws<ArgumentException>(() => HouseAdPreview.Show(_runtime, "popup"));
    }
}
