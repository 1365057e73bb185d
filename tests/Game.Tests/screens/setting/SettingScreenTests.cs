/*
 * Tests the settings popup on a ScreenHost that has a backdrop underneath. Taps on the three
 * switches are followed into the stored JSON, the prefs file on disk and the music source. The
 * closing tests go through the panel's shrink animation frame by frame and make sure that the
 * backdrop is left on the stack.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.Game.Tests.TestKit;
using NV.View;
using Pellix.GameUI;

namespace Blushbox.Game.Tests.Screens.Setting;

public class SettingScreenTests : IDisposable
{
    private readonly ScreenHost _screens = new();
    public void Dispose() => _screens.Dispose();

    private SettingController Open() => _screens.Open<SettingController>(SettingController.SETTING_SCENE_NAME);

    private PXToggleSetting Switch(string row) => _screens.Find<PXToggleSetting>(row);

    [Fact]
    public void The_switches_start_on_and_a_tap_changes_the_stored_settings()
    {
        Open();
        var sound = Switch("Sound");
        Assert.True(sound.toggleOn!.ActiveSelf);
        Assert.False(sound.toggleOff!.ActiveSelf);
        // Opening the popup shows the defaults without writing them, so the key is absent until
        // the first tap.
        Assert.False(Prefs.HasKey(UserSetting.Setting));

        _screens.Tap("Sound");
        // One tap stores all three switches, not just the one that changed.
        Assert.Equal("{\"Music\":true,\"Sound\":false,\"Vibrate\":true}", Prefs.GetString(UserSetting.Setting));
        // On disk at once: a game killed a minute later keeps the switch.
        Assert.Equal(Prefs.GetString(UserSetting.Setting), SavedOnDisk(UserSetting.Setting));
        Assert.False(sound.toggleOn.ActiveSelf);
        Assert.True(sound.toggleOff.ActiveSelf);

        _screens.Tap("Vibrate");
        _screens.Tap("Sound");
        Assert.Equal("{\"Music\":true,\"Sound\":true,\"Vibrate\":false}", Prefs.GetString(UserSetting.Setting));
        Assert.Equal(Prefs.GetString(UserSetting.Setting), SavedOnDisk(UserSetting.Setting));
        Assert.Empty(_screens.Errors);
    }

    /// <summary>
    /// Reads the prefs file itself, past the values held in memory. The text sits under entries,
    /// then the key, then "string". A missing file or key gives null.
    /// </summary>
    private string? SavedOnDisk(string key)
    {
        var path = Path.Combine(_screens.DataFolder, Prefs.FileName);
        if (!File.Exists(path)) return null;
        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        return file.RootElement.GetProperty("entries").TryGetProperty(key, out var entry) ? entry.GetProperty("string").GetString() : null;
    }

    [Fact]
    public void The_music_switch_pauses_and_resumes_the_music_without_restarting()
    {
        UserSetting.PlayMusic("Background");
        Open();
        var bgm = AudioManager.Instance.m_BgmSource;
        Assert.True(bgm.IsPlaying);
        _screens.Tap("Music");
        Assert.True(bgm.IsPaused);
        // The position is noted while paused: it must stand still over 20 frames and move on from
        // there after the second tap.
        var position = bgm.Time;
        _screens.Step(20);
        Assert.Equal(position, bgm.Time);

        _screens.Tap("Music");
        _screens.Step(20);
        Assert.True(bgm.IsPlaying);
        Assert.True(bgm.Time > position);
    }

    [Fact]
    public void Close_shrinks_the_panel_then_closes_only_the_popup_even_when_tapped_twice()
    {
        var screen = Open();
        Assert.NotNull(screen.Animation);
        var panel = screen.Animation.Transform;
        _screens.Tap("Close");
        // A second request to close while the first is still running. It must not reach the
        // backdrop, which the stack count of 1 confirms at the end.
        screen.OnKeyBack();
        // In-back winds up first (the panel swells a little), then shrinks.
        _screens.RunFor(SettingController.CloseDuration * 0.8f);
        Assert.True(panel.LocalScale.X < 1f);
        _screens.RunFor(SettingController.CloseDuration * 0.2f);
        Assert.Equal(0f, panel.LocalScale.X);

        // Once shrunk, the panel must not come back for the popup's own hide animation.
        var group = panel.SceneObject.GetComponent<CanvasGroup>();
        // At most 180 frames, about three seconds at 60 a second, so a popup that fails to close
        // ends in a failed assertion and not an endless loop.
        for (var frame = 0; frame < 180 && !screen.IsDestroyed; frame++)
        {
            _screens.Step();
            // The step may have destroyed the screen, and its panel must not be examined after
            // that.
            if (screen.IsDestroyed) break;
            Assert.True(panel.LocalScale.X == 0f || group is { Alpha: 0f }, $"panel visible again at frame {frame}");
        }
        Assert.True(screen.IsDestroyed);
        Assert.Equal(1, Manager.stackCount);
        Assert.IsType<PreviewBackdrop.BackdropController>(_screens.Top);
    }

    [Fact]
    public void The_back_key_closes_the_popup()
    {
        var screen = Open();
        _screens.PressBack();
        Assert.True(_screens.RunUntil(() => screen.IsDestroyed, 3));
        Assert.Equal(PreviewBackdrop.SceneName, _screens.Top!.SceneName());
    }
}
