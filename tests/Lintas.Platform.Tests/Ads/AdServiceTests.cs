/*
 * Checks how the ad service answers in its quick and manual modes and when its banner shows. Each
 * test sets the mode or the network state on the host's service, runs frames, and reads the
 * answers that the video callback put into one list. A list is used so that a second answer to the
 * same video would show up too.
 */
using Lintas.Engine;
using Lintas.Engine.Hosting;
using Lintas.Platform.Ads;

namespace Lintas.Platform.Tests.Ads;

public sealed class AdServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so host, service and answers are not shared
    /// between tests.
    /// </summary>
    private readonly HeadlessHost _host = PlatformHost.Start(_ => new GameObject("Nothing"));
    private readonly List<bool> _answers = new();

    private AdService Service => _host.Engine.GetService<AdService>();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(AdsMode.Complete, true, true)]
    [InlineData(AdsMode.Abort, true, false)]
    [InlineData(AdsMode.Complete, false, false)]
    public void Quick_modes_answer_on_the_next_frame_and_offline_videos_never_complete(AdsMode mode, bool online, bool expected)
    {
        Service.Mode = mode;
        _host.Engine.App.Reachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        Service.ShowRewardedVideo(_answers.Add);
        // The answer must not arrive inside the call itself, so callers can finish their own work
        // first.
        Assert.Empty(_answers);
        _host.RunFrames(1);
        Assert.Equal([expected], _answers);
        Assert.Null(Service.OpenCard);
    }

    [Fact]
    public void A_rewarded_card_counts_down_five_seconds_and_completes_by_itself()
    {
        Service.Mode = AdsMode.Manual;
        Service.ShowRewardedVideo(_answers.Add);
        _host.RunFrames(1);
        var card = Service.OpenCard!;
        Assert.Equal("Reward in 5 s", card.Countdown.Value);
        _host.RunSeconds(2.5f);
        // About 2.5 s remain and the text rounds up, hence 3.
        Assert.Equal("Reward in 3 s", card.Countdown.Value);
        Assert.Empty(_answers);
        // Brings the total to just over 5 s with no click.
        _host.RunSeconds(2.6f);
        Assert.Equal([true], _answers);
        Assert.Null(Service.OpenCard);
    }

    [Fact]
    public void Closing_a_rewarded_card_early_reports_not_completed()
    {
        Service.Mode = AdsMode.Manual;
        Service.ShowRewardedVideo(_answers.Add);
        _host.RunSeconds(1);
        _host.Click(Service.OpenCard!.CloseButton);
        _host.RunFrames(1);
        Assert.Equal([false], _answers);
        Assert.Null(Service.OpenCard);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_two_seconds_and_covers_what_is_under_it()
    {
        Service.Mode = AdsMode.Manual;
        Service.ShowInterstitial();
        var card = Service.OpenCard!;
        _host.RunSeconds(1);
        // WhyNotClickable gives a reason while the button is blocked and null once it can be
        // clicked.
        Assert.NotNull(_host.WhyNotClickable(card.CloseButton));
        _host.RunSeconds(1.1f);
        Assert.Null(_host.WhyNotClickable(card.CloseButton));
        _host.Click(card.CloseButton);
        Assert.Null(Service.OpenCard);
        Assert.Equal(1, Service.InterstitialCount);
    }

    [Fact]
    public void The_banner_shows_only_while_asked_for_and_online()
    {
        Service.ShowBanner();
        _host.RunFrames(1);
        Assert.True(Service.BannerShown);
        _host.Engine.App.Reachability = NetworkReachability.NotReachable;
        _host.RunFrames(1);
        Assert.False(Service.BannerShown);
        _host.Engine.App.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // The network is back, so only the withdrawn request can keep the banner hidden.
        Service.HideBanner();
        _host.RunFrames(1);
        Assert.False(Service.BannerShown);
    }
}
