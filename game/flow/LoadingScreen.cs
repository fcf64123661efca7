using Rollaway.Engine.Device;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Timing;
using Rollaway.Engine.UI;
using Rollaway.Game.Ads;

namespace Rollaway.Game.Flow;

/// <summary>
/// Loads a scene in the background behind a progress bar and holds the switch until its own delay allows it.
/// </summary>
/// <remarks>
/// On the way into another scene while online it first shows the advertisement message for 2 s, asks the ad
/// service for an interstitial, then shows the loading message for 2 s more. Offline, or when the scene reloads
/// itself (replay, next level), it switches as soon as the scene is ready. Both waits are real time, so they
/// run out while the game is paused.
/// </remarks>
public sealed class LoadingScreen : Component
{
    /// <summary>The scene's loading screen.</summary>
    [ThreadStatic]
    public static LoadingScreen? instance;

    /// <summary>The loading panel, shown when a load starts.</summary>
    public SceneObject loadingScreen = null!;

    /// <summary>The panel's full-screen background, which takes the touches while the panel shows.</summary>
    public Panel? background;

    /// <summary>The progress bar, 0..1.</summary>
    public Slider slider = null!;

    /// <summary>The plain loading message.</summary>
    public SceneObject loadingtext = null!;

    /// <summary>The message shown while the interstitial is being prepared.</summary>
    public SceneObject Adloadingtext = null!;

    /// <summary>Build index of the scene being loaded.</summary>
    internal int sceneToLoad;

    private SceneLoadOperation? operation;

    /// <summary>The running background load, if any.</summary>
    internal SceneLoadOperation? Operation => operation;

    protected override void OnFirstFrame()
    {
        if (!IsAlive(instance)) instance = this;
        // The panel held over the frame that built the scene goes as the scene's first frame comes
        if (!_heldOverBuild) return;
        _heldOverBuild = false;
        SetPassingInput(false);
        if (operation is null) loadingScreen.SetActive(false);
    }

    private bool _heldOverBuild;

    /// <summary>
    /// Shows the panel, full, over the frame that builds the scene, and hides it in the scene's first frame: the load
    /// that led here ends on what that frame shows, not on a frame drawn before it shows anything. Held so, it lets
    /// touches through to the scene beneath (the first frame reads them before it hides the panel).
    /// </summary>
    public void HoldOverBuild()
    {
        _heldOverBuild = true;
        slider.Value = 1f;
        SetPassingInput(true);
        loadingScreen.SetActive(true);
    }

    private void SetPassingInput(bool passing)
    {
        if (loadingScreen.GetComponent<Canvas>() is { } canvas) canvas.BlocksInput = !passing;
        if (background is not null) background.ReceivesTouches = !passing;
    }

    /// <summary>Loads scene <paramref name="sceneIndex"/> behind the loading panel (bound to buttons).</summary>
    /// <remarks>A second tap while a load is already running is ignored, so one tap means one interstitial.</remarks>
    public void LoadLevel(int sceneIndex)
    {
        if (operation is { IsDone: false }) return;
        sceneToLoad = sceneIndex;
        StartRoutine(LoadAsynchronously(sceneIndex));
    }

    /// <summary>Drives the progress bar of a background load; the switch waits for <see cref="timedelay"/>.</summary>
    public IEnumerator<Wait> LoadAsynchronously(int sceneIndex)
    {
        operation = Runtime.LoadSceneInBackground(sceneIndex);
        operation.AllowSceneActivation = false;
        StartRoutine(timedelay());
        loadingScreen.SetActive(true);
        while (!operation.IsDone)
        {
            slider.Value = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            yield return Wait.Frame;
        }
    }

    /// <summary>Decides when the loaded scene may replace this one, with the advertisement pause on the way.</summary>
    public IEnumerator<Wait> timedelay()
    {
        SceneLoadOperation op = operation!;
        if (Runtime.Device.Network.Reachability == NetworkReachability.NotReachable || Runtime.ActiveSceneIndex == sceneToLoad)
        {
            loadingtext.SetActive(true);
            op.AllowSceneActivation = true;
            yield break;
        }
        loadingtext.SetActive(false);
        Adloadingtext.SetActive(true);
        yield return Wait.RealSeconds(2f);

        MobAdsNetwork.instance?.ShowInterstitial();
        Clock.TimeScale = 1f;
        Adloadingtext.SetActive(false);
        loadingtext.SetActive(true);
        yield return Wait.RealSeconds(2f);

        op.AllowSceneActivation = true;
    }

    /// <summary>Quits the game (bound by the scene).</summary>
    public void QuitApplication() => Runtime.Device.Lifetime.Quit();
}
