using System.Collections.Immutable;

namespace Railhaul.Content;

/// <summary>
/// Everything the content folder defines, loaded and checked: the environments, the trains with the upgrade
/// rule, and the levels. Loading never throws: each bad file or entry is listed in <see cref="Problems"/> and
/// left out, and the rest is kept so the game can go on.
/// </summary>
public sealed class ContentLibrary
{
    /// <summary>The format version every content file states in its first field.</summary>
    public const int FormatVersion = 1;

    public const int LevelsPerEnvironment = 10;

    private static readonly Lazy<ContentLibrary> Shipped = new(() => Load(DefaultRoot), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly ImmutableArray<ImmutableArray<LevelDefinition>> _levelsByEnvironment;

    private ContentLibrary(
        string root,
        ImmutableArray<EnvironmentDefinition> environments,
        ImmutableArray<TrainDefinition> trains,
        UpgradeRule upgrade,
        ImmutableArray<LevelDefinition> levels,
        ImmutableArray<ContentProblem> problems)
    {
        Root = root;
        Environments = environments;
        Trains = trains;
        Upgrade = upgrade;
        Levels = levels;
        Problems = problems;
        _levelsByEnvironment = environments
            .Select(e => levels.Where(l => l.EnvironmentNumber == e.Number).ToImmutableArray())
            .ToImmutableArray();
    }


    /// <summary>The content folder the game ships with, copied beside its assemblies.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The shipped content, loaded from <see cref="DefaultRoot"/> the first time it is asked for.</summary>
    public static ContentLibrary Default => Shipped.Value;

    /// <summary>The folder this library was loaded from.</summary>
    public string Root { get; }

    /// <summary>The environments in number order; a refused entry is missing, so a number can be absent.</summary>
    public ImmutableArray<EnvironmentDefinition> Environments { get; }

    /// <summary>The trains in number order; a refused entry is missing, so a number can be absent.</summary>
    public ImmutableArray<TrainDefinition> Trains { get; }

    /// <summary>What one upgrade press costs and gives.</summary>
    public UpgradeRule Upgrade { get; }

    /// <summary>Every level that loaded, by environment number and then level number.</summary>
    public ImmutableArray<LevelDefinition> Levels { get; }

    /// <summary>Everything found wrong, in the order found; empty when the content is sound.</summary>
    public ImmutableArray<ContentProblem> Problems { get; }

    public bool HasProblems => !Problems.IsEmpty;

    /// <summary>
    /// Why nothing can be played, or null: the folder is missing, or environments.json or trains.json (which every
    /// level stands on) is not wholly sound, or names no environment or no train.
    /// </summary>
    public ContentProblem? Unusable { get; private init; }

    /// <summary>
    /// Why level <paramref name="level"/> of <paramref name="environment"/> cannot be played, naming its file and field;
    /// null when it loaded, or when there is no such environment.
    /// </summary>
    public ContentProblem? LevelProblem(int environment, int level)
    {
        if (Environment(environment) is not { } place || Level(environment, level) is not null)
        {
            return null;
        }

        var file = LevelFile.NameOf(place.Key, level);
        return Problems.FirstOrDefault(p => p.File == file)
            ?? new ContentProblem(file, "$", File.Exists(Path.Combine(Root, file)) ? $"this file does not define {place.Name} level {level}" : "the file is missing");
    }

    /// <summary>Loads and checks the content folder at <paramref name="contentRoot"/>.</summary>
    public static ContentLibrary Load(string contentRoot)
    {
        var log = new ProblemLog();
        if (!Directory.Exists(contentRoot))
        {
            log.Add(".", "$", $"the content folder {contentRoot} does not exist");
            var problems = log.ToImmutable();
            return new ContentLibrary(contentRoot, [], [], UpgradeRule.Standard, [], problems) { Unusable = problems[0] };
        }

        var environments = EnvironmentsFile.Read(contentRoot, log);
        var trains = TrainsFile.Read(contentRoot, log);
        var unusable = log.Count > 0 ? log.ToImmutable()[0]
            : environments.Environments.IsEmpty ? new ContentProblem(EnvironmentsFile.Name, "$.environments", "no environment could be read")
            : trains.Trains.IsEmpty ? new ContentProblem(TrainsFile.Name, "$.trains", "no train could be read")
            : null;
        var levels = ReadLevels(contentRoot, environments, trains, log);
        CheckEveryLevelIsThere(environments, levels, log);
        return new ContentLibrary(contentRoot, environments.Environments, trains.Trains, trains.Upgrade, levels, log.ToImmutable()) { Unusable = unusable };
    }

    /// <summary>The environment with this number (1 Desert, 2 Jungle, 3 Snow), or null.</summary>
    public EnvironmentDefinition? Environment(int number) => Environments.FirstOrDefault(e => e.Number == number);

    /// <summary>The environment with this key ("desert"), or null.</summary>
    public EnvironmentDefinition? Environment(string key) => Environments.FirstOrDefault(e => e.Key == key);

    /// <summary>The train with this number, counted from 1, or null.</summary>
    public TrainDefinition? Train(int number) => Trains.FirstOrDefault(t => t.Number == number);

    /// <summary>The train with this item key ("Item (3)"), or null.</summary>
    public TrainDefinition? Train(string item) => Trains.FirstOrDefault(t => t.Item == item);

    /// <summary>Level <paramref name="level"/> of environment <paramref name="environment"/>, or null.</summary>
    public LevelDefinition? Level(int environment, int level) => LevelsOf(environment).FirstOrDefault(l => l.Level == level);

    /// <summary>The levels of one environment in level order; empty for an unknown environment.</summary>
    public ImmutableArray<LevelDefinition> LevelsOf(int environment)
    {
        for (var i = 0; i < Environments.Length; i++)
        {
            if (Environments[i].Number == environment)
            {
                return _levelsByEnvironment[i];
            }
        }

        return [];
    }

    private static ImmutableArray<LevelDefinition> ReadLevels(
        string contentRoot, EnvironmentsFile.Parsed environments, TrainsFile.Parsed trains, ProblemLog log)
    {
        var folder = Path.Combine(contentRoot, LevelFile.Folder);
        if (!Directory.Exists(folder))
        {
            log.Add(LevelFile.Folder, "$", "the levels folder is missing");
            return [];
        }

        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Add(LevelFile.Folder, "$", $"the levels folder cannot be listed: {e.Message}");
            return [];
        }

        Array.Sort(files, StringComparer.Ordinal);
        var claimed = new Dictionary<(int, int), string>();
        var levels = new List<LevelDefinition>();
        foreach (var file in files)
        {
            var name = $"{LevelFile.Folder}/{Path.GetFileName(file)}";
            var problems = log.For(name);
            using var document = ContentFile.Parse(file, problems);
            var root = document is null ? null : ContentFile.OpenVersioned(document, problems);
            if (root is null || LevelFile.Read(root, problems) is not { } parsed)
            {
                continue;
            }

            // References are only judged against a file that loaded cleanly; otherwise that file's own problems say why.
            var environment = environments.Environments.FirstOrDefault(e => e.Key == parsed.Environment);
            if (environment is null)
            {
                if (environments.Clean)
                {
                    problems.Add("$.environment", $"no environment \"{parsed.Environment}\" in {EnvironmentsFile.Name}; the keys are {string.Join(", ", environments.Environments.Select(e => e.Key))}");
                }

                continue;
            }

            if (trains.Trains.All(t => t.Number != parsed.Conditions.TrainNumber))
            {
                if (trains.Clean)
                {
                    problems.Add("$.conditions.trainNumber", $"no train {parsed.Conditions.TrainNumber} in {TrainsFile.Name}; it has trains 1 to {trains.Trains.Length}");
                }

                continue;
            }

            if (claimed.TryGetValue((environment.Number, parsed.Level), out var first))
            {
                problems.Add("$.level", $"{environment.Name} level {parsed.Level} is already defined by {first}");
                continue;
            }

            claimed.Add((environment.Number, parsed.Level), name);
            var track = parsed.Track ?? CourseGenerator.For(environment.Number, parsed.Level, parsed.Time, parsed.Course);
            levels.Add(new LevelDefinition(name, environment.Key, environment.Number, parsed.Level, parsed.Time, parsed.Reward, parsed.Conditions, track));
        }

        return levels.OrderBy(l => l.EnvironmentNumber).ThenBy(l => l.Level).ToImmutableArray();
    }

    private static void CheckEveryLevelIsThere(EnvironmentsFile.Parsed environments, ImmutableArray<LevelDefinition> levels, ProblemLog log)
    {
        foreach (var environment in environments.Environments)
        {
            var missing = Enumerable.Range(1, LevelsPerEnvironment)
                .Where(n => !levels.Any(l => l.EnvironmentNumber == environment.Number && l.Level == n))
                .ToList();
            if (missing.Count > 0)
            {
                log.Add(
                    EnvironmentsFile.Name,
                    environments.Paths[environment.Key],
                    $"{environment.Name} has no usable level {string.Join(", ", missing)} in {LevelFile.Folder}/");
            }
        }
    }
}
