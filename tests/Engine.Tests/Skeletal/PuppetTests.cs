using System.Numerics;
using Blushbox.Engine.Skeletal;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Skeletal;

public class PuppetTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    private static T Make<T>(string skin) where T : Puppet, new()
    {
        var o = new SceneObject("Doll");
        o.Transform.LocalPosition = new Vector3(3, 0, 0);
        var puppet = o.AddComponent<T>(p =>
        {
            p.InitialSkin = skin;
            p.InitialAnimation = "idle";
            p.Atlas = new FakeAtlas("hair/long", "base/body");
        });
        puppet.Initialize(TestSkeleton.Data());
        return puppet;
    }

    [Fact]
    public void WorldPuppetAnimatesOnGameTimeAndFreezesAtTimeScaleZero()
    {
        var puppet = Make<WorldPuppet>("hair_f/long");
        _host.RunFor(0.5f);
        Assert.Equal(5f, puppet.Skeleton!.FindBone("body")!.Rotation, 0.05f);
        Assert.Equal(new Vector3(3, 1, 0), puppet.GetBoneWorldPosition("body"));

        puppet.TimeScale = 0;
        _host.RunFor(0.5f);
        Assert.Equal(5f, puppet.Skeleton.FindBone("body")!.Rotation, 0.05f);
        Assert.Equal("idle", puppet.State!.GetCurrent(0)?.Animation.Name);
    }

    [Fact]
    public void CanvasPuppetScalesToArtPixelsAndItsTintMultipliesEveryImage()
    {
        var puppet = Make<CanvasPuppet>("hair_f/long");
        puppet.Tint = Color.Black;
        var quads = new List<PuppetQuad>();
        puppet.BuildQuads(quads);

        Assert.Equal(new[] { "skin_hair_f" }, quads.Select(q => q.Slot.Name)); // "hair_f/long" has no body
        Assert.All(quads, q => Assert.Equal((0f, 0f, 0f), (q.Color.R, q.Color.G, q.Color.B)));
        var centre = (quads[0].BottomLeft + quads[0].TopRight) / 2;
        Assert.True(Vector2.Distance(new Vector2(50, 120), centre) < 0.01f, $"centre {centre}");
        Assert.Equal(new Vector3(3 + 50, 100, 0), puppet.GetBoneWorldPosition("head"));
    }

    [Fact]
    public void SpriteMissingFromTheAtlasIsLeftOutAndReportedOnce()
    {
        var puppet = Make<WorldPuppet>("hair_f/red");
        var quads = new List<PuppetQuad>();
        puppet.BuildQuads(quads);
        puppet.BuildQuads(quads);
        Assert.Empty(quads);
        Assert.Equal(1, _log.Count("no sprite 'hair/red'"));
        Assert.Equal(1, _log.Count("no sprite 'eyes/red'"));
    }

    [Fact]
    public void UnknownSkinIsReportedAndThePuppetKeepsTheBasicOne()
    {
        var puppet = Make<WorldPuppet>("hair_f/none");
        Assert.Equal("basic", puppet.Skeleton!.Skin?.Name);
        Assert.Equal(1, _log.Count("no skin 'hair_f/none'"));
    }
}
