/*
 * Exercises three dressroom widgets on a headless engine: the progress bar with its nodes, the
 * toast spawner and the confetti overlay. The Bar, Toast and Confetti helpers build each one in
 * code and set its underscore fields inside the AddComponent callback. The tests then call the
 * widget directly, move time on with the host's RunFor, and read the outcome from visible state
 * such as fill amount, sprite, active flag or listed toasts. xUnit makes a new instance per test,
 * so host and log capture are not shared between tests.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Dressroom;

public class ProgressToastConfettiTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the log is being captured before the host is created,
    /// and Dispose undoes them in reverse.
    /// </summary>
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();

    public ProgressToastConfettiTests() => GameScenes.RegisterAll();

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Compared by reference with Assert.Same, so the bar and the assertions must share these very
    /// instances.
    /// </summary>
    private static readonly Sprite Tick = Sprite.Create(new Texture2D(4, 4), "tick");
    private static readonly Sprite Inactive = Sprite.Create(new Texture2D(6, 6), "inactive");

    private static (DressroomProgressBar Bar, Image Fill) Bar(int nodes)
    {
        var root = UiKit.Canvas("Bar");
        var fill = UiKit.Rect(root.Transform, "Fill", default, new(100, 10), default).SceneObject.AddComponent<Image>(i => i.Type = ImageType.Filled);
        var list = new List<DressroomProgressNode>();
        for (var i = 0; i < nodes; i++)
        {
            var n = UiKit.Rect(root.Transform, "Node" + i, default, new(50, 50), default);
            var picture = UiKit.Rect(n, "Picture", default, new(50, 50), default).SceneObject.AddComponent<Image>();
            var glow = new SceneObject("Glow", n);
            // Starts off, so that finding it on after Setup proves Setup switched it on.
            glow.SetActive(false);
            // A for loop has one variable shared by every lambda, so each node gets its own copy
            // as its index.
            var index = i;
            list.Add(n.SceneObject.AddComponent<DressroomProgressNode>(x =>
            {
                x._index = index;
                x._thumbnail = picture;
                x._bgGo = glow;
                x._spriteDeactive = Inactive;
            }));
        }
        var bar = root.AddComponent<DressroomProgressBar>(b =>
        {
            b._fillBar = fill;
            b._tickDone = Tick;
            b._progressNodes = list.ToArray();
        });
        return (bar, fill);
    }

    private static ProbeSubStep Sub(Sprite? picture)
    {
        var sub = StepKit.Sub(new SceneObject("Holder").Transform, "s", 1);
        sub.Thumbnail = picture;
        return sub;
    }

    [Fact]
    public void Four_nodes_fill_the_bar_to_0_033_066_and_099_never_full()
    {
        var (bar, fill) = Bar(4);
        var seen = new List<float>();
        foreach (var node in bar.ProgressNodes)
        {
            node.Setup(Sub(null));
            seen.Add(fill.FillAmount);
        }
        // Each node adds 0.33, not a third: rounding to four places hides float error but would
        // still show 1/3 as 0.3333 and fail.
        Assert.Equal([0f, 0.33f, 0.66f, 0.99f], seen.Select(v => MathF.Round(v, 4)));
        Assert.True(fill.FillAmount < 1f);
    }

    [Fact]
    public void A_node_shows_the_sub_steps_picture_the_tick_when_done_and_the_inactive_picture_only_after_going_back()
    {
        var (bar, _) = Bar(2);
        var node = bar.ProgressNodes[1];
        var picture = Sprite.Create(new Texture2D(12, 10), "brows");
        var glow = node._bgGo!;
        Assert.Same(Inactive, node.Thumbnail!.Sprite);

        node.Setup(Sub(picture));
        Assert.Same(picture, node.Thumbnail.Sprite);
        // The picture was built 50 by 50, so 12 by 10 can only come from Setup resizing it to the
        // sprite.
        Assert.Equal(new System.Numerics.Vector2(12, 10), ((RectTransform)node.Thumbnail.Transform).Rect.Size);   // its own size
        Assert.True(glow.ActiveSelf);

        node.NextStep();
        Assert.Same(Tick, node.Thumbnail.Sprite);
        Assert.False(glow.ActiveSelf);

        // Setting up again takes the node out of its done state, so BackStep is tested from a node
        // in progress.
        node.Setup(Sub(picture));
        node.BackStep();
        Assert.Same(Inactive, node.Thumbnail.Sprite);
        node.Setup(Sub(picture));
        Assert.Same(picture, node.Thumbnail.Sprite);
    }

    private DressroomToast Toast()
    {
        var canvas = UiKit.Canvas("Toasts");
        return canvas.AddComponent<DressroomToast>(t => t._toastPrefab = DressroomToastTemplate.Template);
    }

    /// <summary>
    /// Times since the start: 0.9 s refused, 1.1 s first shown, 2.0 s dropped (0.9 after the
    /// first), 2.2 s second shown (1.1 after), 2.7 s first gone, 3.8 s second gone at age 1.6 and
    /// third shown.
    /// </summary>
    [Fact]
    public void No_toast_shows_in_the_rooms_first_second_nor_within_a_second_of_the_last_and_each_goes_after_one_and_a_half()
    {
        var toast = Toast();
        _host.RunFor(0.9f);
        toast.ShowToast("too early");
        Assert.Empty(toast.Showing);

        _host.RunFor(0.2f);
        toast.ShowToast("Unlock at gacha");
        Assert.Equal(["Unlock at gacha"], toast.Showing.Select(t => t.Text));
        var first = toast.Showing[0];

        _host.RunFor(0.9f);
        toast.ShowToast("dropped");
        Assert.Single(toast.Showing);

        _host.RunFor(0.2f);
        toast.ShowToast("second");
        Assert.Equal(2, toast.Showing.Count);
        var second = toast.Showing[1];

        _host.RunFor(0.5f);                       // 1.6 s after the first
        Assert.Equal(["second"], toast.Showing.Select(t => t.Text));
        Assert.False(first.SceneObject.ActiveSelf);

        _host.RunFor(1.1f);
        toast.ShowToast("third");
        // Single also proves the second toast has gone. Either earlier object may return, as the
        // order of reuse is not part of the rule.
        var third = toast.Showing.Single();
        Assert.True(third == first || third == second, "the pooled object comes back, not a new one");
        Assert.Equal("third", third.Text);
    }

    private ConfettiCompleteStep Confetti(out SceneObject visual)
    {
        var o = new SceneObject("Confetti");
        // A lambda cannot capture an out parameter, so the callback uses the local v.
        var v = visual = new SceneObject("Pieces", o.Transform);
        v.SetActive(false);
        return o.AddComponent<ConfettiCompleteStep>(c => { c._confettiGo = v; c._duration = 2f; });
    }

    [Fact]
    public void A_tap_dismisses_the_confetti_and_runs_the_pending_action_once_the_end_of_the_animation_does_nothing_more()
    {
        var confetti = Confetti(out var visual);
        var started = 0;
        var hidden = 0;
        confetti.onHide.AddListener(() => hidden++);
        confetti.onHideTemp = () => started++;
        confetti.Show();
        Assert.True(visual.ActiveSelf);

        _host.RunFor(0.5f);
        confetti.OnTap();
        Assert.False(visual.ActiveSelf);
        Assert.Equal((1, 1), (started, hidden));

        // Reaches 2.5 s, past the 2 s duration, so both the timed end and a late tap get their
        // chance to fire a second hide.
        _host.RunFor(2f);
        confetti.OnTap();
        Assert.Equal((1, 1), (started, hidden));
        Assert.Null(confetti.onHideTemp);
    }

    [Fact]
    public void Untouched_the_confetti_goes_at_the_end_of_its_animation_and_a_hide_without_an_action_only_hides()
    {
        var confetti = Confetti(out var visual);
        var started = 0;
        confetti.onHideTemp = () => started++;
        confetti.Show();
        _host.RunFor(1.9f);
        Assert.Equal(0, started);
        _host.RunFor(0.2f);
        Assert.Equal(1, started);
        Assert.False(visual.ActiveSelf);

        var hidden = 0;
        // Added after the first hide, so it counts only the second one; started stays at 1 because
        // the pending action was used up by the first.
        confetti.onHide.AddListener(() => hidden++);
        confetti.Show();
        confetti.Hide();
        Assert.Equal((1, 1), (started, hidden));
        Assert.Empty(_log.Errors);
    }
}
