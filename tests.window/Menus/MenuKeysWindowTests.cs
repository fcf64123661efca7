using Rollaway.Engine.Input;
using Rollaway.Engine.UI;
using Rollaway.Game.Ads.Local;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Game.Menus;
using Xunit;
using Xunit.Abstractions;

namespace Rollaway.WindowTests;

/// <summary>
/// The menus driven in the real window by keys and by a scripted gamepad alone, through the window's devices: the
/// back key on every popup and screen, and the road from the main menu into level 1 and back.
/// </summary>
[Collection(InProcess.Name)]
public sealed class MenuKeysWindowTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 30f;

    private static MenuRig Rig(bool realGameplay = false, bool localAds = false) => new(p =>
    {
        p.SetInt(PrefKeys.Privacy, 1);
        p.SetInt(PrefKeys.UnlockLevel, 2);
    }, online: localAds, realGameplay: realGameplay, localAds: localAds, frameTime: Frame);

    [WindowFact]
    public void Escape_closes_each_popup_and_screen_and_goes_back_one_step()
    {
        using MenuRig rig = Rig(localAds: true);
        rig.Start(GameScenes.Menu);
        using var window = new ScriptedWindow(rig.Runtime, Frame);
        window.Frames(3);
        var m = rig.Menu;

        // What opens the popup or screen, whether it shows, and what the back key leaves on screen
        var menuRows = new (string Name, Action Open, Func<bool> Shown, Func<bool> After)[]
        {
            ("settings", () => m.SettingsButton.Press(), () => m.Menu.Settings.ActiveSelf, () => m.Menu.MainMenu.ActiveSelf),
            ("privacy popup", () => m.PrivacyButton.Press(), () => m.Menu.PrivacyPopUp.ActiveSelf, () => m.Menu.MainMenu.ActiveSelf),
            ("ball gallery", () => m.BallsButton.Press(), () => m.Menu.shipSeletion.ActiveSelf, () => m.Menu.MainMenu.ActiveSelf),
            // The main panel's back is the quit dialog, which stays until answered: the back key answers no
            ("quit dialog", () => window.Tap(Key.Escape), () => m.Menu.ExitPopUp.ActiveSelf,
                () => m.Menu.MainMenu.ActiveSelf && !rig.Runtime.Device.Lifetime.QuitRequested),
            ("interstitial", () => { HouseAdPreview.Show(rig.Runtime, "interstitial"); window.Frames(40); },
                () => (AdNetwork(rig).OnScreen & LocalAdFormats.Interstitial) != 0, () => !rig.Runtime.Input.Blocked),
        };
        var failures = new List<string>();
        foreach (var row in menuRows) Check(window, row, failures);

        // The ad ignores the back key until its close button shows
        HouseAdPreview.Show(rig.Runtime, "interstitial");
        window.Frames(2);
        window.Tap(Key.Escape);
        if (!rig.Runtime.Input.Blocked) failures.Add("interstitial: closed by the back key before its close button showed");
        window.Frames(40);
        window.Tap(Key.Escape);
        if (rig.Runtime.Input.Blocked) failures.Add("interstitial: still up after the back key with its close button shown");

        m.PlayButton.Press();
        Assert.True(window.RunUntil(() => rig.Scene == GameScenes.Selection, 60));
        window.Frames(2);
        var s = rig.Selection;
        var selectionRows = new (string Name, Action Open, Func<bool> Shown, Func<bool> After)[]
        {
            ("not enough diamonds", () => s.Shop.LowCoinPannel.SetActive(true), () => s.Shop.LowCoinPannel.ActiveSelf, () => s.BallsPanel.ActiveSelf),
            ("no internet", () => s.Shop.noIternetPannel.SetActive(true), () => s.Shop.noIternetPannel.ActiveSelf, () => s.BallsPanel.ActiveSelf),
            ("level list", () => s.Shop.BallNumber(0), () => s.LevelsPanel.ActiveSelf, () => s.BallsPanel.ActiveSelf),
        };
        foreach (var row in selectionRows) Check(window, row, failures);

        // And the shop goes back to the main menu
        window.Tap(Key.Escape);
        if (!window.RunUntil(() => rig.Scene == GameScenes.Menu, 60)) failures.Add("shop: the back key did not go to the main menu");

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private void Check(ScriptedWindow window, (string Name, Action Open, Func<bool> Shown, Func<bool> After) row, List<string> failures)
    {
        row.Open();
        window.Frames(2);
        if (!row.Shown())
        {
            failures.Add($"{row.Name}: did not open");
            return;
        }
        window.Tap(Key.Escape);
        bool closed = !row.Shown() && row.After();
        output.WriteLine($"{row.Name}: {(closed ? "closed by Escape" : "STILL OPEN")}");
        if (!closed) failures.Add($"{row.Name}: the back key did not close it");
    }

    // Steered by keys the on-screen stick is only a hint; the mouse brings it back in full
    private void CheckStickFades(MenuRig rig, ScriptedWindow window)
    {
        string folder = SceneShots.Folder();
        rig.Runtime.Ui.GetStickCircle(rig.Gameplay.Joystick, out System.Numerics.Vector2 c, out float radius);
        Screenshot faded = window.Shoot(Path.Combine(folder, "stick-faded.png"));
        window.Script.PointerPosition = new System.Numerics.Vector2(900, 300);
        window.Frames(1);
        Screenshot full = window.Shoot(Path.Combine(folder, "stick-full.png"));
        window.Script.PointerPosition = null;
        int x0 = (int)(c.X - radius * 0.3f), x1 = (int)(c.X + radius * 0.3f), y0 = (int)(c.Y - radius * 0.3f), y1 = (int)(c.Y + radius * 0.3f);
        float Bright(Screenshot s) { var (r, g, b) = s.Mean(x0, y0, x1, y1); return r + g + b; }
        output.WriteLine($"stick knob brightness: faded {Bright(faded):0}, full {Bright(full):0}");
        Assert.True(Bright(full) > Bright(faded) + 90, "the stick is not fainter while keys steer");
    }

    private static LocalAdNetwork AdNetwork(MenuRig rig) => (LocalAdNetwork)Rollaway.Game.Ads.AdsPlatform.SdkFor(rig.Runtime)!;

    [WindowFact]
    public void The_keyboard_alone_walks_from_the_main_menu_into_level_1_and_back() =>
        Walk(Key.Enter, Key.Escape, Key.Down, Key.Left, Key.Escape);

    [WindowFact]
    public void A_gamepad_alone_walks_from_the_main_menu_into_level_1_and_back() =>
        Walk(Key.PadA, Key.PadB, Key.PadDown, Key.PadLeft, Key.PadStart);

    private void Walk(Key press, Key back, Key down, Key left, Key pause)
    {
        using MenuRig rig = Rig(realGameplay: true);
        rig.Start(GameScenes.Menu);
        using var window = new ScriptedWindow(rig.Runtime, Frame);
        window.Frames(3);
        UiSystem ui = rig.Runtime.Ui;

        // The focus starts on Play, and pressing plays
        Assert.Same(rig.Menu.PlayButton, ui.FocusedWidget);
        window.Tap(press);
        Assert.True(ui.FocusVisible);
        Assert.True(window.RunUntil(() => rig.Scene == GameScenes.Selection, 60), "the play button was not pressed");
        window.Frames(2);

        // In the shop: down from the header to the first ball's button, press it (the free ball, or select it)
        window.Tap(down);
        Widget? card = ui.FocusedWidget;
        output.WriteLine("shop focus: " + card?.SceneObject.Name + " of " + card?.SceneObject.Transform.Parent?.Parent?.SceneObject.Name);
        Assert.True(card is Button && card.SceneObject.Transform.Parent!.Parent!.SceneObject.Name == "Ball Card 0", "the focus is not on the first ball");
        for (int i = 0; i < 2 && !rig.Selection.LevelsPanel.ActiveSelf; i++) window.Tap(press);
        Assert.True(rig.Selection.LevelsPanel.ActiveSelf, "the first ball did not lead to the level list");

        // The level list starts on level 2, the next to play; one step left is level 1, the focus ring drawn around it
        Assert.Same(rig.Selection.LevelButtons[1], ui.FocusedWidget);
        window.Tap(left);
        Assert.Same(rig.Selection.LevelButtons[0], ui.FocusedWidget);
        if (press == Key.Enter)
        {
            Screenshot shot = window.Shoot(Path.Combine(SceneShots.Folder(), "keys-level-list.png"));
            PixelRect r = rig.Selection.LevelButtons[0].ScreenRect;
            int ring = shot.Count((int)r.X - 12, (int)r.Y - 12, (int)r.Right + 12, (int)r.Y - 2, c => c.R > 230 && c.G > 190 && c.B < 110);
            Assert.True(ring > 100, $"only {ring} pixels of the focus ring above level 1");
        }
        window.Tap(press);
        Assert.True(window.RunUntil(() => rig.Scene == GameScenes.Gameplay && rig.Gameplay is not null, 600), "level 1 did not load");
        window.Frames(10);
        Assert.Equal(0, rig.Gameplay.Controller.currentLevelIndex);
        if (press == Key.Enter) CheckStickFades(rig, window);

        // Pause, walk down the pause menu to Home and press it
        window.Tap(pause);
        Assert.True(rig.Gameplay.PauseMenu.ActiveSelf, "the game did not pause");
        Assert.Same(rig.Gameplay.ResumeButton, ui.FocusedWidget);
        window.Tap(back);
        Assert.False(rig.Gameplay.PauseMenu.ActiveSelf, "the back key did not resume");
        window.Tap(pause);
        Assert.True(rig.Gameplay.PauseMenu.ActiveSelf);
        for (int i = 0; i < 4 && ui.FocusedWidget != rig.Gameplay.HomeButton; i++) window.Tap(down);
        Assert.Same(rig.Gameplay.HomeButton, ui.FocusedWidget);
        window.Tap(press);
        Assert.True(window.RunUntil(() => rig.Scene == GameScenes.Menu, 900), "home did not lead back to the main menu");
        window.Frames(2);
        Assert.Same(rig.Menu.PlayButton, ui.FocusedWidget);
    }
}

/// <summary>The interstitial that follows a result popup, against the player's click on the popup.</summary>
[Collection(InProcess.Name)]
public sealed class ResultAdWindowTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 30f;

    [WindowFact]
    public void A_click_on_Next_at_the_moment_the_interstitial_opens_does_not_close_the_ad()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1), realGameplay: true, localAds: true, frameTime: Frame);
        rig.Start(GameScenes.Menu);
        rig.Run(3f);
        rig.Start(GameScenes.Gameplay);
        using var window = new ScriptedWindow(rig.Runtime, Frame);
        window.Frames(5);
        var network = (LocalAdNetwork)Rollaway.Game.Ads.AdsPlatform.SdkFor(rig.Runtime)!;

        rig.Gameplay.Popups.LevelClear();
        Assert.True(window.RunUntil(() => rig.Gameplay.Popups.LevelClearpopup.ActiveSelf, 300), "no level clear popup");
        Button next = rig.Gameplay.PopupButtons["Level Clear Popup/Next"];
        bool AdUp() => (network.OnScreen & LocalAdFormats.Interstitial) != 0;
        Assert.True(window.RunUntil(AdUp, 120), "no interstitial after the popup");

        // The player's click, aimed at Next, lands as the ad comes up
        window.Script.QuickClick(next.ScreenRect.Centre);
        window.Frames(1);
        window.Script.QuickClick(next.ScreenRect.Centre);
        window.Frames(8);
        Assert.True(AdUp(), "the click aimed at Next closed the ad");
        Screenshot shot = window.Shoot(Path.Combine(SceneShots.Folder(), "ad-after-next-click.png"));
        output.WriteLine($"close button shown: {network.Screen.InterstitialCloseButton!.IsShown}");
        Assert.False(network.Screen.InterstitialCloseButton!.IsShown);
        // The page covers the popup: its deep sea blue in the middle of the picture
        Assert.True(shot.Count(400, 300, 880, 420, c => c.B > c.R + 30 && c.R < 40) > 480 * 120 / 2, "the ad page is not on screen");

        // Once its close button shows the ad goes, with the button or Escape
        Assert.True(window.RunUntil(() => network.Screen.InterstitialCloseButton!.IsShown, 60));
        window.Tap(Key.Escape);
        Assert.False(AdUp(), "Escape did not close the ad once its close button showed");
        Assert.True(rig.Gameplay.Popups.LevelClearpopup.ActiveSelf);
    }
}

/// <summary>The settings popup's two pages drawn in the window, and a key rebound on the Controls page by keys alone.</summary>
[Collection(InProcess.Name)]
public sealed class SettingsWindowTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 30f;

    [WindowFact]
    public void The_settings_popup_shows_General_and_Controls_and_a_key_is_rebound_by_keys_alone()
    {
        using var rig = new MenuRig(p => p.SetInt(PrefKeys.Privacy, 1), frameTime: Frame);
        rig.Start(GameScenes.Menu);
        using var window = new ScriptedWindow(rig.Runtime, Frame);
        window.Frames(3);
        string folder = SceneShots.Folder();
        var m = rig.Menu;

        m.SettingsButton.Press();
        window.Frames(3);
        Screenshot general = window.Shoot(Path.Combine(folder, "settings-general.png"));
        PixelRect graphics = m.Graphics.Buttons[0].ScreenRect;
        // The Graphics choice in force (Auto) shows in teal
        Assert.True(general.Count((int)graphics.X, (int)graphics.Y, (int)graphics.Right, (int)graphics.Bottom, c => c.G > c.R + 60 && c.B > c.R + 50) > 1000);

        m.ControlsTab.Press();
        window.Frames(2);
        Button steerUp = m.Controls.KeyButtons[(int)ControlAction.SteerUp][0];
        Assert.True(steerUp.IsShown);
        Assert.Equal("W", steerUp.Label!.Text);

        // By keys alone: focus the first key of "forward", press it, give it I
        Assert.True(rig.Runtime.Ui.Focus(steerUp));
        window.Tap(Key.Enter);
        Assert.Equal(ControlsPage.WaitingText, steerUp.Label.Text);
        window.Tap(Key.I);
        Assert.Equal("I", steerUp.Label.Text);
        Assert.Equal(new[] { Key.I, Key.Up }, rig.Runtime.Input.Settings.SteerUp);

        // The camera key is C: taking it for forward is refused with a message
        window.Tap(Key.Enter);
        window.Tap(Key.C);
        Assert.Equal("I", steerUp.Label.Text);
        output.WriteLine("message: " + m.Controls.Message.Text);
        Assert.Contains("already used for camera", m.Controls.Message.Text);
        Screenshot controls = window.Shoot(Path.Combine(folder, "settings-controls.png"));
        Assert.True(Changed(general, controls) > 0.05f, "the Controls page looks like the General page");

        // Escape closes the popup; the binding stays
        window.Tap(Key.Escape);
        Assert.False(m.Menu.Settings.ActiveSelf);
        Assert.Equal(Key.I, ControlBindings.Load(rig.Prefs).KeyOf(ControlAction.SteerUp, 0));
    }

    private static float Changed(Screenshot a, Screenshot b)
    {
        int changed = 0, n = 0;
        for (int y = 0; y < a.Height; y += 3)
        {
            for (int x = 0; x < a.Width; x += 3, n++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) changed++;
            }
        }
        return changed / (float)n;
    }
}
