using System.Collections;
using System.Numerics;
using Blushbox.Engine;

/// <summary>
/// The face-care mini-games and the cheek brush, played with strokes of the pointer as a finger would play them:
/// rows wiped over the dirt until the face is clean, the needle led to each pimple and held there, a resting massage,
/// a dab on each cleanser point, and both cheeks brushed until the blush is painted. Each surface decides by its own
/// meter when it is done.
/// </summary>
public static class FaceCarePlayer
{
    /// <summary>True when the autoplay can play this sub-step here.</summary>
    public static bool Plays(DressroomSubStep sub) =>
        sub is CleanFace or PokingPimples or MatmassageFace or ApplyFacialCleanser or BrushCheekDecor;

    public static IEnumerator Play(Autoplay play, DressroomController room, DressroomSubStep sub) => sub switch
    {
        CleanFace clean => Clean(play, clean),
        PokingPimples poke => Pimples(play, room, poke),
        MatmassageFace massage => Massage(play, room, massage),
        ApplyFacialCleanser cleanser => Cleanser(play, cleanser),
        BrushCheekDecor brush => Brush(play, room, brush),
        _ => throw new AutoplayStuckException($"no player for the sub-step {sub}"),
    };

    /// <summary>A finger's stroke through world points: down at the first, <paramref name="framesPerLeg"/> frames to each next, up at the last.</summary>
    private static List<Vector2> Through(IReadOnlyList<Vector3> world, int framesPerLeg)
    {
        var points = new List<Vector2> { ScreenDriver.ScreenPoint(world[0]) };
        for (var i = 1; i < world.Count; i++)
        {
            var from = ScreenDriver.ScreenPoint(world[i - 1]);
            var to = ScreenDriver.ScreenPoint(world[i]);
            for (var f = 1; f <= framesPerLeg; f++) points.Add(Vector2.Lerp(from, to, f / (float)framesPerLeg));
        }
        return points;
    }

    private static void Hold(List<Vector2> points, float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds * 60f);
        for (var i = 0; i < frames; i++) points.Add(points[^1]);
    }

    /// <summary>Rows across a sprite's surface, alternately left to right and back, shifted by half a row on odd passes.</summary>
    private static List<Vector3> Rows(SpriteRenderer surface, int rows, float offset)
    {
        var b = surface.LocalBounds;
        Vector3 At(float u, float v) => surface.Transform.TransformPoint(new Vector3(b.Min + new Vector2(u, v) * b.Size, 0));
        var path = new List<Vector3>();
        for (var r = 0; r < rows; r++)
        {
            var v = 1 - (r + 0.5f + offset) / rows;
            if (v < 0) break;
            var left = r % 2 == 0;
            path.Add(At(left ? 0.02f : 0.98f, v));
            path.Add(At(left ? 0.98f : 0.02f, v));
        }
        return path;
    }

    private static IEnumerator Clean(Autoplay play, CleanFace clean)
    {
        yield return play.Wait(ToolSlide.Duration + 0.1f);
        var surface = clean._faceMask?.MaskTexture ?? throw new AutoplayStuckException("the face has no dirt to wipe");
        for (var pass = 0; pass < 10 && !clean.IsEndStep; pass++)
        {
            var stroke = Through(Rows(surface, rows: 8, offset: pass % 2 * 0.5f), framesPerLeg: 12);
            Hold(stroke, 1.1f);       // resting on her face until the dirt's meter has looked again
            yield return play.Stroke(stroke);
        }
        if (!clean.IsEndStep) throw new AutoplayStuckException("the face was not clean after ten passes of the sponge");
    }

    private static IEnumerator Pimples(Autoplay play, DressroomController room, PokingPimples poke)
    {
        yield return play.Wait(PokingPimples.SlideDelay + ToolSlide.Duration + 0.1f);
        var start = Face(room, 2.6f, 3.7f);
        for (var guard = 0; guard < 20 && poke.Remaining.Count > 0; guard++)
        {
            var stroke = Through([start, poke.Remaining[0].Transform.Position], framesPerLeg: 10);
            Hold(stroke, PokingPimples.PokeSeconds + 0.2f);
            yield return play.Stroke(stroke);
            start = poke.Remaining.Count > 0 ? poke.Remaining[0].Transform.Position : start;
        }
        yield return play.Wait(PokingPimples.PokeSeconds + 0.1f);
        if (poke.Remaining.Count > 0) throw new AutoplayStuckException($"{poke.Remaining.Count} pimples stayed on her face");
        // The last pimple may still have been popping when the finger lifted: touch her face once more.
        if (!poke.IsEndStep && room.NextShown == false)
        {
            var touch = Through([start], framesPerLeg: 1);
            Hold(touch, 0.2f);
            yield return play.Stroke(touch);
        }
    }

    private static IEnumerator Massage(Autoplay play, DressroomController room, MatmassageFace massage)
    {
        yield return play.Wait(ToolSlide.Duration + 0.1f);
        for (var go = 0; go < 3 && !massage.IsEndStep; go++)
        {
            var stroke = Through([Face(room, 0, 4), Face(room, 0.4f, 4.2f), Face(room, -0.3f, 4.1f)], framesPerLeg: 15);
            Hold(stroke, massage._swipeTimeRequire + 0.3f);
            yield return play.Stroke(stroke);
            yield return play.Wait(0.2f);
        }
        if (!massage.IsEndStep) throw new AutoplayStuckException("the massage bar did not fill");
    }

    private static IEnumerator Cleanser(Autoplay play, ApplyFacialCleanser cleanser)
    {
        yield return play.Wait(ToolSlide.Duration + 0.1f);
        for (var guard = 0; guard < 20 && cleanser.Remaining.Count > 0; guard++)
        {
            var stroke = Through([cleanser.Remaining[0].Transform.Position], framesPerLeg: 1);
            Hold(stroke, ApplyFacialCleanser.ANIM_TIME + 0.15f);
            yield return play.Stroke(stroke);
        }
        if (cleanser.Remaining.Count > 0) throw new AutoplayStuckException($"{cleanser.Remaining.Count} cleanser points were left");
    }

    private static IEnumerator Brush(Autoplay play, DressroomController room, BrushCheekDecor brush)
    {
        yield return play.Wait(BrushCheekDecor.SlideSeconds + 0.1f);
        for (var pass = 0; pass < 10 && !brush.EndTutorial; pass++)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var path = new List<Vector3>();
                const int Rows = 6;
                for (var r = 0; r < Rows; r++)
                {
                    var y = 1 - 2 * (r + 0.5f * (1 + pass % 2 * 0.5f)) / Rows;
                    var left = r % 2 == 0;
                    path.Add(Face(room, side * 1.5f + (left ? -1.1f : 1.1f), 3.7f + y * 0.8f));
                    path.Add(Face(room, side * 1.5f + (left ? 1.1f : -1.1f), 3.7f + y * 0.8f));
                }
                var stroke = Through(path, framesPerLeg: 12);
                if (side > 0) Hold(stroke, 1.1f);   // the blush's meter looks once a second
                yield return play.Stroke(stroke);
            }
        }
        if (!brush.EndTutorial) throw new AutoplayStuckException("the cheeks were not painted after ten passes of the brush");
    }

    /// <summary>A point of her face, in her own space.</summary>
    private static Vector3 Face(DressroomController room, float x, float y) => room.Display.Transform.TransformPoint(new Vector3(x, y, 0));
}
