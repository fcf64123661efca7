/*
 * Tests the menu scene by clicking its widgets in a headless host and reading back panels,
 * preferences, opened addresses, ad calls and music. Each test builds its own MenuRig on an
 * in-memory store and the scripted ads SDK. Preferences passed to the constructor are written
 * before Start loads the scene, so the menu finds them as if saved by an earlier run. Seeding
 * Privacy with 1 keeps the privacy popup from covering the menu. The statics
 * MobAdsNetwork.instance and BGMLoop.BGM are read only after Start.
 */
using Rollaway.Engine.Device;
using Rollaway.Engine.Input;
using Rollaway.Game.Ads;
using Rollaway.Game.Audio;
using Rollaway.Game.Flow;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes.Menu;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Engine;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Menus;

public sealed class MenuTests
{
    [Fact]
    public void The_first_start_shows_the_total_asks_for_the_banner_and_opens_the_privacy_popup_a_second_later()
    {
        // Privacy is left unset, which is what makes this a first start.
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Diamond, 37));
        rig.Start(GameScenes.Menu);
        MenuManager menu = rig.Menu.Menu;

        Assert.Equal("37", menu.AllDiamonds.Text);
        Assert.Equal(BannerStatus.Show, rig.Ads.statusOfBanner);
        Assert.True(menu.MainMenu.ActiveSelf);
        // The two runs bracket the delay of one second: the popup is still closed at 0.9 s and
        // open at 1.05 s.
        rig.Run(0.9f);
        Assert.False(menu.PrivacyPopUp.ActiveSelf);
        rig.Run(0.15f);
        Assert.True(menu.PrivacyPopUp.ActiveSelf);
        // The banner status is only a request at this point: it already says Show, yet the SDK is
        // not initialised before the player has accepted.
        Assert.Equal(0, rig.InitCalls);
    }

    [Fact]
    public void The_main_menu_corner_shows_the_builds_version()
    {
        using var rig = new MenuRig();
        rig.Start(GameScenes.Menu);

        // The version comes from the build, the same for every assembly, never a placeholder
        string built = typeof(MenuScene).Assembly.GetName().Version!.ToString(3);
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Text);
        Assert.Equal(built, GameVersion.Text);
        Assert.NotEqual("0.0.0", GameVersion.Text);
        Assert.Equal("v" + GameVersion.Text, rig.Menu.VersionLabel.Text);
        Assert.True(rig.Menu.VersionLabel.IsActiveAndEnabled);
    }

    [Fact]
    public void Accepting_the_privacy_notice_stores_it_and_only_then_starts_the_ads()
    {
        using var rig = new MenuRig();
        rig.Start(GameScenes.Menu);
        // Goes past the popup's delay of one second, so that the accept button is on screen to be
        // clicked.
        rig.Run(1.1f);
        Assert.Equal(0, rig.InitCalls);

        rig.Click(rig.Menu.AcceptButton);

        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.Privacy));
        Assert.Equal(1, rig.InitCalls);
        Assert.False(rig.Menu.Menu.PrivacyPopUp.ActiveSelf);
        Assert.True(rig.Menu.Menu.MainMenu.ActiveSelf);
    }

    [Fact]
    public void With_consent_given_the_menu_starts_the_ads_on_its_first_start_of_the_run_only()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1));
        rig.Start(GameScenes.Menu);
        Assert.Equal(1, rig.InitCalls);
        Assert.False(rig.Menu.Menu.PrivacyPopUp.ActiveSelf);
        // Waits longer than the popup's delay, since a check right after the start would pass even
        // if the popup were still to come.
        rig.Run(1.5f);
        Assert.False(rig.Menu.Menu.PrivacyPopUp.ActiveSelf);

        rig.Click(rig.Menu.PlayButton);
        Assert.Equal(GameScenes.Selection, rig.Scene);
        // Set to Hide by hand so that the Show found below can only come from the second menu
        // start. That start has to ask for the banner again but must not initialise the SDK again.
        rig.Ads.statusOfBanner = BannerStatus.Hide;
        rig.Click(rig.Selection.ShopHomeButton);
        rig.Host.StepFrames(1);

        Assert.Equal(GameScenes.Menu, rig.Scene);
        Assert.Equal(1, rig.InitCalls);
        Assert.Equal(BannerStatus.Show, rig.Ads.statusOfBanner);
    }

    /// <summary>
    /// 0 leads to the popup and 1 starts the ads; 7 stands for a value that matches neither, and
    /// the menu then does neither. The run of 2 s covers the popup's delay.
    /// </summary>
    [Fact]
    public void A_stored_privacy_value_other_than_0_or_1_leaves_the_panels_and_never_starts_the_ads()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 7));
        rig.Start(GameScenes.Menu);
        rig.Run(2f);
        Assert.False(rig.Menu.Menu.PrivacyPopUp.ActiveSelf);
        Assert.True(rig.Menu.Menu.MainMenu.ActiveSelf);
        Assert.Equal(0, rig.InitCalls);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# does not allow to be
    /// less accessible than the method.
    /// </summary>
    public enum Panel { Main, Settings, Privacy, Showcase }

    [Theory]
    [InlineData(Panel.Main, true)]
    [InlineData(Panel.Settings, false)]
    [InlineData(Panel.Privacy, false)]
    [InlineData(Panel.Showcase, false)]
    public void The_back_key_opens_the_exit_popup_only_from_the_main_panel(Panel panel, bool opens)
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1));
        rig.Start(GameScenes.Menu);
        MenuScene m = rig.Menu;
        // Main needs no case, as the menu opens on that panel.
        switch (panel)
        {
            case Panel.Settings: rig.Click(m.SettingsButton); break;
            case Panel.Privacy: rig.Click(m.PrivacyButton); break;
            case Panel.Showcase: rig.Click(m.BallsButton); break;
        }

        rig.Host.TapKey(Key.Escape);

        Assert.Equal(opens, m.Menu.ExitPopUp.ActiveSelf);
        // The exit popup takes the place of the main panel. In the other cases the main panel is
        // not what was showing, so nothing is asked of it.
        if (opens) Assert.False(m.Menu.MainMenu.ActiveSelf);
    }

    [Fact]
    public void In_the_exit_popup_no_returns_to_the_menu_and_yes_quits()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1));
        rig.Start(GameScenes.Menu);
        // The quit request is read from the device's lifetime object, so the yes button can be
        // tested without ending the test process.
        var lifetime = rig.Runtime.Device.Lifetime;

        rig.Host.TapKey(Key.Escape);
        rig.Click(rig.Menu.ExitNoButton);
        Assert.False(rig.Menu.Menu.ExitPopUp.ActiveSelf);
        Assert.True(rig.Menu.Menu.MainMenu.ActiveSelf);
        Assert.False(lifetime.QuitRequested);

        // The no button closed the popup, so it has to be opened again; that the back key does so
        // also shows that the main panel is really back.
        rig.Host.TapKey(Key.Escape);
        rig.Click(rig.Menu.ExitYesButton);
        Assert.True(lifetime.QuitRequested);
    }

    [Fact]
    public void Settings_done_and_the_showcase_home_button_bring_back_the_main_panel_and_its_camera_view()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1));
        rig.Start(GameScenes.Menu);
        MenuScene m = rig.Menu;

        rig.Click(m.SettingsButton);
        Assert.True(m.Menu.Settings.ActiveSelf);
        Assert.False(m.Menu.MainMenu.ActiveSelf);
        rig.Click(m.DoneButton);
        Assert.False(m.Menu.Settings.ActiveSelf);

        rig.Click(m.BallsButton);
        Assert.True(m.Menu.shipSeletion.ActiveSelf);
        // The positions are compared exactly once the click returns, so the camera has to be at
        // the marker by then. A camera that glides there over later frames would fail here and at
        // the way back.
        Assert.Equal(m.ShowcaseCamPos.Transform.Position, m.Camera.Transform.Position);
        rig.Click(m.HomeButton);
        Assert.False(m.Menu.shipSeletion.ActiveSelf);
        Assert.True(m.Menu.MainMenu.ActiveSelf);
        Assert.Equal(m.MainMenuCamPos.Transform.Position, m.Camera.Transform.Position);
    }

    [Fact]
    public void The_privacy_link_opens_the_page_shipped_in_the_content_folder()
    {
        using var rig = new MenuRig();
        rig.Start(GameScenes.Menu);
        rig.Run(1.1f);

        rig.Click(rig.Menu.PolicyLinkButton);

        // The recording opener lists the addresses it was given, and Assert.Single both checks
        // that there is just one and returns it.
        string opened = Assert.Single(((RecordingUrlOpener)rig.Runtime.Device.Urls).Opened);
        Assert.StartsWith("file://", opened);
        Assert.EndsWith(PrivacyPage.PagePath, opened);
        // The address is turned back into a file path to prove that the page exists, not merely
        // that the link looks right.
        Assert.True(File.Exists(new Uri(opened).LocalPath));
        // A web address takes precedence over the content folder, which is why the first argument
        // does not matter. The page's path replaces the one given: /some/where becomes
        // /privacy-policy.html at the root of the same site.
        Assert.Equal("https://rollaway.example.org/privacy-policy.html", PrivacyPage.Url("unused", "https://rollaway.example.org/some/where"));
    }

    [Fact]
    public void Rate_us_opens_the_store_page_of_the_game()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1));
        rig.Start(GameScenes.Menu);
        rig.Click(rig.Menu.RateButton);
        string opened = Assert.Single(((RecordingUrlOpener)rig.Runtime.Device.Urls).Opened);
        // By default the game's own page, shipped beside the privacy page; a website's page gets the package name
        Assert.Equal(StorePage.LocalUrl(GameplayRig.ContentRoot), opened);
        Assert.True(File.Exists(new Uri(opened).LocalPath));
        // StorePage.Url leaves a web address as the page to use, and StoreLink adds the package
        // name as its id query.
        Assert.Equal("https://rollaway.example.org/rate?id=com.rollaway.game",
            MobAdsNetwork.StoreLink(StorePage.Url("unused", "https://rollaway.example.org/rate"), AdSettings.PackageName));
        // An address that is not a web page, such as one with the market scheme, falls back to the
        // local page.
        Assert.Equal(StorePage.LocalUrl(GameplayRig.ContentRoot), StorePage.Url(GameplayRig.ContentRoot, "market://details"));
        // The address popup is only for links that could not be opened, so it stays shut after a
        // success.
        Assert.False(rig.Menu.AddressPopup.IsOpen);
    }

    [Fact]
    public void Where_nothing_opens_a_link_the_menu_shows_its_address_until_closed()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1));
        rig.Start(GameScenes.Menu);
        // An address the opener turns down takes the same road as a computer without a browser opener
        const string unopened = "file:///nowhere/rate-us.html";
        // Set after Start, because the ad service that holds the address has to exist first.
        MobAdsNetwork.instance!.StoreDetailsPage = unopened;

        rig.Click(rig.Menu.RateButton);

        Assert.Empty(((RecordingUrlOpener)rig.Runtime.Device.Urls).Opened);
        Assert.True(rig.Menu.AddressPopup.IsOpen);
        Assert.Equal(unopened, rig.Menu.AddressPopup.Address.Text);
        // The popup lies over the menu: a click on the menu's buttons behind it does nothing
        rig.Click(rig.Menu.SettingsButton);
        Assert.False(rig.Menu.Menu.Settings.ActiveSelf);
        rig.Click(rig.Menu.AddressPopup.CloseButton);
        Assert.False(rig.Menu.AddressPopup.IsOpen);

        // The privacy link must fall back to the same popup as the store link. VistWeb is called
        // directly, and the address differs from the first so that a stale text would show.
        rig.Menu.Menu.PrivacyPageUrl = "file:///nowhere/privacy-policy.html";
        rig.Menu.Menu.VistWeb();
        Assert.True(rig.Menu.AddressPopup.IsOpen);
        Assert.Equal("file:///nowhere/privacy-policy.html", rig.Menu.AddressPopup.Address.Text);
    }

    [Fact]
    public void The_address_popups_copy_button_puts_the_address_on_the_clipboard_and_says_so_until_the_next_address()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1));
        rig.Start(GameScenes.Menu);
        MobAdsNetwork.instance!.StoreDetailsPage = "file:///nowhere/rate-us.html";
        rig.Click(rig.Menu.RateButton);
        AddressPopup popup = rig.Menu.AddressPopup;
        Assert.True(popup.IsOpen);
        Assert.Equal("", popup.CopiedNote.Text);
        // Null before the first copy, so opening the popup alone must not touch the clipboard.
        Assert.Null(rig.Runtime.Window.ClipboardText);

        rig.Click(popup.CopyButton);
        Assert.Equal("file:///nowhere/rate-us.html", rig.Runtime.Window.ClipboardText);
        // The counter tells one copy from two, which the text alone cannot do when the same
        // address is copied again.
        Assert.Equal(1, rig.Runtime.Window.ClipboardCopies);
        Assert.Equal(AddressPopup.CopiedText, popup.CopiedNote.Text);
        Assert.True(popup.IsOpen, "copying closed the popup");

        // Another address starts without the answer; a second copy is handed over again
        rig.Click(popup.CloseButton);
        rig.Menu.Menu.PrivacyPageUrl = "file:///nowhere/privacy-policy.html";
        rig.Menu.Menu.VistWeb();
        Assert.Equal("", popup.CopiedNote.Text);
        rig.Click(popup.CopyButton);
        // The count is 2 because it runs on over both addresses; comparing it together with the
        // text shows that the second click copied the new address.
        Assert.Equal(("file:///nowhere/privacy-policy.html", 2), (rig.Runtime.Window.ClipboardText, rig.Runtime.Window.ClipboardCopies));
    }

    // ---- Music and sound settings ----

    [Fact]
    public void Until_the_slider_moves_the_music_plays_at_the_slider_value_of_the_scene()
    {
        using var rig = new MenuRig();
        rig.Start(GameScenes.Menu);
        Assert.True(BGMLoop.BGM!.IsPlaying);
        Assert.Equal(MenuScene.DefaultMusicVolume, BGMLoop.BGM.Volume, 4);
        // VolumeValue marks whether the player has set a volume. While it is 0 the scene's own
        // default applies; the next test sees it become 1 when the slider moves.
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.VolumeValue));
    }

    [Fact]
    public void Moving_the_slider_stores_the_volume_and_the_next_menu_start_restores_it()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1));
        rig.Start(GameScenes.Menu);
        rig.Click(rig.Menu.SettingsButton);
        var bar = rig.Menu.VolumeSlider.ScreenRect;

        // A click at 30% of the bar's width should give a value of 0.3. The checks round to two
        // decimals, which leaves room for small differences in the position.
        rig.Host.ClickAt(new System.Numerics.Vector2(bar.X + bar.Width * 0.3f, bar.Centre.Y));

        Assert.Equal(0.3f, rig.Prefs.GetFloat(PrefKeys.BG_Value), 2);
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.VolumeValue));
        Assert.Equal(0.3f, BGMLoop.BGM!.Volume, 2);

        rig.Click(rig.Menu.DoneButton);
        rig.Click(rig.Menu.PlayButton);
        rig.Click(rig.Selection.ShopHomeButton);
        rig.Host.StepFrames(1);
        // The slider as well as the music has to take the stored value, or the control would show
        // a volume other than the one heard.
        Assert.Equal(0.3f, rig.Menu.VolumeSlider.Value, 2);
        Assert.Equal(0.3f, BGMLoop.BGM!.Volume, 2);
    }

    [Fact]
    public void The_sound_switch_silences_the_clicks_but_not_the_music_and_is_restored_next_time()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1));
        rig.Start(GameScenes.Menu);
        AudioManager audio = rig.Menu.Audio;
        // The button for the current state is the one that cannot be pressed, so with sound on it
        // is the on button that is disabled.
        Assert.False(rig.Menu.SoundOnButton.Interactable);

        rig.Click(rig.Menu.SettingsButton);
        rig.Click(rig.Menu.SoundOffButton);

        // The stored value is reversed from what its name suggests: 1 means the button sounds are
        // off and 0 means they are on.
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.ButtonMusic));
        Assert.False(audio.NormalButton_Sound.ActiveSelf);
        Assert.False(audio.playButton_Sound.ActiveSelf);
        Assert.True(rig.Menu.SoundOnButton.Interactable);
        Assert.False(rig.Menu.SoundOffButton.Interactable);
        Assert.True(BGMLoop.BGM!.IsPlaying);

        // Start loads the scene directly, without a click through the menu. The selection scene
        // has an audio manager of its own, which must read the stored switch and silence its
        // sounds too.
        rig.Start(GameScenes.Selection);
        Assert.False(rig.Selection.Audio.NormalButton_Sound.ActiveSelf);
        Assert.False(rig.Selection.Audio.LevelSelected_Sound.ActiveSelf);
        rig.Start(GameScenes.Menu);
        Assert.False(rig.Menu.SoundOffButton.Interactable);
        Assert.False(rig.Menu.Audio.NormalButton_Sound.ActiveSelf);

        rig.Click(rig.Menu.SettingsButton);
        rig.Click(rig.Menu.SoundOnButton);
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.ButtonMusic));
        Assert.True(rig.Menu.Audio.NormalButton_Sound.ActiveSelf);
    }

    /// <summary>
    /// Unlike a trip through gameplay, going to the selection scene and back keeps the very same
    /// music object. Each return loads the menu again, which must not leave a second music beside
    /// the one that survived.
    /// </summary>
    [Fact]
    public void Going_back_and_forth_keeps_one_menu_music_that_plays_and_that_the_slider_controls()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1));
        rig.Start(GameScenes.Menu);
        var first = BGMLoop.BGM!;
        for (int trip = 0; trip < 3; trip++)
        {
            rig.Click(rig.Menu.PlayButton);
            Assert.Single(rig.MusicObjects);
            rig.Click(rig.Selection.ShopHomeButton);
            Assert.Single(rig.MusicObjects);
        }

        var music = Assert.Single(rig.MusicObjects);
        Assert.Same(first, BGMLoop.BGM);
        Assert.Same(music, BGMLoop.BGM!.SceneObject);
        Assert.True(BGMLoop.BGM.IsPlaying);
        // The reloaded menu has to link its slider to the surviving music; setting Value from code
        // must change the volume just as a click on the bar does.
        rig.Menu.VolumeSlider.Value = 0.55f;
        Assert.Equal(0.55f, music.GetComponent<Rollaway.Engine.Media.AudioSource>()!.Volume, 3);
    }
}
