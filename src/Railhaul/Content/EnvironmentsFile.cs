/*
 * Turns the environment list into definitions plus a lookup from key to JSON path. Read opens the
 * document and hands the entries one by one to ReadEnvironment, which calls ReadSky, ReadFog and
 * ReadScenery for the nested values. They share one FileProblems, and its running count is how the
 * methods tell whether something was refused, since many reports do not turn a value into null. An
 * object's RejectUnknown has to come after its reads, because it reports the fields nobody has
 * asked for yet.
 */
using System.Collections.Immutable;
using System.Text.Json;

namespace Railhaul.Content;

/// <summary>Reads content/environments.json: the environments in their numbered order.</summary>
internal static class EnvironmentsFile
{
    public const string Name = "environments.json";

    /// <summary>
    /// The file's contents. <paramref name="Paths"/> holds each environment's place in the file, so later
    /// problems with an environment can point at it; <paramref name="Clean"/> is false when anything was refused.
    /// </summary>
    public sealed record Parsed(ImmutableArray<EnvironmentDefinition> Environments, ImmutableDictionary<string, string> Paths, bool Clean);

    /// <summary>
    /// Lower-cased because that is the spelling ReadHint accepts, so the names in its message can
    /// be copied into the file as they stand.
    /// </summary>
    private static readonly string KnownKinds = string.Join(", ", Enum.GetNames<SceneryKind>().Select(n => n.ToLowerInvariant()));

    public static Parsed Read(string contentRoot, ProblemLog log)
    {
        var problems = log.For(Name);
        // The elements read below belong to this document, so it must stay undisposed until the
        // definitions are built; those hold no JsonElement.
        using var document = ContentFile.Parse(Path.Combine(contentRoot, Name), problems);
        var root = document is null ? null : ContentFile.OpenVersioned(document, problems);
        if (root is null)
        {
            return new Parsed([], ImmutableDictionary<string, string>.Empty, Clean: false);
        }

        var environments = ImmutableArray.CreateBuilder<EnvironmentDefinition>();
        var paths = ImmutableDictionary.CreateBuilder<string, string>(StringComparer.Ordinal);
        var items = root.Array("environments", "environment");
        for (var i = 0; i < items.Count; i++)
        {
            var (item, path) = items[i];
            // The number comes from the place in the list, not from how many were accepted: if the
            // second of three entries is refused, the third still gets number 3.
            if (ReadEnvironment(i + 1, item, path, paths, problems) is { } environment)
            {
                environments.Add(environment);
            }
        }

        root.RejectUnknown();
        // Clean covers scenery problems too, so it can be false although no environment was
        // dropped.
        return new Parsed(environments.ToImmutable(), paths.ToImmutable(), Clean: problems.Count == 0);
    }

    private static EnvironmentDefinition? ReadEnvironment(
        int number, JsonElement element, string path, ImmutableDictionary<string, string>.Builder paths, FileProblems problems)
    {
        // The log is shared by the entries of the file, so only the growth from here on counts
        // against this environment.
        var before = problems.Count;
        var fields = JsonFields.Open(element, path, problems);
        if (fields is null)
        {
            return null;
        }

        var key = fields.Text("key");
        if (key is not null && !key.All(char.IsAsciiLetterLower))
        {
            fields.Report("key", $"\"{key}\" must be lower-case letters a to z only: level files are named after it");
        }
        else if (key is not null && !paths.TryAdd(key, path))
        {
            // TryAdd keeps the first path, which is the one named here. A key is taken even when
            // its environment is refused later on, so a repeat is still reported.
            fields.Report("key", $"\"{key}\" is already the key of {paths[key]}");
        }

        var name = fields.Text("name");
        var ground = fields.Colour("ground");
        var sky = ReadSky(fields.Object("sky"));
        var sun = fields.Colour("sun");
        var fog = ReadFog(fields.Object("fog"));

        // Scenery only dresses the world, so a refused hint is left out and the environment stays playable.
        var beforeScenery = problems.Count;
        // A missing or empty scenery list is also reported inside this call, so it too is forgiven
        // and gives an environment without scenery.
        var scenery = ReadScenery(fields);
        var sceneryProblems = problems.Count - beforeScenery;
        fields.RejectUnknown();

        // Scenery reports are taken out of the comparison. With 2 problems before and 3 from
        // scenery the count is 5, and 5 - 3 = 2 lets the environment through; one unknown field
        // more gives 6 - 3 = 3 and refuses it. The count also catches a malformed or repeated key,
        // which is reported but stays non-null.
        if (problems.Count - sceneryProblems != before || key is null || name is null || ground is null || sky is null || sun is null || fog is null)
        {
            return null;
        }

        return new EnvironmentDefinition(number, key, name, ground.Value, sky, sun.Value, fog, scenery);
    }

    private static SkyColours? ReadSky(JsonFields? fields)
    {
        // Null means the section was missing or not an object, which the caller's Object call has
        // already reported.
        if (fields is null)
        {
            return null;
        }

        var top = fields.Colour("top");
        var horizon = fields.Colour("horizon");
        fields.RejectUnknown();
        return top is null || horizon is null ? null : new SkyColours(top.Value, horizon.Value);
    }

    private static FogSettings? ReadFog(JsonFields? fields)
    {
        if (fields is null)
        {
            return null;
        }

        var colour = fields.Colour("colour");
        var near = fields.Number("near", 0f, ContentLimits.MaxFogDistance);
        var far = fields.Number("far", 0f, ContentLimits.MaxFogDistance, aboveMin: true);
        // Equal distances are refused as well: near 40 with far 40 fails, far 40.5 passes. When
        // either value was refused on its own there is nothing to compare, and no second problem
        // is added.
        if (near is not null && far is not null && far <= near)
        {
            fields.Report("far", $"must be more than near ({near}), found {far}");
            far = null;
        }

        fields.RejectUnknown();
        return colour is null || near is null || far is null ? null : new FogSettings(colour.Value, near.Value, far.Value);
    }

    private static ImmutableArray<SceneryHint> ReadScenery(JsonFields fields)
    {
        var hints = ImmutableArray.CreateBuilder<SceneryHint>();
        foreach (var (item, path) in fields.Array("scenery", "kind of scenery"))
        {
            ReadHint(item, path, hints, fields);
        }

        return hints.ToImmutable();
    }

    private static void ReadHint(JsonElement element, string path, ImmutableArray<SceneryHint>.Builder hints, JsonFields parent)
    {
        var problems = parent.Problems;
        // Counted per hint, so a refused hint does not take its neighbours with it.
        var before = problems.Count;
        var fields = JsonFields.Open(element, path, problems);
        if (fields is null)
        {
            return;
        }

        var text = fields.Text("kind");
        SceneryKind? kind = null;
        if (text is not null)
        {
            // Content writes kinds in lower case; the enum's own spelling ("Cactus") is not accepted, so files stay uniform.
            if (text.All(char.IsAsciiLetterLower) && Enum.TryParse<SceneryKind>(text, ignoreCase: true, out var parsed))
            {
                kind = parsed;
            }
            else
            {
                fields.Report("kind", $"unknown kind of scenery \"{text}\"; the kinds are {KnownKinds}");
            }
        }

        // Only accepted hints are searched, so a kind whose earlier entry was refused, say for its
        // density, may appear again without this report.
        if (kind is { } k && hints.Any(h => h.Kind == k))
        {
            fields.Report("kind", $"\"{text}\" is listed twice for this environment");
            kind = null;
        }

        var density = fields.Number("density", 0f, 1f, aboveMin: true);
        fields.RejectUnknown();
        // The count is needed beside the null checks because an unknown or doubled field is
        // reported without making either value null.
        if (problems.Count == before && kind is not null && density is not null)
        {
            hints.Add(new SceneryHint(kind.Value, density.Value));
        }
    }
}
