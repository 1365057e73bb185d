/*
 * Checks that errors and exceptions sent to Log reach a daily text file in the host's data folder
 * and, where the build allows it, a toast. ErrorLogger.Initialize starts the logging and
 * ErrorLogger.Now supplies the clock, so a test that needs a known file name or time sets Now
 * itself. LogCapture sees the messages the logger itself emits, which shows that it does not react
 * to its own output. The last test runs the same path through a scene with a controller and a
 * button.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.TestSupport;
using Corvane.Utils;

namespace Blushbox.Game.Tests.Utils;

public class ErrorLoggerTests
{
    /// <summary>
    /// The names are sorted because a directory listing has no guaranteed order.
    /// </summary>
    private static string[] LogFiles(string folder) =>
        Directory.GetFiles(folder, "log_*.txt").Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void In_a_release_build_errors_and_exceptions_go_to_the_file_without_toasts()
    {
        using var host = new HeadlessHost();
        using var build = new DebugTests.BuildFlavour(false);
        using var logs = new LogCapture();
        // The fixed clock decides both the file name, log_20240101.txt, and the time at the head
        // of each record.
        ErrorLogger.Now = () => new DateTime(2024, 1, 1, 9, 30, 0);
        ErrorLogger.Initialize();

        Log.Warning("just a warning");
        Log.Error("broken thing");
        Log.Exception(new InvalidOperationException("bad state"));

        var text = File.ReadAllText(Path.Combine(host.DataFolder, "log_20240101.txt"));
        // The error must be the very first content: the warning logged before it leaves no trace
        // in the file.
        Assert.StartsWith("2024-01-01 09:30:00Z: broken thing\nLog type: Error.\nStack trace:\n", text);
        Assert.Contains("2024-01-01 09:30:00Z: InvalidOperationException: bad state\nLog type: Exception.", text);
        Assert.DoesNotContain("just a warning", text);
        Assert.DoesNotContain("Message logged to", text);
        // One notice follows each written record, so two records give two. The notices are
        // themselves log messages, and the check above shows that they stay out of the file.
        Assert.Equal(2, logs.Count("Message logged to " + host.DataFolder + "/log_20240101.txt"));
        // No toast template is registered here, so any attempt to show a toast would have logged
        // this text. A count of 0 means none was tried.
        Assert.Equal(0, logs.Count("[No message prefab found]"));
    }

    [Fact]
    public void In_a_development_build_errors_are_also_shown_as_toasts_for_five_seconds()
    {
        using var host = new HeadlessHost();
        using var build = new DebugTests.BuildFlavour(true);
        // A bare object is enough as a template, since the test reads only the Message of the
        // ToastMessage found afterwards.
        Templates.Register(ToastMessage.TemplatePath, () => new SceneObject("Toast"));
        ErrorLogger.Initialize();
        using var logs = new LogCapture();

        Log.Error("shown");
        host.Step();
        var toast = Scenes.FindObjectOfType<ToastMessage>();

        Assert.Equal("shown", toast?.Message);
        Assert.True(toast!.SceneObject.IsPersistent);
        // Slightly more than five seconds, so that the toast's time has surely run out.
        host.RunFor(5.1f);
        Assert.True(toast.IsDestroyed);
    }

    [Fact]
    public void A_missing_toast_template_is_logged_once_without_looping()
    {
        using var host = new HeadlessHost();
        using var build = new DebugTests.BuildFlavour(true);
        ErrorLogger.Initialize();
        using var logs = new LogCapture();

        Log.Error("no toast for me");

        Assert.Equal(1, logs.Count("[No message prefab found] no toast for me"));
        // The notice about the missing template is a log message too. If it were handled like the
        // first error, the prefix would appear twice.
        Assert.Equal(0, logs.Count("[No message prefab found] [No message prefab found]"));
    }

    [Fact]
    public void Each_day_gets_its_own_file()
    {
        using var host = new HeadlessHost();
        var now = new DateTime(2024, 1, 1, 23, 59, 0);
        // The lambda captures the variable and not its value, so assigning to `now` later moves
        // the logger's clock.
        ErrorLogger.Now = () => now;
        // NotSet is refused in every build and mode, which keeps toasts out of this test.
        ErrorLogger.Initialize(new ErrorLogger.LogSetting { showToastFlag = DebugModeFlag.NotSet });

        Log.Error("first");
        // 23:59 plus two minutes is 00:01 on the next day, so the second record needs a new file
        // although the logger was not initialised again.
        now = now.AddMinutes(2);
        Log.Error("second");

        Assert.Equal(["log_20240101.txt", "log_20240102.txt"], LogFiles(host.DataFolder));
        Assert.Contains("second", File.ReadAllText(Path.Combine(host.DataFolder, "log_20240102.txt")));
    }

    [Fact]
    public void A_file_that_cannot_be_written_loses_the_record_and_is_not_retried()
    {
        using var host = new HeadlessHost();
        // A folder where the file should be makes the open fail.
        ErrorLogger.Now = () => new DateTime(2024, 2, 2);
        Directory.CreateDirectory(Path.Combine(host.DataFolder, "log_20240202.txt"));
        ErrorLogger.Initialize(new ErrorLogger.LogSetting { showToastFlag = DebugModeFlag.NotSet });
        using var logs = new LogCapture();

        Log.Error("lost");

        // Just one message means that the failure report did not start another attempt to write.
        Assert.Equal(1, logs.Count("Log record could not be written"));
    }

    [Fact]
    public void Quitting_stops_the_logging()
    {
        using var host = new HeadlessHost();
        ErrorLogger.Now = () => new DateTime(2024, 3, 3);
        ErrorLogger.Initialize(new ErrorLogger.LogSetting { showToastFlag = DebugModeFlag.NotSet });
        host.Step();
        using var logs = new LogCapture();
        Log.Error("before quit");

        // Both errors are logged the same way and only the quit lies between them, so the missing
        // second record is due to the quit.
        EngineLoop.BroadcastQuit();
        Log.Error("after quit");

        var text = File.ReadAllText(Path.Combine(host.DataFolder, "log_20240303.txt"));
        Assert.Contains("before quit", text);
        Assert.DoesNotContain("after quit", text);
    }

    [Fact]
    public void The_example_scene_logs_its_test_error_and_reloads_with_the_mode_flipped()
    {
        using var host = new HeadlessHost();
        using var build = new DebugTests.BuildFlavour(false);
        using var logs = new LogCapture();
        ErrorLogger.Now = () => new DateTime(2024, 4, 4, 8, 0, 0);
        // Counts how often the scene is built: once for the load below and once more when toggling
        // the mode reloads it.
        var loads = 0;
        Scenes.Register(DebugSwitchExampleController.SceneName, _ =>
        {
            loads++;
            var o = new SceneObject("Controller");
            var controller = o.AddComponent<DebugSwitchExampleController>();
            o.AddComponent<Button>().OnClick.AddListener(controller.TestThrowException);
        });
        Templates.Register(ToastMessage.TemplatePath, () => new SceneObject("Toast"));
        // The test does not call Initialize itself, so the record checked below depends on what
        // loading this scene sets up.
        Scenes.Load(DebugSwitchExampleController.SceneName);
        host.Step(2);

        // The handler throws, yet Invoke is expected to return: the exception should end up in the
        // log and not in the test.
        Scenes.FindObjectOfType<Button>()!.OnClick.Invoke();
        Assert.Contains("InvalidOperationException: Test\nLog type: Exception.",
            File.ReadAllText(Path.Combine(host.DataFolder, "log_20240404.txt")));

        Scenes.FindObjectOfType<DebugSwitchExampleController>()!.ToggleDebugMode();
        host.Step(2);

        Assert.True(DebugManager.DebugModeActive);
        Assert.Equal(2, loads);
        // The toast announces the new mode and is still there after the reload. It then goes away
        // after its five seconds.
        Assert.Equal("DebugModeActive: True", Scenes.FindObjectOfType<ToastMessage>()?.Message);
        host.RunFor(5.1f);
        Assert.Null(Scenes.FindObjectOfType<ToastMessage>());
    }
}
