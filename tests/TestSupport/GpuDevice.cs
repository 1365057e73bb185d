using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Blushbox.TestSupport;

/// <summary>
/// A graphics device for display tests, made through a hidden game window on the test display. Keep to one per test
/// process (a collection fixture when several classes need it): a second window after the first is gone can crash the host.
/// </summary>
public sealed class GpuDevice : IDisposable
{
    private readonly Microsoft.Xna.Framework.Game _game;

    public GpuDevice()
    {
        _ = Display.Unavailable;
        _game = new Microsoft.Xna.Framework.Game();
        var manager = new GraphicsDeviceManager(_game) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64 };
        ((IGraphicsDeviceManager)manager).CreateDevice();
        Device = _game.GraphicsDevice;
    }

    public GraphicsDevice Device { get; }

    public void Dispose() => _game.Dispose();
}
