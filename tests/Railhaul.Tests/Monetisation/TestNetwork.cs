using Railhaul.Monetisation;

namespace Railhaul.Tests.Monetisation;

/// <summary>
/// A network that holds whatever ads the test gives it. It notes every question and request in a journal the rig
/// shares between networks, so a test sees who was asked, in which order. A shown ad is used up.
/// </summary>
public sealed class TestNetwork : AdNetwork
{
    public string Label = "";
    public List<string> Journal = new();
    public bool HasInterstitial;
    public bool HasRewarded;
    public int InterstitialsShown;
    public int RewardedShown;

    public override bool RewardedAvailable
    {
        get
        {
            Note("rewarded?");
            return HasRewarded;
        }
    }

    public override bool InterstitialAvailable
    {
        get
        {
            Note("interstitial?");
            return HasInterstitial;
        }
    }

    public static string Question(string label, AdType kind) => label + (kind == AdType.Interstitial ? " interstitial?" : " rewarded?");

    public void Ready(AdType kind, bool ready)
    {
        if (kind == AdType.Interstitial)
        {
            HasInterstitial = ready;
        }
        else
        {
            HasRewarded = ready;
        }
    }

    public override void Init() => Note("init");

    public override void ShowInterstitial()
    {
        Note("show interstitial");
        if (HasInterstitial)
        {
            HasInterstitial = false;
            InterstitialsShown++;
        }
    }

    public override void ShowRewardedVideo(Action? onVideoAdComplete)
    {
        Note("show rewarded");
        if (!HasRewarded)
        {
            return;
        }

        HasRewarded = false;
        RewardedShown++;
        OnVideoAdComplete = onVideoAdComplete;
    }

    /// <summary>The video ends: watched to the end it pays once; skipped or closed early it pays nothing.</summary>
    public void EndVideo(bool watched)
    {
        if (!watched)
        {
            return;
        }

        var complete = OnVideoAdComplete;
        OnVideoAdComplete = null;
        complete?.Invoke();
    }

    private void Note(string what) => Journal.Add(Label + " " + what);
}
