using System.Numerics;

namespace Blushbox.Engine.Tests.Hosting;

public class ScreenFitTests
{
    private const float Portrait = 1080f / 1920f;

    [Theory]
    // window, then where the 9:16 screen lands in it
    [InlineData(540, 960, 0, 0, 540, 960)]       // the default window: filled
    [InlineData(1280, 720, 437, 0, 405, 720)]    // landscape: fitted to the height, bars left and right
    [InlineData(1920, 1080, 656, 0, 608, 1080)]  // full screen on a wide display
    [InlineData(400, 1000, 0, 144, 400, 711)]    // very tall: fitted to the width, bars above and below
    [InlineData(541, 960, 0, 0, 540, 960)]       // one pixel too wide: the odd pixel is a bar, not a stretch
    [InlineData(1, 1, 0, 0, 1, 1)]               // a minimised window still gives a screen of one pixel
    public void A_portrait_screen_is_fitted_whole_and_centred_in_any_window(int ww, int wh, int x, int y, int w, int h)
    {
        var fit = ScreenFit.Into(ww, wh, Portrait, Portrait);
        Assert.Equal((x, y, w, h), (fit.X, fit.Y, fit.Width, fit.Height));
        Assert.True(fit.X + fit.Width <= ww && fit.Y + fit.Height <= wh, "never larger than the window");
        Assert.Equal(w == ww && h == wh, fit.FillsWindow);
    }

    [Theory]
    [InlineData(500, 1000)]
    [InlineData(540, 960)]
    [InlineData(450, 1050)]
    public void Any_shape_between_the_limits_fills_the_window(int ww, int wh)
    {
        Assert.True(ScreenFit.Into(ww, wh, Portrait, 9f / 21f).FillsWindow);
        Assert.True(ScreenFit.Into(ww, wh, null, null).FillsWindow);
    }

    [Fact]
    public void Window_points_map_onto_the_screen_with_y_up()
    {
        var fit = ScreenFit.Into(1280, 720, Portrait, Portrait); // screen at x 437..841, full height
        Assert.Equal(new Vector2(0, 720), fit.ToScreen(437, 0));         // top-left corner of the screen
        Assert.Equal(new Vector2(202.5f, 360), fit.ToScreen(639.5f, 360)); // the middle
        Assert.True(fit.Contains(437, 0));
        Assert.True(fit.Contains(841.5f, 719.5f));
        Assert.False(fit.Contains(436.5f, 300));
        Assert.False(fit.Contains(842, 300));

        var tall = ScreenFit.Into(400, 1000, Portrait, Portrait); // screen at y 144..855
        Assert.Equal(new Vector2(10, 0), tall.ToScreen(10, 855));
        Assert.False(tall.Contains(10, 100));
    }

    [Fact]
    public void A_press_on_a_bar_is_not_the_games_but_one_dragged_off_the_screen_stays_it()
    {
        var fit = ScreenFit.Into(1280, 720, Portrait, Portrait);
        var pointer = new WindowPointer();

        // Pressed on the left bar, then slid onto the screen while held: the game never sees the button.
        Assert.False(pointer.Mouse(fit, 100, 300, true, false, false, 0).Left);
        Assert.False(pointer.Mouse(fit, 600, 300, true, false, false, 0).Left);
        Assert.False(pointer.Mouse(fit, 600, 300, false, false, false, 0).Left);

        // Pressed on the screen and dragged onto the right bar: held all the way, at points beyond the screen's edge.
        var down = pointer.Mouse(fit, 600, 300, true, false, false, 0);
        Assert.True(down.Left);
        Assert.Equal(new Vector2(163, 420), down.Position);
        var off = pointer.Mouse(fit, 1000, 300, true, false, false, 0);
        Assert.True(off.Left);
        Assert.Equal(563, off.Position.X);
        Assert.False(pointer.Mouse(fit, 1000, 300, false, false, false, 0).Left);

        // The wheel turns the game's pages only over the screen.
        Assert.Equal(0f, pointer.Mouse(fit, 100, 300, false, false, false, 1).Scroll);
        Assert.Equal(1f, pointer.Mouse(fit, 600, 300, false, false, false, 1).Scroll);
    }

    [Fact]
    public void A_touch_counts_when_it_begins_on_the_screen_until_the_finger_lifts()
    {
        var fit = ScreenFit.Into(1280, 720, Portrait, Portrait);
        var pointer = new WindowPointer();

        pointer.BeginTouches();
        Assert.True(pointer.Touch(fit, 1, 600, 300, began: true, out var at));
        Assert.Equal(new Vector2(163, 420), at);
        Assert.False(pointer.Touch(fit, 2, 50, 300, began: true, out _));
        pointer.EndTouches();

        pointer.BeginTouches();
        Assert.True(pointer.Touch(fit, 1, 1200, 300, began: false, out _));  // slid onto the bar
        Assert.False(pointer.Touch(fit, 2, 600, 300, began: false, out _)); // slid onto the screen
        pointer.EndTouches();

        pointer.BeginTouches();
        pointer.EndTouches(); // both lifted
        pointer.BeginTouches();
        Assert.False(pointer.Touch(fit, 1, 600, 300, began: false, out _)); // an id reused later must begin again
    }
}

public class DisplaysTests
{
    private static readonly List<Microsoft.Xna.Framework.Rectangle> OneDisplay = [new(0, 0, 1920, 1080)];
    private static readonly List<Microsoft.Xna.Framework.Rectangle> TwoDisplays = [new(0, 0, 1920, 1080), new(-1280, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 100, true, true)]
    [InlineData(1800, 900, true, true)]     // mostly off the right edge, its title bar's corner still to grab
    [InlineData(-1000, 100, false, true)]   // on the left display, unplugged since
    [InlineData(3000, 100, false, false)]   // on a display right of the first that is gone
    [InlineData(100, -500, false, false)]   // title bar above the top of every display
    [InlineData(1900, 100, false, false)]   // 20 pixels of it showing: too little to grab
    public void A_remembered_place_is_kept_only_while_a_display_shows_its_title_bar(int x, int y, bool onOne, bool onTwo)
    {
        Assert.Equal(onOne, Displays.ShowsWindow(OneDisplay, x, y, 540, 960));
        Assert.Equal(onTwo, Displays.ShowsWindow(TwoDisplays, x, y, 540, 960));
    }
}
