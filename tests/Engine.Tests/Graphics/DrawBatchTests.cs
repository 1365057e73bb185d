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

    private static Texture2D Solid(string hex, float alpha)
    {
        var t = new Texture2D(8, 8);
        t.Fill(Color.Hex(hex) with { A = alpha });
        return t;
    }

    private static void Quad(DrawBatch batch, Texture texture, float x, float y, float w, float h)
    {
        var mesh = new MeshBuilder();
        mesh.AddQuad(new Vector2(x, y), new Vector2(x + w, y + h), Vector2.Zero, Vector2.One, Color.White);
        batch.Draw(mesh, texture, Matrix3x2.Identity, Color.White);
    }

    public static TheoryData<string, int> Scenes => new() { { "cells", 8 }, { "stack", 12 }, { "crossing", 4 } };

    /// <summary>
    /// A list of 30 cells (a panel, a thumbnail from one of three pages, a badge over both) costs a call per texture,
    /// not three a cell; where later triangles overlap earlier ones of another texture, the order stays.
    /// Either way every pixel is what drawing strictly in order gives.
    /// </summary>
    [DisplayTheory]
    [MemberData(nameof(Scenes))]
    public void Triangles_join_an_earlier_call_of_their_texture_only_where_nothing_between_overlaps(string scene, int mostCalls)
    {
        Gpu.Device = _gpu.Device;
        var panel = Solid("#FFF4E6", 0.8f);
        Texture2D[] thumbs = [Solid("#E46A92", 1f), Solid("#9FE3C9", 0.6f), Solid("#9CCCF5", 0.9f)];
        var badge = Solid("#6B4F8A", 0.7f);
        void Draw(DrawBatch batch)
        {
            switch (scene)
            {
                case "cells":
                    batch.SetClip(new Microsoft.Xna.Framework.Rectangle(0, 10, 300, 330));
                    for (var i = 0; i < 30; i++)
                    {
                        float x = i % 5 * 60 + 2.5f, y = i / 5 * 60 + 2.25f;
                        Quad(batch, panel, x, y, 56, 56);
                        Quad(batch, thumbs[i % 3], x + 6, y + 6, 44, 36);
                        Quad(batch, badge, x + 40, y + 30, 14, 14);
                    }
                    batch.SetClip(null);
                    Quad(batch, badge, 0, 0, 300, 8);
                    break;
                case "stack":
                    for (var i = 0; i < 12; i++) Quad(batch, i % 2 == 0 ? thumbs[1] : badge, 20 + i * 7, 20 + i * 5, 60, 60);
                    break;
                case "crossing":
                    // The second mint quad overlaps the rose one drawn after the first mint: it must stay above it.
                    Quad(batch, thumbs[1], 10, 10, 50, 50);
                    Quad(batch, thumbs[0], 100, 10, 50, 50);
                    Quad(batch, thumbs[1], 200, 10, 50, 50);
                    Quad(batch, thumbs[1], 120, 30, 50, 50);
                    Quad(batch, thumbs[0], 10, 100, 50, 50);
                    break;
            }
        }
        try
        {
            var (inOrder, callsInOrder) = Render(Draw, join: false);
            var (joined, calls) = Render(Draw, join: true);
            Assert.Equal(inOrder, joined);
            Assert.True(calls <= mostCalls, $"{calls} calls, {callsInOrder} in strict order");
            if (scene == "cells") Assert.Equal(91, callsInOrder);
            if (scene == "stack") Assert.Equal(12, calls);
        }
        finally
        {
            DrawBatch.JoinRuns = true;
            Gpu.Device = null;
        }
    }

    private (byte[] Pixels, int Calls) Render(Action<DrawBatch> draw, bool join)
    {
        DrawBatch.JoinRuns = join;
        using var target = new RenderTexture(300, 360);
        target.Clear(Color.Hex("#2A2233"));
        var device = _gpu.Device;
        var batch = new DrawBatch(device);
        device.SetRenderTarget(target.GetTarget());
        batch.Begin(300, 360);
        draw(batch);
        batch.End();
        device.SetRenderTarget(null);
        return (target.ReadPixels(), batch.DrawCalls);
    }
}
