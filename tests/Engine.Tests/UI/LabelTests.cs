using Blushbox.Engine.UI;

namespace Blushbox.Engine.Tests.UI;

public class LabelTests
{
    [Fact]
    public void Colour_tags_split_the_text_into_runs_and_nest()
    {
        var runs = RichTextParser.Parse("a <color=#FF0000>red <color=yellow>sun</color> x</color> b");
        Assert.Equal(["a ", "red ", "sun", " x", " b"], runs.Select(r => r.Text));
        Assert.Null(runs[0].Color);
        Assert.Equal(new Color(1, 0, 0), runs[1].Color);
        Assert.Equal(new Color(1, 0.92f, 0.016f), runs[2].Color);
        Assert.Equal(new Color(1, 0, 0), runs[3].Color);
        Assert.Null(runs[4].Color);
    }

    [Theory]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>")]   // unknown colour stays as text
    [InlineData("1 < 2 </color>", "1 < 2 </color>")]                 // stray close tag is text
    [InlineData("<color=#00FF0080>half</color>", "half")]
    public void Tags_that_do_not_parse_stay_in_the_text(string text, string shown) =>
        Assert.Equal(shown, RichTextParser.Strip(text));

    public static TheoryData<byte[]> NoFonts => new()
    {
        "not a font"u8.ToArray(),
        Array.Empty<byte>(),
        new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 },                                       // TrueType header, nine tables missing
        new byte[] { (byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 16 }, // a collection
    };

    [Fact]
    public void Fonts_looked_for_ahead_on_a_worker_are_the_ones_the_first_text_finds_itself()
    {
        static (string?, string?) Found(bool ahead)
        {
            // Naming a font file and taking it back starts a fresh search.
            Fonts.OverridePath = "none";
            Fonts.OverridePath = null;
            if (ahead) Fonts.SearchAhead();
            Fonts.Get(bold: false);
            return (Fonts.RegularPath, Fonts.BoldPath);
        }
        Assert.Equal(Found(ahead: false), Found(ahead: true));
    }

    [Theory]
    [MemberData(nameof(NoFonts))]
    public void A_font_setting_naming_no_font_falls_back_to_the_system_fonts(byte[] content)
    {
        var file = Path.GetTempFileName();
        File.WriteAllBytes(file, content);
        var errors = new List<string>();
        void Record(string message, string stack, LogType type) { if (type == LogType.Error) errors.Add(message); }
        Log.MessageLogged += Record;
        try
        {
            Fonts.OverridePath = file;
            var font = Fonts.Get(bold: false); // drawing asks every frame: it must not throw
            Fonts.Get(bold: true);
            Assert.NotEqual(file, Fonts.RegularPath);
            Assert.NotEqual(file, Fonts.BoldPath);
            // Whether the machine has a usable system font varies: either way a font is given exactly when one was found.
            Assert.Equal(Fonts.RegularPath != null, font != null);
            Assert.Single(errors, e => e.Contains(file));
        }
        finally
        {
            Log.MessageLogged -= Record;
            Fonts.OverridePath = null;
            File.Delete(file);
        }
    }
}
