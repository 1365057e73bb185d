using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

namespace Blushbox.Game.Tests.TestKit;

/// <summary>Finds things on screen and taps them through the headless pointer, as a player would.</summary>
public static class UiDriver
{
    /// <summary>The screen point at the centre of a UI element.</summary>
    public static Vector2 ScreenCentre(Component element) => ScreenCentre(element.SceneObject);

    /// <summary>The screen point at the centre of a UI object.</summary>
    public static Vector2 ScreenCentre(SceneObject element)
    {
        var rt = (RectTransform)element.Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        var canvas = element.GetComponentInParent<Canvas>();
        return RectTransformUtility.WorldToScreenPoint(canvas?.EventCamera, centre);
    }

    /// <summary>Taps the element and lets the frames of the tap run.</summary>
    public static void Tap(HeadlessHost host, Component element) => Tap(host, element.SceneObject);

    /// <summary>Taps the object and lets the frames of the tap run.</summary>
    public static void Tap(HeadlessHost host, SceneObject element)
    {
        var p = ScreenCentre(element);
        host.Pointer.Tap(p.X, p.Y);
        host.Step(3);
    }
}
