using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using NV.View;

namespace Blushbox.Game.Tests.Autoplay;

/// <summary>The autoplay on the screen host: whole visits played through the pointer, from the first scene on.</summary>
public sealed class AutoplayTests : IDisposable
{
    private readonly ScreenHost _screens = new();

    public void Dispose() => _screens.Dispose();

    private global::Autoplay PlayVisits(int visits, int seed, float timeoutSeconds = 600)
    {
        _screens.Host.SetScreenSize(540, 960);
        Scenes.Load(GameScenes.FirstScene);
        var play = global::Autoplay.Start(new AutoplayOptions { Visits = visits, Seed = seed, QuitWhenDone = false }, _screens.Host.Pointer);
        Assert.True(_screens.RunUntil(() => play.Done, timeoutSeconds), $"the autoplay did not finish; on {play.Current?.Scene}");
        return play;
    }

    [Fact]
    public void One_visit_plays_the_room_to_its_end_and_raises_the_stage()
    {
        var play = PlayVisits(1, seed: 7);
        Assert.Null(play.Failure);
        Assert.Single(play.Visits);
        Assert.Equal(2, User.StageId);
        Assert.Equal("", User.CurrentStep);
        Assert.Contains(DressroomPlayer.Played, p => p.StartsWith("background:", StringComparison.Ordinal));
        Assert.Empty(_screens.Errors);
    }
}
