/*
 * Checks how TabLayout.Compute divides a bar, with centres measured from its middle.
 */
using NV.View;

namespace Blushbox.Game.Tests.View;

public class TabLayoutTests
{
    [Theory]
    [InlineData(400, 3, 1, new[] { 100f, 200f, 100f }, new[] { -150f, 0f, 150f })]
    [InlineData(400, 3, 0, new[] { 200f, 100f, 100f }, new[] { -100f, 50f, 150f })]
    [InlineData(500, 4, 3, new[] { 100f, 100f, 100f, 200f }, new[] { -200f, -100f, 0f, 150f })]
    public void Selected_tab_is_twice_as_wide_and_the_tabs_fill_the_bar(float bar, int count, int selected, float[] widths, float[] centres)
    {
        // For 500 units and 4 tabs, five shares of 100 put the selected last tab at 50 to 250,
        // centre 150.
        var tabs = TabLayout.Compute(bar, count, selected);
        Assert.Equal(widths, tabs.Select(t => t.Width));
        Assert.Equal(centres, tabs.Select(t => t.Left + t.Width / 2));
    }

    [Fact]
    public void No_tabs_no_layout() => Assert.Empty(TabLayout.Compute(400, 0, 0));
}
