using System.Globalization;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Timing;
using Rollaway.Game.Ads;
using Rollaway.Game.Audio;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Flow;

/// <summary>
/// Ends a level on screen: level clear, last level clear, level failed, or the rate-us request that takes the
/// place of the level-clear popup on every third finish.
/// </summary>
/// <remarks>
/// Each popup is a timed routine on this component: a clear first plays confetti in slow motion (time scale 0.5),
/// then the in-level interface stays hidden, the jingle plays, the popup shows and 1.5 seconds later an
/// interstitial is asked for. The routines end with the scene, so leaving early skips the interstitial.
/// </remarks>
public sealed class PopupLoader : Component
{
    /// <summary>Index of the last level, the one with its own popup.</summary>
    public const int LastLevelIndex = 14;

    /// <summary>The scene's popup controller.</summary>
    [ThreadStatic]
    public static PopupLoader? instance;

    /// <summary>The in-level interface, hidden when a result routine starts.</summary>
    public SceneObject UICanvas = null!;

    /// <summary>The layer that holds the result popups.</summary>
    public SceneObject PopUpCanvas = null!;

    public SceneObject LevelFailedPopup = null!;

    public SceneObject LevelClearpopup = null!;

    public SceneObject LastLevelClearpopup = null!;

    public SceneObject RateUsPopup = null!;

    public ParticleSystem confettis_1 = null!;

    public ParticleSystem confettis_2 = null!;

    protected override void OnFirstFrame()
    {
        if (!IsAlive(instance)) instance = this;
    }

    public void LevelClear() => StartRoutine(levelclearTime());

    public void LastLevel()
    {
        Log.Info("Function Called.a");
        StartRoutine(lastlevelclearTime());
        Log.Info("Function Called.b");
    }

    public void RateUs() => StartRoutine(RateUsDelay());

    public void LevelFailedFromFeul() => StartRoutine(levelfailedDelay());

    public void LevelFailedFromDamage() => StartRoutine(waitingTime1());

    /// <summary>Level clear: 2 s of slow-motion confetti, the popup, then an interstitial 1.5 s later.</summary>
    public IEnumerator<Wait> levelclearTime()
    {
        Triggers.StopBall(BallMovement.instance!.controller);
        foreach (Wait wait in ConfettiInSlowMotion(2f)) yield return wait;
        PlayJingle(cleared: true);
        LevelClearpopup.SetActive(true);
        yield return Wait.Seconds(1.5f);
        MobAdsNetwork.instance?.ShowInterstitial();
    }

    /// <summary>The rate-us request in place of the level-clear popup.</summary>
    public IEnumerator<Wait> RateUsDelay()
    {
        Triggers.StopBall(BallMovement.instance!.controller);
        foreach (Wait wait in ConfettiInSlowMotion(2f)) yield return wait;
        RateUsPopup.SetActive(true);
        PlayJingle(cleared: true);
        yield return Wait.Seconds(1.5f);
        MobAdsNetwork.instance?.ShowInterstitial();
    }

    /// <summary>The last level: 3 s of slow-motion confetti with the ball still rolling, then its own popup.</summary>
    public IEnumerator<Wait> lastlevelclearTime()
    {
        foreach (Wait wait in ConfettiInSlowMotion(3f)) yield return wait;
        LastLevelClearpopup.SetActive(true);
        GameLevels levels = GameLevels.instance!;
        levels.Levels[levels.currentLevelIndex].SetActive(false);
        PlayJingle(cleared: true);
        yield return Wait.Seconds(1.5f);
        MobAdsNetwork.instance?.ShowInterstitial();
    }

    /// <summary>Level failed: the popup at once, an interstitial 1.5 s later, and the ball model hidden.</summary>
    public IEnumerator<Wait> levelfailedDelay()
    {
        ShowFailedPopup();
        PlayJingle(cleared: false);
        yield return Wait.Seconds(1.5f);
        MobAdsNetwork.instance?.ShowInterstitial();
        BallSelectionIngame balls = BallSelectionIngame.instance!;
        balls.Balls[balls.currentballIndex].SetActive(false);
        Log.Info(balls.currentballIndex.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Level failed without music change or interstitial; the popup shows at once.</summary>
    public IEnumerator<Wait> waitingTime1()
    {
        ShowFailedPopup();
        yield return Wait.Seconds(0f);
    }

    /// <summary>The rate-us popup's later button: the clear popup it stood in for.</summary>
    public void onLater()
    {
        RateUsPopup.SetActive(false);
        if (Prefs.GetInt(PrefKeys.SelectedLevel) == LastLevelIndex) LastLevelClearpopup.SetActive(true);
        else LevelClearpopup.SetActive(true);
    }

    /// <summary>Opens the game's store page; the popup stays open.</summary>
    public void onRateUsBtn() => MobAdsNetwork.instance?.RateUs();

    /// <summary>Asks for the banner on the way home (the scene change is bound separately).</summary>
    public void onHomeBtn() => MobAdsNetwork.instance?.ShowBanner();

    /// <summary>Vibrates once unless vibration is switched off.</summary>
    public void Vibration()
    {
        if (Prefs.GetInt(PrefKeys.Vibrate) == 0) Runtime.Device.Vibration.Vibrate();
    }

    /// <summary>
    /// The start of every clear: the in-level interface hides, confetti plays at half speed for
    /// <paramref name="seconds"/> of game time, then time runs normally again and the popup layer shows.
    /// </summary>
    private IEnumerable<Wait> ConfettiInSlowMotion(float seconds)
    {
        UICanvas.SetActive(false);
        confettis_1.Play();
        confettis_2.Play();
        Clock.TimeScale = 0.5f;
        yield return Wait.Seconds(seconds);
        confettis_1.Stop();
        confettis_2.Stop();
        Clock.TimeScale = 1f;
        PopUpCanvas.SetActive(true);
    }

    /// <summary>A failed run's popup, shown at once at normal speed over the hidden in-level interface.</summary>
    private void ShowFailedPopup()
    {
        Clock.TimeScale = 1f;
        UICanvas.SetActive(false);
        PopUpCanvas.SetActive(true);
        LevelFailedPopup.SetActive(true);
    }

    /// <summary>Pauses the level's music and plays the clear or the failed jingle.</summary>
    private static void PlayJingle(bool cleared)
    {
        AudioManager_Gameplay audio = AudioManager_Gameplay.instance!;
        audio.Gameplay_BG.Pause();
        if (cleared) audio.LevelCompletionMusic();
        else audio.LevelFailedMusic();
    }
}
