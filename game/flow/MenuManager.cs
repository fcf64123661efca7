using System.Globalization;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Timing;
using Rollaway.Engine.UI;
using Rollaway.Game.Ads;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Flow;

/// <summary>
/// The main menu: the diamond total, the first-run privacy popup, starting the ads once consent is given,
/// the banner, and the switches between the main panel, settings, privacy, exit and the second view.
/// </summary>
/// <remarks>
/// The back key opens the exit popup while the main panel is showing; on the settings, privacy, exit and showcase
/// panels it is their own back button's (the focus scopes the scene gives them).
/// </remarks>
public sealed class MenuManager : Component
{
    // Kept the other way round: class-wide state is per thread (see ClassState) and a thread starts with false
    [ThreadStatic]
    private static bool s_adsStarted;

    /// <summary>True until the ad service has been started from a menu start in this run (not stored).</summary>
    public static bool isOneTime
    {
        get => !s_adsStarted;
        set => s_adsStarted = !value;
    }

    /// <summary>The privacy consent popup, with the accept button.</summary>
    public SceneObject PrivacyPopUp = null!;

    /// <summary>The main panel: play, settings, privacy, rate us.</summary>
    public SceneObject MainMenu = null!;

    /// <summary>The settings panel, with the done button.</summary>
    public SceneObject Settings = null!;

    /// <summary>The exit confirmation, with yes and no.</summary>
    public SceneObject ExitPopUp = null!;

    /// <summary>A second menu view that the home button closes.</summary>
    public SceneObject shipSeletion = null!;

    /// <summary>The menu camera.</summary>
    public SceneObject cam = null!;

    /// <summary>Where the camera stands for the main menu view.</summary>
    public SceneObject MainMenuCamPos = null!;

    /// <summary>Shows the diamond total.</summary>
    public Label AllDiamonds = null!;

    /// <summary>Address of the privacy page opened by the privacy link.</summary>
    public string PrivacyPageUrl = "";

    private int totalDiamonds;

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1f;
        totalDiamonds = Prefs.GetInt(PrefKeys.Diamond);
        AllDiamonds.Text = totalDiamonds.ToString(CultureInfo.InvariantCulture);

        int privacy = Prefs.GetInt(PrefKeys.Privacy);
        if (privacy == 0)
        {
            StartRoutine(privacyPopupDelay());
        }
        else if (privacy == 1)
        {
            PrivacyPopUp.SetActive(false);
            MainMenu.SetActive(true);
            if (isOneTime)
            {
                MobAdsNetwork.instance?.InitializeAds();
                isOneTime = false;
            }
        }

        MobAdsNetwork.instance?.ShowBanner();
    }

    private IEnumerator<Wait> privacyPopupDelay()
    {
        yield return Wait.Seconds(1f);
        PrivacyPopUp.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.BackPressed && MainMenu.ActiveInHierarchy)
        {
            MainMenu.SetActive(false);
            ExitPopUp.SetActive(true);
        }
    }

    /// <summary>Accept on the privacy popup: consent is stored and the ads start.</summary>
    public void onAccept()
    {
        Prefs.SetInt(PrefKeys.Privacy, 1);
        PrivacyPopUp.SetActive(false);
        MobAdsNetwork.instance?.InitializeAds();
        MainMenu.SetActive(true);
    }

    /// <summary>Opens the privacy page in the browser, or shows its address where nothing opens it.</summary>
    public void VistWeb() => Scenes.AddressPopup.OpenOrShow(Runtime, PrivacyPageUrl);

    public void onPrivacyClick()
    {
        MainMenu.SetActive(false);
        PrivacyPopUp.SetActive(true);
    }

    /// <summary>The back key on the privacy popup: it closes without consent (the next start asks again) and the main panel shows.</summary>
    public void onPrivacyClose()
    {
        PrivacyPopUp.SetActive(false);
        MainMenu.SetActive(true);
    }

    public void onSettingClick()
    {
        MainMenu.SetActive(false);
        Settings.SetActive(true);
    }

    public void onDoneclick()
    {
        MainMenu.SetActive(true);
        Settings.SetActive(false);
    }

    /// <summary>Goes to the selection scene at once.</summary>
    public void onPlayClick() => Runtime.LoadScene(1);

    /// <summary>Opens the game's store page.</summary>
    public void onRateUs() => MobAdsNetwork.instance?.RateUs();

    /// <summary>Closes the second view and puts the camera back on the main menu view.</summary>
    public void onHomeClick()
    {
        shipSeletion.SetActive(false);
        cam.Transform.SetPositionAndRotation(MainMenuCamPos.Transform.Position, MainMenuCamPos.Transform.Rotation);
        MainMenu.SetActive(true);
    }

    public void onExitNo()
    {
        ExitPopUp.SetActive(false);
        MainMenu.SetActive(true);
    }

    /// <summary>Quits the game.</summary>
    public void onexitYes() => Runtime.Device.Lifetime.Quit();
}
