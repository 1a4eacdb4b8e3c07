/*
 * Checks how Escape and the gamepad's East button act while an ad covers the screen. ReadyNetwork
 * loads the ads and journals their events in the fixture, while ScreenBehind records what the
 * screen under the ad hears. A test shows an ad, steps its time, presses a key and compares the
 * two records, so a press that closes the ad and also reaches the screen fails.
 */
using Railhaul.Platform.Ads;
using Railhaul.Platform.Input;

namespace Railhaul.Platform.Tests.Ads;

public class AdBackKeyTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no ad or event carries over.
    /// </summary>
    private readonly AdFixture _f = new();

    private IronSourceStandIn ReadyNetwork()
    {
        var sdk = _f.ReadyIronSource();
        // The event's argument is dropped here; the generic Note would add it to the journaled
        // name.
        sdk.RewardedVideoRewarded += _ => _f.Heard.Add(("rewarded", _f.Engine.Frame));
        sdk.RewardedVideoClosed += _f.Note("video closed");
        sdk.InterstitialClosed += _f.Note("interstitial closed");
        return sdk;
    }

    private void Back(bool pad)
    {
        if (pad)
        {
            _f.Engine.Press(GamepadButton.East);
        }
        else
        {
            _f.Engine.Press(Key.Escape);
        }

        _f.Engine.Frames(2);
    }

    /// <summary>
    /// The quick timings set the cases: a video lasts 4 seconds, so leaving at 1 earns no reward
    /// and leaving at 4.5 does, before the close. An interstitial can be closed after 2 seconds, so
    /// 2.5 is enough.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, false, "video closed")]
    [InlineData(true, 1f, true, "video closed")]
    [InlineData(true, 4.5f, false, "rewarded,video closed")]
    [InlineData(false, 2.5f, false, "interstitial closed")]
    [InlineData(false, 2.5f, true, "interstitial closed")]
    public void Back_on_an_ad_acts_as_its_skip_or_close_button_and_the_screen_behind_never_hears_it(bool video, float watched, bool pad, string events)
    {
        var sdk = ReadyNetwork();
        var behind = ScreenBehind.Add(_f);
        if (video)
        {
            sdk.ShowRewardedVideo();
        }
        else
        {
            sdk.ShowInterstitial();
        }

        _f.Step(watched);
        Back(pad);

        Assert.False(_f.Stage.IsShowing);
        Assert.Equal(events, string.Join(",", _f.Events));
        Assert.Empty(behind.Heard);

        // Once the ad is gone the same press reaches the screen again.
        Back(pad);
        Assert.Equal(["cancel", pad ? "East" : "Escape"], behind.Heard);
    }

    [Fact]
    public void Back_does_nothing_on_an_interstitial_before_its_close_button_is_offered()
    {
        var sdk = ReadyNetwork();
        var behind = ScreenBehind.Add(_f);
        sdk.ShowInterstitial();
        // One second is short of the two that the close button takes to appear.
        _f.Step(1f);

        Back(pad: false);
        Back(pad: true);

        Assert.True(_f.Stage.IsShowing);
        Assert.False(_f.Stage.Showing!.CanClose);
        Assert.Empty(_f.Events);
        Assert.Empty(behind.Heard);
    }

    [Fact]
    public void Pause_keys_do_not_reach_the_screen_behind_an_ad()
    {
        var sdk = ReadyNetwork();
        var behind = ScreenBehind.Add(_f);
        sdk.ShowRewardedVideo();
        _f.Step(0.5f);

        _f.Engine.Press(Key.P);
        _f.Engine.Press(GamepadButton.Start);
        _f.Engine.Press(GamepadButton.Select);

        Assert.Empty(behind.Heard);
        Assert.True(_f.Stage.IsShowing);
    }

    [Fact]
    public void An_escape_held_down_past_the_close_stays_away_from_the_screen_until_it_is_pressed_anew()
    {
        var sdk = ReadyNetwork();
        var behind = ScreenBehind.Add(_f);
        sdk.ShowRewardedVideo();
        _f.Step(0.5f);

        // SetKey holds the key down, so the ad closes while Escape is still pressed.
        _f.Engine.Input.SetKey(Key.Escape, true);
        _f.Engine.Frames(10);
        Assert.False(_f.Stage.IsShowing);
        // The key is physically down but must read as up, or the screen would take the same press
        // as its own.
        Assert.False(_f.Engine.Input.GetKey(Key.Escape));
        Assert.Empty(behind.Heard);

        _f.Engine.Input.SetKey(Key.Escape, false);
        _f.Engine.Frames(1);
        _f.Engine.Press(Key.Escape);
        Assert.Equal(["cancel", "Escape"], behind.Heard);
    }
}
