using System.Diagnostics;
using Railhaul.Platform.Services;
using Raylib_cs;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// The UI's fonts: DejaVu Sans rasterised once at a few sizes (bold for big text), each request drawn from the nearest
/// size at or above it, scaled down. Without DejaVu on the machine, Raylib's built-in font stands in.
/// </summary>
public sealed class FontBank : IGlyphMetrics, IDisposable
{
    /// <summary>Text at this size or larger is set in bold: titles, buttons and figures.</summary>
    public const float BoldFrom = 30f;

    private static readonly int[] RegularSizes = [16, 24, 36];
    private static readonly int[] BoldSizes = [36, 56, 96];

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
    ];

    private readonly FontFace[] _regular;
    private readonly FontFace[] _bold;
    private readonly bool _owned;

    private FontBank(FontFace[] regular, FontFace[] bold, bool owned, string source)
    {
        _regular = regular;
        _bold = bold;
        _owned = owned;
        Source = source;
    }

    /// <summary>The font file in use, or "built-in".</summary>
    public string Source { get; }

    public bool IsFallback => !_owned;

    /// <summary>Every character the fonts carry: ASCII, Latin-1 and the symbols the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }

        list.AddRange(
        [
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x266A, 0x2713, 0x2717,
        ]);
        return list.ToArray();
    }

    /// <summary>Loads the fonts; needs an open window. Logs which font it uses and how long loading took.</summary>
    public static FontBank Load(IDebugLog log) => Load(log, Find("DejaVu Sans", RegularCandidates), Find("DejaVu Sans:bold", BoldCandidates));

    /// <summary>Loads the given font files (bold falls back to regular); with no regular file, Raylib's built-in font.</summary>
    internal static FontBank Load(IDebugLog log, string? regular, string? bold)
    {
        var watch = Stopwatch.StartNew();
        if (regular is null)
        {
            log.Log("Fonts: DejaVu Sans not found (install fonts-dejavu-core); using Raylib's built-in font");
            var builtIn = new FontFace(Raylib.GetFontDefault(), owned: false);
            return new FontBank([builtIn], [builtIn], owned: false, "built-in");
        }

        bold ??= regular;
        var codepoints = Codepoints();
        var bank = new FontBank(LoadSizes(regular, RegularSizes, codepoints), LoadSizes(bold, BoldSizes, codepoints), owned: true, regular);
        log.Log($"Fonts: {regular} and {bold} at {string.Join(", ", RegularSizes.Concat(BoldSizes))} px in {watch.ElapsedMilliseconds} ms");
        return bank;
    }

    /// <summary>The face to draw text of <paramref name="size"/> pixels with.</summary>
    public FontFace Pick(float size)
    {
        var faces = size >= BoldFrom ? _bold : _regular;
        foreach (var face in faces)
        {
            if (face.BaseSize >= size)
            {
                return face;
            }
        }

        return faces[^1];
    }

    public float Advance(char c, float size)
    {
        var face = Pick(size);
        return face.Advance(c, size / face.BaseSize);
    }

    public void Dispose()
    {
        if (!_owned)
        {
            return;
        }

        foreach (var face in _regular.Concat(_bold).Distinct())
        {
            face.Dispose();
        }
    }

    private static FontFace[] LoadSizes(string path, int[] sizes, int[] codepoints)
    {
        var faces = new FontFace[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            var font = Raylib.LoadFontEx(path, sizes[i], codepoints, codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            faces[i] = new FontFace(font, owned: true);
        }

        return faces;
    }

    private static string? Find(string pattern, string[] candidates)
    {
        foreach (var path in candidates)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }

        // fontconfig answers with a stand-in when the font is missing, so only a DejaVu file counts.
        var matched = FontConfigMatch(pattern);
        return matched is not null && File.Exists(matched) && Path.GetFileName(matched).StartsWith("DejaVuSans", StringComparison.Ordinal) ? matched : null;
    }

    // Asks fontconfig where the font lives; a machine without fc-match simply falls through to the usual folders.
    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd().Trim();
            return process.WaitForExit(2000) && process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
