namespace NV.View;

/// <summary>Tab bar geometry: the selected tab is twice as wide as the others, laid out from the bar's left edge.</summary>
public static class TabLayout
{
    /// <summary>Width and left edge of each tab, in the bar's centred coordinates.</summary>
    public static (float Width, float Left)[] Compute(float barWidth, int count, int selected)
    {
        if (count <= 0) return [];
        var unit = barWidth / (count + 1);
        var tabs = new (float, float)[count];
        var left = -barWidth / 2f;
        for (var i = 0; i < count; i++)
        {
            var width = i == selected ? 2f * unit : unit;
            tabs[i] = (width, left);
            left += width;
        }
        return tabs;
    }
}
