/*
 * Checks the consent flow from the stored answer, through UMPManager and the UmpHandler start-up
 * routine, to the analytics events, log lines and privacy button that result from it. Every test
 * builds its own AdsRun, which sets the geography, latency and analytics, and those that wait move
 * the run on with Until or Seconds. Start-up is a routine, so most tests that need it start it on
 * a Holder component and wait for IsDone. Stored answers go straight to
 * PlatformServices.Ads.Consent, while the open form is answered by pressing a button in the
 * overlay's view.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.Game.Tests.Ads;
using Blushbox.Platform;
using Corvane.Ump;

namespace Blushbox.Game.Tests.Consent;

public class ConsentTests
{
    /// <summary>
    /// A null stored answer means nothing is written. Under gdpr a stored refusal must give the
    /// same result as no answer, while elsewhere even a refusal leaves consent Obtained and no form
    /// required.
    /// </summary>
    public static TheoryData<string, bool?, PrivacyOptionsRequirementStatus, ConsentStatus, bool, bool> Answers => new()
    {
        // geography, stored answer, requirement, consent, form required, warning
        { "gdpr", null, PrivacyOptionsRequirementStatus.Required, ConsentStatus.Required, true, true },
        { "gdpr", false, PrivacyOptionsRequirementStatus.Required, ConsentStatus.Required, true, true },
        { "gdpr", true, PrivacyOptionsRequirementStatus.Required, ConsentStatus.Obtained, false, false },
        { "other", null, PrivacyOptionsRequirementStatus.NotRequired, ConsentStatus.Obtained, false, false },
        { "other", false, PrivacyOptionsRequirementStatus.NotRequired, ConsentStatus.Obtained, false, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_requirement_and_consent_follow_the_geography_and_the_stored_answer(string geography, bool? stored,
        PrivacyOptionsRequirementStatus requirement, ConsentStatus consent, bool required, bool warning)
    {
        using var run = new AdsRun(geography: geography, analytics: false);
        // The pattern matches only a non-null value, so false is written as a real refusal and
        // null leaves the store untouched.
        if (stored is { } answer) PlatformServices.Ads.Consent.Write(answer);
        UMPManager.GetConsentRequirement(out var r, out var c);
        Assert.Equal(requirement, r);
        Assert.Equal(consent, c);
        Assert.Equal(required, UMPManager.RequiredToShowForm());
        // Read last, so the warning counts whichever of the two calls above logged it; the rows
        // without a warning also prove that it stays absent.
        Assert.Equal(warning, run.Log.Of(LogType.Warning).Contains("canShowAd is false, consent status can be wrong."));
    }

    [Fact]
    public void Where_ads_are_allowed_the_start_up_waits_at_most_two_seconds_and_logs_yes()
    {
        using var run = new AdsRun(latency: 0.3f);
        var routine = new SceneObject("startup").AddComponent<Holder>();
        var start = Time.RealTimeExact;
        var r = routine.StartRoutine(UmpHandler.CoInitUmp());
        Assert.True(run.Until(() => r.IsDone, 3));
        // Until may run for longer than this bound, so a start-up that finishes late is caught
        // here by the clock and not by the wait.
        Assert.True(Time.RealTimeExact - start < 2);
        Assert.True(AdsManager.Initialized);
        var consent = Assert.Single(run.Run.Events(), e => e.Name == "GDPR_consent");
        Assert.Equal("yes", consent.Parameters.GetProperty("consent_status").GetString());
        Assert.Contains(run.Log.Of(LogType.Debug), m => m.StartsWith("Consent: status Obtained, geography Other, requirement NotRequired, canShowAds true, isGDPR false"));
    }

    [Fact]
    public void An_unanswered_form_ends_the_wait_after_five_seconds_and_the_later_answer_is_still_logged()
    {
        using var run = new AdsRun(geography: "gdpr");
        var routine = new SceneObject("startup").AddComponent<Holder>();
        var start = Time.RealTimeExact;
        var r = routine.StartRoutine(UmpHandler.CoInitUmp());
        Assert.True(run.Until(() => r.IsDone, 8));
        // The lower bound proves that the routine waited its full time with the form unanswered;
        // the upper one leaves a tenth of a second for the frame in which it ends.
        Assert.InRange(Time.RealTimeExact - start, 5, 5.1);
        Assert.True(PlatformServices.Ads.Overlay!.ConsentFormOpen);
        // With no consent event before the press, the one found after it must come from the
        // answer.
        Assert.DoesNotContain(run.Run.Events(), e => e.Name == "GDPR_consent");

        PressIn(PlatformServices.Ads.Overlay.ConsentView!, "Consent");
        Assert.True(run.Until(() => run.Run.Events().Any(e => e.Name == "GDPR_consent")));
        // The value read before the network started: no consent yet.
        Assert.Equal("no", run.Run.Events().Single(e => e.Name == "GDPR_consent").Parameters.GetProperty("consent_status").GetString());
        // The permission itself is already up to date after the press, although the event above
        // carries the earlier value.
        Assert.True(ConsentChecker.GetCanShowAds());
    }

    [Fact]
    public void The_privacy_options_button_reopens_the_form_and_logs_the_call_and_the_new_choice()
    {
        using var run = new AdsRun(geography: "gdpr");
        PlatformServices.Ads.Consent.Write(false);
        var holder = new SceneObject("startup").AddComponent<Holder>();
        var r = holder.StartRoutine(UmpHandler.CoInitUmp());
        Assert.True(run.Until(() => r.IsDone, 8));
        var loading = new List<bool>();
        // Subscribed once start-up is over, so the list holds only the toggles caused by the
        // button: true when loading begins and false when it ends.
        UMPManager.OnToggleLoading += loading.Add;

        var button = new SceneObject("Privacy");
        button.AddComponent<Button>();
        var privacy = button.AddComponent<ButtonShowConsentForm>();
        run.Seconds(0.1f);
        Assert.True(button.ActiveSelf);
        button.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(run.Until(() => PlatformServices.Ads.Overlay!.ConsentFormOpen));
        PressIn(PlatformServices.Ads.Overlay!.ConsentView!, "Consent");
        Assert.True(run.Until(() => loading.Count == 2));

        Assert.Equal([true, false], loading);
        var names = run.EventNames();
        Assert.Contains("GDPR_call", names);
        // Compared as a whole and in order, so exactly two consent events may exist: the refusal
        // first, then the new choice.
        Assert.Equal(["no", "yes"], run.Run.Events().Where(e => e.Name == "GDPR_consent")
            .Select(e => e.Parameters.GetProperty("consent_status").GetString()));
    }

    [Theory]
    [InlineData("other", false)]
    [InlineData("gdpr", true)]
    public void The_privacy_options_button_is_hidden_outside_the_consent_region(string geography, bool visible)
    {
        using var run = new AdsRun(geography: geography, analytics: false);
        var button = new SceneObject("Privacy");
        button.AddComponent<ButtonShowConsentForm>();
        // The component hides its own object where no options are required, so it needs a moment
        // of running time before ActiveSelf is read.
        run.Seconds(0.1f);
        Assert.Equal(visible, button.ActiveSelf);
    }

    [Fact]
    public void A_form_error_is_logged_reported_and_shown_on_the_button()
    {
        using var run = new AdsRun();
        _ = UmpHandler.CoInitUmp().MoveNext(); // subscribes the analytics handlers and starts ads
        var errors = new List<string>();
        // AdsRun's default geography is reported as Other, where the button would hide itself as
        // in the test above. Clearing the flag while the component is added keeps it active, so
        // that it can show the error.
        var shown = new SceneObject("Privacy").AddComponent<ButtonShowConsentForm>(b => b.disableIfNotRequired = false);
        shown.OnShowError.AddListener(errors.Add);
        // Before the network has initialised the form cannot open.
        shown.Show();
        Assert.True(run.Until(() => errors.Count == 1));
        // The button puts its own sentence before the form's message, while the analytics event
        // below carries the message alone, starting at "The consent flow".
        Assert.StartsWith("CMP Form not supported on this device. The consent flow is available once", errors[0]);
        Assert.Contains(run.Log.Errors, m => m.StartsWith("Form error. Code: NotInitialized, message: "));
        var error = Assert.Single(run.Run.Events(), e => e.Name == "GDPR_error");
        Assert.StartsWith("The consent flow", error.Parameters.GetProperty("error_reason").GetString());
    }

    [Fact]
    public void Debug_device_ids_are_saved_split_and_read_from_the_remote_configuration()
    {
        using var run = new AdsRun(analytics: false);
        Assert.Null(UMPDebugger.GetSavedDeviceIdDebugList());
        UMPDebugger.SetSavedDeviceIdDebug("a,,b");
        // Splitting keeps empty entries: "a,,b" gives three ids with an empty one in the middle,
        // and the preference holds the text unsplit.
        Assert.Equal(["a", "", "b"], UMPDebugger.GetSavedDeviceIdDebugList());
        Assert.Equal("a,,b", Prefs.GetString("DeviceIdDebug"));
        Assert.Null(RemoteConfigDeviceId.GetRemoteDeviceIds("ump_test_devices"));

        var window = Resources.Load<Template>(UMPDebugger.TemplatePath)!.Instantiate();
        Assert.False(window.ActiveSelf); // debug mode is off
    }

    [Fact]
    public void Without_the_mediation_wrapper_the_routine_ends_at_once_with_an_error()
    {
        using var run = new AdsRun(analytics: false);
        // The template is still found at the wrapper's path, but its object carries no wrapper
        // component, which is the case the routine must report.
        Templates.Register(AdsManager.AdWrapperFinder.MAXAdHelperResourcesPath, () => new SceneObject("empty"));
        var holder = new SceneObject("startup").AddComponent<Holder>();
        var r = holder.StartRoutine(UmpHandler.CoInitUmp());
        // A tenth of a second is far below the five-second form wait, so being done by now shows
        // that the routine gave up and did not time out.
        run.Seconds(0.1f);
        Assert.True(r.IsDone);
        Assert.Contains(run.Log.Errors, m => m.StartsWith("UmpHandler: the mediation wrapper is missing"));
    }

    /// <summary>
    /// Invokes the click handler directly, without pointer input. Single throws if the view has no
    /// button of that name or more than one, so a renamed button fails here.
    /// </summary>
    private static void PressIn(SceneObject root, string name) =>
        root.GetComponentsInChildren<Button>().Single(b => b.Name == name).OnClick.Invoke();

    /// <summary>
    /// Has no behaviour of its own; it gives StartRoutine a component to run on.
    /// </summary>
    private sealed class Holder : Component { }
}
