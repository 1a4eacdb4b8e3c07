using System.Text.Json;
using System.Text.Json.Serialization;
using Railhaul.Platform.Services;

namespace Railhaul;

/// <summary>
/// Reads a settings file of the data folder: a missing file is written with the defaults; a file
/// that does not parse, has an unknown field or holds an unusable value is reported and the defaults are used.
/// </summary>
internal static class SettingsFile
{
    public static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <param name="what">Names the file in log lines, such as "Ads settings".</param>
    /// <param name="problems">The reasons a parsed value is unusable; none when it is fine.</param>
    public static T Load<T>(string path, IDebugLog log, string what, Func<T, IEnumerable<string>> problems)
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
            var read = JsonSerializer.Deserialize<T>(File.ReadAllText(path), Json);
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
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Log($"{what}: {path} is not valid ({e.Message}); using the defaults");
            return new T();
        }
    }
}
