using Blushbox.Engine;

/// <summary>
/// The game's colours, from the art direction: the one warm outline, the base palette, the skin tones and the
/// few shades mixed from them. Everything that draws in colour takes it from here.
/// </summary>
public static class Palette
{
    public static readonly Color Outline = Color.Hex("#5A3A4A");

    public static readonly Color Blush = Color.Hex("#F7A8C4"), Rose = Color.Hex("#E46A92"), Lilac = Color.Hex("#C9A7EB"),
        Lavender = Color.Hex("#A58BD6"), Mint = Color.Hex("#9FE3C9"), Sky = Color.Hex("#9CCCF5"), Butter = Color.Hex("#FFE59A"),
        Peach = Color.Hex("#FFC3A0"), Cream = Color.Hex("#FFF6EC"), Cocoa = Color.Hex("#8A5A44"), Ink = Color.Hex("#3E2A35");

    /// <summary>Skin tones, lightest first.</summary>
    public static readonly Color SkinLight = Color.Hex("#FFE3D3"), SkinMedium = Color.Hex("#F6C9A8"), SkinTan = Color.Hex("#D9A079"),
        SkinDeep = Color.Hex("#9C6445");

    /// <summary>Hair shades mixed from cocoa and butter, for dolls drawn in code.</summary>
    public static readonly Color Chestnut = Color.Hex("#9B5E4A"), Honey = Color.Hex("#F2C46D");

    /// <summary><paramref name="text"/> wrapped in a rich-text colour tag, for a word in another colour inside a label.</summary>
    public static string Tag(Color colour, string text)
    {
        var (r, g, b, _) = colour.ToBytes();
        return $"<color=#{r:X2}{g:X2}{b:X2}>{text}</color>";
    }
}
