/*
 * Checks how the debug build flavour and the switchable debug mode together decide what is allowed
 * and shown. DebugManager holds the mode as static state, and DebugSwitchActive and
 * PlatformCheckSwitchActive turn their own objects off according to mode, build or platform. Tests
 * set the build through BuildFlavour, which puts the earlier value back on disposal, and they set
 * the mode after creating a host because a new host starts with it off.
 */
using Blushbox.Engine;
using Blushbox.TestSupport;
using Corvane.Utils;

namespace Blushbox.Game.Tests.Utils;

public class DebugTests
{
    /// <summary>
    /// DevBuild needs a debug build, DebugMode looks at the mode alone, and DebugMode_DevBuild
    /// needs both. Release is refused in a debug build, and NotSet is refused even when both
    /// conditions hold.
    /// </summary>
    [Theory]
    // flag, debug build, debug mode, expected
    [InlineData(DebugModeFlag.Always, false, false, true)]
    [InlineData(DebugModeFlag.Always, true, false, true)]
    [InlineData(DebugModeFlag.Release, true, false, false)]
    [InlineData(DebugModeFlag.DevBuild, false, true, false)]
    [InlineData(DebugModeFlag.DebugMode, false, true, true)]
    [InlineData(DebugModeFlag.DebugMode, true, false, false)]
    [InlineData(DebugModeFlag.DebugMode_DevBuild, false, true, false)]
    [InlineData(DebugModeFlag.DebugMode_DevBuild, true, false, false)]
    [InlineData(DebugModeFlag.DebugMode_DevBuild, true, true, true)]
    [InlineData(DebugModeFlag.NotSet, true, true, false)]
    public void Debug_flags_by_build_and_mode(DebugModeFlag flag, bool debugBuild, bool debugMode, bool expected)
    {
        using var host = new HeadlessHost();
        using var build = new BuildFlavour(debugBuild);
        DebugManager.DebugModeActive = debugMode;

        Assert.Equal(expected, DebugManager.CheckDebugFlag(flag));
        // IsDebugMode is stricter than the DebugMode flag: it needs the debug build as well as the
        // mode.
        Assert.Equal(debugBuild && debugMode, DebugManager.IsDebugMode());
    }

    [Fact]
    public void Debug_mode_starts_off_with_every_host()
    {
        // The first host is disposed with the mode still on, so the second would inherit the value
        // if it were not reset.
        using (var host = new HeadlessHost()) DebugManager.DebugModeActive = true;
        using var again = new HeadlessHost();

        Assert.False(DebugManager.DebugModeActive);
    }

    [Fact]
    public void Only_the_first_manager_survives_and_it_persists()
    {
        using var host = new HeadlessHost();
        // Both managers exist before the frame runs. The earlier one must become the instance, and
        // the object of the later one must be destroyed, not just its component.
        var first = new SceneObject("first").AddComponent<DebugManager>();
        var second = new SceneObject("second").AddComponent<DebugManager>();
        host.Step();

        Assert.Same(first, DebugManager.instance);
        Assert.True(first.SceneObject.IsPersistent);
        Assert.True(second.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Debug_only_objects_follow_the_mode_when_listening()
    {
        using var host = new HeadlessHost();
        using var build = new BuildFlavour(true);
        // The three differ in one setting each: this one listens for mode changes, the next keeps
        // the defaults, and the last depends on the build and not on the mode. Their state is
        // checked without a step, so it has to be set while the component is added.
        var listening = new SceneObject("listening").AddComponent<DebugSwitchActive>(s => s.listenToDebugModeChange = true);
        var deaf = new SceneObject("deaf").AddComponent<DebugSwitchActive>();
        var buildOnly = new SceneObject("build").AddComponent<DebugSwitchActive>(s => s.mode = DebugSwitchActive.Modes.ShowInDebugBuild);

        Assert.False(listening.SceneObject.ActiveSelf);
        Assert.True(buildOnly.SceneObject.ActiveSelf);
        DebugManager.DebugModeActive = true;

        Assert.True(listening.SceneObject.ActiveSelf);
        // The object that does not listen keeps the state it got when the mode was still off.
        Assert.False(deaf.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_invalid_mode_is_reported_and_hides_the_object()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();

        // The cast makes a value the switch does not accept. The object is hidden, and the message
        // names both the object and the number.
        var bad = new SceneObject("Odd").AddComponent<DebugSwitchActive>(s => s.mode = (DebugSwitchActive.Modes)1);

        Assert.False(bad.SceneObject.ActiveSelf);
        Assert.Equal(1, logs.Count("Field [mode] of Odd has invalid value [1]"));
    }

    [Fact]
    public void Objects_are_hidden_on_listed_platforms()
    {
        using var host = new HeadlessHost();
        // The platform is a settable static value, so a device can be imitated on the machine that
        // runs the tests.
        PlatformCheckSwitchActive.CurrentPlatform = RuntimePlatform.Android;
        var hidden = new SceneObject("a").AddComponent<PlatformCheckSwitchActive>(p => p.deactivePlatforms = [RuntimePlatform.Android]);
        var shown = new SceneObject("b").AddComponent<PlatformCheckSwitchActive>(p => p.deactivePlatforms = [RuntimePlatform.IPhonePlayer]);
        host.Step();

        Assert.False(hidden.SceneObject.ActiveSelf);
        Assert.False(hidden.active);
        Assert.True(shown.SceneObject.ActiveSelf);
    }

    /// <summary>Sets the build flavour for one test.</summary>
    internal sealed class BuildFlavour : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this captures the old flavour
        /// before it is overwritten.
        /// </summary>
        private readonly bool _was = App.IsDebugBuild;
        public BuildFlavour(bool debug) => App.IsDebugBuild = debug;
        public void Dispose() => App.IsDebugBuild = _was;
    }
}
