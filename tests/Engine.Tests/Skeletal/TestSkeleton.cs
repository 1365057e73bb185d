/*
 * Supplies fixed input for skeletal tests: a skeleton written as JSON text and an atlas that needs
 * no image file. The skeleton text goes through SkeletonJson.Read, so a fault in the reader shows
 * up in tests that use the data. The region names in the skins have to be among the names given to
 * the fake atlas for a lookup to succeed.
 */
using Blushbox.Engine.Skeletal;

namespace Blushbox.Engine.Tests.Skeletal;

/// <summary>A small doll: body and head bones, three slots, item skins and a few animations.</summary>
internal static class TestSkeleton
{
    /// <summary>
    /// The skins differ on purpose: "basic" has no entry for deco_eyes, so the "eyes" attachment
    /// named by that slot exists in "hair_f/red" alone. "wave" gives no length, and its last keys
    /// lie at time 1. Renaming a bone, slot or attachment here means changing it in the skins and
    /// animations too, as they refer to each other by name.
    /// </summary>
    public const string Json = """
    {
      "name": "tiny",
      "pixelsPerUnit": 100,
      "bones": [
        { "name": "root" },
        { "name": "body", "parent": "root", "y": 100 },
        { "name": "head", "parent": "body", "x": 50, "rotation": 90, "scaleX": 2 }
      ],
      "slots": [
        { "name": "base_body", "bone": "body", "attachment": "body" },
        { "name": "skin_hair_f", "bone": "head", "color": "FFFFFF80", "attachment": "hair" },
        { "name": "deco_eyes", "bone": "head", "attachment": "eyes" }
      ],
      "skins": [
        { "name": "basic", "attachments": {
            "base_body": { "body": { "region": "base/body", "width": 200, "height": 100 } },
            "skin_hair_f": { "hair": { "region": "hair/short" } } } },
        { "name": "hair_f/long", "attachments": {
            "skin_hair_f": { "hair": { "region": "hair/long", "x": 10, "rotation": 90 } } } },
        { "name": "hair_f/red", "attachments": {
            "skin_hair_f": { "hair": { "region": "hair/red" } },
            "deco_eyes": { "eyes": { "region": "eyes/red" } } } }
      ],
      "animations": {
        "idle": { "length": 2, "bones": { "body": { "rotate": [
            { "time": 0, "value": 0 }, { "time": 1, "value": 10 }, { "time": 2, "value": 0 } ] } } },
        "wave": { "bones": { "head": {
            "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": 100, "y": 0 } ],
            "scale": [ { "time": 0, "x": 1, "y": 1, "curve": "stepped" }, { "time": 1, "x": 3, "y": 1 } ] } } },
        "blink": { "length": 1, "slots": { "deco_eyes": {
            "attachment": [ { "time": 0, "name": null }, { "time": 0.5, "name": "eyes" } ],
            "color": [ { "time": 0, "color": "FF000080", "curve": "stepped" }, { "time": 0.5, "color": "00FF00FF" } ] } } },
        "curves": { "length": 1, "bones": { "root": { "rotate": [
            { "time": 0, "value": 0, "curve": [0.3333333, 0.3333333, 0.6666667, 0.6666667] }, { "time": 1, "value": 100 } ],
          "translate": [
            { "time": 0, "x": 0, "y": 0, "curve": [0.5, 0, 0.5, 1] }, { "time": 1, "x": 100, "y": 0 } ] } } }
      }
    }
    """;

    /// <summary>
    /// Calls the reader each time and keeps no result here.
    /// </summary>
    public static SkeletonData Data() => SkeletonJson.Read(Json, "tiny");
}

/// <summary>An atlas that knows every sprite a test names, each 100 × 50 pixels of one page.</summary>
internal sealed class FakeAtlas(params string[] names) : IRegionSource
{
    /// <summary>
    /// One page is shared by all sprites of this atlas, so they differ by name and not by texture
    /// or rectangle.
    /// </summary>
    private readonly Texture2D _page = new(256, 256);

    public bool TryGetRegion(string name, out Sprite sprite)
    {
        // The sprite is filled in even for an unknown name, so a caller must go by the return
        // value. With no names given, the result is false for any lookup.
        sprite = new Sprite(_page, new Rect(0, 0, 100, 50), new System.Numerics.Vector2(0.5f, 0.5f), 100f, default, name);
        return names.Contains(name);
    }
}
