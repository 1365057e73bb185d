/*
 * Checks that a wrapper around a show and hide animation acts only when its state changes. A
 * recording animation takes the place of a real one: an immediate call ends on the spot, while a
 * gradual one parks its callback for the test to run. That lets the test look at calls and events
 * both before and after an animation ends.
 */
using Blushbox.Engine;
using Corvane.SimpleAnimation;

namespace Blushbox.Game.Tests.Screens.Camera;

public class SimpleAnimObjectWrapperTests
{
    /// <summary>Ends a show or hide when told to, like a running tween.</summary>
    private sealed class HeldAnim : SimpleAnimBase
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Callback of the latest gradual show or hide; a newer one replaces it, and the test ends
        /// the animation by invoking it.
        /// </summary>
        public Action? Pending;
        public override void Show(Action? onEndShow, bool immediately)
        {
            Calls.Add(immediately ? "show now" : "show");
            if (immediately) onEndShow?.Invoke();
            else Pending = onEndShow;
        }

        public override void Hide(Action? onEndHide, bool immediately)
        {
            Calls.Add(immediately ? "hide now" : "hide");
            if (immediately) onEndHide?.Invoke();
            else Pending = onEndHide;
        }
    }

    [Fact]
    public void Show_and_hide_act_once_per_state_change_and_raise_their_events()
    {
        using var host = new HeadlessHost();
        HeldAnim anim = null!;
        var wrapper = new Template("w", () =>
        {
            var o = new SceneObject("Button");
            anim = o.AddComponent<HeldAnim>(a => { a.hideOnAwake = false; a.triggerAnim = TimeTriggerAnim.NotSet; });
            o.AddComponent<SimpleAnimObject>();
            o.AddComponent<SimpleAnimObjectWrapper>();
            return o;
        }).Instantiate().GetComponent<SimpleAnimObjectWrapper>()!;
        host.Step();
        Assert.NotNull(wrapper.AnimObject);
        var events = new List<string>();
        wrapper.onEndShow += () => events.Add("end show");
        wrapper.onStartHide += () => events.Add("start hide");

        wrapper.Show(false);
        // The state changed at the first call, although its animation has not ended, so asking
        // again adds no call even when it is immediate.
        wrapper.Show(true);
        Assert.Equal(["show"], anim.Calls);
        Assert.Empty(events);
        anim.Pending!();
        Assert.Equal(["end show"], events);

        wrapper.Hide(false);
        wrapper.Hide(true);
        Assert.Equal(["show", "hide"], anim.Calls);
        Assert.Equal(["end show", "start hide"], events);

        // The hide was never ended here, yet the wrapper already counts as hidden, so this show
        // goes through.
        wrapper.Show(true);
        Assert.Equal("show now", anim.Calls[^1]);
        Assert.Equal(["end show", "start hide"], events); // an immediate show raises no end event
    }
}
