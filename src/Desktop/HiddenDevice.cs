using Blushbox.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Blushbox.Desktop;

/// <summary>
/// A graphics device behind a window that is never shown, for headless runs that draw into surfaces. It lives until
/// the process ends: the run has saved everything by the time it is let go.
/// </summary>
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

    /// <summary>
    /// Frees what the game disposed on the device since the last call. The device deletes disposed textures, render
    /// targets and buffers only when a frame is presented, a frame apart, and nothing presents a window never shown:
    /// without this every room's surfaces and pictures stay in the renderer's memory for the whole run.
    /// </summary>
    public void ReleaseDisposed()
    {
        // Presenting with a render target set is refused; between frames none is.
        if (Device.IsDisposed || Device.GetRenderTargets().Length > 0) return;
        Device.Present();
        Device.Present();
    }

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

    /// <summary>
    /// Lets the engine go of the device but leaves the window and the display connection to the end of the process:
    /// closing the display under the software renderer now and then waits forever for one of its drawing threads,
    /// and a finished headless run then never exits.
    /// </summary>
    public void Dispose()
    {
        Gpu.Device = null;
        GC.KeepAlive(_game);
    }
}
