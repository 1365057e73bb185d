/*
 * Reads the skeleton from the text below, draws its pictures into an atlas and shows the result
 * twice, as a world puppet and as a canvas puppet. Both share one skeleton data object and one
 * atlas, and differ in the skin, hair colour and tint they are given. Each puppet follows the same
 * order: its rig gets the atlas and first animation, Initialize creates the skeleton, and only
 * then can Dress merge a skin into it. Names tie the parts together: a region in the text must
 * match a picture name in DrawAtlas, and a skin name must match one passed to Dress.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.Skeletal;
using Blushbox.Engine.Tweening;
using Blushbox.Engine.UI;

/// <summary>
/// "PuppetDemo": one hand-written skeleton with a body skin and two hair skins, merged at run time. On the left a
/// world puppet with short hair; on the right a canvas puppet with long hair and a tint that a tween fades in and
/// out. Both play the idle animation. Its pictures are drawn in code, so it needs no built content.
/// </summary>
public static class PuppetDemo
{
    /// <summary>
    /// Offsets are in pixels at 100 to a unit and add up along the parents, so the head sits 40 +
    /// 330 = 370 pixels, or 3.7 units, above the root. Slots are listed from back to front, which
    /// puts one hair slot behind the body and one before the face. The short skin has no entry for
    /// the back slot, so that slot stays empty. In the idle animation the keys at 0 and 2 seconds
    /// are equal, so the loop closes without a jump, and the eyes vanish from 1.8 to 1.9 seconds as
    /// a blink.
    /// </summary>
    private const string DollJson = """
    {
      "name": "demo_doll", "pixelsPerUnit": 100,
      "bones": [
        { "name": "root" },
        { "name": "torso", "parent": "root", "y": 40 },
        { "name": "head", "parent": "torso", "y": 330 },
        { "name": "arm_l", "parent": "torso", "x": -100, "y": 250, "rotation": -8 },
        { "name": "arm_r", "parent": "torso", "x": 100, "y": 250, "rotation": 8 }
      ],
      "slots": [
        { "name": "skin_hair_b", "bone": "head", "attachment": "hair" },
        { "name": "base_arm_l", "bone": "arm_l", "attachment": "arm" },
        { "name": "base_arm_r", "bone": "arm_r", "attachment": "arm" },
        { "name": "base_body", "bone": "torso", "attachment": "body" },
        { "name": "base_head", "bone": "head", "attachment": "head" },
        { "name": "deco_eyes", "bone": "head", "attachment": "eyes" },
        { "name": "deco_cheeks", "bone": "head", "color": "FFFFFFB0", "attachment": "cheeks" },
        { "name": "skin_hair_f", "bone": "head", "attachment": "hair" }
      ],
      "skins": [
        { "name": "basic", "attachments": {
            "base_body": { "body": { "region": "body", "y": 140 } },
            "base_arm_l": { "arm": { "region": "arm", "y": -110 } },
            "base_arm_r": { "arm": { "region": "arm", "y": -110 } },
            "base_head": { "head": { "region": "head", "y": 20 } },
            "deco_eyes": { "eyes": { "region": "eyes", "y": 20 } },
            "deco_cheeks": { "cheeks": { "region": "cheeks", "y": -30 } } } },
        { "name": "hair_f/short", "attachments": {
            "skin_hair_f": { "hair": { "region": "bangs_short", "y": 110 } } } },
        { "name": "hair_f/long", "attachments": {
            "skin_hair_b": { "hair": { "region": "hair_long", "y": -60 } },
            "skin_hair_f": { "hair": { "region": "bangs_long", "y": 105, "rotation": -4 } } } }
      ],
      "animations": {
        "idle": { "length": 2,
          "bones": {
            "torso": { "rotate": [ { "time": 0, "value": 0, "curve": [0.4, 0, 0.6, 1] }, { "time": 1, "value": 3, "curve": [0.4, 0, 0.6, 1] }, { "time": 2, "value": 0 } ] },
            "head": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": -6 }, { "time": 2, "value": 0 } ],
                      "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": 0, "y": -8 }, { "time": 2, "x": 0, "y": 0 } ] },
            "arm_l": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": -8 }, { "time": 2, "value": 0 } ] },
            "arm_r": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 8 }, { "time": 2, "value": 0 } ] }
          },
          "slots": {
            "deco_eyes": { "attachment": [ { "time": 0, "name": "eyes" }, { "time": 1.8, "name": null }, { "time": 1.9, "name": "eyes" } ] }
          } }
      }
    }
    """;

    public const string SceneName = "PuppetDemo";

    public static void Build()
    {
        var data = SkeletonJson.Read(DollJson, "PuppetDemo");
        var atlas = new AtlasRegions([DrawAtlas()]);

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 7.5f; c.BackgroundColor = Palette.Cream; });

        var left = new SceneObject("Short hair");
        left.Transform.Position = new Vector3(-2.1f, -3.6f, 0);
        var world = left.AddComponent<WorldPuppet>(p =>
        {
            p.Rig.Atlas = atlas;
            p.Rig.InitialAnimation = "idle";
        });
        world.Initialize(data);
        Dress(world.Skeleton!, "hair_f/short", Palette.Chestnut);

        var canvasObject = SceneObject.Create<RectTransform>("Canvas");
        canvasObject.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 0.5f);
        canvasObject.AddComponent<Canvas>();
        var holder = SceneObject.Create<RectTransform>("Long hair", canvasObject.Transform);
        var rect = (RectTransform)holder.Transform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(270, -460);
        var ui = holder.AddComponent<CanvasPuppet>(p =>
        {
            p.Rig.Atlas = atlas;
            p.Rig.InitialAnimation = "idle";
            // The camera above shows 2 * 7.5 = 15 world units of height, and 1920 / 15 = 128, so
            // both puppets appear at the same scale. Change this together with OrthographicSize.
            p.PixelsPerUnit = 128; // canvas units: the reference screen is 1920 tall
        });
        ui.Initialize(data);
        // Relies on Initialize having started the initial animation on track 0. With a lead of 0.7
        // seconds in a loop of 2, this puppet first blinks after 1.1 seconds and the other after
        // 1.8.
        ui.State!.GetCurrent(0)!.TrackTime = 0.7f; // out of step with her neighbour
        Dress(ui.Skeleton!, "hair_f/long", Palette.Honey);
        // Each way takes 1.2 seconds, so a full fade in and out lasts 2.4, and -1 repeats it
        // without end.
        ui.TweenColor(Palette.Mint, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>What the game does for a look: one skin merged from the base and an item, then the setup pose and a hair colour.</summary>
    private static void Dress(Skeleton skeleton, string hairSkin, Color hairColour)
    {
        // A fresh skin keeps the merge out of the shared data. Adding hair to the data's own
        // "basic" skin would change it for both puppets.
        var look = new Skin("basic");
        look.AddSkin(skeleton.Data.FindSkin("basic")!);
        look.AddSkin(skeleton.Data.FindSkin(hairSkin)!);
        skeleton.SetSkin(look);
        // Fills each slot with its setup attachment, looked up in the new skin. It also resets
        // slot colours, so the hair colour has to be set after it.
        skeleton.SetSlotsToSetupPose();
        foreach (var slot in new[] { "skin_hair_b", "skin_hair_f" }) skeleton.FindSlot(slot)!.Color = hairColour;
    }

    /// <summary>
    /// Gives each part a texture of its own, with a sprite that covers it whole and carries the
    /// part's name, by which the skins find it.
    /// </summary>
    private static SpriteAtlas DrawAtlas()
    {
        // Hair is drawn white so the slot colour decides its shade.
        var parts = new (string Name, Texture2D Texture)[]
        {
            ("body", Blob(220, 300, Palette.Lilac, 0.35f)),
            ("arm", Blob(60, 240, Palette.SkinLight, 0.5f)),
            ("head", Blob(230, 250, Palette.SkinLight, 0.5f)),
            ("eyes", Eyes()),
            ("cheeks", Cheeks()),
            ("bangs_short", Blob(270, 150, Color.White, 0.5f)),
            ("bangs_long", Blob(250, 130, Color.White, 0.5f)),
            ("hair_long", Blob(320, 440, Color.White, 0.45f)),
        };
        // The query is lazy: the sprites are made when the atlas reads the sequence, not on this
        // line.
        var sprites = parts.Select(p => new Sprite(p.Texture, new Rect(0, 0, p.Texture.Width, p.Texture.Height), new Vector2(0.5f, 0.5f), 100, default, p.Name));
        return new SpriteAtlas("PuppetDemo", parts.Select(p => p.Texture), sprites);
    }

    /// <summary>A rounded blob with an outline; <paramref name="roundness"/> 0.5 is an ellipse, less is squarer.</summary>
    private static Texture2D Blob(int w, int h, Color fill, float roundness)
    {
        var t = new Texture2D(w, h);
        // The exponent of the rounded shape: a roundness of 0.5 gives 2, an ellipse, and 0.35
        // gives about 2.86, which is squarer. The lower bound of 0.1 avoids dividing by zero and
        // keeps the exponent at 20 or less.
        var exponent = 2f / MathF.Max(0.1f, roundness * 2f);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Distance from the centre line, from 0 in the middle to nearly 1 at the side. The
                // added half samples the middle of the pixel, which keeps the shape symmetric.
                var u = MathF.Abs((x + 0.5f) / w * 2f - 1f);
                var v = MathF.Abs((y + 0.5f) / h * 2f - 1f);
                var r = MathF.Pow(MathF.Pow(u, exponent) + MathF.Pow(v, exponent), 1f / exponent);
                var edge = 1f - r; // 0 at the rim, 1 in the middle
                // Scales the edge value by half the shorter side to get a rough distance in
                // pixels. In the 220 by 300 body an edge of 0.05 gives 5.5, which is under 6 and
                // so outline. Along the longer side the same value spans more pixels, so the
                // outline is a little thicker there.
                var px = edge * MathF.Min(w, h) / 2f;
                // Outside the shape the distance is negative and clamps to 0, which is
                // transparent. Between 0 and 1 it softens the rim.
                var alpha = Math.Clamp(px, 0f, 1f);
                var c = px < 6f ? Palette.Outline : fill;
                t.SetPixel(x, y, c with { A = c.A * alpha });
            }
        return t;
    }

    private static Texture2D Eyes() => Dots(180, 50, 26, Palette.Ink);

    private static Texture2D Cheeks() => Dots(200, 40, 20, Palette.Blush);

    private static Texture2D Dots(int w, int h, float radius, Color colour)
    {
        var t = new Texture2D(w, h);
        // The two centres lie radius + 2 from the left and right sides: for the cheeks, 200 wide
        // with a radius of 20, at 22 and 178.
        foreach (var cx in new[] { radius + 2, w - radius - 2 })
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, h / 2f));
                    // Solid until one pixel from the rim, then fading out: with a radius of 20, a
                    // distance of 19.5 gives 0.5.
                    var a = Math.Clamp(radius - d, 0f, 1f);
                    // Each dot scans the whole texture, so without this test the second pass would
                    // overwrite the first dot with transparent pixels.
                    if (a > 0) t.SetPixel(x, y, colour with { A = a });
                }
        return t;
    }
}
