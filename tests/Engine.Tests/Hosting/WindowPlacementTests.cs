/*
 * Saves a window placement in a fresh temporary folder, or plants a file there by hand, and checks
 * what WindowPlacement.Load makes of it. A good file gives an equal value, a missing one gives
 * null in silence, and a damaged one gives null with a single warning.
 */
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Hosting;

public class WindowPlacementTests
{
    [Fact]
    public void A_saved_placement_reads_back_and_leaves_no_temporary_file()
    {
        using var data = new TempFolder();
        // A negative X, as on a display left of the first, must survive the round trip.
        var placement = new WindowPlacement { X = -1200, Y = 40, Width = 1280, Height = 720, FullScreen = true };
        Assert.True(placement.Save(data.Path));
        Assert.Equal(placement, WindowPlacement.Load(data.Path));
        Assert.Equal([WindowPlacement.FileName], Directory.GetFiles(data.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void No_file_is_no_placement_and_no_word()
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        Assert.Null(WindowPlacement.Load(data.Path));
        Assert.Empty(log.Messages);
    }

    /// <summary>
    /// A missing FullScreen and an unknown Zoom are both refused and named in the warning, so the
    /// file must hold exactly the known properties. Quoted or fractional numbers are refused, not
    /// converted. Width 20 and height 99999 fall outside the allowed range.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("{", "")]
    [InlineData("null", "no values")]
    [InlineData("[1, 2]", "")]
    [InlineData("""{"X": 1, "Y": 2, "Width": 540, "Height": 960}""", "FullScreen")]
    [InlineData("""{"X": 1, "Y": 2, "Width": 540, "Height": 960, "FullScreen": false, "Zoom": 2}""", "Zoom")]
    [InlineData("""{"X": 1, "Y": 2, "Width": "540", "Height": 960, "FullScreen": false}""", "")]
    [InlineData("""{"X": 1, "Y": 2, "Width": 540.5, "Height": 960, "FullScreen": false}""", "")]
    [InlineData("""{"X": 1, "Y": 2, "Width": 20, "Height": 960, "FullScreen": false}""", "outside 160 to 16384")]
    [InlineData("""{"X": 1, "Y": 2, "Width": 540, "Height": 99999, "FullScreen": false}""", "outside 160 to 16384")]
    [InlineData("""{"X": 1, "Y": -2147483648, "Width": 540, "Height": 960, "FullScreen": false}""", "off any desktop")]
    [InlineData("""{"X": 1, "Y": 2, "Width": 540, "Height": 960, "FullScreen": false} trailing""", "")]
    [InlineData("""{"X": 1, "X": 9000, "Y": 2, "Width": 540, "Height": 960, "FullScreen": false}""", "")]
    public void A_damaged_file_is_logged_once_and_the_default_window_used(string text, string reason)
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        File.WriteAllText(data.File(WindowPlacement.FileName), text);
        Assert.Null(WindowPlacement.Load(data.Path));
        var said = Assert.Single(log.Of(LogType.Warning));
        Assert.Contains("were not used", said);
        Assert.Contains(reason, said);
        Assert.Empty(log.Errors);
    }
}
