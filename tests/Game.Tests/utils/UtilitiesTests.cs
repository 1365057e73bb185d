/*
 * Checks the static helpers of Utilities: hex colours, CSV splitting and reading, colour inverse
 * lerp, number formatting and random picks. The helpers take plain values, though the random test
 * also needs a HeadlessHost and a seed. The two CSV methods treat quotes differently: SplitCsvLine
 * leaves doubled quotes inside a field as they are, while ReadCsv reduces them to single ones. Row
 * flattens one line of the grid from ReadCsv so that a whole row can be compared at once.
 */
using Blushbox.Engine;

namespace Blushbox.Game.Tests.Utils;

public class UtilitiesTests
{
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f)]
    [InlineData("FF8000", 1f, 128 / 255f, 0f)]
    [InlineData("#12#3456", 0x12 / 255f, 0x34 / 255f, 0x56 / 255f)]
    [InlineData("AB00FF80", 0f, 1f, 128 / 255f)] // bits above the lowest 24 are ignored
    public void Hex_text_gives_an_opaque_colour(string hex, float r, float g, float b)
    {
        // Hash marks are dropped wherever they stand, so "#12#3456" reads as 123456. Of AB00FF80
        // the low 24 bits, 00FF80, remain and give 0, 1 and 128/255.
        Assert.Equal(new Color(r, g, b, 1f), Utilities.HexToRGB(hex));
    }

    [Fact]
    public void Non_hex_text_raises_the_parser_error()
    {
        Assert.Throws<FormatException>(() => Utilities.HexToRGB("#GG0000"));
    }

    [Fact]
    public void Split_keeps_empty_fields_and_doubled_quotes()
    {
        Assert.Equal(["a", "b,\"\"c\"\"", "", "d"], Utilities.SplitCsvLine("a,\"b,\"\"c\"\"\",,d"));
        // A line end left on the line reads as one more, empty field; a trailing comma does not.
        Assert.Equal(["x", "y", ""], Utilities.SplitCsvLine("x,y\r"));
        Assert.Equal(["x"], Utilities.SplitCsvLine("x,"));
        Assert.Empty(Utilities.SplitCsvLine(""));
    }

    [Fact]
    public void Read_pads_short_rows_moves_fields_left_and_joins_lines_ending_in_a_comma()
    {
        // In the second line the empty field is dropped, so the quoted text lands in column 1 and
        // column 2 is padded with null. The line "2,b," ends in a comma and takes in the "c" that
        // follows.
        var grid = Utilities.ReadCsv("id,name,note\r\n1,,\"say \"\"hi\"\"\"\n2,b,\nc\n");

        Assert.Equal(4, grid.GetLength(0)); // the final line feed gives an empty last row
        Assert.Equal(3, grid.GetLength(1));
        Assert.Equal<string?>(["id", "name", "note"], Row(grid, 0));
        Assert.Equal<string?>(["1", "say \"hi\"", null], Row(grid, 1));
        Assert.Equal<string?>(["2", "b", "c"], Row(grid, 2));
        Assert.Equal<string?>([null, null, null], Row(grid, 3));
    }

    [Fact]
    public void Read_keeps_a_leading_line_feed_and_a_trailing_empty_row()
    {
        var grid = Utilities.ReadCsv("\na,b\n");

        Assert.Equal(3, grid.GetLength(0));
        Assert.Equal<string?>([null, null], Row(grid, 0));
        Assert.Equal<string?>(["a", "b"], Row(grid, 1));
        Assert.Equal<string?>([null, null], Row(grid, 2));
    }

    private static IEnumerable<string?> Row(string?[,] grid, int y) =>
        Enumerable.Range(0, grid.GetLength(1)).Select(x => grid[y, x]);

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(2f, 1f)]
    public void Colour_inverse_lerp_is_the_clamped_relative_distance(float grey, float expected)
    {
        var value = new Color(grey, grey, grey, 1f);

        // Grey 0.75 lies 0.25 / 0.5 = 0.5 of the way from 0.5 to white; grey 2 would give 3 and is
        // clamped to 1.
        Assert.Equal(expected, Utilities.InverseLerpColor(new Color(0.5f, 0.5f, 0.5f), Color.White, value), 5);
    }

    [Fact]
    public void Equal_colours_give_zero_and_numbers_format_with_two_decimals()
    {
        Assert.Equal(0f, Utilities.InverseLerpColor(Color.White, Color.White, Color.Black));
        Assert.Equal("3.14", Utilities.FormatString(3.14159f));
        Assert.Equal("-0.50", Utilities.FormatString(-0.5f));
    }

    [Fact]
    public void Random_elements_cover_the_collection_and_an_empty_one_gives_the_default()
    {
        using var host = new HeadlessHost();
        // The fixed seed makes the 200 draws repeatable, so no run can miss an element by chance.
        Rand.Seed(7);
        var picks = Enumerable.Range(0, 200).Select(_ => Utilities.GetRandomElement(new[] { "a", "b", "c" })).ToHashSet();

        Assert.Equal(["a", "b", "c"], picks.Order());
        Assert.Null(Utilities.GetRandomElement(Array.Empty<string>()));
    }
}
