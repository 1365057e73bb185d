using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blushbox.Engine;
using Blushbox.Engine.Skeletal;

namespace Blushbox.Bench;

/// <summary>
/// The built doll, three times dressed as on the doll demo, in a 540 × 960 frame: posing and drawing into a
/// frame-sized target read back, beside a bare SpriteBatch drawing the same quads; and one doll's posing and
/// quad building alone, for its garbage per frame. Needs the built content and a display:
/// DISPLAY=:N dotnet run -c Release --project bench/Bench -- --filter '*DollFrame*'
/// </summary>
public class DollFrameBench : SceneFrameBench
{
    private static readonly string[][] Looks =
    [
        ["skin_01", "hair_f/hair_01", "brows/brows_01", "eyes/eyes_01", "lips/lips_01", "cheeksDeco/cheeks_01", "dress/dress_02", "shoes/shoes_01"],
        ["skin_02", "hair_f/hair_06", "brows/brows_03", "eyes/eyes_04", "lips/lips_03", "tshirt/tshirt_03", "skirt/skirt_02", "socks/socks_02", "shoes/shoes_04", "hat/hat_01"],
        ["skin_03", "hair_b/hair_12", "brows/brows_05", "eyes/eyes_07", "lips/lips_05", "tshirt/tshirt_05", "pants/pants_03", "shoes/shoes_06", "wing/wing_01", "purse/purse_01"],
    ];

    private readonly List<WorldPuppet> _dolls = new();

    [GlobalSetup]
    public void Setup()
    {
        Start(540, 960);
        Scenes.Register("DollBench", _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>(c => { c.OrthographicSize = 10.8f; c.BackgroundColor = Color.Hex("#FFF6EC"); });
            var data = SkeletonData.Load("Doll/doll") ?? throw new InvalidOperationException("the built doll is missing: build the game first");
            for (var i = 0; i < Looks.Length; i++)
            {
                var doll = new SceneObject($"Doll {i + 1}");
                doll.Transform.Position = new Vector3((i - 1) * 3.9f, 0.5f, 0);
                doll.Transform.LocalScale = new Vector3(0.58f, 0.58f, 1);
                var puppet = doll.AddComponent<WorldPuppet>(p => p.Rig.InitialAnimation = "idle");
                puppet.Initialize(data);
                var look = new Skin("look");
                foreach (var name in Looks[i].Prepend("basic"))
                    if (data.FindSkin(name) is { } skin) look.AddSkin(skin);
                puppet.Skeleton!.SetSkin(look);
                puppet.Skeleton.SetSlotsToSetupPose();
                _dolls.Add(puppet);
            }
        });
        Scenes.Load("DollBench");
        _host.Step(2);
        _timer.Settle(() => _host.Step());
        _timer.RecordQuads();
        Console.WriteLine($"// DollFrameBench: {_timer.RecordedQuads} quads, {_timer.Renderer.LastDrawCalls} draw calls for {_dolls.Count} dolls");
    }

    /// <summary>One doll's frame of CPU work: the animation step, the pose and the quads it would draw.</summary>
    [Benchmark]
    public int PoseAndBuildQuadsOneDoll()
    {
        var rig = _dolls[0].Rig;
        rig.Pose(1 / 60f);
        return rig.BuildQuads(Color.White, 1f).Count;
    }
}
