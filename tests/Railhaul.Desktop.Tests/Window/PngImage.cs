/*
 * Decodes a PNG file into an array of colours that the window tests can compare pixel by pixel.
 * Decode checks the signature, walks the chunks, gathers the compressed image data and, at the
 * IEND chunk, inflates it and undoes the row filters. Rgba holds one pixel and supplies the colour
 * distance, blending and hex parsing that the checks use. Damaged or unsupported input ends in an
 * InvalidDataException on the paths that are checked here.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Railhaul.Desktop.Tests.Window;

/// <summary>One pixel, 8 bits a channel.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>The largest difference over red, green and blue.</summary>
    public int DistanceTo(Rgba other) => Math.Max(Math.Abs(R - other.R), Math.Max(Math.Abs(G - other.G), Math.Abs(B - other.B)));

    /// <summary>The colour a share <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        // The difference is taken as an int, so it may be negative: from 200 to 100 at 0.25 gives
        // 175. A t from 0 to 1 keeps the result within a byte.
        static byte Mix(byte x, byte y, float t) => (byte)Math.Round(x + ((y - x) * t));
        return new Rgba(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    /// <summary>
    /// Reads the first six hex digits after any leading #, and alpha stays 255: "#ffc83d" gives
    /// 255, 200, 61. Fewer than six digits throw.
    /// </summary>
    public static Rgba FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        return new Rgba(Convert.ToByte(h[..2], 16), Convert.ToByte(h[2..4], 16), Convert.ToByte(h[4..6], 16));
    }

    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}{(A == 255 ? string.Empty : A.ToString("x2"))}";
}

/// <summary>
/// A decoded PNG, enough for what Raylib writes: 8-bit RGB or RGBA, not interlaced. Anything else is refused with the reason,
/// so a test never reads a picture it did not understand.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Row by row from the top, Width entries to a row, so pixel (x, y) is at y * Width + x.
    /// </summary>
    private readonly Rgba[] _pixels;

    private PngImage(int width, int height, Rgba[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Callers must keep x below Width, as PixelAssert does by clipping its regions: the index is
    /// computed from both values, and only the array's own bounds are checked.
    /// </summary>
    public Rgba this[int x, int y] => _pixels[(y * Width) + x];

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file: the signature is missing");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = Signature.Length;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, which is
        // stepped over. A 13-byte IHDR thus takes 25 bytes and moves the position from 8 to 33.
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            var type = System.Text.Encoding.ASCII.GetString(file.Slice(at + 4, 4));
            if (length < 0 || at + 12 + length > file.Length)
            {
                throw new InvalidDataException($"PNG chunk {type} runs past the end of the file");
            }

            var data = file.Slice(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    channels = Header(data[8], data[9], data[10], data[11], data[12]);
                    break;
                case "IDAT":
                    // An encoder may split one zlib stream over several IDAT chunks, so the pieces
                    // are joined in file order and inflated only at the end.
                    compressed.Write(data);
                    break;
                case "IEND":
                    return Unfilter(width, height, channels, Inflate(compressed));
            }

            at += 12 + length;
        }

        throw new InvalidDataException("PNG file ends before its IEND chunk");
    }

    /// <summary>
    /// Returns the number of bytes per pixel, 3 for RGB and 4 for RGBA, which the unfiltering needs
    /// to find the pixel to the left.
    /// </summary>
    private static int Header(byte bitDepth, byte colorType, byte compression, byte filter, byte interlace)
    {
        if (bitDepth != 8 || compression != 0 || filter != 0 || interlace != 0)
        {
            throw new InvalidDataException($"unsupported PNG: bit depth {bitDepth}, interlace {interlace} (only 8-bit, non-interlaced)");
        }

        return colorType switch
        {
            2 => 3,
            6 => 4,
            _ => throw new InvalidDataException($"unsupported PNG colour type {colorType} (only RGB and RGBA)"),
        };
    }

    private static byte[] Inflate(MemoryStream compressed)
    {
        // Writing left the position at the end, from where the inflater would read nothing.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return raw.ToArray();
    }

    private static PngImage Unfilter(int width, int height, int channels, byte[] raw)
    {
        // All three values are still 0 if no IHDR came before IEND.
        if (width <= 0 || height <= 0 || channels == 0)
        {
            throw new InvalidDataException("PNG file has no IHDR chunk before its image data");
        }

        // Each row is stored as one filter byte followed by its pixels. At 1280x720 in RGBA the
        // stride is 5,120, so 720 rows need 3,687,120 bytes.
        var stride = width * channels;
        if (raw.Length < height * (stride + 1))
        {
            throw new InvalidDataException($"PNG image data is short: {raw.Length} bytes for {width}x{height}");
        }

        var current = new byte[stride];
        // Starts as zeros because PNG treats the row above the first as zero. The two buffers swap
        // after each row, so no row is copied.
        var previous = new byte[stride];
        var pixels = new Rgba[width * height];
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var filter = raw[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                // Filters work on bytes of the same channel, so the left neighbour is a whole
                // pixel back. It is read from the decoded row, and the first pixel has 0 there.
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"PNG row {y} has unknown filter {filter}"),
                };
                // The sum wraps at 256, as PNG filtering requires: 200 + 100 gives 44.
                current[i] = (byte)(row[i] + predicted);
            }

            for (var x = 0; x < width; x++)
            {
                var p = x * channels;
                pixels[(y * width) + x] = new Rgba(current[p], current[p + 1], current[p + 2], channels == 4 ? current[p + 3] : (byte)255);
            }

            (previous, current) = (current, previous);
        }

        return new PngImage(width, height, pixels);
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is nearest to left + up - upper left. For 50, 60
    /// and 40 the estimate is 70 and the distances are 20, 10 and 30, so 60 is chosen. Ties must go
    /// to left, then up, or the result would differ from what the encoder subtracted.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
