/*
 * Paints the doll's clothes from an item's art settings onto named canvas layers. Top, Dress,
 * Pants, Skirt, Socks and Shoes read colours, lengths and styles from ArtParams with defaults,
 * build outlines around the doll's Body measurements, fill them and then lay pattern and trim on
 * top, so the order of calls decides what covers what. Bodice and SkirtShape make outlines,
 * PatternInside decorates a shape that is already filled, and ShoePainter draws one foot at a
 * time. The y axis points up, so a longer garment has a lower, more negative hem.
 */
using Blushbox.ContentBuilder.Doll;
using Blushbox.ContentBuilder.Drawing;
using SkiaSharp;
using static Blushbox.ContentBuilder.Drawing.Geo;

namespace Blushbox.ContentBuilder.Items;

/// <summary>Tops, bottoms, dresses, socks and shoes, shaped on the doll's body.</summary>
public static class ClothesArt
{
    /// <summary>
    /// Multiplier for x: -1 gives the left limb and the _l layers, 1 the right limb and the _r
    /// layers. The methods here share this one array, so its contents must not be changed.
    /// </summary>
    private static readonly int[] Sides = [-1, 1];

    public static void Top(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "sky");
        // A flare of 0 sends Bodice down its straight-hem branch, so a top never gets a skirt.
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
        // The fallback passed to art.C is text, so a computed colour has to go through Palette.Hex
        // first. The same is done for sock cuffs and pattern accents.
        var waist = art.C("waist", Palette.Hex(Palette.Shade(color)));
        // The waistband is a plain rectangle reaching 160 to each side, from 22 below the waist to
        // 14 above it. Clipping to a copy of the dress outline trims its ends to the garment's
        // edge.
        using (var clip = new SKPath(shape))
            p.Clipped(clip, () => p.Flat(RoundRect(-160, Body.WaistY - 22, 160, Body.WaistY + 14, 0), waist));
        p.Line(Curve(P(-Body.WaistHalf - 4, Body.WaistY - 22), P(0, Body.WaistY - 28), P(Body.WaistHalf + 4, Body.WaistY - 22)));
        if (art.Str("frill", "") == "yes") Frill(p, hem, flare, Palette.Cream);
        Sleeves(c, art.Str("sleeve", "none"), color);
        Extras(p, art);
    }

    /// <summary>
    /// Trousers as two legs joined at a crotch well above the hem, so the skin (or socks) shows between
    /// them. Styles: straight (default), leggings (tight), wide, overalls; "hem" sets the length.
    /// </summary>
    public static void Pants(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "sky");
        var hem = art.F("hem", -840);
        var flareHem = art.F("flare", 0);
        var style = art.Str("style", "straight");
        const float crotch = -300;
        // Ease is the cloth's clearance on each side of the leg. Leggings follow the leg exactly,
        // while straight, overalls and any unrecognised style get 6.
        var ease = style switch { "leggings" => 0f, "wide" => 46f, _ => 6f };
        SKPath Leg(int side)
        {
            var hemCentre = Body.LegCentre(side, hem);
            var half = Body.LegHalfWidth(hem) + ease + flareHem;
            // Multiplying by side turns x into a distance from the centre line, so one MathF.Max
            // serves both legs, and the outer multiplication restores the sign. With a hem centre
            // at 60 and a half width of 60, the distance 0 is raised to 14, giving x = 14 on the
            // right and -14 on the left, so a gap of at least 28 stays between the legs.
            var inner = side * MathF.Max(14, side * (hemCentre - side * half));
            var outer = hemCentre + side * half;
            // Trousers that end above y = -560 have no separate knee, so the knee point moves up
            // to the hem. With a hem of -400 it sits at -400; with the default -840 it stays at
            // -560.
            var kneeY = MathF.Max(hem, -560);
            // A positive flare widens only the hem, which gives a bell shape. A negative one is
            // added at the knee as well, so the whole lower leg tapers.
            var knee = Body.LegCentre(side, kneeY) + side * (Body.LegHalfWidth(kneeY) + ease + (flareHem > 0 ? 0 : flareHem));
            return Rounded([P(side * (Body.HipHalf + 8), -210), P(knee, kneeY), P(outer, hem), P(inner, hem), P(side * 8, crotch), P(0, -210)], 0.12f);
        }
        // The pelvis reaches down to -240 at the centre while the legs start at -210. That overlap
        // lets Union merge the three into one path, so no outline is drawn across the hips.
        var pelvis = Mirrored(0, P(0, -30), P(Body.WaistHalf + 10, -30), P(Body.HipHalf + 8, -220), P(0, -240));
        using var left = Leg(-1);
        using var right = Leg(1);
        var shape = Union(pelvis, left, right);
        var p = c["trousers"];
        p.Shape(shape, color);
        PatternInside(p, shape, art, color);
        p.Shape(RoundRect(-Body.WaistHalf - 10, -70, Body.WaistHalf + 10, -30, 12), Palette.Shade(color), Painter.DetailWidth, shade: false);
        p.Line(Curve(P(0, -70), P(2, -200), P(0, crotch + 20)));
        if (style != "leggings")
            foreach (var side in Sides) p.Line(Curve(P(side * 70, -90), P(side * 96, -120), P(side * 100, -150)));
        if (style == "overalls")
        {
            // The bib is a second shape painted over the waistband, so it needs its own
            // PatternInside call. Repeating patterns restart from the bib's own bounds and do not
            // continue those of the legs.
            var bib = RoundRect(-72, -70, 72, 92, 16);
            p.Shape(bib, color);
            PatternInside(p, bib, art, color);
            foreach (var side in Sides) p.Shape(Capsule(P(side * 58, 84), P(side * 84, 184), 12, 12), color, 4, shade: false);
            p.Shape(RoundRect(-34, -34, 34, 30, 8), Palette.Shade(color), Painter.DetailWidth, shade: false);
            foreach (var side in Sides) p.Shape(Circle(side * 56, 76, 9), Palette.Butter, 3, shade: false);
        }
        if (art.Has("cuff"))
            foreach (var side in Sides)
            {
                var hc = Body.LegCentre(side, hem);
                var half = Body.LegHalfWidth(hem) + ease + flareHem + 4;
                // Repeats the hem calculation from Leg with 4 more on each side, so the cuff
                // sticks out past the cloth. The two must change together. On the left leg inner
                // is greater than outer, hence the Min and Max that give RoundRect its left and
                // right edges.
                var inner = side * MathF.Max(12, side * (hc - side * half));
                var outer = hc + side * half;
                p.Shape(RoundRect(MathF.Min(inner, outer), hem - 4, MathF.Max(inner, outer), hem + 34, 10), art.C("cuff", "cream"), Painter.DetailWidth, shade: false);
            }
    }

    public static void Skirt(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "lilac");
        var hem = art.F("hem", -380);
        var flare = art.F("flare", 190);
        var style = art.Str("style", "aline");
        // Skirts paint on the same "trousers" layer that Pants uses.
        var p = c["trousers"];
        var shape = SkirtShape(-40, hem, flare, style);
        p.Shape(shape, color);
        PatternInside(p, shape, art, color);
        if (style == "pleated")
            for (var x = -flare + 40; x < flare - 20; x += 46)
                p.Line(Curve(P(x * 0.45f, -80), P(x, hem + 10)));
        if (style == "tutu") Frill(p, hem + 50, flare - 20, Palette.Highlight(color));
        // The seam lies halfway between the waist at -40 and the hem: for a hem of -380 its ends
        // are at y = -210 and its middle at -220. A change to the waist height given to SkirtShape
        // must be repeated here.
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
            // Goes down the outer side 5 units clear of the leg, then round the foot, then back up
            // the inner side, keeping the points in outline order. A top below Body.AnkleY would
            // skip both loops and leave only the three foot points.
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

    /// <summary>
    /// Shoes seen from the front, drawn for the right foot and mirrored for the left so the pair always
    /// matches. They sit on the foot at (±66, -885) and are a little larger than the foot so they read.
    /// </summary>
    public static void Shoes(ItemCanvas c, ArtParams art)
    {
        foreach (var side in Sides)
        {
            var p = c[side < 0 ? "shoes_l" : "shoes_r"];
            var shoe = new ShoePainter(p, side);
            shoe.Draw(art);
        }
    }

    /// <summary>
    /// Works in right-foot coordinates throughout. The private Shape, Stroke and Line pass each
    /// path through M, which flips it for the left foot, so the style code needs side only where it
    /// calls something that bypasses them.
    /// </summary>
    private sealed class ShoePainter(Painter p, int side)
    {
        /// <summary>
        /// X is the centre of the right shoe, and Sole and Top are its usual lower and upper edges.
        /// Sole is the smaller number because y grows upward, so "Sole + 36" is above the sole.
        /// </summary>
        private const float X = 66, Sole = -934, Top = -846;

        /// <summary>
        /// Takes over the path it is given: on the left foot the source is disposed and a mirrored
        /// one returned, while on the right the same object comes back. A caller must therefore not
        /// use a path again after handing it over.
        /// </summary>
        private SKPath M(SKPath path)
        {
            if (side > 0) return path;
            var m = MirrorX(path);
            path.Dispose();
            return m;
        }

        private void Shape(SKPath path, SKColor color, float outline = Painter.OutlineWidth, bool shade = true) => p.Shape(M(path), color, outline, shade);
        private void Stroke(SKPath path, SKColor color, float width) => p.Stroke(M(path), color, width);
        private void Line(SKPath path, float width = Painter.DetailWidth) => p.Line(M(path), width);

        /// <summary>A rounded front-view shoe from the sole up to <paramref name="top"/>.</summary>
        private static SKPath Body(float top, float widen = 0) => Rounded(
            [P(X - 42 - widen / 2, top), P(X + 42 + widen / 2, top), P(X + 62 + widen, Sole + 36), P(X + 58 + widen, Sole), P(X - 58 - widen, Sole), P(X - 62 - widen, Sole + 36)], 0.32f);

        /// <summary>A leg shaft from <paramref name="top"/> down into the shoe.</summary>
        private static SKPath Shaft(float top, float extra) => Rounded(
            [P(Doll.Body.LegCentre(1, top) - Doll.Body.LegHalfWidth(top) - extra, top), P(Doll.Body.LegCentre(1, top) + Doll.Body.LegHalfWidth(top) + extra, top),
             P(X + 52, Sole + 40), P(X - 52, Sole + 40)], 0.08f);

        public void Draw(ArtParams art)
        {
            var color = art.C("color", "rose");
            switch (art.Str("style", "flats"))
            {
                case "boots":
                {
                    var top = art.F("top", -700);
                    // The shaft runs down to Sole + 40 = -894 and the shoe starts at Top - 10 =
                    // -856, so they overlap by 38 and Union leaves no outline between them.
                    Shape(Union(Shaft(top, 14), Body(Top - 10)), color);
                    // Doll.Body is spelled out because ShoePainter's own Body method hides the
                    // class name here. The side is 1 even for the left boot, since Shape mirrors
                    // the result.
                    Shape(RoundRect(Doll.Body.LegCentre(1, top) - Doll.Body.LegHalfWidth(top) - 20, top - 22,
                        Doll.Body.LegCentre(1, top) + Doll.Body.LegHalfWidth(top) + 20, top + 18, 14), art.C("trim", "cream"), Painter.DetailWidth, shade: false);
                    Shape(RoundRect(X - 60, Sole - 6, X + 60, Sole + 16, 8), Palette.Shade(color), Painter.DetailWidth, shade: false);
                    break;
                }
                case "rainboots":
                    Shape(Union(Shaft(-735, 16), Body(Top)), color);
                    Shape(RoundRect(X - 62, Sole - 6, X + 62, Sole + 20, 10), SKColors.White, Painter.DetailWidth, shade: false);
                    Shape(Circle(X + 6, -790, 16), art.C("dot", "white"), 3, shade: false);
                    Shape(Circle(X - 16, -840, 10), art.C("dot", "white"), 3, shade: false);
                    break;
                case "sneakers":
                    Shape(Body(Top - 6), color);
                    Shape(RoundRect(X - 62, Sole - 6, X + 62, Sole + 26, 12), SKColors.White, Painter.OutlineWidth, shade: false);
                    Shape(Ellipse(X, Sole + 30, 30, 14), SKColors.White, Painter.DetailWidth, shade: false);
                    for (var i = 0; i < 3; i++) Stroke(Curve(P(X - 20, -872 + i * 14), P(X + 20, -866 + i * 14)), SKColors.White, 6);
                    break;
                case "sandals":
                {
                    // Straps over the foot with gaps between, on a sole: the foot shows through.
                    using var body = Body(Top + 14);
                    using var holes = Union(Ellipse(X - 26, -884, 14, 20), Ellipse(X + 26, -884, 14, 20), Ellipse(X, -852, 20, 10));
                    // Minus yields a separate path that can be handed to Shape, while body and
                    // holes stay owned by this case and are released by their using declarations.
                    Shape(Minus(body, holes), color);
                    Shape(RoundRect(X - 62, Sole - 8, X + 62, Sole + 16, 10), art.C("sole", "cocoa"), Painter.OutlineWidth, shade: false);
                    Shape(Capsule(P(X - 44, -838), P(X + 44, -838), 9, 9), color, 4, shade: false);
                    // The sticker goes straight to the painter and skips M, so its position is
                    // mirrored by hand with side * X. The bows on the other styles do the same.
                    FaceArt.Sticker(p, "flower", side * X, -838, 34, art.C("flower", "cream"));
                    break;
                }
                case "maryjane":
                    Shape(Body(Top + 4), color);
                    Shape(Capsule(P(X - 46, -860), P(X + 46, -860), 10, 10), color, 4, shade: false);
                    Shape(Circle(X + 30, -860, 9), Palette.Butter, 3, shade: false);
                    Line(Curve(P(X - 36, -880), P(X, -890), P(X + 36, -880)));
                    break;
                // The heel is painted first so that the pump covers its top. It ends at Sole - 14
                // = -948, 18 below the pump's lowest points at -930, which is why it shows.
                case "heels":
                    // A pointed pump over a slim heel that shows beside it.
                    Shape(Rounded([P(X + 36, -896), P(X + 58, -896), P(X + 56, Sole - 14), P(X + 44, Sole - 14)], 0.2f), Palette.Shade(color));
                    Shape(Blob(P(X - 44, Top + 4), P(X + 44, Top + 4), P(X + 60, -900), P(X + 16, Sole + 4), P(X - 16, Sole + 4), P(X - 60, -900)), color);
                    Line(Curve(P(X - 34, -866), P(X, -878), P(X + 34, -866)));
                    FaceArt.DrawBow(p, side * X, -862, 0.42f, art.C("bow", "cream"));
                    break;
                case "platform":
                    Shape(Body(Top), color);
                    Shape(RoundRect(X - 64, Sole - 26, X + 64, Sole + 14, 12), art.C("sole", "cream"), Painter.OutlineWidth, shade: false);
                    Line(Curve(P(X - 40, -874), P(X, -884), P(X + 40, -874)));
                    break;
                case "slippers":
                    Shape(Union(Body(Top + 10, 8), Ellipse(X, -880, 64, 50)), color);
                    foreach (var dx in new[] { -24f, 24f })
                    {
                        Shape(Ellipse(X + dx, -808, 14, 36), color, 4);
                        // There is no mirroring wrapper for Flat, so M has to be called
                        // explicitly; without it the left slipper's details would land on the
                        // right foot.
                        p.Flat(M(Ellipse(X + dx, -808, 7, 24)), Palette.BlushPink);
                    }
                    p.Flat(M(Circle(X - 18, -872, 6)), Palette.Ink);
                    p.Flat(M(Circle(X + 18, -872, 6)), Palette.Ink);
                    p.Flat(M(Ellipse(X, -890, 8, 5)), Palette.Rose);
                    break;
                case "loafers":
                    Shape(Body(Top), color);
                    Shape(RoundRect(X - 36, -878, X + 36, -858, 8), Palette.Shade(color), Painter.DetailWidth, shade: false);
                    Shape(Circle(X, -868, 8), art.C("coin", "butter"), 3, shade: false);
                    break;
                case "ballet":
                    // Ribbons cross over the ankle and tie at the shin, starting from the shoe.
                    foreach (var (a, b) in new[] { (P(X - 30, -856), P(X + 34, -770)), (P(X + 30, -856), P(X - 30, -770)), (P(X - 30, -770), P(X + 26, -690)), (P(X + 30, -770), P(X - 26, -690)) })
                    {
                        // A 16 wide outline under a 10 wide ribbon leaves a border of 3 on each
                        // side. The curve is built anew for the second stroke because M may have
                        // disposed the first. The shoe is painted after the loop and so covers the
                        // ribbon starts at y = -856.
                        Stroke(Curve(a, b), Palette.Outline, 16);
                        Stroke(Curve(a, b), art.C("ribbon", "pink"), 10);
                    }
                    Shape(Body(Top), color);
                    Line(Curve(P(X - 36, -872), P(X, -884), P(X + 36, -872)));
                    FaceArt.DrawBow(p, side * X, -684, 0.4f, art.C("ribbon", "pink"));
                    break;
                // Catches "flats" and any style name not listed above, so a misspelled style draws
                // flats without an error.
                default:
                    Shape(Body(Top + 6), color);
                    Line(Curve(P(X - 38, -876), P(X, -888), P(X + 38, -876)));
                    if (art.Has("bow")) FaceArt.DrawBow(p, side * X, -872, 0.38f, art.C("bow", "cream"));
                    break;
            }
        }
    }

    /// <summary>The upper body of a top or dress, from its neckline down to its hem (a flare > 0 adds a skirt).</summary>
    private static SKPath Bodice(string neck, float hem, float flare)
    {
        // Off-shoulder necks lower the shoulder points by 66. The first one then lies at 120 + 4 =
        // 124, level with that neckline, so the top edge runs straight across.
        var shoulderY = neck == "off" ? 120f : 186f;
        // Each neckline runs from the centre line out towards the shoulder. The first arm must
        // stay a typed array: the bracketed arms have no type of their own and take SKPoint[] from
        // it.
        var neckPts = neck switch
        {
            "v" => new[] { P(0, 96), P(50, 186) },
            "square" => [P(0, 140), P(56, 140), P(62, 186)],
            "off" => [P(0, 124), P(100, 124)],
            "high" => [P(0, 214), P(44, 218)],
            _ => [P(0, 168), P(48, 184)],
        };
        // Lists the right half only, from the neck down the side to the hem. It begins and ends at
        // x = 0, where Mirrored joins it to its reflection; a last point off the centre line would
        // spoil that join.
        var right = new List<SKPoint>(neckPts) { P(104, shoulderY + 4), P(128, shoulderY - 20), P(122, 100), P(98, 10), P(Body.WaistHalf + 6, Body.WaistY) };
        if (flare > 0)
        {
            right.Add(P(Body.HipHalf + 10, -200));
            // For the default dress, with a hem of -480 and a flare of 190, the skirt passes (190,
            // -460), (152, -486) and (0, -490), which gives it rounded corners and a slightly
            // dipping hem.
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

    /// <summary>
    /// Returns a closed outline whose right half runs from waist to hem. Pencil ignores flare and
    /// follows the hips, bubble is widest halfway down and draws in below, and any other style
    /// widens to flare near the hem. Pencil has a fixed point at y = -240 and the default shape one
    /// at -200, so hem + 20 must lie below that for the points to stay in order.
    /// </summary>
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

    /// <summary>
    /// Sleeves have layers of their own, so they can be painted at any point after the bodice.
    /// "none" paints nothing, and "short" or an unknown style falls to the default case.
    /// </summary>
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

    /// <summary>
    /// Expects the shape to have been filled on the same painter already, since it adds only the
    /// pattern and a fresh outline. An empty pattern name returns before anything is painted, and
    /// an unknown one throws FormatException.
    /// </summary>
    private static void PatternInside(Painter p, SKPath shape, ArtParams art, SKColor color)
    {
        var pattern = art.Str("pattern", "");
        if (pattern == "") return;
        var accent = art.C("accent", Palette.Hex(Palette.Highlight(color)));
        // Top is the smallest y, which is the garment's lowest edge here because y grows upward.
        // Rows are therefore counted from the hem up, and changing the length moves the whole
        // pattern.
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
                    // Both sets of bars are partly transparent, so the accent looks stronger where
                    // they cross: one bar covers about 55 percent and two about 80.
                    for (var x = b.Left; x < b.Right; x += 60) p.Flat(RoundRect(x, b.Top - 10, x + 24, b.Bottom + 10, 0), accent.WithAlpha(140));
                    for (var y = b.Top; y < b.Bottom; y += 60) p.Flat(RoundRect(b.Left - 10, y, b.Right + 10, y + 24, 0), accent.WithAlpha(140));
                    break;
                case "heart":
                    // The single motifs use a fixed chest position instead of the bounds, so they
                    // suit shapes that cover (0, 40), such as a bodice or the overalls' bib.
                    p.Flat(Heart(0, 40, 70), accent);
                    break;
                case "star":
                    p.Flat(Star(0, 40, 44, 19), accent);
                    break;
                default: throw new FormatException($"unknown pattern '{pattern}'");
            }
        });
        // The clip follows the middle of the outline, so the pattern has painted over its inner
        // half. Stroking again brings back the full width.
        p.Stroke(shape, Palette.Outline, Painter.OutlineWidth);
    }

    private static void Frill(Painter p, float hem, float halfWidth, SKColor color)
    {
        // Circles 44 wide every 34 overlap into a scalloped edge. The extra 1 in the limit keeps
        // float rounding from dropping the last one: a half width of 170 gives nine, from -136 to
        // 136.
        for (var x = -halfWidth * 0.8f; x <= halfWidth * 0.8f + 1; x += 34)
            p.Shape(Circle(x, hem - 6, 22), color, 4, shade: false);
    }

    /// <summary>
    /// Call this after the pattern and waistband, since it paints on the same layer and must end up
    /// on top. The two collar styles exclude each other, but a bow and buttons can join either.
    /// </summary>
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
            // Each half is centred at 36 with a radius of 40, so the two overlap by 8 at the
            // middle and the right one lies on top.
            foreach (var side in Sides) p.Shape(Ellipse(side * 36, 172, 40, 26), col, 4, shade: false);
        }
        if (art.Has("buttons"))
            for (var y = 120f; y > -40; y -= 50) p.Shape(Circle(0, y, 9), art.C("buttons", "cream"), 3, shade: false);
    }
}
