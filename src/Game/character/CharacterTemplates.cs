using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.Skeletal;
using Blushbox.Engine.UI;

/// <summary>
/// Ready characters for screens to instantiate: the doll on a puppet with her cosmetic and animation controls
/// wired and her animation list taken from the doll itself. Instantiate with <c>Templates.Find(path)</c> or the
/// typed helpers below, then dress her (<see cref="CharacterDisplay.SetupDoll"/>, or a record on the
/// <see cref="CharacterCosmeticControl"/> followed by <c>UpdateSkin</c> and <c>UpdateItemColor</c>).
/// </summary>
public static class CharacterTemplates
{
    public const string DollPath = "Doll/doll";
    /// <summary>A world puppet with both controls, for any world scene.</summary>
    public const string WorldCharacter = "Character/WorldCharacter";
    /// <summary>The makeover room's character: a world puppet with <see cref="CharacterDisplay"/> and the equip-effect positions.</summary>
    public const string DressroomCharacter = "Character/DressroomCharacter";
    /// <summary>A canvas puppet with both controls, to place inside a canvas (showroom pages).</summary>
    public const string CanvasCharacter = "Character/CanvasCharacter";
    /// <summary>A rival doll: a world-space canvas holding the puppet, the score label and the fading group.</summary>
    public const string RivalDoll = "Character/RivalDoll";

    /// <summary>Canvas units per doll unit on canvas puppets: the art shows at its own pixel size.</summary>
    public const float CanvasPixelsPerUnit = 100f;

    public static void Register()
    {
        Templates.Register(WorldCharacter, () => BuildWorld(WorldCharacter, withDisplay: false));
        Templates.Register(DressroomCharacter, () => BuildWorld(DressroomCharacter, withDisplay: true));
        Templates.Register(CanvasCharacter, BuildCanvas);
        Templates.Register(RivalDoll, BuildRival);
    }

    /// <summary>
    /// Starts reading what a doll needs and the graphics device does not (her skeleton, her atlas's index, the
    /// default items, the catalogue) on workers, to be taken when the first doll is made. Best called before the
    /// window opens; calling it again, or never, changes nothing but the time.
    /// </summary>
    public static void Preload()
    {
        SkeletonData.Preload(DollPath);
        Resources.PreloadDataAsset<CharacterItemsSetting>();
        DataService.Warm(GameDatabase.databaseName);
        // The makeover room is the heaviest screen to open: its code and shapes are got ready on a worker too.
        DressroomWarmUp.Start();
    }

    public static CharacterCosmeticControl InstantiateWorld(Transform? parent = null) =>
        Instantiate<CharacterCosmeticControl>(WorldCharacter, parent);

    public static CharacterDisplay InstantiateDressroom(Transform? parent = null) =>
        Instantiate<CharacterDisplay>(DressroomCharacter, parent);

    public static CharacterCosmeticControl InstantiateCanvas(Transform parent) =>
        Instantiate<CharacterCosmeticControl>(CanvasCharacter, parent);

    public static DressroomDollDecor InstantiateRival(Transform? parent = null) =>
        Instantiate<DressroomDollDecor>(RivalDoll, parent);

    private static T Instantiate<T>(string path, Transform? parent) where T : class
    {
        if (Templates.Find(path) == null) Register();
        using (StepTrace.On ? StepTrace.Time($"'{path}' made") : default)
            return Templates.Find(path)!.Instantiate<T>(parent)!;
    }

    /// <summary>The doll's skeleton; null (and reported by the loader) when the content lacks it.</summary>
    private static SkeletonData? Doll()
    {
        var data = SkeletonData.Load(DollPath);
        if (data == null) Log.Error($"The doll '{DollPath}' is not in the built content; the character stays empty");
        return data;
    }

    private static SceneObject BuildWorld(string name, bool withDisplay)
    {
        var root = new SceneObject(name[(name.LastIndexOf('/') + 1)..]);
        var puppet = root.AddComponent<WorldPuppet>();
        var data = Doll();
        if (data != null) puppet.Initialize(data);
        Wire(root, world: puppet, canvas: null, data);
        if (withDisplay)
        {
            root.AddComponent<CharacterDisplay>(d =>
            {
                d._characterCosmetic = root.GetComponent<CharacterCosmeticControl>();
                d._characterAnim = root.GetComponent<CharacterAnimControl>();
            });
            root.AddComponent<CategoryBoneSpineReference>(r => FillBones(r, puppet.Skeleton));
        }
        return root;
    }

    private static SceneObject BuildCanvas()
    {
        var root = SceneObject.Create<RectTransform>("CanvasCharacter");
        var rect = (RectTransform)root.Transform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(700, 1800);
        var puppet = root.AddComponent<CanvasPuppet>(p => p.PixelsPerUnit = CanvasPixelsPerUnit);
        var data = Doll();
        if (data != null) puppet.Initialize(data);
        Wire(root, world: null, canvas: puppet, data);
        return root;
    }

    /// <summary>
    /// A rival doll standing at the object's origin at the doll's world size (100 canvas units to a world unit),
    /// her score on a small plate under her feet. The object starts inactive: <see cref="DressroomDollDecor.Setup"/> shows it.
    /// </summary>
    private static SceneObject BuildRival()
    {
        var root = SceneObject.Create<RectTransform>("RivalDoll");
        root.Transform.LocalScale = new Vector3(1f / CanvasPixelsPerUnit, 1f / CanvasPixelsPerUnit, 1f);
        ((RectTransform)root.Transform).SizeDelta = new Vector2(700, 1900);
        root.AddComponent<Canvas>(c => c.RenderMode = RenderMode.WorldSpace);
        var group = root.AddComponent<CanvasGroup>(g => { g.Interactable = false; g.BlocksRaycasts = false; });

        var body = SceneObject.Create<RectTransform>("Puppet", root.Transform);
        var puppet = body.AddComponent<CanvasPuppet>(p => p.PixelsPerUnit = CanvasPixelsPerUnit);
        var data = Doll();
        if (data != null) puppet.Initialize(data);
        Wire(body, world: null, canvas: puppet, data);

        var plate = SceneObject.Create<RectTransform>("ScorePlate", root.Transform);
        var plateRect = (RectTransform)plate.Transform;
        plateRect.SizeDelta = new Vector2(520, 220);
        plateRect.AnchoredPosition = new Vector2(0, -1060);
        plate.AddComponent<Image>(i =>
        {
            i.Sprite = UiKit.Sprite(UiArt.Panel, Palette.Cream);
            i.Type = i.Sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
        });
        var scoreObject = SceneObject.Create<RectTransform>("Score", plate.Transform);
        ((RectTransform)scoreObject.Transform).Stretch(0, 0, 0, 0);
        var score = scoreObject.AddComponent<Label>(l =>
        {
            l.Text = "";
            l.FontSize = 150;
            l.Bold = true;
            l.Color = Palette.Rose;
            l.Alignment = TextAnchor.MiddleCenter;
        });

        root.AddComponent<DressroomDollDecor>(d =>
        {
            d._characterCosmeticControl = body.GetComponent<CharacterCosmeticControl>();
            d._characterAnimControl = body.GetComponent<CharacterAnimControl>();
            d._score = score;
            d._canvasGroup = group;
        });
        root.SetActive(false);
        return root;
    }

    private static void Wire(SceneObject o, WorldPuppet? world, CanvasPuppet? canvas, SkeletonData? data)
    {
        o.AddComponent<CharacterCosmeticControl>(c =>
        {
            c._worldPuppet = world;
            c._canvasPuppet = canvas;
        });
        o.AddComponent<CharacterAnimControl>(a =>
        {
            a._worldPuppet = world;
            a._canvasPuppet = canvas;
            if (data != null) a.FillFrom(data);
        });
    }

    // Equip-effect spots relative to the doll's bones at her setup pose: the face sits 2 units above the head
    // bone, the crown 4.5, the feet 6 below the leg bones.
    private static readonly (CosmeticCategories Category, string Bone, float X, float Y)[] BoneSpots =
    [
        (CosmeticCategories.skin, "hip", 0, 0),
        (CosmeticCategories.hairGroup, "head", 0, 3.8f), (CosmeticCategories.hat, "head", 0, 5.2f),
        (CosmeticCategories.brows, "head", 0, 2.6f), (CosmeticCategories.eyes, "head", 0, 2.1f),
        (CosmeticCategories.lips, "head", 0, 1.2f), (CosmeticCategories.cheeksDeco, "head", 0, 1.6f),
        (CosmeticCategories.face_deco, "head", 0, 2f), (CosmeticCategories.earrings, "head", 0, 1.6f),
        (CosmeticCategories.scarf, "neck", 0, 0), (CosmeticCategories.tshirt, "body", 0, 1.2f),
        (CosmeticCategories.dress, "body", 0, 0.4f), (CosmeticCategories.coat, "body", 0, 1f),
        (CosmeticCategories.wing, "body", 0, 1.2f), (CosmeticCategories.trousers, "hip", 0, -1.2f),
        (CosmeticCategories.socks, "hip", 0, -5.6f), (CosmeticCategories.shoes, "hip", 0, -6.4f),
        (CosmeticCategories.purse, "arm_r", 0.4f, -2.4f),
    ];

    private static void FillBones(CategoryBoneSpineReference reference, Skeleton? skeleton)
    {
        if (skeleton == null) return;
        foreach (var (category, boneName, x, y) in BoneSpots)
            if (skeleton.FindBone(boneName) is { } bone)
                reference.bonesByCategory[category] = new Vector3(bone.WorldX + x, bone.WorldY + y, 0f);
    }
}
