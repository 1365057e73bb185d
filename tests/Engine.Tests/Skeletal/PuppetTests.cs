/*
 * Checks the two components that show a skeleton, one placed in the world and one on a canvas,
 * against the shared test skeleton and a fake atlas holding two sprites. The Make helpers
 * configure the rig while the component is being added, then pass the skeleton data in directly,
 * so no file is read. Tests then step the host or call BuildQuads and inspect bones, quads or
 * captured log messages. xUnit builds a new instance per test, so each has its own host and log
 * capture.
 */
using System.Numerics;
using Blushbox.Engine.Skeletal;
using Blushbox.Engine.UI;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Skeletal;

public class PuppetTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The host goes first, while the log capture is still in place.
        _host.Dispose();
        _log.Dispose();
    }

    private static void Configure(PuppetRig rig, string skin)
    {
        rig.InitialSkin = skin;
        rig.InitialAnimation = "idle";
        rig.Atlas = new FakeAtlas("hair/long", "base/body");
    }

    private static WorldPuppet MakeWorld(string skin)
    {
        var o = new SceneObject("Doll");
        o.Transform.LocalPosition = new Vector3(3, 0, 0);
        var puppet = o.AddComponent<WorldPuppet>(p => Configure(p.Rig, skin));
        puppet.Initialize(TestSkeleton.Data());
        return puppet;
    }

    private static CanvasPuppet MakeCanvas(string skin)
    {
        var o = SceneObject.Create<RectTransform>("Doll");
        o.Transform.LocalPosition = new Vector3(3, 0, 0);
        var puppet = o.AddComponent<CanvasPuppet>(p => Configure(p.Rig, skin));
        puppet.Initialize(TestSkeleton.Data());
        return puppet;
    }

    [Fact]
    public void WorldPuppetAnimatesOnGameTimeAndFreezesAtTimeScaleZero()
    {
        var puppet = MakeWorld("hair_f/long");
        _host.RunFor(0.5f);
        Assert.Equal(5f, puppet.Skeleton!.FindBone("body")!.Rotation, 0.05f);
        // The object's x of 3 is added to the body bone's own position of (0, 1).
        Assert.Equal(new Vector3(3, 1, 0), puppet.GetBoneWorldPosition("body"));

        puppet.TimeScale = 0;
        _host.RunFor(0.5f);
        Assert.Equal(5f, puppet.Skeleton.FindBone("body")!.Rotation, 0.05f);
        Assert.Equal("idle", puppet.State!.GetCurrent(0)?.Animation.Name);
    }

    [Fact]
    public void CanvasPuppetScalesToArtPixelsAndItsTintMultipliesEveryImage()
    {
        var puppet = MakeCanvas("hair_f/long");
        puppet.Color = Color.Black;
        // Quads come out in art pixels relative to the puppet, so the object's offset of 3 appears
        // only in GetBoneWorldPosition. At 100 pixels per unit, a centre of (0.5, 1.2) units
        // becomes (50, 120).
        var quads = puppet.BuildQuads();

        Assert.Equal(new[] { "skin_hair_f" }, quads.Select(q => q.Slot.Name)); // "hair_f/long" has no body
        Assert.All(quads, q => Assert.Equal((0f, 0f, 0f), (q.Color.R, q.Color.G, q.Color.B)));
        var centre = (quads[0].BottomLeft + quads[0].TopRight) / 2;
        Assert.True(Vector2.Distance(new Vector2(50, 120), centre) < 0.01f, $"centre {centre}");
        Assert.Equal(new Vector3(3 + 50, 100, 0), puppet.GetBoneWorldPosition("head"));
    }

    [Fact]
    public void SpriteMissingFromTheAtlasIsLeftOutAndReportedOnce()
    {
        var puppet = MakeWorld("hair_f/red");
        Assert.Empty(puppet.BuildQuads());
        // The second build meets the same missing sprites again, yet the counts below must stay at
        // one message per sprite.
        Assert.Empty(puppet.BuildQuads());
        Assert.Equal(1, _log.Count("no sprite 'hair/red'"));
        Assert.Equal(1, _log.Count("no sprite 'eyes/red'"));
    }

    [Fact]
    public void UnknownSkinIsReportedAndThePuppetKeepsTheBasicOne()
    {
        var puppet = MakeWorld("hair_f/none");
        Assert.Equal("basic", puppet.Skeleton!.Skin?.Name);
        Assert.Equal(1, _log.Count("no skin 'hair_f/none'"));
    }
}
