using System.Collections;
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;

namespace Blushbox.Game.Tests.Autoplay;

/// <summary>What a visit's line counts: the game as the visit left it, not what the autoplay itself still holds.</summary>
public sealed class AutoplayCountTests : IDisposable
{
    private const int Held = 96 << 20;
    private readonly ScreenHost _screens = new();

    public void Dispose() => _screens.Dispose();

    /// <summary>Holds a large block while it plays, as a player holds the screen it looks at, on the second visit only.</summary>
    private sealed class HoldsWhilePlaying : AutoplayPlayer
    {
        public override string Scene => GameScenes.FirstScene;
        public override bool Available => true;

        public override IEnumerator Play(global::Autoplay play)
        {
            var block = play.Visit == 2 ? new byte[Held] : [];
            block.AsSpan().Fill(1);
            yield return null;
            GC.KeepAlive(block);
        }
    }

    [Fact]
    public void A_visit_is_counted_after_its_last_player_has_let_go()
    {
        Scenes.Load(GameScenes.FirstScene);
        var play = global::Autoplay.Start(new AutoplayOptions { Visits = 2, Seed = 1, QuitWhenDone = false }, _screens.Host.Pointer,
            [new HoldsWhilePlaying()]);
        Assert.True(_screens.RunUntil(() => play.Done, 600));
        Assert.Null(play.Failure);
        Assert.Equal(2, play.Visits.Count);
        var grown = play.Visits[1].ManagedBytes - play.Visits[0].ManagedBytes;
        Assert.True(grown < Held / 2, $"visit 2 counted {grown / 1048576.0:0.0} MB more than visit 1");
    }
}
