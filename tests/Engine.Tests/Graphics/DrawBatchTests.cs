using System.Numerics;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Graphics;

[Collection(GpuCollection.Name)]
public class DrawBatchTests
{
    private readonly GpuDevice _gpu;

    public DrawBatchTests(GpuDevice gpu) => _gpu = gpu;

    [DisplayFact]
    public void A_mesh_bigger_than_one_call_holds_is_drawn_whole_in_several()
    {
        // 80 × 80 one-pixel quads: 25,600 vertices, three times what one call takes.
        const int n = 80;
        var mesh = new MeshBuilder();
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
                mesh.AddQuad(new Vector2(x, y), new Vector2(x + 1, y + 1), Vector2.Zero, Vector2.One, Color.White);
        Assert.True(mesh.VertexCount > 8192);

        Gpu.Device = _gpu.Device;
        try { DrawAndCheck(mesh, n); }
        finally { Gpu.Device = null; }
    }

    private void DrawAndCheck(MeshBuilder mesh, int n)
    {
        using var target = new RenderTexture(n, n);
        target.Clear(Color.Clear);
        var device = _gpu.Device;
        var batch = new DrawBatch(device);
        device.SetRenderTarget(target.GetTarget());
        batch.Begin(n, n);
        batch.Draw(mesh, null, Matrix3x2.Identity, Color.Hex("#E46A92"));
        batch.End();
        device.SetRenderTarget(null);

        Assert.True(batch.DrawCalls >= 3);
        Assert.Equal(1f, target.MarkedFraction());   // every pixel, the last rows too
        var pixels = target.ReadPixels();
        Assert.Equal((228, 106, 146, 255), (pixels[^4], pixels[^3], pixels[^2], pixels[^1]));
    }
}
