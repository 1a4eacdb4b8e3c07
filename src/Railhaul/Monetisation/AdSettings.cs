using System.Text.RegularExpressions;
using Railhaul.Platform.Services;

namespace Railhaul.Monetisation;

/// <summary>
/// The ad settings of the build, kept in ads.json in the data folder: the mediation's priority, each network's
/// identifiers, and how each network's stand-in behaves. Testers starve a network by setting its fill rate to 0.
/// </summary>
public sealed partial record AdSettings
{
    public const string FileName = "ads.json";

    /// <summary>Seeds the stand-ins' draws of fills and failures; a new seed each run when null.</summary>
    public int? Seed { get; init; }

    /// <summary>The networks in order of preference, most preferred first.</summary>
    public IReadOnlyList<NetworkType> Priority { get; init; } = [NetworkType.Admob, NetworkType.Ironsource, NetworkType.VexaAds];

    public AdmobSettings Admob { get; init; } = new();

    public IronSourceSettings IronSource { get; init; } = new();

    public VexaAdsSettings VexaAds { get; init; } = new();

    /// <summary>Reads the file at <paramref name="path"/>; see <see cref="SettingsFile"/> for missing and bad files.</summary>
    public static AdSettings Load(string path, IDebugLog log) => SettingsFile.Load<AdSettings>(path, log, "Ads settings", static s => s.Problems());

    public IEnumerable<string> Problems()
    {
        if (Priority is null || Priority.Count == 0)
        {
            yield return "Priority must name at least one network";
        }
        else if (Priority.Distinct().Count() != Priority.Count)
        {
            yield return "Priority names a network twice";
        }

        if (Admob is null || IronSource is null || VexaAds is null)
        {
            yield return "a network's section is null";
            yield break;
        }

        if (Admob.TestDevices is null || Admob.TestDevices.Any(static d => d is null || !TestDevice().IsMatch(d)))
        {
            yield return "Admob.TestDevices must be device identifiers of 32 upper-case hexadecimal digits";
        }

        foreach (var (network, behaviour) in new[] { ("Admob", Admob.Behaviour), ("IronSource", IronSource.Behaviour), ("VexaAds", VexaAds.Behaviour) })
        {
            if (behaviour is null)
            {
                yield return $"{network}.Behaviour is null";
                continue;
            }

            foreach (var problem in behaviour.Problems())
            {
                yield return $"{network}.Behaviour.{problem}";
            }
        }

        foreach (var (name, value) in new[]
        {
            ("Admob.AppId", Admob.AppId), ("Admob.InterstitialId", Admob.InterstitialId), ("Admob.RewardedVideoId", Admob.RewardedVideoId),
            ("IronSource.AppKey", IronSource.AppKey), ("VexaAds.GameIdAndroid", VexaAds.GameIdAndroid), ("VexaAds.GameIdIos", VexaAds.GameIdIos),
            ("VexaAds.RewardedId", VexaAds.RewardedId), ("VexaAds.InterstitialId", VexaAds.InterstitialId),
        })
        {
            if (value is null)
            {
                yield return $"{name} is null";
            }
        }
    }

    [GeneratedRegex("^[0-9A-F]{32}$")]
    private static partial Regex TestDevice();
}
