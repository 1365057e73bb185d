using System.Numerics;

namespace Blushbox.Engine;

/// <summary>
/// A list of drawing commands recorded now and run by <see cref="Graphics.ExecuteCommandBuffer"/>. Meshes and
/// materials are read when the buffer runs, not when recorded. Clearing keeps the storage, so a buffer refilled
/// every frame does not allocate.
/// </summary>
public sealed class CommandBuffer
{
    internal enum Op { SetTarget, SetProjection, ClearTarget, DrawMesh }

    internal readonly record struct Command(Op Op, RenderTexture? Target, Matrix4x4 Matrix, Color Color, bool Depth, Mesh? Mesh, Material? Material);

    private readonly List<Command> _commands = new();

    public CommandBuffer(string name = "") => Name = name;

    public string Name { get; set; }

    /// <summary>Commands recorded since the last <see cref="Clear"/>.</summary>
    public int Count => _commands.Count;

    internal List<Command> Commands => _commands;

    public void Clear() => _commands.Clear();

    /// <summary>Later draws map positions through this matrix into clip space (−1 to 1, y up). Until set it is the identity.</summary>
    public void SetProjectionMatrix(Matrix4x4 projection) => _commands.Add(new(Op.SetProjection, null, projection, default, false, null, null));

    /// <summary>Positions (0, 0) to (1, 1) cover the whole target, (0, 0) at its lower-left corner.</summary>
    public void SetOrthographic01() => SetProjectionMatrix(Matrix4x4.CreateOrthographicOffCenter(0, 1, 0, 1, -1, 1));

    /// <summary>Later commands draw into this texture. Without it they draw into whatever target is active when the buffer runs.</summary>
    public void SetRenderTarget(RenderTexture target) =>
        _commands.Add(new(Op.SetTarget, target ?? throw new ArgumentNullException(nameof(target)), default, default, false, null, null));

    public void ClearRenderTarget(Color color, bool clearDepth = false) => _commands.Add(new(Op.ClearTarget, null, default, color, clearDepth, null, null));

    /// <summary>Draws the mesh, its positions moved by <paramref name="matrix"/> and then projected, with the material's shader.</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material) =>
        _commands.Add(new(Op.DrawMesh, null, matrix, default, false,
            mesh ?? throw new ArgumentNullException(nameof(mesh)), material ?? throw new ArgumentNullException(nameof(material))));

    /// <summary>Frees the recorded commands.</summary>
    public void Release()
    {
        _commands.Clear();
        _commands.TrimExcess();
    }

    public override string ToString() => Name;
}

/// <summary>Runs drawing outside the cameras.</summary>
public static class Graphics
{
    /// <summary>
    /// Runs the buffer's commands now. The targets and device states that were active are restored afterwards.
    /// Without a graphics device this does nothing (render textures stay transparent).
    /// </summary>
    public static void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var device = Gpu.Device;
        if (device == null || buffer.Count == 0) return;
        GpuKit.For(device).Execute(buffer);
    }
}
