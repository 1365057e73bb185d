using System.Globalization;
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using NV.View;

namespace Blushbox.Game.Tests.Dressroom.FaceCare;

using Camera = Blushbox.Engine.Camera;

/// <summary>The real makeover room on the screen host, with a finger that goes to places on her face.</summary>
public sealed class FaceCareRoom : IDisposable
{
    public ScreenHost Screens { get; } = new();
    public DressroomController Room { get; private set; } = null!;

    /// <summary>Opens the room for character 1, fresh or resumed at a sub-step, and waits for its set-up.</summary>
    public FaceCareRoom Open(string? resumeAt = null)
    {
        Screens.Host.SetScreenSize(540, 960);
        if (resumeAt != null)
        {
            User.StageId = 1;
            User.CharacterDatas["1"] = new CharacterData(1);
            User.CurrentStep = resumeAt;
            User.Save();
        }
        Manager.SceneFadeDuration = 0;
        Manager.Load(DressroomController.DRESSROOM_SCENE_NAME, 1);
        Assert.True(Screens.RunUntil(() => Screens.Top is DressroomController { IsSetUp: true }), "the room did not open");
        Screens.Settle();
        Room = (DressroomController)Screens.Top!;
        return this;
    }

    public string Current => Room.CurrentSubStep?.StepName ?? "";
    public T Sub<T>() where T : DressroomSubStep => Room.Steps.SelectMany(s => s.SubStepLink).OfType<T>().Single();

    private static Camera Camera => CameraControl.Instance.Camera!;

    /// <summary>The screen point over a world point.</summary>
    public static Vector2 Screen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A point of her face, in her own space.</summary>
    public Vector3 Face(float x, float y) => Room.Display.Transform.TransformPoint(new Vector3(x, y, 0));

    public void Press(Vector3 world)
    {
        var p = Screen(world);
        Screens.Host.Pointer.Press(p.X, p.Y);
        Screens.Step();
    }

    /// <summary>Moves the held finger to a world point in <paramref name="frames"/> frames.</summary>
    public void MoveTo(Vector3 world, int frames = 6)
    {
        var from = Screens.Host.Pointer.Position;
        var to = Screen(world);
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Screens.Host.Pointer.Move(p.X, p.Y);
        }
        Screens.Step(frames);
    }

    public void Release()
    {
        Screens.Host.Pointer.Release();
        Screens.Step();
    }

    public static string Json(params Vector2[] points) =>
        "[" + string.Join(",", points.Select(p => string.Format(CultureInfo.InvariantCulture, "{{\"x\":{0},\"y\":{1},\"z\":0}}", p.X, p.Y))) + "]";

    public void Dispose() => Screens.Dispose();
}
