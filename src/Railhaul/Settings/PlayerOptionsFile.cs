/*
 * Moves PlayerOptions between memory and a commented JSON file. Load sorts failures by how much is
 * lost: a file that cannot be read gives the defaults and is left alone, one that is not a JSON
 * object goes through SetAside, and anything else goes to Read, which judges field by field. Read
 * touches no file and tells its problems to a callback, which Load turns into log lines. Save
 * always writes the whole file, header included, and is also how Load and SetAside put a fresh
 * default file in place.
 */
using System.Text;
using System.Text.Json;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;

namespace Railhaul.Settings;

/// <summary>
/// Reads and writes options.json. A missing file is written with the defaults; a file that is not a JSON object is
/// set aside as options.json.damaged-STAMP and the defaults are used; a single bad or unknown field is logged and
/// replaced by its default (or clamped into range), so one typo never costs the player the rest of their choices.
/// </summary>
public static class PlayerOptionsFile
{
    /// <summary>
    /// Written anew by each Save, so comments a player adds to the file are lost at the next
    /// change. The blank last line matters: it ends the text with a line break, without which the
    /// opening brace of the JSON would become part of the last comment.
    /// </summary>
    private const string Header =
        """
        // Railhaul player options. Edit while the game is closed; a value that cannot be used falls back to its default.
        //   WindowMode          "Windowed", "Fullscreen" (exclusive) or "Borderless"
        //   Resolution          window size "WIDTHxHEIGHT", such as "1280x720"
        //   UiScale             size of text and buttons, 0.75 to 1 (in steps of 0.05)
        //   FrameCap            frames a second: 30, 60, 120 or 144; 0 for unlimited
        //   VSync               wait for the monitor's refresh: true or false
        //   PauseOnFocusLoss    a level pauses when the window loses focus
        //   MuteOnFocusLoss     sound is silent while the window is not focused
        //   ColourBlindSignals  signals show a shape as well as a colour
        //   Bindings            controls by action: "Key:NAME", "Pad:BUTTON" or "Axis:AXIS+" / "Axis:AXIS-"
        // Music and effects volumes are kept with the save.

        """;

    /// <summary>
    /// Skipping comments is required, not a courtesy: the header is made of them, and the parser
    /// rejects comments by default, so every file written by Save would count as damaged.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Loads the options; never throws. Problems go to <paramref name="log"/> as lines starting "Options: ".</summary>
    public static PlayerOptions Load(string path, IDebugLog log)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                var defaults = new PlayerOptions();
                // The result is not checked: if the file cannot be written, Save logs it and the
                // run goes on with the defaults.
                Save(path, defaults, log);
                return defaults;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Options: cannot read {path}: {e.Message}; using the defaults");
            // Nothing is set aside or written here, because a failed read says nothing about
            // whether the contents are good.
            return new PlayerOptions();
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException e)
        {
            // An empty file ends up here too, as empty text is not valid JSON.
            return SetAside(path, e.Message, log);
        }

        // The document can be disposed on return because Read copies out strings, numbers and
        // flags and keeps no JsonElement.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return SetAside(path, $"it holds a {document.RootElement.ValueKind} instead of an object", log);
            }

            return Read(document.RootElement, line => log.Log($"Options: {path}: {line}"));
        }
    }

    /// <summary>Reads options from a parsed object, reporting each value it could not take as it was.</summary>
    public static PlayerOptions Read(JsonElement root, Action<string> report)
    {
        var defaults = new PlayerOptions();
        // Starts as the defaults and is replaced field by field, so a field absent from the file
        // keeps its default. Names are matched with their exact case: "vsync" counts as unknown.
        var options = defaults;
        foreach (var field in root.EnumerateObject())
        {
            var value = field.Value;
            switch (field.Name)
            {
                case nameof(PlayerOptions.WindowMode):
                    // TryParse also takes numbers written as text, so IsDefined is needed to turn
                    // away one that matches no mode. Case does not matter: "borderless" is
                    // accepted.
                    if (value.ValueKind == JsonValueKind.String && Enum.TryParse<WindowMode>(value.GetString(), ignoreCase: true, out var mode) && Enum.IsDefined(mode))
                    {
                        options = options with { WindowMode = mode };
                    }
                    else
                    {
                        report($"WindowMode {value.GetRawText()} is not Windowed, Fullscreen or Borderless; using {defaults.WindowMode}");
                    }

                    break;
                case nameof(PlayerOptions.Resolution):
                    if (value.ValueKind == JsonValueKind.String && ScreenSize.TryParse(value.GetString(), out var size))
                    {
                        // Stores the parsed size written out again, not the player's own spelling.
                        options = options with { Resolution = size.ToString() };
                    }
                    else
                    {
                        report($"Resolution {value.GetRawText()} is not a size such as \"1280x720\" (320x200 and up); using {defaults.Resolution}");
                    }

                    break;
                case nameof(PlayerOptions.UiScale):
                    // A number too large for a float can come back as infinity instead of failing,
                    // hence the IsFinite check.
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var scale) && float.IsFinite(scale))
                    {
                        var clamped = PlayerOptions.ClampUiScale(scale);
                        // The tolerance lets through plain float rounding. 0.83 becomes 0.85 and
                        // is reported, 1.5 becomes 1 and is reported, 0.8 stays as it is in
                        // silence.
                        if (MathF.Abs(clamped - scale) > 0.001f)
                        {
                            report($"UiScale {value.GetRawText()} is outside {PlayerOptions.MinUiScale} to {PlayerOptions.MaxUiScale} or between steps; using {clamped}");
                        }

                        options = options with { UiScale = clamped };
                    }
                    else
                    {
                        report($"UiScale {value.GetRawText()} is not a number; using {defaults.UiScale}");
                    }

                    break;
                case nameof(PlayerOptions.FrameCap):
                    // A fraction such as 59.5 or a number beyond int fails TryGetInt32. Negative
                    // numbers are refused here and give the default of 60, although
                    // NearestFrameCap would read them as unlimited.
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var cap) && cap >= 0)
                    {
                        // 100 becomes 120, being 20 away from it and 40 from 60. A tie goes to the
                        // lower cap, so 90 becomes 60.
                        var nearest = PlayerOptions.NearestFrameCap(cap);
                        if (nearest != cap)
                        {
                            report($"FrameCap {cap} is not one of 30, 60, 120, 144 or 0; using {nearest}");
                        }

                        options = options with { FrameCap = nearest };
                    }
                    else
                    {
                        report($"FrameCap {value.GetRawText()} is not a whole number of 0 or more; using {defaults.FrameCap}");
                    }

                    break;
                case nameof(PlayerOptions.VSync):
                    options = options with { VSync = Flag(field, defaults.VSync, report) };
                    break;
                case nameof(PlayerOptions.PauseOnFocusLoss):
                    options = options with { PauseOnFocusLoss = Flag(field, defaults.PauseOnFocusLoss, report) };
                    break;
                case nameof(PlayerOptions.MuteOnFocusLoss):
                    options = options with { MuteOnFocusLoss = Flag(field, defaults.MuteOnFocusLoss, report) };
                    break;
                case nameof(PlayerOptions.ColourBlindSignals):
                    options = options with { ColourBlindSignals = Flag(field, defaults.ColourBlindSignals, report) };
                    break;
                case nameof(PlayerOptions.Bindings):
                    options = options with { Bindings = ReadBindings(value, report) };
                    break;
                default:
                    // An unknown field is not carried along in the options, so the next Save drops
                    // it from the file.
                    report($"unknown field \"{field.Name}\" ignored");
                    break;
            }
        }

        return options;
    }

    /// <summary>Writes the file atomically: a temporary file synced to disk, then renamed over the old one. False (logged) on failure.</summary>
    public static bool Save(string path, PlayerOptions options, IDebugLog log)
    {
        // Beside the target, so that the move is a rename within one folder. A leftover from an
        // interrupted save is simply overwritten.
        var temp = path + ".tmp";
        try
        {
            // GetFullPath gives even a bare file name a folder; creating one that already exists
            // does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var text = Header + JsonSerializer.Serialize(options, SettingsFile.Json) + "\n";
            // The stream has to be flushed and closed before the move: it is opened without
            // sharing, and the rename must not put a half-written file in place.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }

            // Until this succeeds the old file is untouched, so a failure in any earlier step
            // costs only the new change.
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"Options: cannot write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Takes only JSON true and false; the text "true" or the number 1 is reported and gives the
    /// fallback.
    /// </summary>
    private static bool Flag(JsonProperty field, bool fallback, Action<string> report)
    {
        if (field.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return field.Value.GetBoolean();
        }

        report($"{field.Name} {field.Value.GetRawText()} is not true or false; using {(fallback ? "true" : "false")}");
        return fallback;
    }

    /// <summary>
    /// Checks only the shape, a list of strings per action. Whether an action or control exists is
    /// left to the bindings' Import, whose problems OptionsManager logs.
    /// </summary>
    private static Dictionary<string, string[]> ReadBindings(JsonElement value, Action<string> report)
    {
        var bindings = new Dictionary<string, string[]>(StringComparer.Ordinal);
        if (value.ValueKind != JsonValueKind.Object)
        {
            report("Bindings is not an object of action names; using the default controls");
            return bindings;
        }

        foreach (var action in value.EnumerateObject())
        {
            if (action.Value.ValueKind != JsonValueKind.Array)
            {
                report($"Bindings.{action.Name} is not a list of controls; keeping its defaults");
                // Leaves the action out of the result altogether, unlike an empty list, which is
                // kept as an entry with no controls.
                continue;
            }

            var tokens = new List<string>();
            foreach (var token in action.Value.EnumerateArray())
            {
                if (token.ValueKind == JsonValueKind.String)
                {
                    tokens.Add(token.GetString()!);
                }
                else
                {
                    report($"Bindings.{action.Name}: {token.GetRawText()} is not a control name; ignored");
                }
            }

            // Assigning by key means an action listed twice takes its last list, where Add would
            // throw.
            bindings[action.Name] = tokens.ToArray();
        }

        return bindings;
    }

    /// <summary>
    /// Used when the text is not JSON or its root is not an object. The caller gets the defaults
    /// whether or not the file could be moved.
    /// </summary>
    private static PlayerOptions SetAside(string path, string why, IDebugLog log)
    {
        var defaults = new PlayerOptions();
        if (DamagedFile.TrySetAside(path, DateTimeOffset.UtcNow, out var target, out var error))
        {
            log.Log($"Options: {path} is damaged ({why}); set aside as {Path.GetFileName(target)}, using the defaults");
            // Only after the damaged file has been moved away, since Save would replace it and the
            // player's text would be gone.
            Save(path, defaults, log);
        }
        else
        {
            // No Save on this path: the damaged file is still under its own name and would be
            // overwritten.
            log.Log($"Options: {path} is damaged ({why}) and cannot be set aside ({error}); using the defaults");
        }

        return defaults;
    }
}
