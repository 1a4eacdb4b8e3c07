/*
 * Checks what the ad manager does with a request to show an interstitial or a rewarded video. The
 * tests start a rig with three test networks, which hold no ads until a test grants them, and send
 * requests through the manager. They then read the networks' show counters, the shared journal of
 * calls and the log lines that begin with "Ads:". Together these tell which network acted, whether
 * the player was paid and whether an unmet request was reported.
 */
using Railhaul.Monetisation;
using Railhaul.Platform.Services;

namespace Railhaul.Tests.Monetisation;

public class AdManagerRequestTests
{
    private static AdRig ThreeNetworks() =>
        AdRig.Start(PlatformKind.Android, AdRig.Types("Ironsource,Admob,VexaAds"), AdRig.Types("Ironsource,Admob,VexaAds"));

    [Fact]
    public void An_interstitial_is_shown_by_the_chosen_network_alone()
    {
        var rig = ThreeNetworks();
        rig.Network("Admob").HasInterstitial = true;
        rig.Network("VexaAds").HasInterstitial = true;
        rig.Journal.Clear();

        rig.Manager.ShowInterstitial();

        Assert.Equal(new[] { 0, 1, 0 }, new[] { "Ironsource", "Admob", "VexaAds" }.Select(l => rig.Network(l).InterstitialsShown));
        Assert.Single(rig.Journal, static e => e.Contains("show", StringComparison.Ordinal));
        Assert.Empty(rig.AdLines);
    }

    [Fact]
    public void An_interstitial_with_no_network_ready_is_dropped_with_one_log_line()
    {
        var rig = ThreeNetworks();
        // Rewarded videos are made ready everywhere, so a manager that asked about the wrong kind
        // would show something and fail here.
        foreach (var network in rig.Trees[0].Networks.Values)
        {
            network.HasRewarded = true;
        }

        rig.Journal.Clear();
        rig.Manager.ShowInterstitial();
        // The extra frames give a queued or repeated request time to appear as a second log line
        // or a late show.
        rig.Test.Frames(3);

        Assert.Equal(new[] { "Ads: No interstitial is ready." }, rig.AdLines);
        Assert.DoesNotContain(rig.Journal, static e => e.Contains("show", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_rewarded_video_pays_only_when_the_network_reports_the_reward(bool watched, int rewards)
    {
        var rig = ThreeNetworks();
        var admob = rig.Network("Admob");
        admob.HasRewarded = true;
        var paid = 0;
        var notices = 0;

        rig.Manager.ShowRewardedVideo(() => paid++, () => notices++);

        Assert.Equal(1, admob.RewardedShown);
        // Showing alone must not pay: the callback waits until EndVideo reports that the video was
        // watched.
        Assert.Equal(0, paid);
        admob.EndVideo(watched);
        rig.Test.Frames(3);
        Assert.Equal(rewards, paid);
        Assert.Equal(0, notices);
        Assert.Empty(rig.AdLines);
    }

    [Theory]
    [InlineData(true, false, "")]
    [InlineData(false, false, "Ads: No Rewarded available at this moment")]
    [InlineData(false, true, "Ads: No Rewarded available at this moment")]
    public void A_rewarded_request_with_nothing_ready_calls_the_notice_at_once_or_logs(bool withNotice, bool parameterless, string line)
    {
        var rig = ThreeNetworks();
        foreach (var network in rig.Trees[0].Networks.Values)
        {
            network.HasInterstitial = true;
        }

        var steps = new List<string>();
        if (parameterless)
        {
            rig.Manager.ShowRewardedVideo();
        }
        else
        {
            rig.Manager.ShowRewardedVideo(() => steps.Add("reward"), withNotice ? () => steps.Add("notice") : null);
        }

        // This marker is added after the call, so the order notice, returned proves that the
        // notice ran inside the call and not on a later frame.
        steps.Add("returned");
        rig.Test.Frames(3);

        Assert.Equal(withNotice ? new[] { "notice", "returned" } : new[] { "returned" }, steps);
        Assert.Equal(line == "" ? Array.Empty<string>() : new[] { line }, rig.AdLines);
        Assert.All(rig.Trees[0].Networks.Values, static n => Assert.Equal(0, n.RewardedShown));
    }

    [Fact]
    public void A_rewarded_video_without_a_completion_callback_still_plays()
    {
        var rig = ThreeNetworks();
        var vexa = rig.Network("VexaAds");
        vexa.HasRewarded = true;

        rig.Manager.ShowRewardedVideo();
        // Ending as watched is the case that would invoke a completion callback, so the missing
        // one has to be tolerated here.
        vexa.EndVideo(watched: true);

        Assert.Equal(1, vexa.RewardedShown);
        Assert.Empty(rig.AdLines);
    }
}
