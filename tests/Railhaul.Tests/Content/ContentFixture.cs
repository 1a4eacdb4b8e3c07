using Railhaul.Content;

namespace Railhaul.Tests.Content;

/// <summary>
/// A small, sound content folder in a fresh temporary directory: one environment with its ten levels and two
/// trains. Tests break one file of it and load it again.
/// </summary>
internal sealed class ContentFixture : IDisposable
{
    public const string Environments = """
        {
          "format": 1,
          "environments": [
            {
              "key": "desert",
              "name": "Desert",
              "ground": "#d8b27a",
              "sky": { "top": "#5a9fd8", "horizon": "#f2dcaa" },
              "sun": "#fff0cc",
              "fog": { "colour": "#ead3a2", "near": 90, "far": 300 },
              "scenery": [ { "kind": "rock", "density": 0.5 }, { "kind": "cactus", "density": 0.25 } ]
            }
          ]
        }
        """;

    public const string Trains = """
        {
          "format": 1,
          "upgrade": { "step": 0.1, "diamonds": 5 },
          "trains": [
            {
              "item": "Item (1)",
              "name": "Sandpiper",
              "price": 0,
              "statistics": { "power": 0.3, "contorl": 0.3, "accelaration": 0.3, "speed": 0.3 },
              "colours": { "body": "#d9822b", "trim": "#3a3a3a", "roof": "#8c2f1c", "wagon": "#7a5a3a" }
            },
            {
              "item": "Item (2)",
              "name": "Red Mesa",
              "price": 3000,
              "statistics": { "power": 0.4, "contorl": 0.35, "accelaration": 0.45, "speed": 0.5 },
              "colours": { "body": "#b8352b", "trim": "#e8dcc0", "roof": "#2e2e2e", "wagon": "#8a6a48" }
            }
          ]
        }
        """;

    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "railhaul-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "levels"));
        Write("environments.json", Environments);
        Write("trains.json", Trains);
        for (var n = 1; n <= 10; n++)
        {
            Write(LevelFile(n), Level(n));
        }
    }

    public string Root { get; }

    /// <summary>A copy of the shipped content folder, to break one file of it.</summary>
    public static ContentFixture CopyOfShipped()
    {
        var fixture = new ContentFixture();
        fixture.Delete("levels");
        foreach (var file in RepositoryContent.Files())
        {
            var target = fixture.Full(file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(RepositoryContent.Root, file), target, overwrite: true);
        }

        return fixture;
    }

    /// <summary>The file of Desert level <paramref name="n"/>, relative to the content folder.</summary>
    public static string LevelFile(int n) => $"levels/desert-{n:00}.json";

    /// <summary>
    /// Desert level <paramref name="n"/>: 50 + 10n seconds, 100n coins and n diamonds; odd levels ask for
    /// train 2, even ones for train 1. Level 3 reads: time 80, "300" coins, "3" diamonds, train 2.
    /// </summary>
    public static string Level(int n) => $$"""
        {
          "format": 1,
          "environment": "desert",
          "level": {{n}},
          "time": {{50 + (10 * n)}},
          "reward": { "coins": "{{100 * n}}", "diamonds": "{{n}}" },
          "conditions": { "trainNumber": {{(n % 2) + 1}}, "power": 0.4, "contorl": 0.3, "accelaration": 0.5, "speed": 0.6 }
        }
        """;

    public ContentLibrary Load() => ContentLibrary.Load(Root);

    public void Write(string file, string text) => File.WriteAllText(Full(file), text);

    public void WriteBytes(string file, byte[] bytes) => File.WriteAllBytes(Full(file), bytes);

    public string Read(string file) => File.ReadAllText(Full(file));

    /// <summary>Replaces one piece of a file's text; the piece must be there, so a fixture cannot go stale unnoticed.</summary>
    public void Edit(string file, string old, string replacement)
    {
        var text = Read(file);
        Assert.True(text.Contains(old, StringComparison.Ordinal), $"{file} has no \"{old}\" to replace");
        Write(file, text.Replace(old, replacement, StringComparison.Ordinal));
    }

    /// <summary>Replaces the first match of <paramref name="pattern"/>, for fields whose shipped value may be retuned.</summary>
    public void EditMatch(string file, string pattern, string replacement)
    {
        var text = Read(file);
        var regex = new System.Text.RegularExpressions.Regex(pattern);
        Assert.True(regex.IsMatch(text), $"{file} has nothing matching \"{pattern}\" to replace");
        Write(file, regex.Replace(text, replacement.Replace("$", "$$", StringComparison.Ordinal), 1));
    }

    public void Delete(string file)
    {
        var full = Full(file);
        if (Directory.Exists(full))
        {
            Directory.Delete(full, recursive: true);
        }
        else
        {
            File.Delete(full);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string Full(string file) => Path.Combine(Root, file.Replace('/', Path.DirectorySeparatorChar));
}

/// <summary>Where the repository's own content folder is, found from the test's output folder.</summary>
internal static class RepositoryContent
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Railhaul.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException($"no Railhaul.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>The shipped files, relative to the content folder with forward slashes, sorted.</summary>
    public static string[] Files() =>
        Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
}
