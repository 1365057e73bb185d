/*
 * Drives the tab bar, the countdown timer and the setting switch of the UI kit on the headless
 * host that SoundFixture supplies. Each component gets its references in the AddComponent
 * callback, then frames are run and the visible state is read back. xUnit makes a new instance of
 * the class for each test, so the fixture, its scene and its log are not shared between them.
 */
using Blushbox.Game.Tests.TestKit;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Pellix.GameUI;

namespace Blushbox.Game.Tests.Pellix;

public class PellixKitTests : IDisposable
{
    private readonly SoundFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void Exactly_one_tab_stays_active_and_clicking_the_active_one_keeps_it()
    {
        // ToArray matters: a lazy query would build new tabs and pages each time it was
        // enumerated.
        var tabs = Enumerable.Range(0, 3).Select(i =>
        {
            var link = new SceneObject($"Page{i}");
            return new SceneObject($"Tab{i}").AddComponent<PXTabButton>(t => t.tabLink = link);
        }).ToArray();
        // The index counts from 0, so the middle tab starts active once a frame has run.
        new SceneObject("Tabs").AddComponent<PXTabButtonControl>(c => { c.tabButtons = tabs; c.autoActiveTabIndex = 1; });
        _f.Host.Step();
        Assert.Equal(new[] { false, true, false }, tabs.Select(t => t.Active));
        Assert.Equal(new[] { false, true, false }, tabs.Select(t => t.tabLink!.ActiveSelf));
        // No Id is assigned here, yet the three must end up different.
        Assert.Equal(3, tabs.Select(t => t.Id).Distinct().Count());

        tabs[2].OnClick();
        Assert.Equal(new[] { false, false, true }, tabs.Select(t => t.Active));
        // A second click must not switch the tab off, which would leave no page open.
        tabs[2].OnClick();
        Assert.Equal(new[] { false, false, true }, tabs.Select(t => t.Active));
    }

    [Fact]
    public void The_timer_counts_down_linearly_pauses_and_colours_its_fill()
    {
        var slider = SceneObject.Create<RectTransform>("Slider").AddComponent<Slider>(s => s.Value = 1f);
        var fill = SceneObject.Create<RectTransform>("Fill").AddComponent<Image>();
        var timer = new SceneObject("Timer").AddComponent<PXGameTimer>(t =>
        {
            t.slider = slider;
            t.fillImage = fill;
            t.gradient = new Gradient { keys = [(0f, Color.Hex("#E46A92")), (1f, Color.Hex("#9FE3C9"))] };
        });
        // Two seconds in all, so one second of running takes the slider from 1 to 0.5.
        timer.Setup(2f);
        timer.PlayCountDown();
        _f.Host.RunFor(1f);
        Assert.Equal(0.5f, slider.Value, 2);
        // The expected colour is sampled at the slider's actual value, so a small frame-time error
        // in the countdown does not matter.
        Assert.Equal(Color.Lerp(Color.Hex("#E46A92"), Color.Hex("#9FE3C9"), slider.Value), fill.Color);

        timer.ToggleCountDown(false);
        Assert.False(timer.IsCounting);
        _f.Host.RunFor(1f);
        Assert.Equal(0.5f, slider.Value, 2);
        timer.ToggleCountDown(true);
        // Slightly more than the second that is left: the slider must stop at exactly 0 and not
        // run below it.
        _f.Host.RunFor(1.1f);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void A_switch_without_a_button_shows_its_state_and_says_so()
    {
        // Stored before the switch exists, because the switch reads the setting when it starts.
        // Its object has no button, which must cost one message but not the display of the state.
        UserSetting.SetSetting(UserSetting.Vibrate, false);
        var on = new SceneObject("On");
        var off = new SceneObject("Off");
        new SceneObject("Switch").AddComponent<PXToggleSetting>(t => { t.setting = UserSetting.Vibrate; t.toggleOn = on; t.toggleOff = off; });
        _f.Host.Step();
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        Assert.Equal(1, _f.Log.Count("No button detect"));
    }
}
