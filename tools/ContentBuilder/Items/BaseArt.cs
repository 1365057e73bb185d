/*
 * Builds the outlines of the bare doll from the Body measurements and paints them onto named
 * canvas layers in one skin tone. HeadShape, Torso, Arm and Leg only return paths; Draw fills the
 * layers with them and then adds creases, nose and lash lines over the fill. Coordinates are
 * centred on x = 0 with y growing upward, and a side of -1 or 1 multiplies x to give the _l or _r
 * limb.
 */
using Blushbox.ContentBuilder.Doll;
using Blushbox.ContentBuilder.Drawing;
using SkiaSharp;
using static Blushbox.ContentBuilder.Drawing.Geo;

namespace Blushbox.ContentBuilder.Items;

/// <summary>The doll's body in one skin tone: head, neck, torso, arms, legs and the closed eyelids.</summary>
public static class BaseArt
{
    public static SKPath HeadShape() => Union(
        Mirrored(0, P(0, 802), P(170, 772), P(250, 660), P(266, 500), P(244, 355), P(170, 262), P(0, 232)),
        Ellipse(Body.EarX, Body.EarY, 30, 42), Ellipse(-Body.EarX, Body.EarY, 30, 42));

    public static SKPath Torso() =>
        Mirrored(0, P(0, 196), P(92, 194), P(124, 168), P(118, 110), P(92, 10), P(Body.WaistHalf, Body.WaistY),
            P(100, -170), P(Body.HipHalf, -250), P(78, -302), P(0, -308));

    public static SKPath Arm(int side) => Union(
        Capsule(Body.Shoulder(side), new SKPoint(side * 163, -172), Body.ArmRadius, 21),
        Circle(side * Body.HandX, Body.HandY, Body.HandR));

    public static SKPath Leg(int side)
    {
        var pts = new List<SKPoint>();
        // Walks down the outer edge in steps of 61, and the next loop climbs the inner edge, so
        // the points run once around the leg. Two loops in the same direction would make the
        // outline cross itself.
        for (var y = Body.LegTop; y >= Body.AnkleY; y -= 61) pts.Add(P(Body.LegCentre(side, y) + side * Body.LegHalfWidth(y), y));
        for (var y = Body.AnkleY; y <= Body.LegTop; y += 61) pts.Add(P(Body.LegCentre(side, y) - side * Body.LegHalfWidth(y), y));
        var leg = Rounded([.. pts], 0.2f);
        var foot = Ellipse(side * 62, Body.FootY, 46, 28);
        var u = Union(leg, foot);
        leg.Dispose(); foot.Dispose();
        return u;
    }

    public static void Draw(ItemCanvas c, SKColor tone)
    {
        c["base_head"].Shape(HeadShape(), tone);
        var head = c["base_head"];
        head.Line(Curve(P(-Body.EarX - 8, 430), P(-Body.EarX + 6, 410), P(-Body.EarX - 2, 392)));
        head.Line(Curve(P(Body.EarX + 8, 430), P(Body.EarX - 6, 410), P(Body.EarX + 2, 392)));
        head.Stroke(Curve(P(-10, Body.NoseY + 6), P(0, Body.NoseY - 6), P(12, Body.NoseY + 4)), Palette.Scale(tone, 0.72f), 5);

        c["base_neck"].Shape(RoundRect(-Body.NeckHalf, Body.NeckBottom, Body.NeckHalf, Body.NeckTop + 40, 18), Palette.Shade(tone));
        c["base_body"].Shape(Torso(), tone);
        c["base_body"].Line(Curve(P(-60, 120), P(0, 100), P(60, 120)));
        c["base_body"].Line(Curve(P(-4, -60), P(0, -80), P(4, -60)));
        foreach (var side in new[] { -1, 1 })
        {
            var suffix = side < 0 ? "_l" : "_r";
            c["base_hand" + suffix].Shape(Arm(side), tone);
            c["base_hand" + suffix].Line(Curve(P(side * 150, -222), P(side * 165, -232), P(side * 182, -222)));
            c["base_leg" + suffix].Shape(Leg(side), tone);
            c["base_leg" + suffix].Line(Curve(P(Body.LegCentre(side, -560) - 12, -560), P(Body.LegCentre(side, -560), -572), P(Body.LegCentre(side, -560) + 12, -560)));
            var lid = c["eyelids"];
            lid.Shape(Ellipse(side * Body.EyeX, Body.EyeY + 6, 72, 78), tone, Painter.DetailWidth, shade: false);
            // Both lids go on the one "eyelids" layer. Because y grows upward, the middle point,
            // 24 below the ends, makes the lash line sag like a closed eye.
            lid.Stroke(Curve(P(side * Body.EyeX - 56, Body.EyeY), P(side * Body.EyeX, Body.EyeY - 24), P(side * Body.EyeX + 56, Body.EyeY)), Palette.Outline, 7);
        }
    }
}
