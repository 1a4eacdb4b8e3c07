using System.Text.Json.Serialization;
using Railhaul.Platform.Services;

namespace Railhaul;

/// <summary>
/// Settings of the build that players and testers may change in settings.json in the data folder:
/// the store links, the address of the main menu's link button and the leader-chain host directory. A missing file is written with the defaults.
/// </summary>
public sealed record GameSettings
{
    public string RateUsAndroid { get; init; } = "https://play.google.com/store/apps/details?id=com.railhaul.cargotrain";

    public string RateUsIos { get; init; } = "https://apps.apple.com/app/railhaul-cargo-train/id0000000000?action=write-review";

    public string MoreAppsAndroid { get; init; } = "https://play.google.com/store/apps/developer?id=Railhaul+Studio";

    public string MoreAppsIos { get; init; } = "https://apps.apple.com/developer/railhaul-studio/id0000000000";

    /// <summary>Opened by the main menu's link button, which pays the follow bonus.</summary>
    public string LinkButtonUrl { get; init; } = "https://railhaul.example/follow";

    /// <summary>Where the leader-chain example finds its host directory, HOST:PORT with a numeric address; <c>--directory</c> overrides it.</summary>
    public string LeaderChainDirectory { get; init; } = LeaderChain.LeaderChainLaunch.DefaultDirectory;

    /// <summary>Debug controls are on (from the command line, never from the file).</summary>
    [JsonIgnore]
    public bool Debug { get; init; }

    /// <summary>How the leader-chain example's networked scene starts (from the command line, never from the file).</summary>
    [JsonIgnore]
    public LeaderChain.LeaderChainLaunch LeaderChainLaunch { get; init; } = new();

    /// <summary>Reads the file; a missing file is created with the defaults, a bad one is reported and the defaults are used.</summary>
    public static GameSettings Load(string path, IDebugLog log) =>
        SettingsFile.Load<GameSettings>(path, log, "Settings", static s => Problems(s), fieldByField: true);

    private static IEnumerable<string> Problems(GameSettings s)
    {
        if (LeaderChain.LeaderChainLaunch.ParseAddress(s.LeaderChainDirectory, LeaderChain.LeaderChainLaunch.DefaultDirectoryPort) is null)
        {
            yield return $"LeaderChainDirectory \"{s.LeaderChainDirectory}\" is not HOST:PORT with a numeric address";
        }
    }
}
