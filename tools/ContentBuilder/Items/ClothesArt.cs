using Blushbox.ContentBuilder.Doll;
using Blushbox.ContentBuilder.Drawing;
using SkiaSharp;
using static Blushbox.ContentBuilder.Drawing.Geo;

namespace Blushbox.ContentBuilder.Items;

/// <summary>Tops, bottoms, dresses, socks and shoes, shaped on the doll's body.</summary>
public static class ClothesArt
{
    private static readonly int[] Sides = [-1, 1];

    public static void Top(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "sky");
        var shape = Bodice(art.Str("neck", "crew"), art.F("hem", -110), flare: 0);
        Dressed(c["tshirt"], shape, color, art);
        Sleeves(c, art.Str("sleeve", "short"), color);
        Extras(c["tshirt"], art);
    }

    public static void Dress(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "pink");
        var hem = art.F("hem", -480);
        var flare = art.F("flare", 190);
        var shape = Bodice(art.Str("neck", "square"), hem, flare);
        Dressed(c["dress"], shape, color, art);
        var p = c["dress"];
        var waist = art.C("waist", Palette.Hex(Palette.Shade(color)));
        using (var clip = new SKPath(shape))
            p.Clipped(clip, () => p.Flat(RoundRect(-160, Body.WaistY - 22, 160, Body.WaistY + 14, 0), waist));
        p.Line(Curve(P(-Body.WaistHalf - 4, Body.WaistY - 22), P(0, Body.WaistY - 28), P(Body.WaistHalf + 4, Body.WaistY - 22)));
        if (art.Str("frill", "") == "yes") Frill(p, hem, flare, Palette.Cream);
        Sleeves(c, art.Str("sleeve", "none"), color);
        Extras(p, art);
    }

    public static void Pants(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "sky");
        var hem = art.F("hem", -840);
        var flareHem = art.F("flare", 0);
        var legs = new List<SKPath>();
        foreach (var side in Sides)
        {
            var outerTop = P(side * (Body.HipHalf + 6), -250);
            var hemCentre = Body.LegCentre(side, hem);
            var half = Body.LegHalfWidth(hem) + 8 + flareHem;
            legs.Add(Polygon(P(side * 4, -320), outerTop, P(hemCentre + side * half, hem), P(hemCentre - side * half, hem), P(side * 8, -330)));
        }
        var pelvis = Mirrored(0, P(0, -30), P(Body.WaistHalf + 10, -30), P(Body.HipHalf + 8, -250), P(60, -335), P(0, -330));
        var shape = Union(pelvis, legs[0], legs[1]);
        var p = c["trousers"];
        p.Shape(shape, color);
        PatternInside(p, shape, art, color);
        p.Line(Curve(P(-Body.WaistHalf - 6, -70), P(0, -78), P(Body.WaistHalf + 6, -70)));
        p.Line(Curve(P(0, -78), P(2, -200), P(0, -300)));
        if (art.Str("style", "") == "overalls")
        {
            p.Shape(RoundRect(-70, -80, 70, 90, 14), color, Painter.OutlineWidth);
            foreach (var side in Sides) p.Shape(Capsule(P(side * 60, 80), P(side * 86, 180), 12, 12), color, 4, shade: false);
            p.Shape(RoundRect(-34, -40, 34, 30, 8), Palette.Shade(color), Painter.DetailWidth, shade: false);
        }
        if (art.Has("cuff"))
            foreach (var side in Sides)
            {
                var hc = Body.LegCentre(side, hem);
                var half = Body.LegHalfWidth(hem) + 10 + flareHem;
                p.Shape(RoundRect(hc - half, hem - 4, hc + half, hem + 34, 10), art.C("cuff", "cream"), Painter.DetailWidth, shade: false);
            }
    }

    public static void Skirt(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "lilac");
        var hem = art.F("hem", -380);
        var flare = art.F("flare", 190);
        var style = art.Str("style", "aline");
        var p = c["trousers"];
        var shape = SkirtShape(-40, hem, flare, style);
        p.Shape(shape, color);
        PatternInside(p, shape, art, color);
        if (style == "pleated")
            for (var x = -flare + 40; x < flare - 20; x += 46)
                p.Line(Curve(P(x * 0.45f, -80), P(x, hem + 10)));
        if (style == "tutu") Frill(p, hem + 50, flare - 20, Palette.Highlight(color));
        if (style == "tiered") p.Line(Curve(P(-flare * 0.8f, (hem - 40) / 2), P(0, (hem - 40) / 2 - 10), P(flare * 0.8f, (hem - 40) / 2)));
        p.Shape(RoundRect(-Body.WaistHalf - 12, -70, Body.WaistHalf + 12, -30, 14), Palette.Shade(color), Painter.DetailWidth, shade: false);
        if (art.Has("bow")) FaceArt.DrawBow(p, 60, -50, 0.55f, art.C("bow", "rose"));
    }

    public static void Socks(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "white");
        var top = art.F("top", -720);
        foreach (var side in Sides)
        {
            var p = c[side < 0 ? "socks_l" : "socks_r"];
            var pts = new List<SKPoint>();
            for (var y = top; y >= Body.AnkleY; y -= 40) pts.Add(P(Body.LegCentre(side, y) + side * (Body.LegHalfWidth(y) + 5), y));
            pts.Add(P(side * 110, Body.FootY - 4));
            pts.Add(P(side * 62, Body.FootY - 32));
            pts.Add(P(side * 18, Body.FootY - 6));
            for (var y = Body.AnkleY; y <= top; y += 40) pts.Add(P(Body.LegCentre(side, y) - side * (Body.LegHalfWidth(y) + 5), y));
            var shape = Rounded([.. pts], 0.15f);
            p.Shape(shape, color);
            PatternInside(p, shape, art, color);
            var cuffColor = art.C("cuff", Palette.Hex(Palette.Shade(color)));
            var hc = Body.LegCentre(side, top);
            var half = Body.LegHalfWidth(top) + 8;
            if (art.Str("cuffstyle", "") == "frill")
                for (var x = -half; x <= half; x += 18) p.Shape(Circle(hc + x, top, 14), cuffColor, 3, shade: false);
            else
                p.Shape(RoundRect(hc - half, top - 28, hc + half, top + 6, 10), cuffColor, Painter.DetailWidth, shade: false);
        }
    }

    public static void Shoes(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "rose");
        var style = art.Str("style", "flats");
        foreach (var side in Sides)
        {
            var p = c[side < 0 ? "shoes_l" : "shoes_r"];
            var fx = side * 64;
            var fy = Body.FootY;
            switch (style)
            {
                case "boots":
                    var bootTop = art.F("top", -700);
                    var hc = Body.LegCentre(side, bootTop);
                    p.Shape(Union(Rounded([P(hc - 50, bootTop), P(hc + 50, bootTop), P(fx + side * 20, fy - 10), P(fx + side * 58, fy - 24), P(fx + side * 50, fy - 48), P(fx - side * 56, fy - 48), P(fx - side * 50, fy + 20)], 0.2f), Ellipse(fx + side * 6, fy - 20, 58, 30)), color);
                    p.Shape(RoundRect(hc - 54, bootTop - 20, hc + 54, bootTop + 16, 12), art.C("trim", "cream"), Painter.DetailWidth, shade: false);
                    break;
                case "sneakers":
                    p.Shape(RoundRect(fx - 58, fy - 44, fx + 62, fy - 16, 14), SKColors.White, Painter.OutlineWidth, shade: false);
                    p.Shape(Blob(P(fx - 54, fy - 20), P(fx - 46, fy + 30), P(fx + 10, fy + 42), P(fx + 58, fy - 2), P(fx + 60, fy - 20)), color);
                    for (var i = 0; i < 3; i++) p.Line(Curve(P(fx - 18, fy + 2 + i * 12), P(fx + 18, fy + 8 + i * 12)), 4);
                    break;
                case "sandals":
                    p.Shape(RoundRect(fx - 54, fy - 40, fx + 58, fy - 20, 12), art.C("sole", "cocoa"), Painter.OutlineWidth, shade: false);
                    p.Shape(Capsule(P(fx - 40, fy - 8), P(fx + 44, fy - 8), 10, 10), color, 4, shade: false);
                    p.Shape(Capsule(P(fx - 30, fy + 20), P(fx + 30, fy + 20), 9, 9), color, 4, shade: false);
                    break;
                case "maryjane":
                    p.Shape(Blob(P(fx - 54, fy - 30), P(fx - 40, fy + 18), P(fx + 46, fy + 16), P(fx + 60, fy - 24), P(fx, fy - 40)), color);
                    p.Shape(Capsule(P(fx - 44, fy + 26), P(fx + 44, fy + 26), 8, 8), color, 4, shade: false);
                    p.Shape(Circle(fx + side * 30, fy + 26, 8), Palette.Butter, 3, shade: false);
                    break;
                case "heels":
                    p.Shape(Rounded([P(fx - side * 40, fy - 60), P(fx - side * 30, fy - 60), P(fx - side * 26, fy - 30), P(fx - side * 48, fy - 24)], 0.2f), Palette.Shade(color));
                    p.Shape(Blob(P(fx - 52, fy - 20), P(fx - 40, fy + 22), P(fx + 48, fy + 10), P(fx + 60, fy - 30), P(fx, fy - 36)), color);
                    FaceArt.DrawBow(p, fx, fy + 16, 0.3f, art.C("bow", "cream"));
                    break;
                case "rainboots":
                    p.Shape(Union(RoundRect(fx - 56, fy - 44, fx + 60, fy + 150, 26), Ellipse(fx + side * 8, fy - 22, 62, 28)), color);
                    p.Shape(RoundRect(fx - 58, fy - 48, fx + 62, fy - 24, 10), SKColors.White, Painter.DetailWidth, shade: false);
                    p.Shape(Circle(fx, fy + 80, 16), art.C("dot", "white"), 3, shade: false);
                    break;
                default:
                    p.Shape(Blob(P(fx - 54, fy - 28), P(fx - 42, fy + 20), P(fx + 46, fy + 18), P(fx + 60, fy - 24), P(fx, fy - 40)), color);
                    if (art.Has("ribbon"))
                        for (var k = 0; k < 3; k++)
                            p.Stroke(Curve(P(Body.LegCentre(side, fy + 40 + k * 60) - 30, fy + 30 + k * 60), P(Body.LegCentre(side, fy + 60 + k * 60) + 30, fy + 70 + k * 60)), art.C("ribbon", "pink"), 9);
                    break;
            }
        }
    }

    /// <summary>The upper body of a top or dress, from its neckline down to its hem (a flare > 0 adds a skirt).</summary>
    private static SKPath Bodice(string neck, float hem, float flare)
    {
        var shoulderY = neck == "off" ? 120f : 186f;
        var neckPts = neck switch
        {
            "v" => new[] { P(0, 96), P(50, 186) },
            "square" => [P(0, 140), P(56, 140), P(62, 186)],
            "off" => [P(0, 124), P(100, 124)],
            "high" => [P(0, 214), P(44, 218)],
            _ => [P(0, 168), P(48, 184)],
        };
        var right = new List<SKPoint>(neckPts) { P(104, shoulderY + 4), P(128, shoulderY - 20), P(122, 100), P(98, 10), P(Body.WaistHalf + 6, Body.WaistY) };
        if (flare > 0)
        {
            right.Add(P(Body.HipHalf + 10, -200));
            right.Add(P(flare, hem + 20));
            right.Add(P(flare * 0.8f, hem - 6));
            right.Add(P(0, hem - 10));
        }
        else
        {
            right.Add(P(98, hem + 10));
            right.Add(P(70, hem - 4));
            right.Add(P(0, hem - 6));
        }
        return Mirrored(0, [.. right]);
    }

    private static SKPath SkirtShape(float waistY, float hem, float flare, string style)
    {
        if (style == "pencil")
            return Mirrored(0, P(0, waistY), P(Body.WaistHalf + 12, waistY), P(Body.HipHalf + 16, -240), P(Body.HipHalf + 4, hem + 20), P(90, hem), P(0, hem - 4));
        if (style == "bubble")
            return Mirrored(0, P(0, waistY), P(Body.WaistHalf + 12, waistY), P(flare, (waistY + hem) / 2), P(flare * 0.8f, hem + 20), P(flare * 0.5f, hem), P(0, hem + 4));
        return Mirrored(0, P(0, waistY), P(Body.WaistHalf + 12, waistY), P(Body.HipHalf + 20, -200), P(flare, hem + 20), P(flare * 0.85f, hem - 8), P(0, hem - 14));
    }

    private static void Dressed(Painter p, SKPath shape, SKColor color, ArtParams art)
    {
        p.Shape(shape, color);
        PatternInside(p, shape, art, color);
    }

    private static void Sleeves(ItemCanvas c, string style, SKColor color)
    {
        if (style == "none") return;
        foreach (var side in Sides)
        {
            var p = c[side < 0 ? "sleeve_l" : "sleeve_r"];
            var sh = Body.Shoulder(side);
            switch (style)
            {
                case "long":
                    p.Shape(Capsule(sh, P(side * 162, -150), Body.ArmRadius + 10, 26), color);
                    p.Shape(RoundRect(side * 162 - 30, -172, side * 162 + 30, -140, 12), Palette.Shade(color), Painter.DetailWidth, shade: false);
                    break;
                case "puff":
                    p.Shape(Ellipse(side * 134, 140, 52, 58), color);
                    p.Line(Curve(P(side * 100, 100), P(side * 134, 86), P(side * 168, 100)));
                    break;
                case "strap":
                    p.Shape(Capsule(P(side * 70, 186), P(side * 86, 230), 10, 10), color, 4, shade: false);
                    break;
                default:
                    p.Shape(Capsule(sh, P(side * 142, 50), Body.ArmRadius + 12, Body.ArmRadius + 8), color);
                    break;
            }
        }
    }

    private static void PatternInside(Painter p, SKPath shape, ArtParams art, SKColor color)
    {
        var pattern = art.Str("pattern", "");
        if (pattern == "") return;
        var accent = art.C("accent", Palette.Hex(Palette.Highlight(color)));
        var b = shape.TightBounds;
        p.Clipped(shape, () =>
        {
            switch (pattern)
            {
                case "stripes":
                    for (var y = b.Top + 20; y < b.Bottom; y += 56) p.Flat(RoundRect(b.Left - 10, y, b.Right + 10, y + 24, 0), accent);
                    break;
                case "dots":
                    var row = 0;
                    for (var y = b.Top + 24; y < b.Bottom; y += 50, row++)
                        for (var x = b.Left + (row % 2) * 25; x < b.Right; x += 50) p.Flat(Circle(x, y, 9), accent);
                    break;
                case "hearts":
                    for (var y = b.Top + 40; y < b.Bottom; y += 90)
                        for (var x = b.Left + 30; x < b.Right; x += 90) p.Flat(Heart(x, y, 30), accent);
                    break;
                case "stars":
                    for (var y = b.Top + 40; y < b.Bottom; y += 100)
                        for (var x = b.Left + 40; x < b.Right; x += 100) p.Flat(Star(x, y, 18, 8), accent);
                    break;
                case "check":
                    for (var x = b.Left; x < b.Right; x += 60) p.Flat(RoundRect(x, b.Top - 10, x + 24, b.Bottom + 10, 0), accent.WithAlpha(140));
                    for (var y = b.Top; y < b.Bottom; y += 60) p.Flat(RoundRect(b.Left - 10, y, b.Right + 10, y + 24, 0), accent.WithAlpha(140));
                    break;
                case "heart":
                    p.Flat(Heart(0, 40, 70), accent);
                    break;
                case "star":
                    p.Flat(Star(0, 40, 44, 19), accent);
                    break;
                default: throw new FormatException($"unknown pattern '{pattern}'");
            }
        });
        p.Stroke(shape, Palette.Outline, Painter.OutlineWidth);
    }

    private static void Frill(Painter p, float hem, float halfWidth, SKColor color)
    {
        for (var x = -halfWidth * 0.8f; x <= halfWidth * 0.8f + 1; x += 34)
            p.Shape(Circle(x, hem - 6, 22), color, 4, shade: false);
    }

    private static void Extras(Painter p, ArtParams art)
    {
        if (art.Has("bow")) FaceArt.DrawBow(p, 0, 150, 0.6f, art.C("bow", "rose"));
        if (art.Str("collar", "") == "sailor")
        {
            var col = art.C("collarcolor", "sky");
            p.Shape(Mirrored(0, P(0, 100), P(50, 186), P(120, 176), P(110, 110), P(0, 60)), col, Painter.OutlineWidth, shade: false);
            p.Stroke(Curve(P(-96, 132), P(0, 78), P(96, 132)), SKColors.White, 6);
            FaceArt.DrawBow(p, 0, 80, 0.5f, Palette.Rose);
        }
        if (art.Str("collar", "") == "round")
        {
            var col = art.C("collarcolor", "white");
            foreach (var side in Sides) p.Shape(Ellipse(side * 36, 172, 40, 26), col, 4, shade: false);
        }
        if (art.Has("buttons"))
            for (var y = 120f; y > -40; y -= 50) p.Shape(Circle(0, y, 9), art.C("buttons", "cream"), 3, shade: false);
    }
}
