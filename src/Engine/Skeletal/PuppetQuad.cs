using System.Numerics;

namespace Blushbox.Engine.Skeletal;

/// <summary>Finds the sprites that attachments name.</summary>
public interface IRegionSource
{
    bool TryGetRegion(string name, out Sprite sprite);
}

/// <summary>The sprites of one or more atlases, searched in order.</summary>
public sealed class AtlasRegions(IReadOnlyList<SpriteAtlas> atlases) : IRegionSource
{
    public bool TryGetRegion(string name, out Sprite sprite)
    {
        // Indexed: a foreach over the interface would box an enumerator on every lookup.
        for (var i = 0; i < atlases.Count; i++)
            if (atlases[i].GetSprite(name) is { } s)
            {
                sprite = s;
                return true;
            }
        sprite = null!;
        return false;
    }
}

/// <summary>One image of a puppet to draw: corners lower-left, lower-right, upper-right, upper-left.</summary>
public readonly record struct PuppetQuad(Slot Slot, Sprite Sprite,
    Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft, Color Color);
