/*
 * Holds the menu's frame: SetView switches between garage, map and settings, and GoBack undoes one
 * step across dialogs and views. The gift path starts in WatchAd, which closes the dialog, checks
 * the connection and hands CompleteMethod to the ad service; the reward is paid there, whether or
 * not the menu still exists. When offline it marks the shared notice through _noticeFromGift, so
 * that CheckConn later returns to the gift instead of a trip.
 */
using System.Collections;
using System.Globalization;
using Lintas.Engine;
using Lintas.Engine.UI;
using Lintas.Game.Bus;
using Lintas.Platform.Ads;

namespace Lintas.Game.Menu;

/// <summary>The shell: views, links, the gift dialog, music and going back.</summary>
public sealed partial class HomeMenu
{
    private void SetView(bool bus, bool map, bool stg)
    {
        menuSltBus?.SetActive(bus);
        menuSltMap?.SetActive(map);
        menuSltStg?.SetActive(stg);
        // The settings have no camera of their own and keep the garage's; the map alone swaps it
        // and hides the gift button.
        camGrg?.SetActive(!map);
        camMap?.SetActive(map);
        giftBtn?.GameObject.SetActive(!map);
    }

    public void SelectBus() => SetView(true, false, false);
    public void SelectMap() => SetView(false, true, false);
    public void SelectSetting() => SetView(false, false, true);

    public void OpenRateLink()
    {
        var t = Tunables;
        // The identifier is escaped so that a special character in it cannot break the query. The
        // host, like the links below, must be stored without a scheme, since it is added here.
        Application.OpenUrl("https://" + t.rateStoreHost + "/store/apps/details?id=" + Uri.EscapeDataString(Application.Identifier));
    }

    public void OpenYtLink() => Application.OpenUrl("https://" + Tunables.youtubeLink);
    public void OpenIgLink() => Application.OpenUrl("https://" + Tunables.instagramLink);
    public void OpenPrivLink() => Application.OpenUrl("https://" + Tunables.privacyPolicyLink);

    public void OpenGiftConDial()
    {
        if (giftConDial == null) return;
        // A toggle, so callers must know the state: GoBack calls it only when the dialog is open,
        // RetryForGift only when it is closed.
        giftConDial.SetActive(!giftConDial.ActiveSelf);
    }

    public void WatchAd()
    {
        OpenGiftConDial();
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            connection?.SetActive(true);
            _noticeFromGift = true;
            return;
        }
        connection?.SetActive(false);
        // Set before the video is requested, because the callback may run after this menu is gone
        // and then pays this amount.
        _askedReward = Tunables.iklanRewardRupiah;
        Ads.Service.ShowRewardedVideo(CompleteMethod);
    }

    // The reward as it stood when the video was asked for: a video can end after the menu has gone (a trip loaded
    // meanwhile), and the player still gets what was offered.
    private int _askedReward;

    public void CompleteMethod(bool completed)
    {
        if (!completed) return;
        if (IsDestroyed)
        {
            // The field is no longer refreshed once the menu is destroyed, so the stored money is
            // read again: if a trip left 80 and the reward is 5, the result is 85.
            Prefs.SetInt(PrefKeys.CurrentMoney, Prefs.GetInt(PrefKeys.CurrentMoney) + _askedReward);
            return;
        }
        currentMoney += Tunables.iklanRewardRupiah;
        Prefs.SetInt(PrefKeys.CurrentMoney, currentMoney);
    }

    public IEnumerator PlyMsc()
    {
        yield return new WaitForSeconds(0.25f);
        if (musicPly == null || musics.Length == 0) yield break;
        musicPly.Clip = musics[Rng.Range(0, musics.Length)];
        musicPly.Play();
    }

    /// <summary>One step back, as Escape or the gamepad's B button asks: closes the topmost dialog or view.</summary>
    public void GoBack()
    {
        // Each press does one thing and returns. A load in progress swallows it; dialogs come
        // before the views beneath them.
        if (loading != null && loading.ActiveInHierarchy) return;
        if (loadFailed != null && loadFailed.ActiveSelf) { CloseLoadFailed(); return; }
        if (giftConDial != null && giftConDial.ActiveSelf) { OpenGiftConDial(); return; }
        if (notEnough != null && notEnough.ActiveSelf) { CloseNotEnough(); return; }
        if (connection != null && connection.ActiveSelf) { connection.SetActive(false); _noticeFromGift = false; return; }
        // When Cancel returns true the press is used up; otherwise it goes on to the settings step
        // below.
        if (Shown(panelKeys) && KeysPage.instance is { } keys && keys.Cancel()) return;
        if (menuSltStg != null && menuSltStg.ActiveSelf) { BackBtnStg(); return; }
        if (menuSltMap != null && menuSltMap.ActiveSelf)
        {
            // Innermost panel first: confirmation, destination, departure, then the garage.
            if (Shown(panelOkpath)) BackToSelectTo();
            else if (Shown(panelTo)) BackToSelectFrom();
            else CloseMapMenu();
        }
    }
}
