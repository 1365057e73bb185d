using Microsoft.Xna.Framework.Input;
using System.Collections;
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>
/// "CharacterDemo" (also opened as "DollDemo"): the character components on the built doll. Top row: the makeover
/// room's character in her default look with her hair blinking, a second character read back from a saved
/// record, and the black hint silhouette of a locked one. Bottom row: two rival dolls with their scores. Keys 1–6
/// play "action_01" … "action_06" on the top row.
/// </summary>
public static class CharacterDemo
{
    public const string SceneName = "CharacterDemo";
    public const string AliasName = "DollDemo";

    private const float TopRowY = 3.4f, BottomRowY = -5.8f, TopScale = 0.44f, RivalScale = 0.38f;

    /// <summary>A look as the save stores it (hair tinted lilac, a skirt and top, a hat).</summary>
    private const string SavedRecord = """
        { "versionData": 1, "stageId": 2, "characterDatas": { "2": { "id": 2, "equipCategories": {
          "1": { "itemId": "skin_02", "color32": { "r": 255, "g": 241, "b": 232, "a": 255 } },
          "200": { "itemId": "hair_06", "color32": { "r": 201, "g": 167, "b": 235, "a": 255 } },
          "2": { "itemId": "brows_03", "color32": { "r": 0, "g": 0, "b": 0, "a": 0 } },
          "3": { "itemId": "eyes_04", "color32": { "r": 0, "g": 0, "b": 0, "a": 0 } },
          "4": { "itemId": "lips_03", "color32": { "r": 0, "g": 0, "b": 0, "a": 0 } },
          "63": { "itemId": "cheeks_02", "color32": { "r": 0, "g": 0, "b": 0, "a": 0 } },
          "20": { "itemId": "tshirt_03", "color32": { "r": 0, "g": 0, "b": 0, "a": 0 } },
          "201": { "itemId": "skirt_02", "color32": { "r": 0, "g": 0, "b": 0, "a": 0 } },
          "30": { "itemId": "socks_02", "color32": { "r": 0, "g": 0, "b": 0, "a": 0 } },
          "31": { "itemId": "shoes_04", "color32": { "r": 0, "g": 0, "b": 0, "a": 0 } },
          "7": { "itemId": "hat_01", "color32": { "r": 0, "g": 0, "b": 0, "a": 0 } } } } } }
        """;

    public static void Build()
    {
        CharacterTemplates.Register();
        UiKit.Camera("Main Camera", Palette.Cream, orthographicSize: 10.8f);

        // The makeover room's character, dressed by default as for a character without a stored look.
        var main = CharacterTemplates.InstantiateDressroom();
        main.Transform.Position = new Vector3(-3.9f, TopRowY, 0);
        main.Transform.LocalScale = new Vector3(TopScale, TopScale, 1);
        main.SetupDollDefault(1);

        // A second one from a record in the save's own form.
        var saved = CharacterTemplates.InstantiateWorld();
        saved.Transform.Position = new Vector3(0f, TopRowY, 0);
        saved.Transform.LocalScale = new Vector3(TopScale, TopScale, 1);
        saved.CharacterData = ReadSaved();
        saved.UpdateSkin();
        saved.UpdateItemColor();
        saved.GetComponent<CharacterAnimControl>()!.PlayAnim("action_10", true, true);

        // A locked character: the canvas puppet of the showroom, tinted black.
        var holder = SceneObject.Create<RectTransform>("Silhouette");
        holder.Transform.Position = new Vector3(3.9f, TopRowY, 0);
        holder.Transform.LocalScale = new Vector3(TopScale / CharacterTemplates.CanvasPixelsPerUnit, TopScale / CharacterTemplates.CanvasPixelsPerUnit, 1);
        ((RectTransform)holder.Transform).SizeDelta = new Vector2(700, 1800);
        holder.AddComponent<Canvas>(c => c.RenderMode = RenderMode.WorldSpace);
        var locked = CharacterTemplates.InstantiateCanvas(holder.Transform);
        locked.CharacterData = ReadSaved();
        locked.UpdateSkin();
        locked.UpdateItemColor();
        locked.MakeHintCharacter();
        locked.GetComponent<CharacterAnimControl>()!.PlayIdleAnim();

        // Two rivals drawn from the templates, as the finale sets them up.
        DressroomDollDecor.Init();
        for (var i = 0; i < 2; i++)
        {
            var rival = CharacterTemplates.InstantiateRival();
            rival.Transform.Position = new Vector3(i == 0 ? -2.6f : 2.6f, BottomRowY, 0);
            rival.Transform.LocalScale = new Vector3(RivalScale / CharacterTemplates.CanvasPixelsPerUnit, RivalScale / CharacterTemplates.CanvasPixelsPerUnit, 1);
            rival.Setup();
            rival.PlayIdleAnim();
        }

        var canvas = UiKit.Canvas("Captions");
        UiKit.Text(UiKit.Rect(canvas.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(1000, 90), new Vector2(0, -60)),
            "Title", "Keys 1–6: actions", 48, Palette.Ink);
        Caption(canvas.Transform, "Default look", -360, 1075);
        Caption(canvas.Transform, "Saved look", 0, 1075);
        Caption(canvas.Transform, "Locked", 360, 1075);
        new SceneObject("Demo keys").AddComponent<CharacterDemoKeys>(k =>
        {
            k.Dolls = [main.CharacterAnim, saved.GetComponent<CharacterAnimControl>()!, locked.GetComponent<CharacterAnimControl>()!];
            k.Blinking = main.CharacterCosmetic;
        });
    }

    private static void Caption(Transform canvas, string text, float x, float y) =>
        UiKit.Text(UiKit.Rect(canvas, text, new Vector2(0.5f, 1f), new Vector2(340, 70), new Vector2(x, -y)), text, text, 40, Palette.Ink);

    private static CharacterData ReadSaved()
    {
        try
        {
            return UserDataJson.Read(SavedRecord).characterDatas["2"];
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or KeyNotFoundException)
        {
            Log.Error($"CharacterDemo: the saved record could not be read: {e.Message}");
            return new CharacterData(2);
        }
    }
}

/// <summary>Number keys play the actions; the hair of the first doll blinks every two seconds.</summary>
public class CharacterDemoKeys : Component
{
    private static readonly Keys[] Digits = [Keys.D1, Keys.D2, Keys.D3, Keys.D4, Keys.D5, Keys.D6];
    private static readonly Keys[] Pad = [Keys.NumPad1, Keys.NumPad2, Keys.NumPad3, Keys.NumPad4, Keys.NumPad5, Keys.NumPad6];

    public CharacterAnimControl[] Dolls = [];
    public CharacterCosmeticControl? Blinking;

    protected override void OnFirstFrame() => StartRoutine(BlinkHair());

    private IEnumerator BlinkHair()
    {
        while (Blinking.Exists())
        {
            Blinking!.MakeBlinkCategory(CosmeticCategories.hairGroup);
            yield return Wait.Seconds(2f);
        }
    }

    protected override void OnFrame()
    {
        for (var i = 0; i < Digits.Length; i++)
        {
            if (!Input.GetKeyDown(Digits[i]) && !Input.GetKeyDown(Pad[i])) continue;
            var anim = "action_0" + (i + 1);
            foreach (var doll in Dolls) doll.PlayAnim(anim, false);
        }
    }
}
