/*
 * Checks how SimpleAnimObject passes Show, Hide and durations on to the animations beside it, and
 * how SimpleAnimSequenceRunner walks through its targets. Build makes a panel with a chosen number
 * of NoteAnim parts, which end at once and write down each call, so most tests can compare the
 * calls without waiting for a tween. The configure callback sets a part's trigger and hideOnAwake
 * before it starts, which decides whether calls appear in its list before the test makes its own.
 */
using Blushbox.Engine;
using Blushbox.TestSupport;
using Corvane.SimpleAnimation;

namespace Blushbox.Game.Tests.Anim;

public class SimpleAnimObjectTests
{
    /// <summary>Ends every show or hide at once and notes it.</summary>
    private sealed class NoteAnim : SimpleAnimBase
    {
        /// <summary>
        /// Keeps the calls in order; the ending "now" marks an immediate one, so a test can tell
        /// both modes apart.
        /// </summary>
        public readonly List<string> Calls = new();
        public override void Show(Action? onEndShow, bool immediately)
        {
            Calls.Add(immediately ? "show now" : "show");
            // Calls back before returning, so a test can check its counter straight after Show.
            onEndShow?.Invoke();
        }

        public override void Hide(Action? onEndHide, bool immediately)
        {
            Calls.Add(immediately ? "hide now" : "hide");
            onEndHide?.Invoke();
        }
    }

    /// <summary>An object built the way a scene builds it: components first start once all are there.</summary>
    private static (SimpleAnimObject Anim, NoteAnim[] Parts) Build(int parts, Action<NoteAnim>? configure = null)
    {
        var notes = new NoteAnim[parts];
        var root = new Template("anim", () =>
        {
            var o = new SceneObject("Panel");
            o.AddComponent<SimpleAnimObject>();
            // The array is filled while the template builds the panel, so it holds the very parts
            // that sit on the instance.
            for (var i = 0; i < parts; i++) notes[i] = o.AddComponent<NoteAnim>(configure);
            return o;
        }).Instantiate();
        return (root.GetComponent<SimpleAnimObject>()!, notes);
    }

    [Fact]
    public void Without_components_show_and_hide_log_and_still_call_back()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var (anim, _) = Build(0);
        var calls = 0;
        anim.Show(() => calls++, false);
        // With nothing to animate the state still changes, and the callback runs once for the
        // call, where otherwise it runs once per component.
        Assert.True(anim.HasShown);
        anim.Hide(() => calls++, false);
        Assert.False(anim.HasShown);
        Assert.Equal(2, calls);
        // Hide logs the same text as Show, so one call of each makes two.
        Assert.Equal(2, log.Count("Panel Show failed, there is no Simple Anim component"));
        Assert.Null(anim.GetAnimBase());
        Assert.Equal(1, log.Count("This SimpleAnimObject does not have any SimpleAnimBase component"));
    }

    [Fact]
    public void Every_component_gets_the_callback_so_two_components_call_it_twice()
    {
        using var host = new HeadlessHost();
        var (anim, parts) = Build(2, a => a.triggerAnim = TimeTriggerAnim.NotSet);
        var shown = 0;
        anim.Show(() => shown++, false);
        Assert.Equal(2, shown);
        // The leading "hide now" comes from the creation, as hideOnAwake is left on; only "show"
        // comes from the call above.
        Assert.All(parts, p => Assert.Equal(["hide now", "show"], p.Calls));
    }

    [Fact]
    public void Show_skips_disabled_components_and_hide_skips_those_on_inactive_objects()
    {
        using var host = new HeadlessHost();
        var (anim, parts) = Build(2, a => a.triggerAnim = TimeTriggerAnim.NotSet);
        parts[1].Enabled = false;
        var calls = 0;
        anim.Show(() => calls++, false);
        Assert.Equal(1, calls);

        parts[1].Enabled = true;
        // On an inactive object Hide reaches neither part, so the count stays at 1, yet HasShown
        // still turns false.
        anim.SceneObject.SetActive(false);
        anim.Hide(() => calls++, false);
        Assert.Equal(1, calls);
        Assert.False(anim.HasShown);
        // Looks for the exact entry "hide"; the "hide now" noted on creation is a different one
        // and does not count.
        Assert.DoesNotContain("hide", parts[0].Calls);
    }

    [Fact]
    public void Fresh_components_hide_on_creation_and_show_on_their_first_frame_by_default()
    {
        using var host = new HeadlessHost();
        var (_, parts) = Build(1);
        // The hide happens during Instantiate, before any frame, while the show waits for the
        // first step.
        Assert.Equal(["hide now"], parts[0].Calls);
        host.Step();
        Assert.Equal(["hide now", "show"], parts[0].Calls);

        var (_, onEnable) = Build(1, a => { a.triggerAnim = TimeTriggerAnim.OnEnable; a.hideOnAwake = false; });
        // With OnEnable the show comes during creation, without a step.
        Assert.Equal(["show"], onEnable[0].Calls);
        onEnable[0].SceneObject.SetActive(false);
        onEnable[0].SceneObject.SetActive(true);
        // Switching off and on enables the part again, which gives the second show; the step
        // proves that the first frame adds no third.
        host.Step();
        Assert.Equal(["show", "show"], onEnable[0].Calls);
    }

    [Fact]
    public void Duration_reads_the_first_component_and_writes_all_of_them()
    {
        using var host = new HeadlessHost();
        var (anim, parts) = Build(2);
        Assert.Equal(0.385f, anim.TimeDuration);
        anim.TimeDuration = 0.5f;
        Assert.All(parts, p => Assert.Equal(0.5f, p.timeDuration));
        // A hide duration of 0 counts as set and is kept, while the second part, with none set,
        // falls back to its timeDuration of 0.5.
        parts[0].hideAnimDuration = 0;
        Assert.Equal(0f, parts[0].HideAnimDuration);
        Assert.Equal(0.5f, parts[1].HideAnimDuration);
    }

    [Fact]
    public void Sequence_runner_walks_its_steps_with_waits_and_does_not_wait_for_the_targets()
    {
        using var host = new HeadlessHost();
        // Both targets start with an empty list, since they neither hide on creation nor show by
        // themselves; what they note later comes from the runner.
        var (first, firstParts) = Build(1, a => { a.triggerAnim = TimeTriggerAnim.NotSet; a.hideOnAwake = false; });
        var (second, secondParts) = Build(1, a => { a.triggerAnim = TimeTriggerAnim.NotSet; a.hideOnAwake = false; });
        var runner = new SceneObject("Runner").AddComponent<SimpleAnimSequenceRunner>(r =>
        {
            r.hideOnAwake = false;
            r.triggerAnim = TimeTriggerAnim.NotSet;
            r.showSequences =
            [
                new() { sequenceType = SimpleAnimSequence.Type.Show, targetObject = first },
                new() { sequenceType = SimpleAnimSequence.Type.Wait, waitDuration = 0.5f },
                new() { sequenceType = SimpleAnimSequence.Type.Show, targetObject = second },
            ];
        });
        var called = false;
        runner.Show(() => called = true, immediately: true);
        // The immediate flag is handed on to the targets but does not shorten the wait: the first
        // plays during the call, the second not at 0.45 s but by 0.55 s.
        Assert.Equal(["show now"], firstParts[0].Calls);
        Assert.Empty(secondParts[0].Calls);
        host.RunFor(0.45f);
        Assert.Empty(secondParts[0].Calls);
        host.RunFor(0.1f);
        Assert.Equal(["show now"], secondParts[0].Calls);
        Assert.False(called, "the runner reports no end of its own");
    }
}
