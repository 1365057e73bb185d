/*
 * Checks which addresses PolicyPage.Open hands to the browser, what the player sees when none
 * opens, and how the policy screen is accepted. RecordingBrowser replaces the platform's browser,
 * so nothing is launched: it notes each address and keeps the failure callback for a test to fire
 * later. Acceptance is followed through its three results: the game event, the saved preference
 * and the analytics file.
 */
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using Blushbox.Platform;
using Blushbox.Platform.Browser;
using Corvane.Utils;

namespace Blushbox.Game.Tests.Startup.Gates;

/// <summary>The policy screen and the safe opening of its page.</summary>
public class PolicyTests
{
    /// <summary>
    /// The works argument is the answer Open gives; false plays a machine on which no browser can
    /// be started.
    /// </summary>
    private sealed class RecordingBrowser(bool works = true) : IBrowser
    {
        public readonly List<Uri> Opened = new();
        public Action<string>? Failure;

        public bool Open(Uri address, Action<string>? onFailed = null)
        {
            Opened.Add(address);
            // Kept and not called, so that a test can report the failure after Open has already
            // returned true.
            Failure = onFailed;
            return works;
        }
    }

    /// <summary>
    /// Pairs each address with whether it may open. The packaged notice passes both by its own name
    /// and as a file address, while settings.json in the game's folder is refused: the file itself
    /// has to match, not just the scheme or the folder. The scheme is compared without regard to
    /// case, and a bare file name or a web address without a host is refused too.
    /// </summary>
    public static TheoryData<string, bool> Addresses() => new()
    {
        { "https://blushbox.example/privacy", true },
        { "http://blushbox.example/privacy?lang=en", true },
        { PolicyPage.Packaged, true },
        { new Uri(PolicyPage.PackagedFile).AbsoluteUri, true },
        { new Uri(Path.Combine(AppContext.BaseDirectory, "settings.json")).AbsoluteUri, false },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "JavaScript:alert(1)", false },
        { "data:text/html,<script>alert(1)</script>", false },
        { "ftp://blushbox.example/privacy", false },
        { "xdg-open; rm -rf ~", false },
        { "calc.exe", false },
        { "privacy.html", false },
        { "", false },
        { "http:///no-host", false },
        { "\\\\server\\share\\privacy.html", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_web_pages_and_the_packaged_notice_are_opened(string address, bool opens)
    {
        using var screens = new ScreenHost();
        var browser = new RecordingBrowser();
        PlatformServices.Browser = browser;

        var opened = PolicyPage.Open(address);

        Assert.Equal(opens, opened);
        // A refused address must not reach the browser at all; a false result alone would not show
        // that.
        Assert.Equal(opens ? 1 : 0, browser.Opened.Count);
        // The packaged notice arrives as a file address, so its local path is compared with the
        // full path. A refusal has to leave a warning in the log.
        if (opens) Assert.True(browser.Opened[0].Scheme is "https" or "http" || browser.Opened[0].LocalPath == Path.GetFullPath(PolicyPage.PackagedFile));
        else Assert.Contains(screens.Log.Of(LogType.Warning), w => w.StartsWith("Policy page address"));
    }

    [Fact]
    public void The_packaged_notice_ships_with_the_game_and_says_what_is_kept_and_how_to_delete_it()
    {
        var page = File.ReadAllText(PolicyPage.PackagedFile);
        Assert.Contains("What the game keeps", page);
        Assert.Contains("Nothing leaves your computer by default", page);
        Assert.Contains("How to delete it", page);
    }

    [Fact]
    public void Without_a_browser_the_player_gets_a_toast()
    {
        using var screens = new ScreenHost();
        PlatformServices.Browser = new RecordingBrowser(works: false);
        Assert.False(PolicyPage.Open(PolicyPage.Packaged));
        // The toast is looked for after a frame has run.
        screens.Step();
        Assert.Equal(PolicyPage.NoBrowserMessage, Scenes.FindObjectOfType<ToastMessage>()!.Message);

        // A launcher that fails later, on its own thread, is told on the main thread.
        var late = new RecordingBrowser();
        PlatformServices.Browser = late;
        Assert.True(PolicyPage.Open("https://blushbox.example/privacy"));
        // Closes the first toast, so that the one found at the end can only come from the late
        // failure.
        Scenes.FindObjectOfType<ToastMessage>()!.Close();
        screens.Step();
        var worker = new Thread(() => late.Failure!("xdg-open ended with code 3"));
        worker.Start();
        // Once joined, the callback has surely run; the two frames after it let the main thread
        // take up the report and show the toast.
        worker.Join();
        screens.Step(2);
        Assert.NotNull(Scenes.FindObjectOfType<ToastMessage>());
        Assert.Empty(screens.Errors);
    }

    [Fact]
    public void The_screen_reads_the_notice_accepts_once_and_ignores_the_back_key()
    {
        using var screens = new ScreenHost();
        var browser = new RecordingBrowser();
        PlatformServices.Browser = browser;
        // Analytics up first, as the start-up has it, so that the taps' events are written.
        Assert.NotNull(FirebaseManager.instance);
        // Analytics comes up on worker threads, so this wait is measured in real time, with a
        // short sleep between frames.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!FirebaseManager.FirebaseReady && DateTime.UtcNow < until) { screens.Step(); Thread.Sleep(1); }
        var policy = screens.Open<PolicyController>(PolicyController.POLICY_SCENE_NAME);
        var accepted = 0;
        var listener = new AcceptListener(() => accepted++);
        // Registered before the tap, since the listener hears only events raised after it was
        // added.
        MMEventManager.AddListener<GameEvent>(listener);

        screens.Tap("OpenPolicy");
        Assert.Single(browser.Opened);
        screens.PressBack();
        Assert.IsType<PolicyController>(screens.Top);

        screens.Tap("Accept");
        // A second acceptance straight after the tap, before any more frames are run here. The
        // event count and the single analytics line below show that it has no effect.
        policy.AcceptPolicy();
        screens.RunFor(1f);

        Assert.Equal(1, accepted);
        Assert.IsNotType<PolicyController>(screens.Top);
        Assert.True(PolicyController.WasAccepted());
        // Read from the file, not from memory, so the acceptance is known to have been written to
        // disk.
        Assert.Contains("\"ACCEPT_POLICY\"", File.ReadAllText(Prefs.FilePath!));
        var events = File.ReadAllText(Path.Combine(screens.DataFolder, "analytics_events.jsonl"));
        Assert.Contains("Policy_Btn_OpenPolicy_Tap", events);
        // The file holds one event per line, so counting matching lines counts taps.
        Assert.Single(events.Split('\n'), l => l.Contains("Policy_Btn_Accept_Tap"));
        Assert.Empty(screens.Errors);
    }

    private sealed class AcceptListener(Action onAccept) : MMEventListener<GameEvent>
    {
        public void OnMMEvent(GameEvent eventType)
        {
            // Game events of every name arrive through the same listener type, so the others are
            // filtered out here.
            if (eventType.name == GameEvent.AcceptPolicy) onAccept();
        }
    }
}
