/*
 * Checks PngImage.Decode against pictures built in memory from known bytes. Encode filters and
 * compresses the pixels and uses Chunk to wrap the result as a PNG; a test then either compares
 * the decoded picture pixel by pixel, or spoils the bytes and expects InvalidDataException. The
 * encoder sets what counts as correct, so its filter arithmetic and header layout must stay true
 * to the PNG format, or a failure points at the wrong side.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Railhaul.Desktop.Tests.Window;

public class PngImageTests
{
    /// <summary>
    /// Each array holds one filter number per row, so its length is also the height. The second row
    /// of data starts with filter 4 on the top line, where the missing line above has to count as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(6, new byte[] { 0, 1, 2, 3, 4, 4, 3 })]
    [InlineData(2, new byte[] { 4, 3, 2, 1, 0, 1, 2 })]
    public void Every_row_filter_decodes_back_to_the_pixels(byte colorType, byte[] filters)
    {
        var channels = colorType == 6 ? 4 : 3;
        var random = new Random(7);
        var (width, height) = (5, filters.Length);
        var pixels = new byte[width * height * channels];
        random.NextBytes(pixels);

        var image = PngImage.Decode(Encode(width, height, colorType, pixels, filters));

        Assert.Equal((width, height), (image.Width, image.Height));
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = ((y * width) + x) * channels;
                var expected = new Rgba(pixels[p], pixels[p + 1], pixels[p + 2], channels == 4 ? pixels[p + 3] : (byte)255);
                Assert.Equal(expected, image[x, y]);
            }
        }
    }

    /// <summary>
    /// Each case departs from the readable combination 8, 6, 0 in a single field, so the reason in
    /// the message can only come from that field.
    /// </summary>
    [Theory]
    [InlineData(16, 6, 0, "bit depth 16")]
    [InlineData(8, 3, 0, "colour type 3")]
    [InlineData(8, 0, 0, "colour type 0")]
    [InlineData(8, 6, 1, "interlace 1")]
    public void Pictures_it_cannot_read_are_refused_with_the_reason(byte bitDepth, byte colorType, byte interlace, string reason)
    {
        var png = Encode(1, 1, 6, [1, 2, 3, 4], [0]);
        // Header data starts at 16, after 8 signature bytes and 8 for the chunk's length and type.
        png[8 + 8 + 8] = bitDepth;
        png[8 + 8 + 9] = colorType;
        png[8 + 8 + 12] = interlace;

        var error = Assert.Throws<InvalidDataException>(() => PngImage.Decode(png));

        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_file_that_is_not_a_whole_png_is_refused()
    {
        var png = Encode(2, 2, 2, new byte[12], [0, 0]);

        Assert.Throws<InvalidDataException>(() => PngImage.Decode(Encoding.ASCII.GetBytes("GIF89a not a png")));
        // The last 12 bytes are the whole empty IEND chunk: length, type and checksum, four bytes
        // each.
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(png.AsSpan(0, png.Length - 12)));
    }

    // A minimal encoder: each row gets the filter asked for, all image data in one IDAT. CRCs are left zero; the reader ignores them.
    private static byte[] Encode(int width, int height, byte colorType, byte[] pixels, byte[] filters)
    {
        var channels = colorType == 6 ? 4 : 3;
        var stride = width * channels;
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            raw.WriteByte(filters[y]);
            for (var i = 0; i < stride; i++)
            {
                int at = (y * stride) + i;
                // Neighbours are read from the unfiltered pixels, because a decoder has already
                // restored those when it reaches this byte.
                int left = i >= channels ? pixels[at - channels] : 0;
                int up = y > 0 ? pixels[at - stride] : 0;
                int upLeft = i >= channels && y > 0 ? pixels[at - stride - channels] : 0;
                var predicted = filters[y] switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // The cast wraps modulo 256: pixel 10 with prediction 20 is stored as 246, and
                // adding 20 back gives 266, which wraps to 10.
                raw.WriteByte((byte)(pixels[at] - predicted));
            }
        }

        var compressed = new MemoryStream();
        // The stream must be disposed before the bytes are taken, as that writes out the last
        // compressed data.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw.ToArray());
        }

        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = colorType;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        file.Write(Encoding.ASCII.GetBytes(type));
        file.Write(data);
        file.Write(new byte[4]);
    }

    /// <summary>
    /// Ties go to a, then b, then c. With 14, 8, 10 the estimate is 12, the distances are 2, 4, 2,
    /// and a wins with 14.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
