using SkiaSharp;

namespace Blushbox.ContentBuilder.Doll;

public sealed record Bone(string Name, string? Parent, float X, float Y);

public sealed record Slot(string Name, string Bone, string? SetupAttachment);

/// <summary>
/// The doll's bones and slots. Positions are absolute doll coordinates (art pixels, y up, feet at
/// about -900); the skeleton file stores them relative to the parent.
/// </summary>
public static class Rig
{
    public static readonly Bone[] Bones =
    [
        new("root", null, 0, 0),
        new("hip", "root", 0, -240),
        new("body", "hip", 0, -20),
        new("neck", "body", 0, 205),
        new("head", "neck", 0, 250),
        new("hair_b_l", "head", -215, 470),
        new("hair_b_r", "head", 215, 470),
        new("arm_l", "body", -122, 170),
        new("arm_r", "body", 122, 170),
        new("leg_l", "hip", -52, -250),
        new("leg_r", "hip", 52, -250),
    ];

    /// <summary>Back to front.</summary>
    public static readonly Slot[] Slots =
    [
        S("skin_hair_b", "head"), S("skin_hair_b_l", "hair_b_l"), S("skin_hair_b_r", "hair_b_r"),
        S("wing", "body"),
        S("base_leg_l", "leg_l"), S("base_leg_r", "leg_r"),
        S("base_neck", "neck"), S("base_body", "body"),
        S("socks_l", "leg_l"), S("socks_r", "leg_r"),
        S("shoes_l", "leg_l"), S("shoes_r", "leg_r"),
        S("trousers", "hip"), S("tshirt", "body"), S("dress", "body"), S("scarf", "neck"),
        S("base_hand_l", "arm_l"), S("base_hand_r", "arm_r"),
        S("sleeve_l", "arm_l"), S("sleeve_r", "arm_r"),
        S("skin_purse", "arm_r"),
        S("earrings", "head"), S("base_head", "head"),
        S("eyes", "head"), new("eyelids", "head", null), S("brows", "head"),
        S("deco_eyes", "head"), S("deco_nose", "head"), S("deco_cheeks", "head"),
        S("lips", "head"), S("deco_lips", "head"), S("deco_face", "head"), S("skin_forehead", "head"),
        S("skin_hair_f", "head"), S("deco_hair", "head"), S("skin_hat", "head"),
    ];

    public static Bone BoneOf(string slot) =>
        Bones.First(b => b.Name == Slots.First(s => s.Name == slot).Bone);

    /// <summary>False for slots that show only during an animation (the blinking eyelids).</summary>
    public static bool ShownAtSetup(string slot) => Slots.FirstOrDefault(s => s.Name == slot) is not { SetupAttachment: null };

    public static int DrawOrder(string slot) => Array.FindIndex(Slots, s => s.Name == slot);

    public static SKPoint Position(Bone b) => new(b.X, b.Y);

    private static Slot S(string name, string bone) => new(name, bone, name);
}

/// <summary>Where the body parts are, shared by the base art and every item drawn onto it.</summary>
public static class Body
{
    public const float HeadX = 0, HeadY = 520, HeadRx = 262, HeadRy = 282;
    public const float EyeY = 450, EyeX = 100;
    public const float BrowY = 560;
    public const float NoseY = 385;
    public const float MouthY = 320;
    public const float CheekY = 370, CheekX = 150;
    public const float NeckTop = 260, NeckBottom = 170, NeckHalf = 40;
    public const float ShoulderY = 175, ShoulderHalf = 118;
    public const float WaistY = -70, WaistHalf = 80;
    public const float HipY = -250, HipHalf = 108;
    public const float LegX = 52, LegTop = -240, AnkleY = -850, FootY = -885;
    public const float HandX = 168, HandY = -205, HandR = 36;
    public const float ArmRadius = 30;
    public const float EarX = 258, EarY = 420;

    public static SKPoint Shoulder(int side) => new(side * 122, 170);
    public static SKPoint Hand(int side) => new(side * HandX, HandY);
    public static SKPoint Elbow(int side) => new(side * 150, -20);

    /// <summary>Leg centre x at height y, for side -1 (left) or 1 (right): legs narrow towards the ankle.</summary>
    public static float LegCentre(int side, float y) => side * (LegX + 6 * (LegTop - y) / (LegTop - AnkleY));

    public static float LegHalfWidth(float y) => 54 - 20 * (LegTop - y) / (LegTop - AnkleY);
}
