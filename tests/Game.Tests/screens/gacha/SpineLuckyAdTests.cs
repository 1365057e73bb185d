/*
 * Follows the wheel's button when no ticket is left: a press asks for a rewarded ad, and the ad's
 * result decides whether a ticket is added. Each case starts the ads run before the wheel is made,
 * presses the button and steps the run until the wheel stops waiting. A watched ad, one closed
 * early and a device without a network are covered.
 */
using Blushbox.Engine;
using Blushbox.Game.Tests.Ads;
using Blushbox.Platform;
using static Blushbox.Game.Tests.Screens.Gacha.SpineLuckyTests;

namespace Blushbox.Game.Tests.Screens.Gacha;

/// <summary>Without a ticket the wheel's button runs the rewarded ad on the local ad network.</summary>
public class SpineLuckyAdTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AWatchedAdGivesOneTicketAndAClosedOneNothing(bool watch, int tickets)
    {
        // The reward needs 2 seconds of watching, which the 2.5 below passes and the 0.5 does not
        // reach.
        using var run = new AdsRun(rewardedSeconds: 2);
        run.StartAds();
        var closed = new List<RewardResult>();
        AdsManager.OnRewardAdClosedEvent += (placement, result) =>
        {
            Assert.Equal(AdPlacement.Reward_Common, placement);
            closed.Add(result);
        };
        var lucky = Wheel(Prizes(1f));
        Assert.True(lucky._adSpine!.ActiveSelf);

        lucky.Spin();
        Assert.True(run.Until(() => PlatformServices.Ads.Overlay!.FullscreenOpen));
        // Pressing again while the ad is up asks for no second ad.
        lucky.Spin();
        Assert.True(lucky.WaitingForAd);
        run.Seconds(watch ? 2.5f : 0.5f);
        PlatformServices.Ads.Overlay!.CloseFullscreen();
        Assert.True(run.Until(() => !lucky.WaitingForAd));
        run.Seconds(0.5f);

        Assert.Single(closed);
        Assert.Equal(tickets, User.GetAmountItem(SpineLucky.TicketKey));
        Assert.Equal(watch, lucky._readySpine!.ActiveSelf);
        Assert.Equal(!watch, lucky._adSpine.ActiveSelf);
        // The ad gives a ticket, not a spin.
        Assert.Null(lucky._spinRoutine);
        if (!watch) return;
        // Reopens the store from its file, so the ticket is read from disk and not from memory.
        Prefs.Open(Prefs.FilePath!);
        Assert.Contains("\"gacha_ticket\":1", Prefs.GetString(User.USER_DATA));
    }

    [Fact]
    public void OfflineTheOfferFailsAtOnceAndTheButtonCanBeTriedAgain()
    {
        using var run = new AdsRun();
        run.StartAds();
        App.ReachabilityOverride = NetworkReachability.NotReachable;
        var lucky = Wheel(Prizes(1f));
        lucky.Spin();
        run.Seconds(0.1f);
        // The failed offer clears the waiting flag within 0.1 seconds, and the ad button stays up
        // for another press.
        Assert.False(lucky.WaitingForAd);
        Assert.Equal(0, User.GetAmountItem(SpineLucky.TicketKey));
        Assert.True(lucky._adSpine!.ActiveSelf);
    }
}
