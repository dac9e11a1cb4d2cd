using Lintas.Engine;
using Lintas.Engine.Language;
using Lintas.Game.Bus;
using Lintas.Game.Menu;
using Lintas.Platform.Ads;

namespace Lintas.Game.Scene;

/// <summary>Money changes and the end of the trip: plain or rewarded payout, then back to the menu.</summary>
public sealed partial class GCanv
{
    /// <summary>True once this trip's fare has been paid. One trip pays once: the panel stays up behind the loading
    /// screen for two seconds, and a second press, a key or a late video callback must not pay again.</summary>
    public bool farePaid;

    /// <summary>Adds or takes <paramref name="amount"/> rupiah and stores the balance; it may go below zero.</summary>
    public void SetNewMoney(int amount, bool plus)
    {
        // The store is the truth: a charge before the HUD's first frame must not start from a stale copy.
        currentMoney = Prefs.GetInt(PrefKeys.CurrentMoney);
        long sum = plus ? (long)currentMoney + amount : (long)currentMoney - amount;
        // A wrapped 32-bit sum would turn a rich player into a debtor; the balance stops at the ends instead.
        currentMoney = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        Prefs.SetInt(PrefKeys.CurrentMoney, currentMoney);
    }

    public void NoRewardFinish()
    {
        if (farePaid) return;
        farePaid = true;
        SetNewMoney(potIncome, true);
        GotoMenu();
    }

    public void RewardFinish()
    {
        if (farePaid) return;
        var notice = GameMgr.instance?.connection;
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            notice?.SetActive(true);
            return;
        }
        notice?.SetActive(false);
        Ads.Service.ShowRewardedVideo(RewardFinishReward);
    }

    public void RewardFinishReward(bool Completed)
    {
        if (!Completed || farePaid) return;
        farePaid = true;
        SetNewMoney((int)Math.Clamp(3L * potIncome, int.MinValue, int.MaxValue), true);
        GotoMenu();
    }

    /// <summary>The scene past the border could not be built: the loading panel gives way to a notice that names
    /// it; the store keeps what the border wrote, and the notice's button leads back to the menu.</summary>
    public void ShowRegionFailed(string scene, string reason)
    {
        loadingMapWarn?.SetActive(false);
        if (regionFailWarn == null)
        {
            GotoMenu();
            return;
        }
        if (regionFailTxt != null)
            regionFailTxt.SetKey("region.failedBody", scene, reason.ReplaceLineEndings(" "));
        ShowWaitingPanel(regionFailWarn);
    }

    /// <summary>Shows a panel that waits for the player (the finish, the next region): the clean view hides every
    /// notice, so it ends first, or the trip would wait behind a panel nobody sees.</summary>
    public void ShowWaitingPanel(GameObject? panel)
    {
        if (panel == null) return;
        if (BusOtherBtns.instance is { eyeOpen: true } buttons) buttons.EyeToggle();
        panel.SetActive(true);
    }

    public void GotoMenu()
    {
        loading?.SetActive(true);
        Invoke(nameof(LoadMenuScene), 2f);
    }

    public void LoadMenuScene() => GameEngine.Current.Scenes.LoadScene("Menu");
}
