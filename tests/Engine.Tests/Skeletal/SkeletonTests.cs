/*
 * Tests the skeleton model without drawing anything: bone transforms, skins, slot state, quad
 * building and JSON loading. Most tests build a Skeleton from the shared test data, change bones,
 * slots or skins by hand, and read back the result. Bone edits reach world positions through
 * UpdateWorldTransform, while skin and slot edits show in the attachments and quads. The loading
 * tests read JSON from strings or a temporary resource folder and check how bad input is reported.
 */
using System.Numerics;
using Blushbox.Engine.Skeletal;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Skeletal;

public class SkeletonTests
{
    /// <summary>
    /// Compares by distance, since rotations through sine and cosine leave small float errors.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void SetupPoseIsReadInUnitsAndBonesComposeThroughTheirParents()
    {
        var skeleton = new Skeleton(TestSkeleton.Data());
        var body = skeleton.FindBone("body")!;
        var head = skeleton.FindBone("head")!;
        Near(new Vector2(0, 1), body.WorldPosition);
        Near(new Vector2(0.5f, 1), head.WorldPosition);

        body.Rotation = 90;
        // World values are read only after this call, which carries the body's new rotation down
        // to its child. The head sits 0.5 along the body's x axis; turned 90°, that offset points
        // up, giving (0, 1 + 0.5).
        skeleton.UpdateWorldTransform();
        Near(new Vector2(0, 1.5f), head.WorldPosition);
        // The head's own 90° adds to the body's 90°. Abs accepts both 180 and -180, which are the
        // same direction.
        Assert.Equal(180f, MathF.Abs(head.WorldRotation), 1e-3f);
        // The head's own x scale of 2 stretches its local x axis, now pointing left.
        Near(new Vector2(-2, 1.5f), head.LocalToWorld(Vector2.UnitX));
        Assert.Null(skeleton.FindBone("tail"));
    }

    [Fact]
    public void NewSkeletonWearsTheBasicSkinInTheSetupPose()
    {
        var skeleton = new Skeleton(TestSkeleton.Data());
        Assert.Equal("basic", skeleton.Skin?.Name);
        var hair = skeleton.FindSlot("skin_hair_f")!;
        Assert.Equal("hair/short", hair.Attachment?.RegionName);
        // The stored alpha is 0x80, and 128 / 255 is about 0.502, hence the tolerance.
        Assert.Equal(0.5f, hair.Color.A, 0.01f);
        Assert.Null(skeleton.FindSlot("deco_eyes")!.Attachment); // "basic" has no eyes
        // A slot with no attachment keeps its place in the draw order, as deco_eyes does here.
        Assert.Equal(new[] { "base_body", "skin_hair_f", "deco_eyes" }, skeleton.DrawOrder.Select(s => s.Name));
    }

    [Fact]
    public void MergedSkinTakesTheLaterAttachmentForTheSameSlotAndName()
    {
        var data = TestSkeleton.Data();
        var skeleton = new Skeleton(data);
        var hairSlot = skeleton.FindSlot("skin_hair_f")!;

        var combined = new Skin("basic");
        // Both skins supply "hair" for the same slot, so the order of the AddSkin calls decides
        // which one stays. Only the red skin brings eyes, so those survive whichever is added
        // last.
        combined.AddSkin(data.FindSkin("hair_f/red")!);
        combined.AddSkin(data.FindSkin("hair_f/long")!);
        skeleton.SetSkin(combined);
        skeleton.SetSlotsToSetupPose();
        Assert.Equal("hair/long", hairSlot.Attachment?.RegionName);
        Assert.Equal("eyes/red", skeleton.FindSlot("deco_eyes")!.Attachment?.RegionName);
        Assert.Null(skeleton.FindSlot("base_body")!.Attachment); // the combined skin has no body

        var reversed = new Skin("basic");
        reversed.AddSkin(data.FindSkin("hair_f/long")!);
        reversed.AddSkin(data.FindSkin("hair_f/red")!);
        skeleton.SetSkin(reversed);
        // No return to the setup pose is needed this time: SetSkin alone exchanges the hair
        // already worn for the new skin's attachment of the same name.
        Assert.Equal("hair/red", hairSlot.Attachment?.RegionName);
        Assert.Equal(2, data.FindSkin("hair_f/red")!.Count); // merging copies; the sources are untouched
    }

    [Fact]
    public void SlotsBackToSetupPoseRestoreColourAttachmentAndDrawOrder()
    {
        var skeleton = new Skeleton(TestSkeleton.Data());
        var hair = skeleton.FindSlot("skin_hair_f")!;
        // Colour, attachment, draw order and a bone are all moved off their setup values first, so
        // each assertion below can tell a restored value from one left alone.
        hair.Color = Color.Black;
        hair.SetAttachment(null);
        skeleton.DrawOrder.Reverse();
        skeleton.FindBone("body")!.Rotation = 45;

        skeleton.SetSlotsToSetupPose();
        Assert.Equal(Color.Hex("FFFFFF80"), hair.Color);
        Assert.Equal("hair", hair.Attachment?.Name);
        Assert.Equal("base_body", skeleton.DrawOrder[0].Name);
        Assert.Equal(45f, skeleton.FindBone("body")!.Rotation); // bones are left alone
        skeleton.SetToSetupPose();
        Assert.Equal(0f, skeleton.FindBone("body")!.Rotation);
    }

    [Fact]
    public void QuadsPlaceEachAttachmentOnItsBoneWithTintedSlotColours()
    {
        var skeleton = new Skeleton(TestSkeleton.Data());
        skeleton.SetSkin("hair_f/long");
        skeleton.SetSlotsToSetupPose();
        // With the body slot emptied, the hair is the one quad expected.
        skeleton.FindSlot("base_body")!.SetAttachment(null);
        var quads = new List<PuppetQuad>();
        skeleton.BuildQuads(new FakeAtlas("hair/long"), quads, new Color(1, 0.5f, 1, 1));

        var q = Assert.Single(quads);
        Assert.Equal("skin_hair_f", q.Slot.Name);
        // Sprite 100 × 50 px = 1 × 0.5 units, turned 90° by the attachment and placed 0.1 along the head's x axis;
        // the head (at (0.5, 1), turned 90°, x scaled by 2) puts its centre at (0.5, 1.2) and doubles its height.
        Near(new Vector2(1.0f, 1.7f), q.BottomLeft);
        // The sprite's x axis ends up pointing left at its plain length of 1, and its y axis
        // points down, doubled from 0.5 to 1. From the centre (0.5, 1.2) the bottom left corner is
        // therefore half a unit right and half a unit up, at (1.0, 1.7), and the quad hangs upside
        // down.
        Near(new Vector2(0.0f, 1.7f), q.BottomRight);
        Near(new Vector2(0.0f, 0.7f), q.TopRight);
        Near(new Vector2(1.0f, 0.7f), q.TopLeft);
        // The tint's green of 0.5 multiplies the slot's white, while the slot's alpha of 128 / 255
        // passes through a tint alpha of 1. Comparing bytes ignores tiny float differences.
        Assert.Equal(new Color(1, 0.5f, 1, 128 / 255f).ToBytes(), q.Color.ToBytes());
    }

    /// <summary>
    /// Each row pairs a faulty document with a fragment its error message must contain. The first
    /// shows that bones are read in order: "a" names "b" as parent, but "b" comes after it. The row
    /// with a non-numeric x asks only for the skeleton's name.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { """{ "bones": [ { "name": "a", "parent": "b" }, { "name": "b" } ] }""", "parent 'b' must be listed before it" },
        { """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "x" } ] }""", "no bone 'x'" },
        { """{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a", "color": "pink" } ] }""", "'pink' is not a colour" },
        { """{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "rotate": [ { "time": 0, "curve": "wobbly" } ] } } } } }""", "unknown curve 'wobbly'" },
        { """{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "twist": [ { "time": 0 } ] } } } } }""", "unknown bone timeline 'twist'" },
        { """{ "bones": [ { "name": "a" } ], "animations": { "x": { "bones": { "a": { "rotate": [ { "time": 1 }, { "time": 0 } ] } } } } }""", "keys out of time order" },
        { """{ "skins": [ { "name": "k", "attachments": { "nope": {} } } ] }""", "no slot 'nope'" },
        { """{ "bones": [ { "name": "a", "x": "far" } ] }""", "tiny" },
        { """{ "bones": [ """, "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFilesAreRejectedWithTheReason(string json, string reason)
    {
        var e = Assert.Throws<FormatException>(() => SkeletonJson.Read(json, "tiny"));
        Assert.Contains(reason, e.Message);
        // The name given to Read must lead the message, so a reader can tell which skeleton
        // failed.
        Assert.StartsWith("tiny", e.Message);
    }

    [Fact]
    public void SkeletonsLoadFromTheResourceFolderAndABrokenOneIsLoggedNotThrown()
    {
        using var log = new LogCapture();
        using var folder = new TempFolder();
        using var host = new HeadlessHost(folder.Path);
        // Resources.Root is static and shared with other tests, so the old value is put back in
        // the finally block even when an assertion fails, and before the temporary folder is
        // disposed.
        var oldRoot = Resources.Root;
        try
        {
            Resources.Root = folder.Path;
            Directory.CreateDirectory(Path.Combine(folder.Path, "Dolls"));
            File.WriteAllText(Path.Combine(folder.Path, "Dolls", "tiny.skeleton.json"), TestSkeleton.Json);
            File.WriteAllText(Path.Combine(folder.Path, "Dolls", "broken.skeleton.json"), "{ \"bones\": 3 ");

            var data = SkeletonData.Load("Dolls/tiny");
            Assert.Equal(4, data?.Animations.Count);
            // A second load of the same path must return the same instance, so callers share one
            // SkeletonData.
            Assert.Same(data, SkeletonData.Load("Dolls/tiny"));
            // Broken and missing skeletons both give null instead of throwing; for the broken one,
            // the log must name the path and the reason.
            Assert.Null(SkeletonData.Load("Dolls/broken"));
            Assert.Null(SkeletonData.Load("Dolls/missing"));
            Assert.Contains(log.Errors, m => m.Contains("Dolls/broken") && m.Contains("not valid JSON"));
        }
        finally { Resources.Root = oldRoot; }
    }
}
