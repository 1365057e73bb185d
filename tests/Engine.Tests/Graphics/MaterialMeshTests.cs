/*
 * Checks the state that shaders, materials, meshes, bounds and command buffers keep on the CPU, so
 * nothing here needs a display or the shared device. Each test builds its own objects. The last
 * one also depends on the static Gpu.Device being null, so a GPU test that sets it has to put null
 * back when it ends.
 */
using System.Numerics;
using EngineGraphics = Blushbox.Engine.Graphics;

namespace Blushbox.Engine.Tests.Graphics;

/// <summary>Materials, meshes and command buffers without a graphics device.</summary>
public class MaterialMeshTests
{
    [Fact]
    public void Shaders_declare_the_properties_callers_check_for()
    {
        Assert.True(new Material(Shader.MarkedFractionWithinSource).HasProperty(ShaderProperty.SourceTex));
        Assert.False(new Material(Shader.MarkedFraction).HasProperty(ShaderProperty.SourceTex));
        var masked = new Material(Shader.SpriteErasedByMask);
        Assert.True(masked.HasProperty(ShaderProperty.MaskTex));
        masked.SetTexture("_Unknown", null);
        Assert.False(masked.HasProperty("_Unknown"));     // setting a value does not declare it
        // Find hands back the shared shader instance, not an equal copy, and an unknown name gives
        // null instead of throwing.
        Assert.Same(Shader.SpriteRevealedByMask, Shader.Find(Shader.SpriteRevealedByMask.Name));
        Assert.Null(Shader.Find("No Such Shader"));
    }

    [Fact]
    public void Brush_blend_defaults_to_max_and_a_copied_material_changes_on_its_own()
    {
        var stamp = new Texture2D(2, 2);
        var template = new Material(Shader.Brush) { MainTexture = stamp, Color = Color.Black };
        // Nothing has set the blend operation on this material, so Max has to come from its
        // defaults.
        Assert.Equal((int)BlendOperation.Max, template.GetInt(ShaderProperty.BlendOpValue));

        var copy = new Material(template);
        Assert.Same(stamp, copy.MainTexture);
        Assert.Equal(Color.Black, copy.Color);
        // All three values change on the copy and are then read from the template, which fails if
        // the two share their storage. The texture itself is shared by reference.
        copy.SetInt(ShaderProperty.BlendOpValue, 0);
        copy.MainTexture = null;
        copy.Color = Color.White;
        Assert.Equal((int)BlendOperation.Max, template.GetInt(ShaderProperty.BlendOpValue));
        Assert.Same(stamp, template.MainTexture);
        Assert.Equal(Color.Black, template.Color);
    }

    [Fact]
    public void A_mesh_is_rebuilt_from_lists_and_rejects_triangles_past_its_vertices()
    {
        var mesh = new Mesh();
        var vertices = new List<Vector3> { new(0.2f, 0.9f, 0), new(0.6f, 0.9f, 0), new(0.6f, 0.5f, 0) };
        mesh.SetVertices(vertices);
        // Vertices go in first because indices are checked against them: with three vertices the
        // highest valid index is 2. The next call has valid indices, but two of them make no
        // triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 3]));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1]));
        mesh.SetTriangles([0, 1, 2]);
        // No vertex sits at (0.2, 0.5), so the minimum has to be taken axis by axis.
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0.5f, 0), mesh.Bounds.Min) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0.6f, 0.9f, 0), mesh.Bounds.Max) < 1e-5f);

        vertices[0] = new Vector3(-1, -1, 0);          // the mesh kept a copy
        Assert.Equal(new Vector3(0.2f, 0.9f, 0), mesh.Vertices[0]);
        mesh.Clear();
        Assert.Empty(mesh.Triangles);
        mesh.SetVertices(vertices);
        // Bounds follow from the vertices alone; no triangles were set after Clear.
        Assert.Equal(new Vector3(-1, -1, 0), mesh.Bounds.Min);
    }

    [Fact]
    public void Bounds_contain_their_border()
    {
        // Centre 0.5 and size 1 span 0 to 1 in x and y, so (1, 0, 0) is a corner.
        var b = new Bounds(new Vector3(0.5f, 0.5f, 0), new Vector3(1, 1, 0));
        Assert.True(b.Contains(new Vector3(1, 0, 0)));
        Assert.False(b.Contains(new Vector3(1.001f, 0.5f, 0)));
    }

    [Fact]
    public void Without_a_device_executing_does_nothing_and_textures_stay_transparent()
    {
        Assert.Null(Gpu.Device);
        using var mask = new RenderTexture(8, 8);
        var cb = new CommandBuffer("Headless");
        cb.SetOrthographic01();
        cb.SetRenderTarget(mask);
        cb.ClearRenderTarget(Color.White);
        cb.DrawMesh(Mesh.Quad(1, 1), Matrix4x4.Identity, new Material(Shader.Brush));
        EngineGraphics.ExecuteCommandBuffer(cb);

        Assert.False(mask.IsCreated);
        Assert.All(mask.ReadPixels(), b => Assert.Equal(0, b));
        Assert.Equal(0f, mask.MarkedFraction());
        // The four recorded calls are still counted after execution, so executing does not empty
        // the buffer.
        Assert.Equal(4, cb.Count);
    }
}
