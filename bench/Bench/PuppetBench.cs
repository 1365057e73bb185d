/*
 * Measures a skeletal puppet in two ways from one generated JSON document. Setup builds that text,
 * reads it once into skeleton data and hands the same data to a bare skeleton with its animation
 * state and to a PuppetRig. One benchmark advances the bare pair by a sixtieth of a second, the
 * other poses the rig by the same step and turns its quads into a mesh. Time carries over between
 * calls, so successive calls sample different moments of the animation.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Blushbox.Engine;
using Blushbox.Engine.Skeletal;

namespace Blushbox.Bench;

/// <summary>A 40-slot puppet: one animation step (update, apply, world transforms) and building its draw quads.</summary>
[MemoryDiagnoser]
public class PuppetBench
{
    private const int Slots = 40;
    private readonly MeshBuilder _mesh = new();
    private Skeleton _skeleton = null!;
    private AnimationState _state = null!;
    private PuppetRig _rig = null!;

    /// <summary>
    /// Answers every region name with the one sprite, so no lookup can fail and all slots draw from
    /// the same texture.
    /// </summary>
    private sealed class OnePage : IRegionSource
    {
        private readonly Sprite _sprite = Sprite.Create(new Texture2D(64, 64), "part");
        public bool TryGetRegion(string name, out Sprite sprite)
        {
            sprite = _sprite;
            return true;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        // A chain of 10 bones, 4 slots on each, every bone and slot keyed by the idle animation.
        var json = new StringBuilder("""{ "name": "bench", "bones": [ { "name": "b0" }""");
        // Starts at 1 because b0, the root, is already in the text; each bone names the one before
        // it as parent, so b3 hangs from b2.
        for (var b = 1; b < 10; b++) json.Append($$""", { "name": "b{{b}}", "parent": "b{{b - 1}}", "y": 40 }""");
        json.Append("""], "slots": [""");
        // The remainder spreads slots over the bones: s3, s13, s23 and s33 all sit on b3.
        for (var s = 0; s < Slots; s++) json.Append($$"""{{(s > 0 ? "," : "")}}{ "name": "s{{s}}", "bone": "b{{s % 10}}", "attachment": "a" }""");
        json.Append("""], "skins": [ { "name": "basic", "attachments": {""");
        for (var s = 0; s < Slots; s++) json.Append($$"""{{(s > 0 ? "," : "")}}"s{{s}}": { "a": { "region": "part" } }""");
        json.Append("""} } ], "animations": { "idle": { "length": 2, "bones": {""");
        for (var b = 0; b < 10; b++)
            json.Append($$"""{{(b > 0 ? "," : "")}}"b{{b}}": { "rotate": [ { "time": 0, "value": 0, "curve": [0.4, 0, 0.6, 1] }, { "time": 1, "value": 5 }, { "time": 2, "value": 0 } ] }""");
        json.Append("""}, "slots": {""");
        for (var s = 0; s < Slots; s++)
            json.Append($$"""{{(s > 0 ? "," : "")}}"s{{s}}": { "color": [ { "time": 0, "color": "FFFFFFFF" }, { "time": 2, "color": "FFC0C0FF" } ] }""");
        json.Append("} } } }");

        var data = SkeletonJson.Read(json.ToString(), "bench");
        _skeleton = new Skeleton(data);
        _state = new AnimationState(data);
        _state.SetAnimation(0, "idle", true);
        _rig = new PuppetRig { Atlas = new OnePage(), InitialAnimation = "idle" };
        _rig.Initialize(data);
    }

    [Benchmark]
    public void UpdateApplyPose()
    {
        _state.Update(1 / 60f);
        _state.Apply(_skeleton);
        _skeleton.UpdateWorldTransform();
    }

    [Benchmark]
    public int PoseAndBuildMesh()
    {
        _rig.Pose(1 / 60f);
        // The builder is reused by every call; without this the quads of earlier calls would pile
        // up.
        _mesh.Clear();
        var quads = _rig.BuildQuads(Color.White, 1f);
        for (var i = 0; i < quads.Count; i++) PuppetRig.AddQuad(_mesh, quads[i]);
        return _mesh.VertexCount;
    }
}
