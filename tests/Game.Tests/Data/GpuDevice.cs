using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Blushbox.Game.Tests.Data;

/// <summary>One graphics device for a test class, made through a hidden game window on the test display.</summary>
public sealed class GpuDevice : IDisposable
{
    private readonly Microsoft.Xna.Framework.Game _game;

    public GpuDevice()
    {
        _ = Blushbox.TestSupport.Display.Unavailable;
        _game = new Microsoft.Xna.Framework.Game();
        var manager = new GraphicsDeviceManager(_game) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64 };
        ((IGraphicsDeviceManager)manager).CreateDevice();
        Device = _game.GraphicsDevice;
    }

    public GraphicsDevice Device { get; }

    public void Dispose() => _game.Dispose();
}
