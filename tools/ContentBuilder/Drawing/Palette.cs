/*
 * Holds the shared colours and the arithmetic that derives further ones from them. Get turns the
 * text of an item description into a colour, and Painter calls Shade and Highlight on each shaded
 * fill. Those two rest on Scale, which leaves alpha alone, and Mix, which blends alpha too.
 */
using SkiaSharp;

namespace Blushbox.ContentBuilder.Drawing;

/// <summary>The art direction's colours, and the shade and highlight mixed from a base.</summary>
public static class Palette
{
    public static readonly SKColor Outline = SKColor.Parse("5A3A4A");
    public static readonly SKColor Detail = SKColor.Parse("8A6273");
    public static readonly SKColor BlushPink = SKColor.Parse("F7A8C4");
    public static readonly SKColor Rose = SKColor.Parse("E46A92");
    public static readonly SKColor Lilac = SKColor.Parse("C9A7EB");
    public static readonly SKColor Lavender = SKColor.Parse("A58BD6");
    public static readonly SKColor Mint = SKColor.Parse("9FE3C9");
    public static readonly SKColor Sky = SKColor.Parse("9CCCF5");
    public static readonly SKColor Butter = SKColor.Parse("FFE59A");
    public static readonly SKColor Peach = SKColor.Parse("FFC3A0");
    public static readonly SKColor Cream = SKColor.Parse("FFF6EC");
    public static readonly SKColor Cocoa = SKColor.Parse("8A5A44");
    public static readonly SKColor Ink = SKColor.Parse("3E2A35");
    public static readonly SKColor White = SKColors.White;

    /// <summary>Greyscale base for items that are tinted by multiplying.</summary>
    public static readonly SKColor TintBase = SKColor.Parse("EDEDED");

    /// <summary>
    /// Ordered from lightest to darkest.
    /// </summary>
    public static readonly SKColor[] SkinTones =
        [SKColor.Parse("FFE3D3"), SKColor.Parse("F6C9A8"), SKColor.Parse("D9A079"), SKColor.Parse("9C6445")];

    /// <summary>
    /// Static fields are initialised in textual order, so this table has to stay below the colours
    /// it copies; above them it would store empty values. Lookup ignores case.
    /// </summary>
    private static readonly Dictionary<string, SKColor> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["pink"] = BlushPink, ["rose"] = Rose, ["lilac"] = Lilac, ["lavender"] = Lavender, ["mint"] = Mint,
        ["sky"] = Sky, ["butter"] = Butter, ["peach"] = Peach, ["cream"] = Cream, ["cocoa"] = Cocoa,
        ["ink"] = Ink, ["white"] = White, ["grey"] = TintBase,
    };

    /// <summary>A palette name or a hex value.</summary>
    public static SKColor Get(string nameOrHex) =>
        Named.TryGetValue(nameOrHex, out var c) ? c : SKColor.Parse(nameOrHex);

    // Uniform darkening keeps greyscale art grey, so a multiply tint still gives the intended colour.
    public static SKColor Shade(SKColor c) => Scale(c, 0.84f);

    /// <summary>
    /// Alpha also moves halfway to opaque: 230 becomes 242.
    /// </summary>
    public static SKColor Highlight(SKColor c) => Mix(c, SKColors.White, 0.5f);

    /// <summary>
    /// t runs from 0 (all a) to 1 (all b); outside that range a channel may not fit a byte.
    /// Fractions are cut off, not rounded.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// f has to stay within 0..1. Shading the 237 grey of TintBase gives 199 in all three channels.
    /// </summary>
    public static SKColor Scale(SKColor c, float f) =>
        new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);

    /// <summary>
    /// Drops alpha and writes no leading #; Get reads the result back as an opaque colour.
    /// </summary>
    public static string Hex(SKColor c) => $"{c.Red:X2}{c.Green:X2}{c.Blue:X2}";
}
