/*
 * Checks how TextLayout breaks a string into lines, places the resulting block in a rectangle and
 * measures its height. A stub font with fixed advances stands in for a real one, so each expected
 * width can be worked out by hand and no window is needed. Wrap fills an array the caller owns and
 * returns how many entries it used; each line is a start and end index into the text, not a copy.
 */
using Railhaul.Desktop.Rendering;
using Railhaul.Platform.UI;

namespace Railhaul.Desktop.Tests.Rendering;

public class TextLayoutTests
{
    private static readonly Monospace Font = new();

    /// <summary>
    /// At size 10 a letter is 10 wide and a space 5, so "one two" measures 30 + 5 + 30 = 65 and
    /// fits 70, while adding " three" makes 120 and breaks. A word wider than the line is cut by
    /// letters: 45 holds four of them.
    /// </summary>
    [Theory]
    [InlineData("PLAY", 100f, new[] { "PLAY" })]
    [InlineData("one two three", 130f, new[] { "one two three" })]
    [InlineData("one two three", 70f, new[] { "one two", "three" })]
    [InlineData("one two three", 50f, new[] { "one", "two", "three" })]
    [InlineData("first\nsecond line", 500f, new[] { "first", "second line" })]
    [InlineData("trailing   ", 80f, new[] { "trailing   " })]
    [InlineData("abcdefghij", 45f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("a verylongword b", 45f, new[] { "a", "very", "long", "word", "b" })]
    public void Text_wraps_at_spaces_to_fit_the_width(string text, float width, string[] expected)
    {
        var lines = new TextLine[16];

        var count = TextLayout.Wrap(text, 10f, width, Font, lines);

        Assert.Equal(expected, lines[..count].Select(l => text[l.Start..l.End]));
        // A line of a single character may exceed the width, since it cannot be broken further.
        Assert.All(lines[..count], l => Assert.True(l.Width <= width || l.End - l.Start == 1, $"line \"{text[l.Start..l.End]}\" is {l.Width} wide"));
    }

    [Fact]
    public void Line_widths_leave_out_trailing_spaces_and_scale_with_the_size()
    {
        var lines = new TextLine[4];

        TextLayout.Wrap("ab  ", 10f, 1000f, Font, lines);
        Assert.Equal(20f, lines[0].Width);

        TextLayout.Wrap("ab", 20f, 1000f, Font, lines);
        Assert.Equal(40f, lines[0].Width);
    }

    [Fact]
    public void Wrapping_stops_at_the_room_given()
    {
        var lines = new TextLine[2];

        // "a b" would be 25 wide against 15, so each letter takes its own line; the two-entry
        // array ends the wrapping with text left over. The second line starts at 2 because the
        // space at 1 belongs to neither line.
        var count = TextLayout.Wrap("a b c d e f", 10f, 15f, Font, lines);

        Assert.Equal(2, count);
        Assert.Equal((0, 1), (lines[0].Start, lines[0].End));
        Assert.Equal((2, 3), (lines[1].Start, lines[1].End));
    }

    [Theory]
    [InlineData(TextAlign.UpperLeft, 10f, 20f)]
    [InlineData(TextAlign.UpperCenter, 60f, 20f)]
    [InlineData(TextAlign.UpperRight, 110f, 20f)]
    [InlineData(TextAlign.MiddleLeft, 10f, 55f)]
    [InlineData(TextAlign.MiddleCenter, 60f, 55f)]
    [InlineData(TextAlign.MiddleRight, 110f, 55f)]
    [InlineData(TextAlign.LowerLeft, 10f, 90f)]
    [InlineData(TextAlign.LowerCenter, 60f, 90f)]
    [InlineData(TextAlign.LowerRight, 110f, 90f)]
    public void Alignment_places_the_block_in_its_rectangle(TextAlign align, float x, float y)
    {
        // A 100x30 line block in a 200x100 box at (10, 20).
        var box = new Rect(10f, 20f, 200f, 100f);

        // Centre is 10 + (200 - 100) / 2 = 60 and right is 10 + 200 - 100 = 110; vertically,
        // middle is 20 + (100 - 30) / 2 = 55 and lower is 90.
        Assert.Equal(x, TextLayout.LineX(box, 100f, align));
        Assert.Equal(y, TextLayout.BlockY(box, 30f, align));
    }

    [Fact]
    public void A_block_is_one_line_box_plus_a_step_per_further_line()
    {
        Assert.Equal(0f, TextLayout.BlockHeight(0, 20f));
        Assert.Equal(20f, TextLayout.BlockHeight(1, 20f));
        // Only the two further lines are scaled by LineSpacing; the first counts as its plain 20.
        Assert.Equal(20f + (2 * 20f * TextLayout.LineSpacing), TextLayout.BlockHeight(3, 20f), 3);
    }

    // Letters are one font size wide, spaces half of that: easy widths to reason about.
    private sealed class Monospace : IGlyphMetrics
    {
        public float Advance(char c, float size) => c == ' ' ? size * 0.5f : size;
    }
}
