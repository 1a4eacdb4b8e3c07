using Railhaul.LeaderChain;
using Railhaul.Platform.Services;

namespace Railhaul.Tests;

public sealed class GameSettingsTests
{
    [Theory]
    [InlineData("""{ "LeaderChainDirectory": "127.0.0.1:40400" }""", "127.0.0.1:40400", false)]
    [InlineData("""{ "LeaderChainDirectory": "directory.example:40400" }""", LeaderChainLaunch.DefaultDirectory, true)]
    [InlineData("""{ "LeaderChainDirectory": "" }""", LeaderChainLaunch.DefaultDirectory, true)]
    [InlineData("""{ "LinkButtonUrl": "https://a.example/" }""", LeaderChainLaunch.DefaultDirectory, false)]
    public void TheSettingsFileHoldsTheDirectoryAndAnUnusableOneIsReported(string file, string expected, bool reported)
    {
        var folder = Path.Combine(Path.GetTempPath(), "railhaul-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "settings.json");
        File.WriteAllText(path, file);
        var log = new MemoryLog();

        var settings = GameSettings.Load(path, log);

        Assert.Equal(expected, settings.LeaderChainDirectory);
        Assert.Equal(reported, log.Lines.Any(l => l.Contains("LeaderChainDirectory", StringComparison.Ordinal)));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void AMissingSettingsFileIsWrittenWithTheDefaultDirectory()
    {
        var folder = Path.Combine(Path.GetTempPath(), "railhaul-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "settings.json");

        GameSettings.Load(path, new MemoryLog());

        Assert.Contains("\"LeaderChainDirectory\": \"127.0.0.1:35100\"", File.ReadAllText(path), StringComparison.Ordinal);
        Directory.Delete(folder, recursive: true);
    }
}
