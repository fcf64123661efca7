using System.Globalization;
using Rollaway.Engine.Device;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Timing;
using Rollaway.Engine.UI;
using Rollaway.Game.Ads;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Shop;

/// <summary>
/// The ball shop: buys the ten diamond balls, unlocks the four ad balls through rewarded ads and stores the
/// chosen ball, then hands over to the level list.
/// </summary>
/// <remarks>
/// The shop reads the stored balance and ownership once when it opens and changes its widgets together with
/// every write. Ad ball 1 unlocks the moment the reward is earned; balls 2 to 4 one second of real time later.
/// </remarks>
public sealed class BallSelection : Component
{
    private const int SlotCount = 10;

    /// <summary>Price in diamonds of each diamond ball, by slot.</summary>
    public int[] ball_prices = new int[SlotCount];

    /// <summary>Per slot: the buy button, shown while locked.</summary>
    public SceneObject[] Unlock = Array.Empty<SceneObject>();

    /// <summary>Per slot: the lock overlay, shown while locked.</summary>
    public SceneObject[] LockImage = Array.Empty<SceneObject>();

    /// <summary>Per slot: the select button, shown once owned.</summary>
    public SceneObject[] selectBtn = Array.Empty<SceneObject>();

    /// <summary>Shows the diamond total.</summary>
    public Label AllDiamonds = null!;

    /// <summary>Working copy of the stored diamond total, read when the shop opens.</summary>
    public int totalDiamonds;

    /// <summary>Copy of the chosen ball index.</summary>
    public int currentballIndex;

    public SceneObject BallsPannel = null!;
    public SceneObject LevelsPannel = null!;
    public SceneObject LowCoinPannel = null!;
    public SceneObject noIternetPannel = null!;

    public SceneObject addButton1 = null!, addButton2 = null!, addButton3 = null!, addButton4 = null!;
    public SceneObject addlockImage1 = null!, addlockImage2 = null!, addlockImage3 = null!, addlockImage4 = null!;
    public SceneObject selectFromAd1 = null!, selectFromAd2 = null!, selectFromAd3 = null!, selectFromAd4 = null!;

    protected override void OnFirstFrame()
    {
        currentballIndex = Prefs.GetInt(PrefKeys.SelectedBall);
        totalDiamonds = Prefs.GetInt(PrefKeys.Diamond);
        ShowTotal();

        for (int i = 0; i < SlotCount; i++)
        {
            ShowOwnership(Prefs.GetInt(PrefKeys.Ball(i)), Unlock[i], LockImage[i], selectBtn[i]);
        }
        for (int n = 1; n <= 4; n++)
        {
            (SceneObject button, SceneObject lockImage, SceneObject select) = AdBall(n);
            ShowOwnership(Prefs.GetInt(PrefKeys.AdBall(n)), button, lockImage, select);
        }
    }

    /// <summary>Chooses ball <paramref name="i"/> and moves on to the level list.</summary>
    public void BallNumber(int i)
    {
        currentballIndex = i;
        Prefs.SetInt(PrefKeys.SelectedBall, i);
        BallsPannel.SetActive(false);
        LevelsPannel.SetActive(true);
    }

    /// <summary>Buys diamond ball <paramref name="Number"/> when the balance covers its price.</summary>
    public void ballPurchasing(int Number)
    {
        int price = ball_prices[Number];
        if (totalDiamonds < price)
        {
            LowCoinPannel.SetActive(true);
            return;
        }
        totalDiamonds -= price;
        Prefs.SetInt(PrefKeys.Diamond, totalDiamonds);
        ShowTotal();
        Prefs.SetInt(PrefKeys.Ball(Number), 1);
        Unlock[Number].SetActive(false);
        LockImage[Number].SetActive(false);
        selectBtn[Number].SetActive(true);
    }

    /// <summary>Closes the low-diamond panel.</summary>
    public void okayBtn() => LowCoinPannel.SetActive(false);

    public void AdPlayBtn1() => ShowRewardedAd1();
    public void AdPlayBtn2() => ShowRewardedAd2();
    public void AdPlayBtn3() => ShowRewardedAd3();
    public void AdPlayBtn4() => ShowRewardedAd4();

    public void ShowRewardedAd1() => RequestReward(Revive1, RewardFailed1);
    public void ShowRewardedAd2() => RequestReward(Revive2, RewardFailed2);
    public void ShowRewardedAd3() => RequestReward(Revive3, RewardFailed3);
    public void ShowRewardedAd4() => RequestReward(Revive4, RewardFailed4);

    /// <summary>Reward earned for ad ball 1: it unlocks at once.</summary>
    public void Revive1()
    {
        Clock.TimeScale = 1f;
        Prefs.SetInt(PrefKeys.AdBall(1), 1);
        addlockImage1.SetActive(false);
        addButton1.SetActive(false);
        Log.Info("Hi");
        selectFromAd1.SetActive(true);
        Clock.TimeScale = 1f;
        Log.Info("??");
    }

    public void Revive2() => StartRoutine(RewardDelay2());
    public void Revive3() => StartRoutine(RewardDelay3());
    public void Revive4() => StartRoutine(RewardDelay4());

    public IEnumerator<Wait> RewardDelay2() => UnlockAfterDelay(2);
    public IEnumerator<Wait> RewardDelay3() => UnlockAfterDelay(3);
    public IEnumerator<Wait> RewardDelay4() => UnlockAfterDelay(4);

    public void RewardFailed1() => ShowOfflinePanelIfOffline();
    public void RewardFailed2() => ShowOfflinePanelIfOffline();
    public void RewardFailed3() => ShowOfflinePanelIfOffline();
    public void RewardFailed4() => ShowOfflinePanelIfOffline();

    private IEnumerator<Wait> UnlockAfterDelay(int n)
    {
        Clock.TimeScale = 1f;
        yield return Wait.RealSeconds(1f);
        (SceneObject button, SceneObject lockImage, SceneObject select) = AdBall(n);
        Prefs.SetInt(PrefKeys.AdBall(n), 1);
        lockImage.SetActive(false);
        button.SetActive(false);
        select.SetActive(true);
        Clock.TimeScale = 1f;
    }

    private void RequestReward(Action success, Action fail)
    {
        if (IsOffline())
        {
            noIternetPannel.SetActive(true);
            return;
        }
        MobAdsNetwork.instance?.ShowRewardedAd(success, fail);
    }

    private void ShowOfflinePanelIfOffline()
    {
        if (IsOffline()) noIternetPannel.SetActive(true);
    }

    private bool IsOffline() => Runtime.Device.Network.Reachability == NetworkReachability.NotReachable;

    private void ShowTotal() => AllDiamonds.Text = totalDiamonds.ToString(CultureInfo.InvariantCulture);

    private (SceneObject Button, SceneObject LockImage, SceneObject Select) AdBall(int n) => n switch
    {
        1 => (addButton1, addlockImage1, selectFromAd1),
        2 => (addButton2, addlockImage2, selectFromAd2),
        3 => (addButton3, addlockImage3, selectFromAd3),
        _ => (addButton4, addlockImage4, selectFromAd4),
    };

    // 0 = locked, 1 = owned; any other stored value leaves the widgets as the scene set them
    private static void ShowOwnership(int stored, SceneObject buy, SceneObject lockImage, SceneObject select)
    {
        if (stored != 0 && stored != 1) return;
        bool owned = stored == 1;
        buy.SetActive(!owned);
        lockImage.SetActive(!owned);
        select.SetActive(owned);
    }
}
