using System.Numerics;
using Blushbox.TestSupport;
using Microsoft.Xna.Framework.Graphics;
using EngineGraphics = Blushbox.Engine.Graphics;

namespace Blushbox.Engine.Tests.Graphics;

/// <summary>Meshes drawn into masks, masked sprites and mask measuring, on the graphics device.</summary>
[Collection(GpuCollection.Name)]
public class CommandBufferTests
{
    private readonly GpuDevice _gpu;

    public CommandBufferTests(GpuDevice gpu) => _gpu = gpu;

    private static readonly Color Sky = Color.Hex("#9CCCF5"), Rose = Color.Hex("#E46A92"), Mint = Color.Hex("#9FE3C9");

    private static Texture2D Solid(Color c, int w = 4, int h = 4)
    {
        var t = new Texture2D(w, h);
        t.Fill(c);
        return t;
    }

    /// <summary>Draws quads given in 0..1 target coordinates, one colour each, as one mesh.</summary>
    private static void Stamp(RenderTexture target, Material material, params (Vector2 Min, Vector2 Max, Color Color)[] quads)
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        foreach (var (min, max, color) in quads)
        {
            var b = vertices.Count;
            vertices.AddRange([new(min.X, max.Y, 0), new(max.X, max.Y, 0), new(max.X, min.Y, 0), new(min.X, min.Y, 0)]);
            uv.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
            colors.AddRange([color, color, color, color]);
            triangles.AddRange([b, b + 1, b + 2, b + 2, b + 3, b]);
        }
        var mesh = new Mesh("Stamps");
        mesh.SetVertices(vertices);
        mesh.SetUVs(uv);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles);
        var cb = new CommandBuffer("Stamps");
        cb.SetOrthographic01();
        cb.SetRenderTarget(target);
        cb.DrawMesh(mesh, Matrix4x4.Identity, material);
        EngineGraphics.ExecuteCommandBuffer(cb);
    }

    private static Material WhiteBrush(int? op = null)
    {
        var m = new Material(Shader.Brush) { MainTexture = Solid(Color.White) };
        if (op is { } o) m.SetInt(ShaderProperty.BlendOpValue, o);
        return m;
    }

    private static byte AlphaAt(byte[] pixels, int width, int x, int yFromTop) => pixels[(yFromTop * width + x) * 4 + 3];

    private static (byte R, byte G, byte B, byte A) At(Texture2D t, int x, int yFromTop)
    {
        var i = (yFromTop * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    private static void Near(Color expected, (byte R, byte G, byte B, byte A) actual, int tolerance = 3)
    {
        var (r, g, b, a) = expected.ToBytes();
        Assert.True(Math.Abs(r - actual.R) <= tolerance && Math.Abs(g - actual.G) <= tolerance && Math.Abs(b - actual.B) <= tolerance
            && Math.Abs(a - actual.A) <= tolerance, $"expected {(r, g, b, a)}, got {actual}");
    }

    private sealed class Device : IDisposable
    {
        public Device(GpuDevice gpu) => Gpu.Device = gpu.Device;
        public void Dispose() => Gpu.Device = null;
    }

    [DisplayFact]
    public void A_quad_marks_exactly_its_pixels_with_y_up()
    {
        using var _ = new Device(_gpu);
        using var mask = new RenderTexture(64, 64);
        Stamp(mask, WhiteBrush(), (new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.5f), Color.White));

        var pixels = mask.ReadPixels();
        var wrong = new List<(int, int)>();
        for (var row = 0; row < 64; row++)
            for (var x = 0; x < 64; x++)
            {
                // (0, 0) is the lower-left corner: y 0.25..0.5 is rows 32..47 counted from the top.
                var inside = x is >= 16 and < 48 && row is >= 32 and < 48;
                if (AlphaAt(pixels, 64, x, row) != (inside ? 255 : 0)) wrong.Add((x, row));
            }
        Assert.Empty(wrong);
    }

    [DisplayFact]
    public void Texture_coordinates_have_v_up_like_positions()
    {
        using var _ = new Device(_gpu);
        using var mask = new RenderTexture(16, 16);
        var topOpaque = new Texture2D(1, 2);
        topOpaque.SetPixel(0, 1, Color.White);       // y counts from the bottom row
        topOpaque.SetPixel(0, 0, Color.Clear);
        var brush = new Material(Shader.Brush) { MainTexture = topOpaque };
        Stamp(mask, brush, (Vector2.Zero, Vector2.One, Color.White));

        var pixels = mask.ReadPixels();
        Assert.Equal(255, AlphaAt(pixels, 16, 8, 1));
        Assert.Equal(0, AlphaAt(pixels, 16, 8, 14));
    }

    [DisplayTheory]
    [InlineData(0, 204)]        // add: 0.4 + 0.4
    [InlineData(4, 102)]        // max
    [InlineData(null, 102)]     // max unless told otherwise
    public void Overlapping_stamps_add_or_keep_the_larger(int? op, int overlapAlpha)
    {
        using var _ = new Device(_gpu);
        using var mask = new RenderTexture(64, 64);
        var faint = Color.White.WithAlpha(0.4f);
        Stamp(mask, WhiteBrush(op), (new Vector2(0, 0), new Vector2(0.75f, 1), faint), (new Vector2(0.25f, 0), new Vector2(1, 1), faint));

        var pixels = mask.ReadPixels();
        Assert.InRange(AlphaAt(pixels, 64, 4, 32), 100, 104);
        Assert.InRange(AlphaAt(pixels, 64, 32, 32), overlapAlpha - 2, overlapAlpha + 2);
        Assert.InRange(AlphaAt(pixels, 64, 60, 32), 100, 104);
    }

    [DisplayFact]
    public void Clearing_through_the_buffer_fills_the_target_and_later_draws_add_to_it()
    {
        using var _ = new Device(_gpu);
        using var mask = new RenderTexture(8, 8);
        var cb = new CommandBuffer("Clear");
        cb.SetRenderTarget(mask);
        cb.ClearRenderTarget(Color.White.WithAlpha(0.5f));
        EngineGraphics.ExecuteCommandBuffer(cb);
        Assert.InRange(AlphaAt(mask.ReadPixels(), 8, 4, 4), 126, 128);

        Stamp(mask, WhiteBrush(0), (Vector2.Zero, new Vector2(0.5f, 1), Color.White.WithAlpha(0.25f)));
        var pixels = mask.ReadPixels();
        Assert.InRange(AlphaAt(pixels, 8, 1, 4), 189, 193);
        Assert.InRange(AlphaAt(pixels, 8, 6, 4), 126, 128);
    }

    [DisplayFact]
    public void Executing_restores_the_target_and_states_that_were_active()
    {
        using var _ = new Device(_gpu);
        var device = _gpu.Device;
        using var mask = new RenderTexture(16, 16);
        using var outer = new RenderTarget2D(device, 32, 32, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        var rasterizer = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
        try
        {
            device.SetRenderTarget(outer);
            device.Clear(Microsoft.Xna.Framework.Color.Transparent);
            device.BlendState = BlendState.NonPremultiplied;
            device.RasterizerState = rasterizer;
            device.Viewport = new Viewport(4, 4, 8, 8);

            Stamp(mask, WhiteBrush(), (Vector2.Zero, Vector2.One, Color.White));

            var bound = device.GetRenderTargets();
            Assert.Single(bound);
            Assert.Same(outer, bound[0].RenderTarget);
            Assert.Same(BlendState.NonPremultiplied, device.BlendState);
            Assert.Same(rasterizer, device.RasterizerState);
            Assert.Equal((4, 4, 8, 8), (device.Viewport.X, device.Viewport.Y, device.Viewport.Width, device.Viewport.Height));
            var outerPixels = new byte[32 * 32 * 4];
            outer.GetData(outerPixels);
            Assert.All(outerPixels, b => Assert.Equal(0, b));     // the stamp went into the mask only
            Assert.Equal(255, AlphaAt(mask.ReadPixels(), 16, 8, 8));

            device.SetRenderTarget(null);
            Stamp(mask, WhiteBrush(), (Vector2.Zero, Vector2.One, Color.White));
            Assert.Equal(0, device.RenderTargetCount);
        }
        finally
        {
            device.SetRenderTarget(null);
            device.RasterizerState = RasterizerState.CullCounterClockwise;
            device.BlendState = BlendState.Opaque;
            rasterizer.Dispose();
        }
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_masked_sprite_is_hidden_or_shown_where_the_mask_is_marked_and_follows_mask_changes(bool reveal)
    {
        using var host = new HeadlessHost();
        using var _ = new Device(_gpu);
        var camObject = new SceneObject("Cam");
        camObject.Transform.Position = new Vector3(0, 0, -10);
        // 100 px over one unit: the 80 px surface spans x 10..90.
        var cam = camObject.AddComponent<Camera>(c => { c.OrthographicSize = 0.5f; c.BackgroundColor = Sky; });
        Put("Behind", Solid(Mint, 200, 200), Vector3.Zero, order: 0);
        var surface = Put("Surface", Solid(Rose, 80, 80), Vector3.Zero, order: 1);
        Put("Over", Solid(Sky, 10, 10), new Vector3(0.3f, 0.3f, 0), order: 2);
        using var mask = new RenderTexture(32, 32);
        var material = new Material(reveal ? Shader.SpriteRevealedByMask : Shader.SpriteErasedByMask);
        material.SetTexture(ShaderProperty.MaskTex, mask);
        material.MainTexture = surface.Sprite!.Texture;
        surface.Material = material;
        Stamp(mask, WhiteBrush(), (Vector2.Zero, new Vector2(0.5f, 1), Color.White), (new Vector2(0.5f, 0), new Vector2(0.75f, 1), Color.White.WithAlpha(0.25f)));
        host.Step();

        var picture = SceneRenderer.Capture(cam, 100, 100)!;
        Near(reveal ? Rose : Mint, At(picture, 30, 50));                                   // marked
        Near(Color.Lerp(Mint, Rose, reveal ? 0.25f : 0.75f), At(picture, 60, 50));         // a quarter marked
        Near(reveal ? Mint : Rose, At(picture, 80, 60));                                   // not marked
        Near(Sky, At(picture, 80, 20));                                                    // a later sprite still draws over it

        var cb = new CommandBuffer("Clear");
        cb.SetRenderTarget(mask);
        cb.ClearRenderTarget(Color.Clear);
        EngineGraphics.ExecuteCommandBuffer(cb);
        picture = SceneRenderer.Capture(cam, 100, 100)!;
        Near(reveal ? Mint : Rose, At(picture, 30, 50));

        // The masked picture is counted while it is kept, and given up with the mask material.
        var live = EngineStats.LiveRenderTargets;
        surface.Material = null;
        Assert.Equal(live - 1, EngineStats.LiveRenderTargets);
        picture = SceneRenderer.Capture(cam, 100, 100)!;
        Near(Rose, At(picture, 30, 50));
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_masked_picture_redone_where_the_brush_went_matches_one_made_whole(bool reveal)
    {
        using var _ = new Device(_gpu);
        // A picture with detail everywhere, so a part redone in the wrong place shows.
        var source = new Texture2D(96, 64);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 96; x++) source.SetPixel(x, y, new Color(x / 95f, y / 63f, (x + y) % 7 / 6f, 0.5f + (x * y % 5) / 8f));
        source.Apply();
        using var mask = new RenderTexture(48, 32);
        mask.Clear(Color.Clear);
        var brush = WhiteBrush();
        Stamp(mask, brush, (new Vector2(0.1f, 0.1f), new Vector2(0.3f, 0.4f), Color.White));

        var composite = new MaskComposite();
        composite.Update(_gpu.Device, source, mask, reveal);
        var before = composite.Result!.ReadPixels();
        var version = mask.ContentVersion;

        // Two strokes in the upper right, one half strength.
        Stamp(mask, brush, (new Vector2(0.6f, 0.55f), new Vector2(0.8f, 0.9f), Color.White));
        Stamp(mask, brush, (new Vector2(0.7f, 0.6f), new Vector2(0.95f, 0.7f), Color.White.WithAlpha(0.5f)));
        Assert.True(mask.TryGetChangedArea(version, out var area));
        Assert.InRange(area.Width * area.Height, 1, mask.Width * mask.Height / 4);   // the strokes, not the whole mask

        composite.Update(_gpu.Device, source, mask, reveal);
        var redone = composite.Result!.ReadPixels();
        using var whole = new MaskComposite();
        whole.Update(_gpu.Device, source, mask, reveal);
        Assert.Equal(whole.Result!.ReadPixels(), redone);
        Assert.NotEqual(before, redone);

        // A clear leaves no area behind: the picture is made whole again.
        mask.Clear(Color.Clear);
        Assert.False(mask.TryGetChangedArea(mask.ContentVersion - 1, out var _));
        composite.Update(_gpu.Device, source, mask, reveal);
        using var cleared = new MaskComposite();
        cleared.Update(_gpu.Device, source, mask, reveal);
        Assert.Equal(cleared.Result!.ReadPixels(), composite.Result!.ReadPixels());
        composite.Dispose();
    }

    /// <summary>
    /// The masked picture the device itself makes: the sprite drawn opaque into a target, then the mask stretched over
    /// it, scaling every channel by its alpha (or one minus it).
    /// </summary>
    private static byte[] MaskedOnDevice(GraphicsDevice device, Texture2D source, RenderTexture mask, bool reveal)
    {
        using var target = new RenderTarget2D(device, source.Width, source.Height, false, SurfaceFormat.Color, DepthFormat.None);
        using var batch = new SpriteBatch(device);
        using var scale = new BlendState
        {
            ColorSourceBlend = Blend.Zero, AlphaSourceBlend = Blend.Zero,
            ColorDestinationBlend = reveal ? Blend.SourceAlpha : Blend.InverseSourceAlpha,
            AlphaDestinationBlend = reveal ? Blend.SourceAlpha : Blend.InverseSourceAlpha,
        };
        var previous = device.GetRenderTargets();
        device.SetRenderTarget(target);
        device.Clear(Microsoft.Xna.Framework.Color.Transparent);
        var whole = new Microsoft.Xna.Framework.Rectangle(0, 0, source.Width, source.Height);
        batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp);
        batch.Draw(source.GetGpuTexture(device), whole, Microsoft.Xna.Framework.Color.White);
        batch.End();
        batch.Begin(SpriteSortMode.Immediate, scale, SamplerState.LinearClamp);
        batch.Draw(mask.GetTarget(), whole, Microsoft.Xna.Framework.Color.White);
        batch.End();
        device.SetRenderTargets(previous);
        var pixels = new byte[source.Width * source.Height * 4];
        target.GetData(pixels);
        Gpu.Unpremultiply(pixels);
        return pixels;
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_masked_picture_redone_stroke_by_stroke_is_the_sprite_scaled_by_the_stretched_mask_as_the_device_blends_it(bool reveal)
    {
        using var _ = new Device(_gpu);
        // Odd sizes, so the mask stretches by a fraction and its texels straddle the picture's.
        var source = new Texture2D(97, 61);
        for (var y = 0; y < 61; y++)
            for (var x = 0; x < 97; x++) source.SetPixel(x, y, new Color(x / 96f, y / 60f, (x * 3 + y) % 11 / 10f, 0.4f + (x + y) % 6 / 10f));
        source.Apply();
        using var mask = new RenderTexture(37, 23);
        mask.Clear(Color.Clear);
        // A soft round stamp, so the filtered edge counts, not only marked and unmarked texels.
        var dot = new Texture2D(16, 16);
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
                dot.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(1.2f - Vector2.Distance(new(x + 0.5f, y + 0.5f), new(8, 8)) / 8f, 0, 1)));
        dot.Apply();
        var soft = new Material(Shader.Brush) { MainTexture = dot };
        var composite = new MaskComposite();
        composite.Update(_gpu.Device, source, mask, reveal);

        // Stroke by stroke, a frame each, as a finger would: across a corner and over the left edge, then one at half
        // strength; each frame redoes only where its stroke went.
        (Vector2, Vector2, Color)[][] strokes =
        [
            [(new Vector2(-0.1f, 0.7f), new Vector2(0.2f, 1.2f), Color.White)],
            [(new Vector2(-0.15f, 0.2f), new Vector2(0.25f, 0.6f), Color.White), (new Vector2(0.4f, 0.3f), new Vector2(0.7f, 0.8f), Color.White)],
            [(new Vector2(0.55f, 0.05f), new Vector2(0.95f, 0.5f), Color.White.WithAlpha(0.5f))],
        ];
        foreach (var stroke in strokes)
        {
            Stamp(mask, soft, stroke);
            composite.Update(_gpu.Device, source, mask, reveal);
            AssertSame(MaskedOnDevice(_gpu.Device, source, mask, reveal), composite.Result!.ReadPixels());
        }
        var partial = 0;
        var expected = MaskedOnDevice(_gpu.Device, source, mask, reveal);
        for (var i = 3; i < expected.Length; i += 4)
            if (expected[i] is > 8 and < 247) partial++;
        Assert.True(partial > 100, $"only {partial} pixels partly masked: the stamps did not reach the picture");
        composite.Dispose();

        static void AssertSame(byte[] expected, byte[] made)
        {
            var wrong = new List<string>();
            for (var i = 0; i < made.Length; i += 4)
            {
                // Straight colour of a nearly transparent pixel is coarse; compare it premultiplied.
                int ea = expected[i + 3], ma = made[i + 3];
                var off = Math.Abs(ea - ma) > 2;
                for (var c = 0; c < 3; c++) off |= Math.Abs(expected[i + c] * ea - made[i + c] * ma) > 3 * 255;
                if (off) wrong.Add($"({i / 4 % 97},{i / 4 / 97}) {(made[i], made[i + 1], made[i + 2], ma)} vs {(expected[i], expected[i + 1], expected[i + 2], ea)}");
            }
            Assert.True(wrong.Count == 0, $"{wrong.Count} pixels differ, e.g. {string.Join(" ", wrong.Take(6))}");
        }
    }

    private static SpriteRenderer Put(string name, Texture2D texture, Vector3 position, int order)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return o.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.Create(texture); r.SortingOrder = order; });
    }

    [DisplayFact]
    public void Marked_fraction_counts_pixels_above_the_threshold_optionally_within_the_source()
    {
        using var _ = new Device(_gpu);
        using var mask = new RenderTexture(64, 64);
        Stamp(mask, WhiteBrush(),
            (Vector2.Zero, new Vector2(0.25f, 1), Color.White),
            (new Vector2(0.25f, 0), new Vector2(0.5f, 1), Color.White.WithAlpha(0.3f)));
        var leftHalf = new Texture2D(16, 16);
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 8; x++) leftHalf.SetPixel(x, y, Color.White);

        Assert.Equal(0.25f, mask.MarkedFraction(), 3);
        Assert.Equal(0.5f, mask.MarkedFraction(0.2f), 3);
        Assert.Equal(0.5f, mask.MarkedFraction(0.5f, leftHalf), 3);
        Assert.Equal(1f, mask.MarkedFraction(0.2f, leftHalf), 3);

        // The measuring shaders write the figure into a one-pixel target.
        foreach (var (shader, expected) in new[] { (Shader.MarkedFraction, 0.25f), (Shader.MarkedFractionWithinSource, 0.5f) })
        {
            using var meter = new RenderTexture(1, 1);
            var material = new Material(shader) { MainTexture = mask };
            if (material.HasProperty(ShaderProperty.SourceTex)) material.SetTexture(ShaderProperty.SourceTex, leftHalf);
            var cb = new CommandBuffer("Meter");
            cb.SetOrthographic01();
            cb.SetRenderTarget(meter);
            cb.ClearRenderTarget(Color.Clear);
            cb.DrawMesh(Mesh.Quad(1, 1), Matrix4x4.Identity, material);
            EngineGraphics.ExecuteCommandBuffer(cb);
            var pixel = meter.ToTexture2D().GetPixel(0, 0);
            Assert.Equal(expected, pixel.R, 2);
        }
    }
}
