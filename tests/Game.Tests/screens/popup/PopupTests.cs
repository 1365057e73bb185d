/*
 * Covers the popup screen and the advertising paths around it. The popup tests open a
 * PopupController over a plain backdrop, tap its buttons and check that the callbacks, labels and
 * stack follow the PopupData. Two further tests send ad errors through HandleAdsManagerMessage,
 * one ending in an analytics event and the other in a notice popup. AdsDemoTests plays a whole
 * rewarded ad and toggles the banner on the demo screen with adjusted service settings.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.Game.Tests.TestKit;
using Blushbox.Platform;
using NV.View;

namespace Blushbox.Game.Tests.Screens.Popup;

public class PopupTests
{
    /// <summary>
    /// Settles the backdrop first, then adds the popup on top and settles again, so the buttons can
    /// be tapped on return. The caller owns the host and has to dispose it.
    /// </summary>
    private static (ScreenHost Screens, PopupController Popup) Open(PopupData data)
    {
        var screens = ScreenHost.Opening(PreviewBackdrop.SceneName);
        screens.Settle();
        Manager.Add(PopupController.POPUP_SCENE_NAME, data);
        Assert.True(screens.RunUntil(() => Manager.TopController() is PopupController));
        screens.Settle();
        return (screens, (PopupController)Manager.TopController()!);
    }

    [Theory]
    [InlineData("Yes", "ok")]
    [InlineData("No", "cancel")]
    public void A_yes_no_popup_tells_only_the_answer_given_once_it_has_closed(string button, string expected)
    {
        var answers = new List<string>();
        var (screens, _) = Open(new PopupData(PopupType.YES_NO, "Sure?", () => answers.Add("ok"), () => answers.Add("cancel")));
        // A deconstructed variable cannot be declared with using, so a second variable takes over
        // the disposal.
        using var _s = screens;
        Assert.False(screens.Find("Panel").Find("Ok")!.ActiveSelf);
        screens.Tap(button);
        // The tap alone must not run a callback. The answer arrives after the popup has gone, so a
        // callback can open another screen without meeting this one.
        Assert.Empty(answers);
        screens.Settle();
        Assert.Equal([expected], answers);
        Assert.IsNotType<PopupController>(Manager.TopController());
        Assert.Empty(screens.Errors);
    }

    [Theory]
    [InlineData(PopupType.OK, "Ok")]
    [InlineData(PopupType.YES_NO, "Yes")]
    public void Its_labels_and_title_come_from_the_data(PopupType type, string okButton)
    {
        var (screens, popup) = Open(new PopupData(type, "Just text").SetOkText("Sure").SetCancelText("Nope"));
        using var _s = screens;
        // This constructor takes no title, so the popup falls back to "NOTICE".
        Assert.Equal("NOTICE", popup.m_Title!.Text);
        Assert.Equal("Just text", popup.m_Text!.Text);
        // SetOkText labels the confirming button of either type: "Ok" in an OK popup, "Yes" in a
        // yes-no popup.
        Assert.Equal("Sure", screens.Find($"{okButton}/Label").GetComponent<Label>()!.Text);
        if (type == PopupType.YES_NO) Assert.Equal("Nope", screens.Find("No/Label").GetComponent<Label>()!.Text);
        else Assert.False(popup.m_NoButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_back_key_leaves_the_popup_open_and_ok_closes_it()
    {
        var answers = new List<string>();
        var (screens, _) = Open(new PopupData(PopupType.OK, "Title", "Text", () => answers.Add("ok"), () => answers.Add("cancel")));
        using var _s = screens;
        screens.PressBack();
        screens.Settle();
        Assert.IsType<PopupController>(Manager.TopController());
        screens.Tap("Ok");
        screens.Settle();
        // The list also proves that the back key ran neither callback, since "cancel" would have
        // been recorded before "ok".
        Assert.Equal(["ok"], answers);
    }

    [Fact]
    public void Data_of_another_type_is_an_error_and_the_popup_is_not_set_up()
    {
        var screens = ScreenHost.Opening(PreviewBackdrop.SceneName);
        using var _s = screens;
        screens.Settle();
        // A string in place of PopupData still opens the scene. The controller logs the error and
        // leaves m_PopupData null.
        Manager.Add(PopupController.POPUP_SCENE_NAME, "not popup data");
        Assert.True(screens.RunUntil(() => Manager.TopController() is PopupController));
        Assert.Contains(screens.Errors, e => e.Contains("instead of PopupData"));
        Assert.Null(((PopupController)Manager.TopController()!).m_PopupData);
    }

    [Fact]
    public void The_preview_shows_an_ok_popup_and_then_a_yes_no_popup()
    {
        // The popup scene is opened as the first screen, with no data handed over, and that starts
        // its preview.
        using var screens = ScreenHost.Opening(PopupController.POPUP_SCENE_NAME);
        screens.Settle();
        Assert.Equal(PopupType.OK, ((PopupController)screens.Top!).m_PopupData!.type);
        screens.Tap("Ok");
        // The pattern is also false while there is no top screen or the first popup is still up,
        // so it can be polled during the change.
        Assert.True(screens.RunUntil(() => screens.Top is PopupController { m_PopupData.type: PopupType.YES_NO }));
        Assert.Empty(screens.Errors);
    }

    /// <summary>
    /// 55 characters are cut to 40 with a warning, exactly 40 pass untouched without one, and an
    /// empty message is still sent as an event.
    /// </summary>
    [Theory]
    [InlineData(55, 40, true)]
    [InlineData(40, 40, false)]
    [InlineData(0, 0, false)]
    public void Ad_load_failures_become_analytics_events_with_at_most_forty_characters(int length, int kept, bool warned)
    {
        using var folder = new TestSupport.TempFolder();
        using var run = new Analytics.AnalyticsRun(folder);
        run.StartAnalytics();
        var message = new string('x', length);
        HandleAdsManagerMessage.LogError(message, "301");
        // The code passed to LogError becomes the end of the event name: "301" gives AdsError_301.
        var e = Assert.Single(run.Events(), e => e.Name == "AdsError_301");
        Assert.Equal(message[..kept], e.Parameters.GetProperty("message").GetString());
        Assert.Equal(warned, run.Log.Of(LogType.Warning).Contains("Error message is longer than 40 characters. Excess characters will be trimmed"));
    }

    [Fact]
    public void A_rewarded_show_error_opens_the_notice_popup_for_the_player()
    {
        var screens = ScreenHost.Opening(PreviewBackdrop.SceneName);
        using var _s = screens;
        screens.Settle();
        new SceneObject("messages").AddComponent<HandleAdsManagerMessage>();
        // Gives the new component a frame before the error is raised.
        screens.Step();
        AdsManager.ShowError(new RewardResult(RewardResult.Type.LoadFailed, "No fill"), "201");
        Assert.True(screens.RunUntil(() => Manager.TopController() is PopupController));
        var popup = (PopupController)Manager.TopController()!;
        // The reason "No fill" is set into a fixed sentence, and the code "201" is not shown to
        // the player.
        Assert.Equal("There was a problem displaying this ads. No fill. Please try again later.", popup.m_PopupData!.text);
        Assert.Equal("NOTICE", popup.m_PopupData.title);
        Assert.Equal(PopupType.OK, popup.m_PopupData.type);
    }
}

public class AdsDemoTests
{
    [Fact]
    public void The_rewarded_button_plays_an_ad_and_shows_the_result_once_closed()
    {
        using var screens = new ScreenHost();
        var ads = Ads.AdsRun.ShippedAccount();
        // A fixed seed and a fill rate of 1 keep chance out of the ad load, and a two-second ad
        // keeps the test short. The settings are put in place before the demo scene opens.
        foreach (var (k, v) in new Dictionary<string, object?> { ["seed"] = 4, ["fillRate"] = 1, ["rewardedSeconds"] = 2, ["geography"] = "other" }) ads[k] = v;
        PlatformServices.Settings = ServiceSettings.FromJson(System.Text.Json.JsonSerializer.Serialize(new { ads }));
        screens.Open(AdsDemo.SceneName);
        Assert.True(screens.RunUntil(() => screens.Find("Status/Text").GetComponent<Label>()!.Text.StartsWith("Network up")));
        screens.Tap("Rewarded");
        Assert.True(screens.RunUntil(() => PlatformServices.Ads.Overlay!.FullscreenOpen, 5));
        // Half a second longer than the ad's two seconds, so closing it counts as finished and
        // grants the reward.
        screens.RunFor(2.5f);
        screens.Tap("Rewarded/Close");
        Assert.True(screens.RunUntil(() => screens.Find("Status/Text").GetComponent<Label>()!.Text == "Rewarded: Finished (reward granted)"));

        screens.Tap("BannerShow");
        Assert.True(screens.RunUntil(() => PlatformServices.Ads.IsBannerVisible(PlatformServices.Ads.Settings.BannerAdUnit), 5));
        screens.Tap("BannerHide");
        // Hiding is checked at once, whereas showing is given up to five seconds.
        Assert.False(PlatformServices.Ads.IsBannerVisible(PlatformServices.Ads.Settings.BannerAdUnit));
        Assert.Empty(screens.Errors);
    }
}
