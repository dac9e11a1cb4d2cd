using Lintas.Engine;

namespace Lintas.Platform.Ads;

/// <summary>How the stand-in's videos end: watched to the end, closed early, or left to the player.</summary>
public enum AdsMode
{
    Complete,
    Abort,
    Manual,
}

/// <summary>
/// The advertising service as the game sees it: initialise with consent, a bottom banner, interstitials and
/// rewarded videos whose completion callback arrives on the main loop, never inside the call that asked.
/// </summary>
public sealed class AdService
{
    private readonly List<Action<bool>> _pendingRewards = new();

    public bool Initialized { get; private set; }
    public bool Consent { get; private set; }
    public bool BannerVisible { get; private set; }
    public int InterstitialCount { get; private set; }
    public int RewardedCount { get; private set; }
    public AdsMode Mode { get; set; } = AdsMode.Complete;

    public void Initialize(bool consent)
    {
        Initialized = true;
        Consent = consent;
    }

    public void ShowBanner() => BannerVisible = true;
    public void HideBanner() => BannerVisible = false;

    public void ShowInterstitial() => InterstitialCount++;

    /// <summary>Shows a rewarded video; <paramref name="onFinished"/> gets true when it was watched to the end.</summary>
    public void ShowRewardedVideo(Action<bool> onFinished)
    {
        RewardedCount++;
        _pendingRewards.Add(onFinished);
    }

    /// <summary>Delivers finished videos; the platform's frame hook calls this once a frame.</summary>
    public void Pump()
    {
        if (_pendingRewards.Count == 0 || Mode == AdsMode.Manual) return;
        var done = _pendingRewards.ToArray();
        _pendingRewards.Clear();
        foreach (var cb in done) cb(Mode == AdsMode.Complete);
    }
}

/// <summary>Static view of the current engine's advertising service.</summary>
public static class Ads
{
    public static AdService Service => GameEngine.Current.GetService<AdService>();
}
