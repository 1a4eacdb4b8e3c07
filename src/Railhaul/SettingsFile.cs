using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Railhaul.Platform.Services;

namespace Railhaul;

/// <summary>
/// Reads a settings file of the data folder: a missing file is written with the defaults; a file that does not
/// parse, has an unknown field or holds an unusable value is reported and the defaults are used. Read field by
/// field, a field that is null or of the wrong type is reported by name and takes its default while the rest of
/// the file is kept.
/// </summary>
internal static class SettingsFile
{
    public static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <param name="what">Names the file in log lines, such as "Ads settings".</param>
    /// <param name="problems">The reasons a parsed value is unusable; none when it is fine.</param>
    /// <param name="fieldByField">A field that cannot be read costs only that field, not the whole file.</param>
    public static T Load<T>(string path, IDebugLog log, string what, Func<T, IEnumerable<string>> problems, bool fieldByField = false)
        where T : new()
    {
        if (!File.Exists(path))
        {
            var defaults = new T();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, JsonSerializer.Serialize(defaults, Json) + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Log($"{what}: cannot write {path}: {e.Message}; using the defaults");
            }

            return defaults;
        }

        try
        {
            var text = File.ReadAllText(path);
            var read = fieldByField ? ReadFields<T>(text, path, log, what) : JsonSerializer.Deserialize<T>(text, Json);
            if (read is null)
            {
                log.Log($"{what}: {path} is empty; using the defaults");
                return new T();
            }

            var found = problems(read).ToList();
            if (found.Count > 0)
            {
                log.Log($"{what}: {path} is not valid ({string.Join("; ", found)}); using the defaults");
                return new T();
            }

            return read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            log.Log($"{what}: {path} is not valid ({e.Message}); using the defaults");
            return new T();
        }
    }

    // A field the reader cannot take (null, or a number where text belongs) is dropped and reported, and the
    // file is read again without it, so one bad field costs only that field.
    private static T? ReadFields<T>(string text, string path, IDebugLog log, string what)
    {
        var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (node is not JsonObject root)
        {
            return node is null ? default : throw new JsonException("the file is not a JSON object");
        }

        for (var dropped = 0; ; dropped++)
        {
            try
            {
                return root.Deserialize<T>(Json);
            }
            catch (JsonException e) when (dropped < MaxDroppedFields && Drop(root, e.Path) is { } field)
            {
                log.Log($"{what}: {path}: the field {field} cannot be used ({e.Message}); its default is used");
            }
        }
    }

    private const int MaxDroppedFields = 64;

    // Removes the object member a reader's error path names ("$.Admob.AppId"); null when the path names none.
    private static string? Drop(JsonObject root, string? errorPath)
    {
        if (errorPath is null || !errorPath.StartsWith("$.", StringComparison.Ordinal))
        {
            return null;
        }

        var names = errorPath[2..].Split('.');
        var parent = root;
        for (var i = 0; i < names.Length - 1; i++)
        {
            if (parent[names[i]] is not JsonObject child)
            {
                return null;
            }

            parent = child;
        }

        var last = names[^1];
        var bracket = last.IndexOf('[', StringComparison.Ordinal);
        if (bracket >= 0)
        {
            last = last[..bracket];
        }

        return parent.Remove(last) ? errorPath[2..] : null;
    }
}
