using Blushbox.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Blushbox.Desktop;

/// <summary>A graphics device behind a window that is never shown, for headless runs that draw into surfaces.</summary>
public sealed class HiddenDevice : IDisposable
{
    private readonly Microsoft.Xna.Framework.Game _game;

    private HiddenDevice()
    {
        _game = new Microsoft.Xna.Framework.Game();
        var manager = new GraphicsDeviceManager(_game) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64 };
        ((IGraphicsDeviceManager)manager).CreateDevice();
        Device = _game.GraphicsDevice;
    }

    public GraphicsDevice Device { get; }

    /// <summary>A device, or null (said once) when none can be made.</summary>
    public static HiddenDevice? TryCreate()
    {
        try { return new HiddenDevice(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"No graphics device could be made for the headless run ({e.Message})");
            return null;
        }
    }

    public void Dispose()
    {
        Gpu.Device = null;
        _game.Dispose();
    }
}
