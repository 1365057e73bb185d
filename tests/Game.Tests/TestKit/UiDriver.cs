using System.Numerics;
using Blushbox.Engine;

namespace Blushbox.Game.Tests.TestKit;

/// <summary>Finds things on screen and taps them through the headless pointer, as a player would.</summary>
public static class UiDriver
{
    /// <summary>The screen point at the centre of a UI element.</summary>
    public static Vector2 ScreenCentre(Component element) => ScreenDriver.ScreenCentre(element);

    /// <summary>The screen point at the centre of a UI object.</summary>
    public static Vector2 ScreenCentre(SceneObject element) => ScreenDriver.ScreenCentre(element);

    /// <summary>Taps the element and lets the frames of the tap run.</summary>
    public static void Tap(HeadlessHost host, Component element) => Tap(host, element.SceneObject);

    /// <summary>Taps the object and lets the frames of the tap run.</summary>
    public static void Tap(HeadlessHost host, SceneObject element)
    {
        new ScreenDriver(host.Pointer).Tap(element);
        host.Step(3);
    }
}
