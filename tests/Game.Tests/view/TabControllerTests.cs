/*
 * Runs a three-page TabController in a HeadlessHost and checks tab widths, page callbacks and the
 * loading of a replacement page. Build creates the pages, scroll area and tab bar from a template
 * and returns the controller with a journal that its pages share. Each page callback appends a
 * line to that journal, so a test can compare the exact order of events as text. Both tests create
 * the host, call Build and step one frame before they read any state.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;

namespace Blushbox.Game.Tests.View;

public class TabControllerTests
{
    private sealed class NotePage : TabSubController
    {
        public List<string> Journal = null!;
        /// <summary>
        /// Null data is formatted as nothing, so "Page0.OnActive()" in a journal stands for a page
        /// activated without data.
        /// </summary>
        public override void OnActive(object? data) => Journal.Add($"{Name}.OnActive({data})");
        public override void OnShown() => Journal.Add($"{Name}.OnShown");
        public override void OnHidden() => Journal.Add($"{Name}.OnHidden");
    }

    private static (TabController Tabs, List<string> Journal) Build()
    {
        var journal = new List<string>();
        // Registered under folder and name, which is how Load("Fresh", "data", "pages") finds it
        // later.
        Templates.Register("pages/Fresh", () =>
        {
            var o = SceneObject.Create<RectTransform>("Fresh");
            o.AddComponent<NotePage>(p => p.Journal = journal);
            return o;
        });
        var root = new Template("tabs", () =>
        {
            var r = SceneObject.Create<RectTransform>("Tabs");
            var scroll = SceneObject.Create<RectTransform>("Scroll", r.Transform);
            ((RectTransform)scroll.Transform).SizeDelta = new Vector2(400, 300);
            var content = SceneObject.Create<RectTransform>("Content", scroll.Transform);
            scroll.AddComponent<HorizontalScrollSnap>(s => s.Content = (RectTransform)content.Transform);
            for (var i = 0; i < 3; i++)
                SceneObject.Create<RectTransform>($"Page{i}", content.Transform).AddComponent<NotePage>(p => p.Journal = journal);
            var bar = SceneObject.Create<RectTransform>("Bar", r.Transform);
            ((RectTransform)bar.Transform).SizeDelta = new Vector2(400, 80);
            for (var i = 0; i < 3; i++) SceneObject.Create<RectTransform>($"Tab{i}", bar.Transform).AddComponent<TabButton>();
            r.AddComponent<TabController>(t =>
            {
                t.m_HorizontalScrollSnap = scroll;
                t.m_TabBar = bar.AddComponent<TabBar>();
                t.m_StartingScreen = 1;
            });
            return r;
        }).Instantiate();
        return (root.GetComponent<TabController>()!, journal);
    }

    [Fact]
    public void Pages_start_active_the_bar_widens_the_current_tab_and_a_finished_scroll_swaps_pages()
    {
        using var host = new HeadlessHost();
        var (tabs, journal) = Build();
        host.Step();
        Assert.Equal(["Page0.OnActive()", "Page1.OnActive()", "Page2.OnActive()"], journal);
        var bar = tabs.m_TabBar!.Tabs.Select(t => (RectTransform)t.Transform).ToArray();
        // Four shares of 400 give 100 each. The starting tab, index 1, takes two of them, and
        // centres count from the middle of the bar.
        Assert.Equal([(100f, -150f), (200f, 0f), (100f, 150f)], bar.Select(t => (t.Rect.Width, t.AnchoredPosition.X)));

        journal.Clear();
        // Page 1 is already current, so ending a scroll on it must not hide or show anything.
        tabs.OnSelectionChangeEndEvent(1);
        Assert.Empty(journal);
        tabs.OnSelectionChangeEndEvent(2);
        Assert.Equal(["Page2.OnShown", "Page1.OnHidden"], journal);
        Assert.Same(tabs.Pages[2], tabs.Current);
        Assert.Equal(200f, bar[2].Rect.Width);
    }

    [Fact]
    public void Loading_a_page_replaces_the_current_one_and_fades_it_in()
    {
        using var host = new HeadlessHost();
        var (tabs, journal) = Build();
        host.Step();
        var old = tabs.Current!;
        journal.Clear();
        tabs.Load("Fresh", "data", "pages");
        var fresh = tabs.Current!;
        Assert.NotSame(old, fresh);
        Assert.Same(tabs, fresh.tab);
        // The new page is current at once but still transparent; the old one is destroyed by the
        // end of the fade.
        Assert.Equal(0f, fresh.Alpha);
        Assert.Equal(("Content", 1), (fresh.Transform.Parent!.SceneObject.Name, fresh.Transform.SiblingIndex));
        // The extra 0.05 seconds carries the run past the last frame of the fade.
        host.RunFor(Manager.SceneAnimationDuration + 0.05f);
        Assert.Equal(["Page1.OnHidden", "Fresh.OnActive(data)", "Fresh.OnShown"], journal);
        Assert.Equal(1f, fresh.Alpha);
        Assert.True(old.IsDestroyed);
    }
}
