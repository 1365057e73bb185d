/*
 * Loads the built doll through the engine's skeletal runtime and drives it on a headless host. One
 * test lays each skin over "basic" and counts the quads drawn; the other plays each animation and
 * waits for the queued idle. Both finish by looking through the captured log, where trouble that
 * threw no exception would show.
 */
using Blushbox.Engine;
using Blushbox.Engine.Skeletal;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Content;

/// <summary>The puppet runtime reads the built doll and finds the art of every skin.</summary>
public class DollRuntimeTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The host goes first, so the log capture is still in place while the host shuts down.
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void Every_skin_draws_on_the_base_doll_without_missing_art()
    {
        var data = SkeletonData.Load("Doll/doll");
        Assert.NotNull(data);
        var puppet = new SceneObject("Doll").AddComponent<WorldPuppet>(p => p.Rig.InitialAnimation = "idle");
        puppet.Initialize(data!);
        var basic = data!.FindSkin("basic")!;
        // Counted before the loop changes the look, as the least that each combined skin must
        // draw.
        var baseQuads = puppet.BuildQuads().Count;

        foreach (var skin in data.Skins.Where(s => s.Name != "basic"))
        {
            var look = new Skin("look");
            look.AddSkin(basic);
            look.AddSkin(skin);
            puppet.Skeleton!.SetSkin(look);
            puppet.Skeleton.SetSlotsToSetupPose();
            _host.Step();
            // A skin may add pieces or replace them one for one; a lower count means that a slot
            // lost its art.
            Assert.True(puppet.BuildQuads().Count >= baseQuads, $"{skin.Name} hides part of the doll");
        }
        Assert.Empty(_log.Of(LogType.Warning).Concat(_log.Errors));
    }

    [Fact]
    public void Every_animation_plays_back_to_idle()
    {
        var data = SkeletonData.Load("Doll/doll")!;
        var puppet = new SceneObject("Doll").AddComponent<WorldPuppet>();
        puppet.Initialize(data);
        foreach (var animation in data.Animations)
        {
            Assert.True(animation.Duration > 0, animation.Name);
            puppet.State!.SetAnimation(0, animation.Name, false);
            puppet.State.AddAnimation(0, "idle", true, 0);
            // The extra 0.1 s carries playback past the end, so the queued idle has taken over: an
            // animation of 1.2 s runs for 1.3 s.
            _host.RunFor(animation.Duration + 0.1f);
            Assert.Equal("idle", puppet.State.GetCurrent(0)!.Animation.Name);
        }
        Assert.Empty(_log.Errors);
    }
}
