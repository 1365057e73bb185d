using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.TestKit;

/// <summary>
/// The GPU tests of the game share one hidden window: a second one made in the same process after the first was
/// disposed can bring the test host down.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GpuCollection : ICollectionFixture<GpuDevice>
{
    public const string Name = "Game Gpu";
}
