using Blushbox.Engine;

public static partial class Utilities
{
    /// <summary>
    /// Renders the camera once into a new <paramref name="width"/> × <paramref name="height"/> picture. Without a
    /// graphics device (the headless host) the picture is transparent, so callers never get nothing back.
    /// </summary>
    public static Texture2D CaptureCamera(Camera cam, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(cam);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a capture needs a positive size");
        return SceneRenderer.Capture(cam, width, height) ?? new Texture2D(width, height);
    }

    /// <summary>The camera's picture at the screen's size.</summary>
    public static Texture2D CaptureCamera(Camera cam) => CaptureCamera(cam, App.ScreenWidth, App.ScreenHeight);

    /// <summary>A sprite over the whole texture, pivot at the centre, 100 pixels per unit.</summary>
    public static Sprite CreateSprite(Texture2D texture) => Sprite.Create(texture, texture.Name);

    /// <summary>A sprite on a new transparent texture of that size.</summary>
    public static Sprite CreateSprite(int width, int height) => CreateSprite(new Texture2D(width, height));

    /// <summary>A sprite on a copy of what the render texture holds now; later drawing into it does not show.</summary>
    public static Sprite CreateSpriteFromRenderTexture(RenderTexture renderTexture) =>
        CreateSprite(renderTexture.ToTexture2D());
}
