using System.Numerics;

namespace Blushbox.Engine.Skeletal;

/// <summary>
/// Where an atlas sprite lies: the object the graphics layer draws from (its sprite or page texture), the source
/// rectangle in pixels from the page's top-left corner, and the page size.
/// </summary>
public readonly record struct PuppetRegion(object Image, int X, int Y, int Width, int Height, int PageWidth, int PageHeight);

/// <summary>Finds the sprites that attachments name.</summary>
public interface IRegionSource
{
    bool TryGetRegion(string name, out PuppetRegion region);
}

/// <summary>One image of a puppet to draw: corners lower-left, lower-right, upper-right, upper-left.</summary>
public readonly record struct PuppetQuad(Slot Slot, PuppetRegion Region,
    Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft, Color Color);
