/*
 * Builds scratch surfaces with ScratchRig and checks what ScratchCard.Init leaves behind: the mask
 * render texture, the materials, the brush colour, the stamp sizes and the mapping from world to
 * image pixels. The rig creates its manager before a card exists, and each test changes the
 * manager, the card or its renderer before calling Init, because Init is the step that combines
 * them. The later tests take something away, such as the sprite, the manager, a shader or the size
 * divisor, and count log messages to show that a repeated fault is reported once.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Erase;

/// <summary>Surface set-up, coordinates and bad input, without the graphics device.</summary>
public class ScratchCardTests
{
    /// <summary>
    /// The base case gives the numbers: (-0.2, 0.1) units from the centre is (-20, 10) pixels at
    /// 100 pixels per unit, and added to the centre pixel (50, 40) that makes (30, 50). The other
    /// setups change the transform or the pivot and shift the world position to match, so the pixel
    /// stays the same. The atlas case expects a pixel of the whole texture, not of the sprite's
    /// rectangle.
    /// </summary>
    [Theory]
    [InlineData("plain", 30f, 50f)]
    [InlineData("moved and scaled", 30f, 50f)]
    [InlineData("scaled parent", 30f, 50f)]
    [InlineData("turned", 30f, 50f)]
    [InlineData("pivot at the corner", 30f, 50f)]
    [InlineData("sprite in an atlas", 150f, 120f)]
    public void A_world_position_maps_to_the_image_pixel_under_it(string setup, float imageX, float imageY)
    {
        using var rig = new ScratchRig();
        // The atlas case needs a texture larger than its 100 × 80 sprite rectangle; null lets the
        // rig make its usual 100 × 80 one.
        var texture = setup == "sprite in an atlas" ? ScratchRig.SurfaceTexture(width: 200, height: 160) : null;
        var card = rig.Card(texture: texture);
        var surface = card.MaskTexture!;
        Vector3 world;
        switch (setup)
        {
            case "plain":
                world = new Vector3(-0.2f, 0.1f, 0);
                break;
            case "moved and scaled":
                surface.Transform.Position = new Vector3(3, -2, 0);
                surface.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
                // The offset from the centre shrinks with the surface, so the pixel lies over
                // (2.85, -1.925).
                world = new Vector3(3 - 0.2f * 0.75f, -2 + 0.1f * 0.75f, 0);
                break;
            case "scaled parent":
                var parent = new SceneObject("Parent");
                parent.Transform.Position = new Vector3(-1, 2, 0);
                parent.Transform.LocalScale = new Vector3(2, 0.5f, 1);
                surface.Transform.SetParent(parent.Transform, false);
                // Set after parenting, so these are relative to the parent: the centre is (-1 + 2
                // × 1, 2 + 0.5 × 1) and the scale (2 × 1.5, 0.5 × 1).
                surface.Transform.LocalPosition = new Vector3(1, 1, 0);
                surface.Transform.LocalScale = new Vector3(1.5f, 1, 1);
                // The surface's centre lands on (1, 2.5) and it is scaled (3, 0.5).
                world = new Vector3(1 - 0.2f * 3, 2.5f + 0.1f * 0.5f, 0);
                break;
            case "turned":
                surface.Transform.LocalRotation = 90;
                // A quarter turn counter-clockwise takes (x, y) to (-y, x), so the base offset
                // (-0.2, 0.1) becomes (-0.1, -0.2).
                world = new Vector3(-0.1f, -0.2f, 0);
                break;
            case "pivot at the corner":
                // With a zero pivot the surface's origin is its lower-left corner, so (0.3, 0.5)
                // units is directly pixel (30, 50), with no half size to add.
                surface.Sprite = new Sprite(surface.Sprite!.Texture, new Rect(0, 0, 100, 80), Vector2.Zero);
                world = new Vector3(0.3f, 0.5f, 0);
                break;
            default:
                // The upper-right quarter of a 200 × 160 texture.
                surface.Sprite = new Sprite(surface.Sprite!.Texture, new Rect(100, 0, 100, 80), new Vector2(0.5f, 0.5f));
                // The world origin is the centre of the rectangle: x = 100 + 50 = 150. The
                // rectangle's y counts from the top, so its centre is 40 down, which is 160 - 40 =
                // 120 from the bottom.
                world = Vector3.Zero;
                break;
        }
        card.Init("Map");

        var image = card.GetScratchPosition(world);

        Assert.Equal(imageX, image.X, 0.01f);
        Assert.Equal(imageY, image.Y, 0.01f);
    }

    /// <summary>
    /// The rectangles are in fractions of the surface, 0 to 1 on both axes, with the borders
    /// included. In the second case the corners lie at -0.5 and 1.5, so none is inside although the
    /// stamp covers everything. In the fourth the right edge is -0.3 + 0.3 = 0, just on the left
    /// border; in the last the top edge is -0.6 + 0.5 = -0.1, below it.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f, 0.3f, 0.3f, true)]
    [InlineData(-0.5f, -0.5f, 2f, 2f, false)] // larger than the surface: no corner inside
    [InlineData(1f, 1f, 0.5f, 0.5f, true)] // a corner on the border counts
    [InlineData(-0.3f, 0.4f, 0.3f, 0.2f, true)] // right edge on the border
    [InlineData(1.01f, 0.2f, 0.5f, 0.5f, false)]
    [InlineData(0.4f, -0.6f, 0.2f, 0.5f, false)] // just below
    public void A_stamp_is_in_bounds_when_a_corner_lies_on_the_surface(float x, float y, float w, float h, bool inside)
    {
        using var rig = new ScratchRig();
        var card = rig.Card();
        card.Init("Bounds");
        Assert.Equal(inside, card.IsInBounds(new Rect(x, y, w, h)));
    }

    /// <summary>
    /// The mode alone decides the surface shader, the brush material and the brush colour. Both
    /// alpha settings are run with each mode to show that the flag does not affect that choice.
    /// </summary>
    [Theory]
    [InlineData(BrushMode.Erase, true)]
    [InlineData(BrushMode.Erase, false)]
    [InlineData(BrushMode.Brush, true)]
    [InlineData(BrushMode.Brush, false)]
    public void Registration_hands_out_the_materials_of_the_surface_mode(BrushMode mode, bool hasAlpha)
    {
        // The manager's colour is not white, so the colour check below can tell a brush that takes
        // it from an eraser that ignores it.
        using var rig = new ScratchRig(manager: m => { m._brushColor = Color.Hex("#F7A8C4"); m._quality = ScratchQuality.Medium; });
        var manager = rig.Manager!;
        var card = rig.Card(mode, configure: c => c._scratchSurfaceSpriteHasAlpha = hasAlpha);
        card.Init("Kit");

        var surface = card.SurfaceMat!;
        Assert.Same(surface, card.MaskTexture!.Material);
        Assert.Same(card.MaskTexture.Sprite!.Texture, surface.MainTexture);
        // The texture that stamps are drawn into is the same object the surface shader reads as
        // its mask, so a stamp shows without any copying.
        Assert.Same(card.RenderTexture, surface.GetTexture(ScratchCard.MaskTexProperty));
        Assert.Equal(mode == BrushMode.Erase ? Shader.SpriteErasedByMask : Shader.SpriteRevealedByMask, surface.Shader);
        Assert.Equal(mode == BrushMode.Erase ? Color.White : Color.Hex("#F7A8C4"), card.BrushColor);
        // Medium quality divides by 2, so the 100 × 80 image gets a 50 × 40 mask.
        Assert.Equal((50, 40), (card.RenderTexture!.Width, card.RenderTexture.Height));

        var brush = BrushOf(card);
        Assert.Same(manager._brushTexture, brush.MainTexture);
        if (mode == BrushMode.Erase)
        {
            Assert.Equal(Shader.Brush, brush.Shader);
            Assert.Equal(0, brush.GetInt(ScratchCard.BlendOpShaderParam));
        }
        else
        {
            // A copy: stamping does not change the scene's sprite material.
            Assert.NotSame(manager._spriteDefaultMat, brush);
            Assert.Equal(manager._spriteDefaultMat!.Shader, brush.Shader);
            // The brush was found above to carry the stamp texture, so a null here shows that the
            // texture was set on the copy and not on the shared material.
            Assert.Null(manager._spriteDefaultMat.MainTexture);
        }
    }

    private static Material BrushOf(ScratchCard card) => card.BrushMaterial!;

    /// <summary>
    /// Two independent choices: the alpha flag picks the shader, and the presence of a meter
    /// decides whether textures are bound. The source texture is therefore bound only when both are
    /// true, as only the cut-off shader compares against the sprite.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_progress_material_is_the_cut_off_one_for_sprites_with_alpha(bool hasAlpha, bool withMeter)
    {
        using var rig = new ScratchRig();
        var card = rig.Card(withMeter: withMeter, configure: c => c._scratchSurfaceSpriteHasAlpha = hasAlpha);
        card.Init("Progress");
        var progress = card.ProgressMaterial!;

        Assert.Equal(hasAlpha ? Shader.MarkedFractionWithinSource : Shader.MarkedFraction, progress.Shader);
        Assert.Same(withMeter ? card.RenderTexture : null, progress.MainTexture);
        Assert.Same(withMeter && hasAlpha ? card.MaskTexture!.Sprite!.Texture : null, progress.GetTexture(ScratchCard.SourceTexProperty));
        // Without a meter the card has no EraseProgress, and the fallback to false makes that case
        // agree with withMeter.
        Assert.Equal(withMeter, card.EraseProgress?.EnableProgress ?? false);
        if (withMeter) Assert.Equal("EraseProgress_Progress", card.EraseProgress!.ProgressName);
    }

    /// <summary>
    /// All five sizes differ from each other and between manager and card, so a value taken from
    /// the wrong side or the wrong field fails the comparison.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Surfaces_take_the_manager_sizes_only_with_the_global_setting(bool global)
    {
        using var rig = new ScratchRig(manager: m =>
        {
            // This callback runs after the rig has set its own sizes, so these values win.
            m._useGlobalSetting = global;
            (m._dotSize, m._liningSize, m._paintingMaxSize, m._paintingMinSize, m._paintingEnlargeSpeed) = (0.3f, 0.4f, 0.5f, 0.2f, 0.7f);
        });
        var card = rig.Card(configure: c =>
            (c._dotSize, c._liningSize, c._paintingMaxSize, c._paintingMinSize, c._paintingEnlargeSpeed) = (0.11f, 0.12f, 0.13f, 0.09f, 0.01f));
        card.Init("Sizes");

        var sizes = (card.DotSize, card.LiningSize, card.PaintingMaxSize, card.PaintingMinSize, card.PaintingEnlargeSpeed);
        Assert.Equal(global ? (0.3f, 0.4f, 0.5f, 0.2f, 0.7f) : (0.11f, 0.12f, 0.13f, 0.09f, 0.01f), sizes);
    }

    [Fact]
    public void Default_sizes_and_settings()
    {
        // Made with new, outside any scene and without Init, so the values come from construction
        // alone.
        var card = new ScratchCard();
        var manager = new ScratchCardManager();
        var meter = new EraseProgress();
        Assert.Equal((0.125f, 0.25f, 0.125f, 0.1f, 0.05f), (card.DotSize, card.LiningSize, card.PaintingMaxSize, card.PaintingMinSize, card.PaintingEnlargeSpeed));
        Assert.Equal((0.125f, 0.25f, 0.125f, 0.1f, 0.05f), (manager.DotSize, manager.LiningSize, manager.PaintingMaxSize, manager.PaintingMinSize, manager.PaintingEnlargeSpeed));
        Assert.True(card.ScratchSurfaceSpriteHasAlpha);
        Assert.True(manager._useGlobalSetting);
        Assert.Equal(1f, meter._updateFrequence);
        Assert.Equal(("_MainTex", "_MaskTex", "_SourceTex", "_BlendOpValue"),
            (ScratchCard.MainTexProperty, ScratchCard.MaskTexProperty, ScratchCard.SourceTexProperty, ScratchCard.BlendOpShaderParam));
        Assert.Equal((0, 1), ((int)BrushMode.Brush, (int)BrushMode.Erase));
        Assert.Equal((0, 1, 2), ((int)BrushStep.Dot, (int)BrushStep.Lining, (int)BrushStep.Painting));
        // These numbers are used as divisors of the image size, so changing one changes the size
        // of the mask.
        Assert.Equal((1, 2, 4), ((int)ScratchQuality.High, (int)ScratchQuality.Medium, (int)ScratchQuality.Low));
    }

    /// <summary>
    /// Four faults give three messages, since a missing renderer and a renderer without a sprite
    /// are reported alike.
    /// </summary>
    [Theory]
    [InlineData("no sprite", "has no surface sprite")]
    [InlineData("no renderer", "has no surface sprite")]
    [InlineData("zero size", "has no size")]
    [InlineData("destroyed", "was destroyed")]
    public void A_surface_that_cannot_be_prepared_says_so_once_and_stays_as_it_is(string fault, string message)
    {
        using var log = new LogCapture();
        using var rig = new ScratchRig();
        var card = rig.Card();
        switch (fault)
        {
            case "no sprite": card.MaskTexture!.Sprite = null; break;
            case "no renderer": card._maskTexture = null; break;
            case "zero size": card.MaskTexture!.Size = Vector2.Zero; break;
            default:
                Component.Destroy(card);
                // A frame runs after Destroy so that the destruction has taken effect before Init
                // is called.
                rig.Host.Step();
                break;
        }

        card.Init("Broken");
        // The second Init, the two line points and the frame all meet the same fault again; none
        // may throw, create a mask or add a second message.
        card.Init("Broken");
        card.AddLineData(Vector3.Zero);
        card.AddLineData(Vector3.One);
        rig.Host.Step();

        Assert.False(card.IsInitialized);
        Assert.Null(card.RenderTexture);
        Assert.Null(card.GetScratchTexture());
        Assert.Equal(1, log.Count(message));
        // The message must be logged below error level.
        Assert.Empty(log.Errors);
        // Skipped when the renderer itself was removed. Otherwise the surface must still have a
        // material without a mask shader, since it has no mask to read.
        if (card._maskTexture?.Material is { } m) Assert.DoesNotContain("Mask", m.Shader.Name);
    }

    /// <summary>
    /// One surface of each mode is used, so both built-in shaders are exercised while the message
    /// about the missing manager must still come once for the two together.
    /// </summary>
    [Fact]
    public void Without_a_manager_in_the_scene_surfaces_work_with_the_built_in_shaders_and_say_so_once()
    {
        using var log = new LogCapture();
        using var rig = new ScratchRig(withManager: false);
        var first = rig.Card(name: "First");
        var second = rig.Card(BrushMode.Brush, name: "Second");
        first.Init("First");
        second.Init("Second");

        Assert.True(first.IsInitialized && second.IsInitialized);
        Assert.Equal(Shader.SpriteErasedByMask, first.SurfaceMat!.Shader);
        Assert.Equal(Shader.SpriteRevealedByMask, second.SurfaceMat!.Shader);
        Assert.Equal(1, log.Count("found no ScratchCardManager"));
        // That other message belongs to a manager that is present but incomplete, and must not
        // appear here as well.
        Assert.Equal(0, log.Count("using the built-in ones"));
        Assert.NotNull(BrushOf(first).MainTexture);
    }

    [Fact]
    public void A_manager_missing_shaders_names_them_once_and_uses_the_built_in_ones()
    {
        using var log = new LogCapture();
        using var rig = new ScratchRig(withManager: false);
        // The rig's own manager would have its stamp texture set and the built-in defaults
        // applied, so a bare one is added here with just one shader filled in.
        new SceneObject("Manager").AddComponent<ScratchCardManager>(m => m._maskShader = Shader.SpriteErasedByMask);
        rig.Card(name: "A").Init("A");
        rig.Card(name: "B").Init("B");

        // Two cards register with the same manager, yet a single warning must list the empty
        // fields and leave out the one that was set.
        var warning = Assert.Single(log.Messages, m => m.Message.Contains("using the built-in ones")).Message;
        Assert.Contains("_eraseShader", warning);
        Assert.Contains("_brushTexture", warning);
        Assert.DoesNotContain("_maskShader", warning);
    }

    [Fact]
    public void A_quality_that_divides_by_nothing_falls_back_to_full_size()
    {
        using var log = new LogCapture();
        // The constant 0 converts to the enum without a cast, though it is none of the defined
        // qualities 1, 2 and 4. Dividing by it is impossible, so the mask keeps the image's 100 ×
        // 80.
        using var rig = new ScratchRig(manager: m => m._quality = 0);
        var card = rig.Card();
        card.Init("Zero");
        Assert.Equal((100, 80), (card.RenderTexture!.Width, card.RenderTexture.Height));
        Assert.Equal(1, log.Count("is no divisor"));
    }
}
