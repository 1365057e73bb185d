namespace Blushbox.Engine;

/// <summary>
/// How much the engine holds right now, for leak checks and the debug overlay: a screen opened and closed again
/// must bring every count back to where it was.
/// </summary>
public static class EngineStats
{
    /// <summary>Components added to an object and not yet destroyed.</summary>
    public static int LiveComponents => EngineLoop.LiveComponents;

    /// <summary>CPU pictures (<see cref="Texture2D"/>) made and not yet disposed.</summary>
    public static int LiveTextures => Texture2D.LiveCount;

    /// <summary>Render textures made (or made again after a release) and not yet released.</summary>
    public static int LiveRenderTargets => RenderTexture.LiveCount;
}
