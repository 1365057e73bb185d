using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Blushbox.Engine;

/// <summary>The graphics device engine parts draw with: the window's, or one a test or tool sets.</summary>
public static class Gpu
{
    private static GraphicsDevice? _override;

    /// <summary>The device in use; null on the headless host, where drawing does nothing.</summary>
    public static GraphicsDevice? Device
    {
        get => _override is { IsDisposed: false } ? _override : DesktopHost.Device;
        set => _override = value;
    }

    /// <summary>Premultiplied device colour.</summary>
    internal static XnaColor ToXna(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>Turns premultiplied RGBA read back from the device into straight alpha.</summary>
    internal static void Unpremultiply(byte[] pixels)
    {
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            if (a is 0 or 255) continue;
            pixels[i] = (byte)Math.Min(255, (pixels[i] * 255 + a / 2) / a);
            pixels[i + 1] = (byte)Math.Min(255, (pixels[i + 1] * 255 + a / 2) / a);
            pixels[i + 2] = (byte)Math.Min(255, (pixels[i + 2] * 255 + a / 2) / a);
        }
    }
}
