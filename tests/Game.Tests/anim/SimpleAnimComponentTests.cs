/*
 * Checks the ready-made animations by building a panel, advancing a headless host and reading the
 * alpha, scale, position or button state that results. Build adds the animations under test and
 * then the SimpleAnimObject that plays them. Most tests switch the automatic trigger off and call
 * Show or Hide through that object; the fresh fade is left to play by itself, and the last test
 * hides through a wrapper. Each test makes its host before it builds anything, since the tweens
 * move only as the host runs.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Corvane.SimpleAnimation;

namespace Blushbox.Game.Tests.Anim;

public class SimpleAnimComponentTests
{
    private static SceneObject Build(Action<SceneObject> add) => new Template("anim", () =>
    {
        var o = SceneObject.Create<RectTransform>("Panel");
        add(o);
        o.AddComponent<SimpleAnimObject>();
        return o;
    }).Instantiate();

    [Fact]
    public void Fresh_fade_hides_on_creation_then_shows_over_its_default_duration()
    {
        using var host = new HeadlessHost();
        var o = Build(p => p.AddComponent<SimpleAnimFade>());
        var group = o.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        host.RunFor(0.2f);
        // 0.2 s falls inside the fade, and the wide range leaves its easing open; 0.45 s in total
        // is past its end.
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        host.RunFor(0.25f);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Callbacks_run_once_per_component_and_only_when_the_tween_ends()
    {
        using var host = new HeadlessHost();
        var o = Build(p =>
        {
            // NotSet stops the components from showing by themselves, so the count comes from the
            // explicit Show alone.
            p.AddComponent<SimpleAnimFade>(a => a.triggerAnim = TimeTriggerAnim.NotSet);
            p.AddComponent<SimpleAnimScale>(a => a.triggerAnim = TimeTriggerAnim.NotSet);
        });
        var anim = o.GetComponent<SimpleAnimObject>()!;
        var shown = 0;
        anim.Show(() => shown++, immediately: false);
        host.RunFor(0.3f);
        Assert.Equal(0, shown);
        host.RunFor(0.2f);
        Assert.Equal(2, shown);
        Assert.Equal((1f, Vector3.One), (o.GetComponent<CanvasGroup>()!.Alpha, o.Transform.LocalScale));

        var hidden = 0;
        anim.Hide(() => hidden++, immediately: true);
        // No host time passes here: an immediate hide calls back before Hide returns, again once
        // for each of the two components.
        Assert.Equal(2, hidden);
        Assert.False(anim.HasShown);
    }

    [Theory]
    [InlineData(0f, -1f, 0.1f, true)]    // no duration: a 0.1 s show, and the hide (taking that 0) at once
    [InlineData(0.4f, 0f, 0.4f, true)]   // a hide duration of 0: the hide is immediate
    [InlineData(0.4f, 0.3f, 0.4f, false)]
    public void Scale_durations(float duration, float hideDuration, float showSeconds, bool hidesAtOnce)
    {
        using var host = new HeadlessHost();
        var o = Build(p => p.AddComponent<SimpleAnimScale>(a =>
        {
            a.triggerAnim = TimeTriggerAnim.NotSet;
            a.timeDuration = duration;
            a.hideAnimDuration = hideDuration;
        }));
        var anim = o.GetComponent<SimpleAnimObject>()!;
        var shown = false;
        anim.Show(() => shown = true, false);
        // Brackets the end of the show: for 0.4 s it is still running at 0.35 s and over at 0.42
        // s.
        host.RunFor(showSeconds - 0.05f);
        Assert.False(shown);
        host.RunFor(0.07f);
        Assert.True(shown);

        var hidden = false;
        anim.Hide(() => hidden = true, false);
        // The host is not run after Hide, so hidden is true only if the callback came during the
        // call itself.
        Assert.Equal(hidesAtOnce, hidden);
    }

    [Fact]
    public void Relative_slide_counts_from_where_the_object_first_stood()
    {
        using var host = new HeadlessHost();
        var o = Build(p =>
        {
            ((RectTransform)p.Transform).AnchoredPosition = new Vector2(100, 200);
            p.AddComponent<SimpleAnimSlideRelative>(a => { a.posStart = new Vector2(0, -500); a.triggerAnim = TimeTriggerAnim.NotSet; });
        });
        var rt = (RectTransform)o.Transform;
        // posStart is an offset from the first position: 100 + 0 and 200 - 500 give (100, -300),
        // taken up on creation before any Show.
        Assert.Equal(new Vector2(100, -300), rt.AnchoredPosition);
        o.GetComponent<SimpleAnimObject>()!.Show(false);
        host.RunFor(0.45f);
        Assert.Equal(new Vector2(100, 200), rt.AnchoredPosition);
    }

    [Fact]
    public void Wrapper_keeps_its_button_off_while_hiding()
    {
        using var host = new HeadlessHost();
        var o = Build(p =>
        {
            p.AddComponent<Image>();
            p.AddComponent<Button>();
            p.AddComponent<SimpleAnimFade>(a => { a.hideOnAwake = false; a.triggerAnim = TimeTriggerAnim.NotSet; });
        });
        var wrapper = o.AddComponent<SimpleAnimObjectWrapper>(w => w._button = o.GetComponent<Button>());
        // The wrapper joins a panel that is already live, so it gets a frame to start before it is
        // told to hide.
        host.Step();
        wrapper.Hide(false);
        Assert.False(wrapper._button!.Interactable);
        host.RunFor(0.45f);
        Assert.True(wrapper._button.Interactable);
    }
}
