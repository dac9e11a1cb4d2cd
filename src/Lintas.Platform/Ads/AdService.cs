using Lintas.Engine;

namespace Lintas.Platform.Ads;

/// <summary>How the stand-in's videos end: watched to the end, closed early, or left to the player on the card.</summary>
public enum AdsMode
{
    Complete,
    Abort,
    Manual,
}

/// <summary>
/// The advertising service as the game sees it: initialise with consent, a bottom banner, interstitials and
/// rewarded videos whose completion callback arrives on the main loop, never inside the call that asked.
/// The desktop stand-in shows the game's own promotional card (no network, no tracking) when the mode is
/// <see cref="AdsMode.Manual"/>; the other modes answer at once, as the scenario runner asks.
/// </summary>
public sealed class AdService
{
    private readonly List<(Action<bool> callback, bool completed)> _results = new();
    private readonly List<Action<bool>> _held = new();
    private AdCard? _card;
    private BannerBar? _banner;

    public bool Initialized { get; private set; }
    public bool Consent { get; private set; }
    public bool BannerVisible { get; private set; }
    public int InterstitialCount { get; private set; }
    public int RewardedCount { get; private set; }
    public AdsMode Mode { get; set; } = AdsMode.Complete;

    public float InterstitialCloseDelay { get; set; } = 2f;
    public float RewardedDuration { get; set; } = 5f;

    internal GameEngine? Engine { get; set; }

    /// <summary>Without a network nothing loads: no card, no banner, and rewarded videos end not completed.</summary>
    public bool Online => Engine == null || Engine.App.Reachability != NetworkReachability.NotReachable;

    /// <summary>The card on screen, if one is open.</summary>
    public AdCard? OpenCard => _card != null && !_card.IsDestroyed ? _card : null;

    /// <summary>The banner as drawn (shown only with a network).</summary>
    public bool BannerShown => _banner != null && !_banner.IsDestroyed && _banner.GameObject.ActiveSelf;

    public void Initialize(bool consent)
    {
        Initialized = true;
        Consent = consent;
    }

    public void ShowBanner() => BannerVisible = true;
    public void HideBanner() => BannerVisible = false;

    public void ShowInterstitial()
    {
        InterstitialCount++;
        if (Online && Mode == AdsMode.Manual) OpenCardFor(null);
    }

    /// <summary>Shows a rewarded video; <paramref name="onFinished"/> gets true when it was watched to the end.</summary>
    public void ShowRewardedVideo(Action<bool> onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        RewardedCount++;
        if (!Online) { _results.Add((onFinished, false)); return; }
        switch (Mode)
        {
            case AdsMode.Complete: _results.Add((onFinished, true)); break;
            case AdsMode.Abort: _results.Add((onFinished, false)); break;
            default:
                if (!OpenCardFor(onFinished)) _held.Add(onFinished);
                break;
        }
    }

    private bool OpenCardFor(Action<bool>? rewarded)
    {
        if (Engine?.Scenes.ActiveScene == null) return false;
        OpenCard?.Dismiss();
        _card = AdCard.Build(this, rewarded);
        return true;
    }

    internal void Finish(Action<bool>? callback, bool completed)
    {
        if (callback != null) _results.Add((callback, completed));
    }

    /// <summary>Delivers finished videos and keeps the banner in step; the platform's frame hook calls this once a frame.</summary>
    public void Pump()
    {
        if (_held.Count > 0 && Mode != AdsMode.Manual)
        {
            foreach (var cb in _held) _results.Add((cb, Mode == AdsMode.Complete && Online));
            _held.Clear();
        }
        else if (_held.Count > 0 && Engine?.Scenes.ActiveScene != null && OpenCard == null)
        {
            var cb = _held[0];
            _held.RemoveAt(0);
            OpenCardFor(cb);
        }
        UpdateBanner();
        if (_results.Count == 0) return;
        var done = _results.ToArray();
        _results.Clear();
        foreach (var (cb, completed) in done) cb(completed);
    }

    private void UpdateBanner()
    {
        bool want = BannerVisible && Online && Engine?.Scenes.ActiveScene != null;
        if (_banner == null || _banner.IsDestroyed)
        {
            _banner = null;
            if (!want) return;
            _banner = BannerBar.Build();
        }
        if (_banner.GameObject.ActiveSelf != want) _banner.GameObject.SetActive(want);
    }
}

/// <summary>Static view of the current engine's advertising service.</summary>
public static class Ads
{
    public static AdService Service => GameEngine.Current.GetService<AdService>();
}
