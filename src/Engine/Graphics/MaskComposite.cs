using Microsoft.Xna.Framework.Graphics;

namespace Blushbox.Engine;

/// <summary>
/// A sprite texture with a mask applied, made in a render texture of the texture's size so the sprite can then be
/// drawn by the batch like any other, in its usual place. Made again only when the texture, the mask or the mode
/// changes.
/// </summary>
internal sealed class MaskComposite : IDisposable
{
    private RenderTexture? _result;
    private Texture? _source, _mask;
    private int _sourceVersion, _maskVersion;
    private bool _reveal;

    /// <summary>The masked picture; null until made.</summary>
    public RenderTexture? Result => _result is { IsCreated: true } ? _result : null;

    public void Update(GraphicsDevice device, Texture source, Texture? mask, bool reveal)
    {
        if (_result is { IsCreated: true } && _source == source && _mask == mask && _reveal == reveal &&
            _sourceVersion == source.ContentVersion && _maskVersion == (mask?.ContentVersion ?? 0)) return;
        if (_result == null || _result.Width != source.Width || _result.Height != source.Height)
        {
            _result?.Dispose();
            _result = new RenderTexture(source.Width, source.Height);
        }
        var target = _result.GetTarget();
        var sourceTexture = source.GetGpuTexture(device);
        var maskTexture = mask?.GetGpuTexture(device);
        if (target == null || sourceTexture == null) return;

        var kit = GpuKit.For(device);
        var saved = kit.Save();
        try
        {
            device.SetRenderTarget(target);
            device.Clear(Microsoft.Xna.Framework.Color.Transparent);
            // No mask reads as nothing marked: erasing leaves the sprite whole, revealing shows nothing.
            if (maskTexture != null || !reveal)
            {
                kit.DrawFullTarget(sourceTexture, BlendState.Opaque);
                if (maskTexture != null) kit.DrawFullTarget(maskTexture, reveal ? kit.KeepWhereMarked : kit.KeepWhereUnmarked);
            }
        }
        finally { kit.Restore(saved); }

        _source = source;
        _mask = mask;
        _reveal = reveal;
        _sourceVersion = source.ContentVersion;
        _maskVersion = mask?.ContentVersion ?? 0;
    }

    public void Dispose()
    {
        _result?.Dispose();
        _result = null;
        _source = _mask = null;
    }
}
