/*
 * Tests particle effects and animation clips over simulated time. Each test makes its own headless
 * host, sets the component up in the AddComponent callback, and runs the host for fractions of a
 * second. Values are also checked before any time has passed, since both components act as soon as
 * they start.
 */
using System.Numerics;
using Blushbox.Engine.UI;

namespace Blushbox.Engine.Tests.Effects;

public class EffectsTests
{
    [Fact]
    public void Particles_burst_emit_at_a_rate_fall_and_expire()
    {
        using var host = new HeadlessHost();
        var fx = new SceneObject("Fx").AddComponent<ParticleEffect>(p => { p.Burst = 10; p.EmissionRate = 60; p.Lifetime = 0.5f; p.Loop = false; p.Duration = 0.5f; });
        // The burst is out before the first frame runs.
        Assert.Equal(10, fx.ParticleCount);
        host.RunFor(0.25f);
        // Expected are 10 from the burst and 60 × 0.25 = 15 from the rate, 25 in all. None has
        // reached its half second of life yet, and the range leaves room for frame rounding.
        Assert.InRange(fx.ParticleCount, 20, 27);
        // Emission stops after 0.5 seconds and the last particle lives 0.5 more, so 1.75 seconds
        // in total is well past the end.
        host.RunFor(1.5f);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);

        fx.Play();
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Clip_plays_once_to_its_last_pose_and_can_be_sampled_by_normalised_time()
    {
        using var host = new HeadlessHost();
        var o = SceneObject.Create<RectTransform>("Panel");
        var child = SceneObject.Create<RectTransform>("Badge", o.Transform);
        var group = o.AddComponent<CanvasGroup>();
        // Keys are pairs of time and value. The empty path means the player's own object, and
        // "Badge" its child of that name. The latest key is at 1, which gives the clip its length.
        var clip = new AnimationClip("Show")
            .Add("", ClipProperty.Alpha, (0, 0), (1, 1))
            .Add("", ClipProperty.ScaleX, (0, 0.5f), (1, 1))
            .Add("Badge", ClipProperty.Active, (0, 0), (0.5f, 1));
        var player = o.AddComponent<ClipPlayer>(p => p.AddClip(clip));
        Assert.Equal(1f, player["Show"]!.Length);

        Assert.True(player.Play("Show"));
        // Play applies the first pose at once, without waiting for a frame.
        Assert.Equal(0f, group.Alpha);
        Assert.False(child.ActiveSelf);
        host.RunFor(0.25f);
        Assert.Equal(0.25f, group.Alpha, 2);
        host.RunFor(1f);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, o.Transform.LocalScale.X);
        Assert.True(child.ActiveSelf);

        var state = player["Show"]!;
        state.Enabled = true;
        // With speed zero the time stays where it is put, so Sample shows the pose at exactly 0.4.
        state.Speed = 0;
        state.NormalizedTime = 0.4f;
        player.Sample();
        Assert.Equal(0.4f, group.Alpha, 4);
        // Active switches at its key and does not blend: 0.4 is before the key at 0.5, so the
        // child is still off.
        Assert.False(child.ActiveSelf);
        Assert.False(player.Play("Missing"));
    }
}
