using System.Collections;
using System.Numerics;
using Blushbox.Engine;

/// <summary>
/// The face care opened at a chosen moment, for people checking its screens: "FaceCareClean" (the sponge mid-wipe),
/// "FaceCarePimples" (the needle on a pimple), "FaceCareMassage" (the massage with its bar half full),
/// "FaceCareCleanser" (dabs on the first points) and "FaceCareBlush" (the blush half painted). Each resumes character
/// 1 at the sub-step and moves a finger as a player would, through the room's own finger events.
/// </summary>
public static class FaceCareTour
{
    public const string Clean = "FaceCareClean", Pimples = "FaceCarePimples", Massage = "FaceCareMassage",
        Cleanser = "FaceCareCleanser", Blush = "FaceCareBlush";

    public static readonly string[] Moments = [Clean, Pimples, Massage, Cleanser, Blush];

    public static void Build(string moment)
    {
        var subStep = moment switch
        {
            Pimples => FaceCareScene.PimplesName,
            Massage => FaceCareScene.MassageName,
            Cleanser => FaceCareScene.CleanserName,
            Blush => "cheeksDeco",
            _ => "",
        };
        if (subStep.Length > 0) DressroomTour.Resume(subStep);
        DressroomScene.Build();
        new SceneObject("Tour").AddComponent<FaceCareTourDriver>(d => d.Moment = moment);
    }
}

/// <summary>Moves the tour's finger once the room is set up and the tool has come in.</summary>
public sealed class FaceCareTourDriver : Component
{
    public string Moment = "";

    protected override void OnFirstFrame() => StartRoutine(Play());

    private IEnumerator Play()
    {
        DressroomController? room = null;
        yield return Wait.Until(() => (room = Scenes.FindObjectOfType<DressroomController>()) is { IsSetUp: true });
        var doll = room!.Display.Transform;
        Vector3 Face(float x, float y) => doll.TransformPoint(new Vector3(x, y, 0));
        yield return Wait.Seconds(1.1f);
        var input = InputControl.Instance;
        switch (Moment)
        {
            case FaceCareTour.Clean:
                yield return Stroke(input, Zigzag(Face, 2.3f, 6.2f, 2.6f, 7), 4f);
                break;
            case FaceCareTour.Pimples:
                var pimple = Scenes.FindObjectOfType<PokingPimples>()!.Remaining.FirstOrDefault();
                if (pimple != null) yield return Stroke(input, [Face(2.6f, 3.7f), pimple.Transform.Position], 0.5f);
                break;
            case FaceCareTour.Massage:
                yield return Stroke(input, [Face(-0.5f, 4f), Face(0.5f, 4.2f), Face(-0.5f, 4f)], 1.7f, lift: false);
                break;
            case FaceCareTour.Cleanser:
                var points = Scenes.FindObjectOfType<ApplyFacialCleanser>()!.Remaining.Take(2).ToList();
                foreach (var p in points)
                {
                    yield return Stroke(input, [Face(2.6f, 3.7f), p.Transform.Position], 0.4f);
                    yield return Wait.Seconds(1.7f);
                }
                break;
            case FaceCareTour.Blush:
                yield return Stroke(input, Zigzag(Face, 0.6f, 4.0f, 3.4f, 4, -1.5f), 1.6f);
                break;
        }
    }

    /// <summary>Rows across the face from top to bottom, <paramref name="halfWidth"/> either side of <paramref name="centreX"/>.</summary>
    private static List<Vector3> Zigzag(Func<float, float, Vector3> face, float halfWidth, float top, float bottom, int rows, float centreX = 0)
    {
        var path = new List<Vector3>();
        for (var i = 0; i < rows; i++)
        {
            var y = top + (bottom - top) * i / (rows - 1);
            var left = i % 2 == 0;
            path.Add(face(centreX + (left ? -halfWidth : halfWidth), y));
            path.Add(face(centreX + (left ? halfWidth : -halfWidth), y));
        }
        return path;
    }

    /// <summary>Down at the first point, one update a frame along the path over <paramref name="seconds"/>, then up.</summary>
    private static IEnumerator Stroke(InputControl input, IReadOnlyList<Vector3> path, float seconds, bool lift = true)
    {
        input.onFingerDown?.Invoke(path[0]);
        yield return null;
        for (var t = 0f; t < seconds; t += Time.DeltaTime)
        {
            var along = t / seconds * (path.Count - 1);
            var i = Math.Min((int)along, path.Count - 2);
            input.onFingerUpdate?.Invoke(Vector3.Lerp(path[i], path[i + 1], along - i));
            yield return null;
        }
        if (lift) input.onFingerUp?.Invoke(path[^1]);
    }
}
