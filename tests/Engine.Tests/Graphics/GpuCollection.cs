using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Graphics;

/// <summary>
/// The GPU tests share one hidden game window: a second one made in the same process after the first was disposed
/// can bring the test host down.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GpuCollection : ICollectionFixture<GpuDevice>
{
    public const string Name = "Gpu";
}
