/*
 * Checks how AdCallsManager passes ad requests on, using test networks that note each call in a
 * shared journal. On phones a request goes through the ad manager to the first ready network; on
 * desktop no network is asked, and a rewarded request pays at once. The last two tests cover a
 * destroyed ad manager and the registered instance across scene loads.
 */
using Railhaul.Monetisation;
using Railhaul.Platform.Services;

namespace Railhaul.Tests.Monetisation;

public class AdCallsManagerTests
{
    private static AdRig ReadyEverywhere(PlatformKind platform)
    {
        var rig = AdRig.Start(platform, AdRig.Types("Admob,VexaAds"), AdRig.Types("Admob,VexaAds"));
        foreach (var network in rig.Trees[0].Networks.Values)
        {
            network.HasInterstitial = true;
            network.HasRewarded = true;
        }

        // Drops what the networks noted while starting, so tests can compare the whole journal
        // with the calls of one request.
        rig.Journal.Clear();
        return rig;
    }

    [Theory]
    [InlineData(PlatformKind.Desktop, 0)]
    [InlineData(PlatformKind.Android, 1)]
    [InlineData(PlatformKind.IPhone, 1)]
    public void Interstitial_requests_reach_the_networks_only_on_phones(PlatformKind platform, int shown)
    {
        var rig = ReadyEverywhere(platform);

        rig.Calls.ShowInterstitial();

        Assert.Equal(shown, rig.Network("Admob").InterstitialsShown);
        Assert.Equal(0, rig.Network("VexaAds").InterstitialsShown);
        // Admob stands first in the priority list and is ready, so VexaAds is not even asked.
        Assert.Equal(shown == 0 ? Array.Empty<string>() : new[] { "Admob interstitial?", "Admob show interstitial" }, rig.Journal);
        Assert.Empty(rig.AdLines);
    }

    [Theory]
    [InlineData(PlatformKind.Desktop)]
    [InlineData(PlatformKind.Android)]
    [InlineData(PlatformKind.IPhone)]
    public void Rewarded_requests_grant_at_once_off_phones_and_on_the_reported_reward_on_phones(PlatformKind platform)
    {
        var rig = ReadyEverywhere(platform);
        var phone = platform != PlatformKind.Desktop;
        var paid = 0;
        var notices = 0;

        rig.Calls.ShowRewardedVideo(() => paid++, () => notices++);

        Assert.Equal(phone ? 0 : 1, paid);
        Assert.Equal(phone ? 1 : 0, rig.Network("Admob").RewardedShown);
        Assert.Equal(phone ? new[] { "Admob rewarded?", "Admob show rewarded" } : Array.Empty<string>(), rig.Journal);
        // Ending the video pays the phone rows, taking them from 0 to 1. On desktop the reward was
        // already given, and this must not pay a second time.
        rig.Network("Admob").EndVideo(watched: true);
        Assert.Equal(1, paid);
        Assert.Equal(0, notices);
    }

    [Fact]
    public void On_a_phone_without_a_manager_nothing_is_ready()
    {
        var rig = ReadyEverywhere(PlatformKind.Android);
        rig.Test.Game.Destroy(rig.Manager.GameObject);
        var steps = new List<string>();

        rig.Calls.ShowInterstitial();
        rig.Calls.ShowRewardedVideo(() => steps.Add("reward"), () => steps.Add("notice"));
        // A null notice callback is allowed. The two rewarded requests together give one notice,
        // from the call that passed a callback, and one log line, and neither pays.
        rig.Calls.ShowRewardedVideo(() => steps.Add("reward"), null);

        Assert.Equal(new[] { "notice" }, steps);
        Assert.Equal(new[] { "Ads: No interstitial is ready.", "Ads: No Rewarded available at this moment" }, rig.AdLines);
        Assert.Empty(rig.Journal);
    }

    [Fact]
    public void The_class_wide_entry_point_is_the_current_scenes()
    {
        var rig = ReadyEverywhere(PlatformKind.Android);
        var first = rig.Calls;

        rig.Load();
        // Loading the scene again must register its new instance in place of the earlier one.
        Assert.NotSame(first, rig.Test.Registered<AdCallsManager>());
        Assert.True(rig.Test.Registered<AdCallsManager>()!.Exists);

        rig.Test.Game.Scenes.LoadScene("MainMenu");
        rig.Test.Frames(3);
        // The menu may have an instance or none, but a destroyed one must not stay registered.
        Assert.True(rig.Test.Registered<AdCallsManager>() is null or { Exists: true });
    }
}
