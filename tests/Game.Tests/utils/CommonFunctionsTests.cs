/*
 * Pins down the results of the CommonFunctions helpers: angles, forgiving lookups, text
 * highlighting, component replacement, shuffles, layer masks and detaching objects. Most cases are
 * plain calls compared with fixed values. Those whose helper reports a bad index or key also open
 * a LogCapture and count the exact message, while the shuffle and scene object cases run inside a
 * HeadlessHost.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.TestSupport;
using Corvane.Utils;

namespace Blushbox.Game.Tests.Utils;

public class CommonFunctionsTests
{
    /// <summary>
    /// The result is the plain angle between the vectors, or 360 less that angle when `to` has a
    /// negative x. For (1, 0) to (-1, 0.1) the plain angle is 174.2894, so 185.7106 is expected. A
    /// zero vector counts as angle 0, which becomes 360 when `to` points left, as in the fifth row.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, -1f, 0.1f, 0f, 185.7106f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 90f)] // the side comes from `to` alone: straight down is still 90
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 0f, 360f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f)]
    public void Angle_over_the_full_circle(float fx, float fy, float tx, float ty, float tz, float expected)
    {
        Assert.Equal(expected, CommonFunctions.GetAngle360(new Vector3(fx, fy, 0f), new Vector3(tx, ty, tz)), 3);
    }

    /// <summary>
    /// An index outside the array gives the element at the nearer end and one logged error: 7 gives
    /// the last, "c", and -2 the first, "a". A valid index must log nothing.
    /// </summary>
    [Theory]
    [InlineData(1, "b", false)]
    [InlineData(7, "c", true)]
    [InlineData(-2, "a", true)]
    public void Index_or_nearest_end(int index, string expected, bool logged)
    {
        using var logs = new LogCapture();

        Assert.Equal(expected, CommonFunctions.GetIndexOrHighest(new[] { "a", "b", "c" }, index));
        Assert.Equal(logged, logs.Count($"Error: array out of bound, index {index}") == 1);
    }

    [Fact]
    public void Empty_lists_positions_from_one_and_missing_keys()
    {
        using var logs = new LogCapture();

        // An empty list has no nearest end, so the supplied fallback is returned.
        Assert.Equal("fallback", CommonFunctions.GetIndexOrHighest(new List<string>(), 0, true, "fallback"));
        // Positions count from one here, so position 1 is the element at index 0.
        Assert.Equal("a", CommonFunctions.GetArrayStartAtOne(new[] { "a", "b" }, 1));
        // A missing key gives the default of the value type, 0 for int, and does not throw.
        Assert.Equal(0, CommonFunctions.GetDict(new Dictionary<string, int> { ["x"] = 3 }, "y", showError: false));
        Assert.Equal(1, logs.Count("Error: dictionary does not contain index y"));
    }

    [Fact]
    public void Highlight_wraps_bracketed_words_in_colour_tags()
    {
        // The brackets themselves are replaced by the tags, and text without brackets comes back
        // unchanged.
        Assert.Equal("Tap <color=red>Next</color> now", CommonFunctions.HighlightText("Tap [Next] now", "red"));
        Assert.Equal("plain", CommonFunctions.HighlightText("plain", "red"));
    }

    [Fact]
    public void Component_replacement()
    {
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), CommonFunctions.SetAlpha(new Color(0.1f, 0.2f, 0.3f, 1f), 0.5f));
        Assert.Equal(new Color(1f, 1f, 1f, 0.25f), CommonFunctions.SetColorKeepAlpha(new Color(0f, 0f, 0f, 0.25f), Color.White));
        Assert.Equal(new Vector3(1f, 9f, 3f), CommonFunctions.SetY(new Vector3(1f, 2f, 3f), 9f));
        // The y of the two-part vector moves to z and y becomes 0, so (4, 5) turns into (4, 0, 5).
        Assert.Equal(new Vector3(4f, 0f, 5f), CommonFunctions.YToZ(new Vector2(4f, 5f)));
    }

    [Fact]
    public void Shuffles_keep_every_element()
    {
        using var host = new HeadlessHost();
        var list = Enumerable.Range(0, 20).ToList();

        // The fixed seed makes the order repeatable. A random one could in principle leave the
        // list unchanged and fail the NotEqual check.
        CommonFunctions.Shuffle(list, new Random(3));
        var dict = CommonFunctions.Shuffle(Enumerable.Range(0, 20).ToDictionary(i => i, i => i * 2));

        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), list);
        // Each value was made as twice its key, so this shows that shuffling a dictionary keeps
        // the pairs together.
        Assert.All(dict, p => Assert.Equal(p.Key * 2, p.Value));
        Assert.Equal(20, dict.Count);
    }

    [Fact]
    public void Layers_and_detaching_to_persist()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform) { Layer = 5 };

        // The mask has one bit for each layer number: layer 5 matches 1 << 5 = 32 and not 1 << 4 =
        // 16.
        Assert.True(CommonFunctions.IsInLayerMask(child, 1 << 5));
        Assert.False(CommonFunctions.IsInLayerMask(child, 1 << 4));
        // The child starts under a parent, so the null Parent below shows that it was detached
        // before it was marked persistent.
        CommonFunctions.SetRootThenDontDestroy(child);

        Assert.Null(child.Parent);
        Assert.True(child.IsPersistent);
    }
}
