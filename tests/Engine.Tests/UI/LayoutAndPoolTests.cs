/*
 * Checks the layout groups, the object pool and the drag threshold on a headless host. The layout
 * tests call Apply themselves and read positions straight afterwards, without stepping a frame.
 * The pool tests register a template whose factory makes the copies, then take, give back and
 * destroy them. The release test holds the copies through weak references only, so a garbage
 * collection shows whether the pool still keeps any of them.
 */
using System.Numerics;
using Blushbox.Engine.UI;

namespace Blushbox.Engine.Tests.UI;

public class LayoutAndPoolTests
{
    [Fact]
    public void Vertical_group_stacks_children_from_the_top_and_fits_its_height()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var list = Ui.Rect("List", canvas.Transform, new Vector2(300, 10));
        // FitContent has to replace the list's starting height of 10 with the height of its
        // contents.
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = 10; g.PaddingTop = 5; g.FitContent = true; g.ChildAlignment = TextAnchor.UpperCenter; });
        var a = Ui.Rect("A", list, new Vector2(100, 50));
        var hidden = Ui.Rect("Hidden", list, new Vector2(100, 999));
        // An inactive child must add neither its height of 999 nor a second gap, which leaves 5 +
        // 50 + 10 + 30 = 95.
        hidden.SceneObject.SetActive(false);
        var b = Ui.Rect("B", list, new Vector2(200, 30));
        group.Apply();

        Assert.Equal(5 + 50 + 10 + 30, list.Rect.Height);
        // Tops measured from the list's top edge; centred horizontally.
        Assert.Equal(list.Rect.YMax - 5, a.LocalPosition.Y + a.Rect.YMax, 3);
        // B starts below the padding, A and one gap: 5 + 50 + 10 = 65 under the top edge.
        Assert.Equal(list.Rect.YMax - 65, b.LocalPosition.Y + b.Rect.YMax, 3);
        Assert.Equal(0, a.LocalPosition.X, 3);
        Assert.Equal(0, b.LocalPosition.X, 3);
    }

    [Fact]
    public void Grid_fills_rows_of_cells()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var grid = Ui.Rect("Grid", canvas.Transform, new Vector2(330, 400));
        // Three cells and two gaps take 320 of the 330 units; a fourth column would need 430.
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>(x => { x.CellSize = new Vector2(100, 100); x.CellSpacing = new Vector2(10, 10); });
        // The cells start at 1 x 1, so the size checked at the end can only come from the group.
        var cells = Enumerable.Range(0, 4).Select(i => Ui.Rect($"C{i}", grid, Vector2.One)).ToArray();
        g.Apply();
        // Three columns fit in 330: the fourth cell starts the second row.
        Assert.Equal(new Vector2(-165 + 50, 200 - 50), new Vector2(cells[0].LocalPosition.X, cells[0].LocalPosition.Y));
        // The grid's left edge is at -165 and its top at 200. A cell's centre is 50 in from its
        // own edges, and each further column adds 100 + 10, so the third is 220 to the right of
        // the first.
        Assert.Equal(new Vector2(-165 + 50 + 220, 200 - 50), new Vector2(cells[2].LocalPosition.X, cells[2].LocalPosition.Y));
        Assert.Equal(new Vector2(-165 + 50, 200 - 160), new Vector2(cells[3].LocalPosition.X, cells[3].LocalPosition.Y));
        Assert.Equal(new Vector2(100, 100), cells[3].Rect.Size);
    }

    [Fact]
    public void Pool_reuses_given_back_copies_and_skips_destroyed_ones()
    {
        using var host = new HeadlessHost();
        var made = 0;
        // The counter goes up only when the factory runs, which tells a new copy from a reused
        // one.
        Templates.Register("Cell", () => { made++; return SceneObject.Create<RectTransform>("Cell"); });
        var template = Templates.Find("Cell")!;
        var canvas = Ui.Canvas();
        var first = ObjectPool.Take(template, canvas.Transform);
        var second = ObjectPool.Take(template, canvas.Transform);
        ObjectPool.Give(first);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, ObjectPool.FreeCount(template));

        var again = ObjectPool.Take(template, canvas.Transform);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        // The reused copy was the canvas's first child and must now come after the second one,
        // where a newly made copy would be.
        Assert.Equal(1, again.Transform.SiblingIndex);
        Assert.Equal(2, made);

        // Given back first and destroyed afterwards, so the copy dies while it is free in the
        // pool. The next Take must pass it over and run the factory a third time.
        ObjectPool.Give(second);
        SceneObject.DestroyImmediate(second);
        Assert.NotSame(second, ObjectPool.Take(template, canvas.Transform));
        Assert.Equal(3, made);
    }

    [Fact]
    public void Event_system_is_found_and_its_threshold_governs_drags()
    {
        using var host = new HeadlessHost();
        var es = new SceneObject("EventSystem").AddComponent<EventSystem>(e => e.PixelDragThreshold = 40);
        Assert.Same(es, Scenes.FindObjectOfType<EventSystem>());
        Assert.Same(es, EventSystem.Current);

        var clicks = 0;
        var canvas = Ui.Canvas();
        var image = Ui.Image("B", canvas.Transform, new Vector2(400, 400));
        // The button and the scroll view share one object, so the press counts as a click only if
        // the movement is not taken for a drag.
        image.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        image.SceneObject.AddComponent<ScrollRect>();
        host.Step();
        host.Pointer.Drag(new Vector2(270, 480), new Vector2(300, 480), steps: 3); // 30 px: under the raised threshold
        // Runs the frames the queued gesture still needs and one more.
        host.Step(host.Pointer.Pending + 1);
        Assert.Equal(1, clicks);
    }
}

public class PoolReleaseTests
{
    [Fact]
    public void Copies_destroyed_with_their_scene_are_not_kept_alive_by_the_pool()
    {
        using var host = new HeadlessHost();
        Templates.Register("Cell", () => SceneObject.Create<RectTransform>("Cell"));
        var template = Templates.Find("Cell")!;
        // The copies are made and dropped in a method of their own, so no local variable here can
        // keep one alive.
        var gone = TakeAndDestroy(template, 100);
        // Later rooms keep using the pool.
        var list = Ui.Rect("List2", Ui.Canvas().Transform, Vector2.One);
        // Far more takes than the ten copies that were given back, so the pool is used well beyond
        // them.
        for (var i = 0; i < 100; i++) ObjectPool.Take(template, list);
        host.Step();

        // The first collection queues objects that have finalizers, the wait lets those run, and
        // the second collection frees what they still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.DoesNotContain(gone, w => w.IsAlive);
    }

    // Takes copies under a list, gives a few back, then destroys the list as a scene unload would.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference> TakeAndDestroy(Template template, int count)
    {
        var list = Ui.Rect("List", Ui.Canvas().Transform, Vector2.One);
        var taken = Enumerable.Range(0, count).Select(_ => ObjectPool.Take(template, list)).ToList();
        // Ten copies are given back and ninety stay in use, so both kinds are covered when the
        // list is destroyed.
        for (var i = 0; i < 10; i++) ObjectPool.Give(taken[i]);
        SceneObject.DestroyImmediate(list.SceneObject);
        // ToList matters: a lazy query would hold on to the taken list, and through it to every
        // copy the test expects to be collected.
        return taken.Select(o => new WeakReference(o)).ToList();
    }
}
