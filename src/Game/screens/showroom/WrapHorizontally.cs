using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>Keeps a repeating strip within one tile of its place, so that it can glide sideways for ever without running out.</summary>
public class WrapHorizontally : Component
{
    public float tileWidth = 1080f;

    protected override void OnLateFrame()
    {
        if (tileWidth <= 0 || Transform is not RectTransform rect) return;
        var x = rect.AnchoredPosition.X;
        var half = tileWidth / 2;
        var wrapped = ((x + half) % tileWidth + tileWidth) % tileWidth - half;
        if (wrapped != x) rect.AnchoredPosition = new Vector2(wrapped, rect.AnchoredPosition.Y);
    }
}
