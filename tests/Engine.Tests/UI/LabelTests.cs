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
}
