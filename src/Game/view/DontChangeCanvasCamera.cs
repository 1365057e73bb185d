using Blushbox.Engine;

namespace NV.View;

/// <summary>A canvas carrying this keeps its own render mode and camera when the manager starts up.</summary>
public sealed class DontChangeCanvasCamera : Component;
