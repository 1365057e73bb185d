using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Blushbox.Engine.Tests.Graphics;

/// <summary>One graphics device for the test run, made through a hidden game window on the test display.</summary>
public sealed class GpuDevice : IDisposable
{
    private readonly Game _game;

    public GpuDevice()
    {
        _ = Blushbox.TestSupport.Display.Unavailable;
        _game = new Game();
        var manager = new GraphicsDeviceManager(_game) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64 };
        ((IGraphicsDeviceManager)manager).CreateDevice();
        Device = _game.GraphicsDevice;
    }

    public GraphicsDevice Device { get; }

    public void Dispose() => _game.Dispose();
}
