/*
 * Builds a scene of three dolls that share one loaded SkeletonData. For each row of Looks, Build
 * creates a puppet, initialises it with that data, merges the named skins into a single one and
 * applies it, then tints the hair and shifts the idle animation. If the data is missing, it logs
 * an error and leaves only the camera in the scene.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.Skeletal;

/// <summary>"DollDemo": the game's doll from the built content, in three looks, playing her idle animation.</summary>
public static class DollDemo
{
    private static readonly string[][] Looks =
    [
        ["skin_01", "hair_f/hair_01", "brows/brows_01", "eyes/eyes_01", "lips/lips_01", "cheeksDeco/cheeks_01", "dress/dress_02", "shoes/shoes_01"],
        ["skin_02", "hair_f/hair_06", "brows/brows_03", "eyes/eyes_04", "lips/lips_03", "tshirt/tshirt_03", "skirt/skirt_02", "socks/socks_02", "shoes/shoes_04", "hat/hat_01"],
        ["skin_03", "hair_b/hair_12", "brows/brows_05", "eyes/eyes_07", "lips/lips_05", "tshirt/tshirt_05", "pants/pants_03", "shoes/shoes_06", "wing/wing_01", "purse/purse_01"],
    ];

    /// <summary>
    /// Read with the same index as Looks, so a fourth look needs a fourth colour here or the loop
    /// runs past the end.
    /// </summary>
    private static readonly Color[] HairColours = [Palette.Cocoa, Palette.Butter, Palette.Lavender];
    private static readonly string[] HairSlots = ["skin_hair_b", "skin_hair_b_l", "skin_hair_b_r", "skin_hair_f"];

    public const string SceneName = "DollDemo";

    public static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 10.8f; c.BackgroundColor = Palette.Cream; });

        var data = SkeletonData.Load("Doll/doll");
        if (data == null)
        {
            Log.Error("DollDemo: the doll 'Doll/doll' is not in the built content");
            return;
        }
        for (var i = 0; i < Looks.Length; i++)
        {
            var doll = new SceneObject($"Doll {i + 1}");
            // Centres the row on the middle doll: x is -3.9, 0 and 3.9.
            doll.Transform.Position = new Vector3((i - 1) * 3.9f, 0.5f, 0);
            doll.Transform.LocalScale = new Vector3(0.58f, 0.58f, 1);
            // The animation is named before Initialize runs, since track 0 is expected to hold an
            // entry further down.
            var puppet = doll.AddComponent<WorldPuppet>(p => p.Rig.InitialAnimation = "idle");
            puppet.Initialize(data);
            var look = new Skin("look");
            // The "basic" skin goes in first, ahead of the look's own pieces. A name that is not
            // found is logged and left out, and the doll is still built.
            foreach (var name in Looks[i].Prepend("basic"))
            {
                var skin = data.FindSkin(name);
                if (skin == null) Log.Warning($"DollDemo: no skin '{name}'");
                else look.AddSkin(skin);
            }
            puppet.Skeleton!.SetSkin(look);
            puppet.Skeleton.SetSlotsToSetupPose();
            // The tint follows the slot reset above, so that the reset cannot undo it.
            foreach (var slot in HairSlots) puppet.Skeleton.FindSlot(slot)!.Color = HairColours[i];
            // Starts the dolls at 0, 0.6 and 1.2 on the track, so they do not move in step.
            puppet.State!.GetCurrent(0)!.TrackTime = i * 0.6f;
        }
    }
}
