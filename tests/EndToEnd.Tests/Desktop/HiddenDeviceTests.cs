using System.Collections;
using System.Reflection;
using Blushbox.Desktop;
using Blushbox.TestSupport;
using Microsoft.Xna.Framework.Graphics;

namespace Blushbox.EndToEnd.Tests.Desktop;

/// <summary>The headless run's borrowed device: what the game disposes on it must really be freed.</summary>
public class HiddenDeviceTests
{
    // The device queues the deletion of disposed resources until a frame is presented; the hidden window never
    // presents one on its own, which leaked every room's surfaces for a whole soak.
    [DisplayFact]
    public void Disposed_surfaces_are_freed_when_the_run_releases_them()
    {
        using var hidden = HiddenDevice.TryCreate();
        Assert.NotNull(hidden);
        var device = hidden!.Device;
        for (var i = 0; i < 4; i++)
        {
            var target = new RenderTarget2D(device, 256, 256);
            device.SetRenderTarget(target);
            device.Clear(Microsoft.Xna.Framework.Color.White);
            device.SetRenderTarget(null);
            target.Dispose();
        }
        Assert.True(Pending(device) >= 4, "disposing alone leaves the deletions queued");

        hidden.ReleaseDisposed();
        Assert.Equal(0, Pending(device));
    }

    // Deletions the device still owes: its two per-frame queues (not public; a rename fails here, loudly).
    private static int Pending(GraphicsDevice device) =>
        new[] { "_disposeThisFrame", "_disposeNextFrame" }.Sum(name =>
        {
            var field = typeof(GraphicsDevice).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance);
            Assert.True(field != null, $"GraphicsDevice has no {name} any more");
            return ((ICollection)field!.GetValue(device)!).Count;
        });
}
