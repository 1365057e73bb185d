using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.Game.Tests.TestKit;
using Blushbox.TestSupport;
using Microsoft.Xna.Framework.Input;
using NV.View;
using Pellix.GameUI;

namespace Blushbox.Game.Tests.Settings;

public class SettingScreenTests : IDisposable
{
    private readonly SoundFixture _f = new();
    public void Dispose() => _f.Dispose();

    private SettingController Open()
    {
        ScenePreview.Open("Setting");
        Assert.True(_f.Host.RunUntil(() => Manager.TopController() is SettingController, 5));
        // Let the show animation play out.
        _f.Host.RunFor(Manager.SceneAnimationDuration + 0.2f);
        return (SettingController)Manager.TopController()!;
    }

    private static PXToggleSetting Switch(SettingController screen, string setting) =>
        screen.SceneObject.GetComponentsInChildren<PXToggleSetting>().Single(t => t.setting == setting);

    [Fact]
    public void TheSwitchesStartOnAndATapChangesTheStoredSettings()
    {
        var screen = Open();
        var sound = Switch(screen, UserSetting.Sound);
        Assert.True(sound.toggleOn!.ActiveSelf);
        Assert.False(sound.toggleOff!.ActiveSelf);
        Assert.False(Prefs.HasKey(UserSetting.Setting));

        UiDriver.Tap(_f.Host, sound);
        Assert.Equal("{\"Music\":true,\"Sound\":false,\"Vibrate\":true}", Prefs.GetString(UserSetting.Setting));
        Assert.False(sound.toggleOn.ActiveSelf);
        Assert.True(sound.toggleOff.ActiveSelf);

        UiDriver.Tap(_f.Host, Switch(screen, UserSetting.Vibrate));
        UiDriver.Tap(_f.Host, sound);
        Assert.Equal("{\"Music\":true,\"Sound\":true,\"Vibrate\":false}", Prefs.GetString(UserSetting.Setting));
    }

    [Fact]
    public void TheMusicSwitchPausesAndResumesTheMusicWithoutRestarting()
    {
        UserSetting.PlayMusic("Background");
        var screen = Open();
        var bgm = AudioManager.Instance.m_BgmSource;
        UiDriver.Tap(_f.Host, Switch(screen, UserSetting.Music));
        Assert.True(bgm.IsPaused);
        var position = bgm.Time;
        _f.Host.Step(20);
        Assert.Equal(position, bgm.Time);

        UiDriver.Tap(_f.Host, Switch(screen, UserSetting.Music));
        _f.Host.Step(20);
        Assert.True(bgm.IsPlaying);
        Assert.True(bgm.Time > position);
    }

    [Fact]
    public void CloseShrinksThePanelThenClosesOnlyThePopupEvenWhenTappedTwice()
    {
        var screen = Open();
        Assert.NotNull(screen.Animation);
        var panel = screen.Animation.Transform;
        screen.OnKeyBack();
        screen.OnKeyBack();
        // In-back winds up first (the panel swells a little), then shrinks.
        _f.Host.RunFor(SettingController.CloseDuration * 0.85f);
        Assert.True(panel.LocalScale.X < 1f);
        _f.Host.RunFor(SettingController.CloseDuration * 0.2f);
        Assert.Equal(0f, panel.LocalScale.X);

        // Once shrunk, the panel must not come back for the popup's own hide animation.
        var group = panel.SceneObject.GetComponent<CanvasGroup>();
        for (var frame = 0; frame < 180 && !screen.IsDestroyed; frame++)
        {
            _f.Host.Step();
            if (screen.IsDestroyed) break;
            Assert.True(panel.LocalScale.X == 0f || group is { Alpha: 0f }, $"panel visible again at frame {frame}");
        }
        Assert.True(screen.IsDestroyed);
        Assert.Equal(1, Manager.stackCount);
    }

    [Fact]
    public void TheBackKeyClosesThePopup()
    {
        var screen = Open();
        _f.Host.TapKey(Keys.Escape);
        Assert.True(_f.Host.RunUntil(() => screen.IsDestroyed, 3));
        Assert.Equal(ScenePreview.BackdropScene, Manager.TopController()!.SceneName());
    }
}
