/*
 * Drives the seven-day reward calendar as a player would: open it, tap a day, let the prize popup
 * come up, close it and read the cell states again. The tests work through one fixture that gives
 * them the host, a settable clock, the log, the events and the stored save. xUnit builds a new
 * instance of the class for each test, so no case sees another's fixture. Cell states are compared
 * with a small model, built from how many days are owned and whether the next is ready.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.Game.Tests.Screens;
using Blushbox.Game.Tests.TestKit;
using NV.View;
using State = DailyRewardItemDisplay.State;

namespace Blushbox.Game.Tests.Screens.DailyReward;

public class DailyRewardScreenTests : IDisposable
{
    private readonly MetaScreenFixture _f = new();
    public void Dispose() => _f.Dispose();

    private DailyRewardController Open() => _f.Open<DailyRewardController>(DailyRewardController.DAILYREWARD_SCENE_NAME);

    private static State[] States(DailyRewardController calendar) => calendar._itemsDisplay.Select(c => c.CurrentState).ToArray();

    /// <summary>
    /// Days below own are owned, day own is ready or locked, and later ones are locked: own 1 and
    /// ready gives Own, Ready and five Lock, while own 7 gives seven Own whatever ready says.
    /// </summary>
    private static State[] Expected(int own, bool ready) =>
        Enumerable.Range(0, 7).Select(i => i < own ? State.Own : i == own && ready ? State.Ready : State.Lock).ToArray();

    /// <summary>Taps the day, checks the popup came, closes it and returns the calendar as it stands.</summary>
    private void ClaimAndClose(DailyRewardController calendar, int day)
    {
        UiDriver.Tap(_f.Host, calendar._itemsDisplay[day]);
        // The popup opens over later frames, so the host runs until it is on top, with a limit so
        // that a missing popup fails the test instead of hanging it.
        Assert.True(_f.Host.RunUntil(() => Manager.TopController() is ReciveItemController, 5), $"no popup for day {day + 1}");
        _f.Host.RunFor(Manager.SceneAnimationDuration + 0.2f);
        _f.CloseTop();
    }

    [Fact]
    public void ANewSaveOffersDayOneAndLocksTheRestUnderLabelsDay1ToDay7()
    {
        var calendar = Open();
        Assert.Equal(Expected(0, ready: true), States(calendar));
        Assert.Equal(Enumerable.Range(1, 7).Select(d => $"Day{d}"), calendar._itemsDisplay.Select(c => c._dayInfo!.Text));
        Assert.Equal(Enumerable.Range(0, 7), calendar._itemsDisplay.Select(c => c.Index));
        // Only the overlay of its state is shown on each cell.
        var first = calendar._itemsDisplay[0];
        var second = calendar._itemsDisplay[1];
        Assert.Equal((false, true, false), (first._itemLock!.ActiveSelf, first._itemReady!.ActiveSelf, first._itemOwn!.ActiveSelf));
        Assert.Equal((true, false, false), (second._itemLock!.ActiveSelf, second._itemReady!.ActiveSelf, second._itemOwn!.ActiveSelf));
        // Every day shows its own picture from the built calendar.
        Assert.All(calendar._itemsDisplay, c => Assert.Same(c.SpriteThumbnail, c._thumbnailsDisplay.Single().Sprite));
        // Seven distinct sprites rule out cells that share one picture, which the check above
        // would let through.
        Assert.Equal(7, calendar._itemsDisplay.Select(c => c.SpriteThumbnail).Distinct().Count());
        Assert.Empty(_f.Log.Errors);
    }

    [Fact]
    public void AClaimGivesTheDaysItemsAndIsStoredBeforeThePopupCloses()
    {
        var calendar = Open();
        var day = calendar._itemsDisplay[0];
        Assert.NotEmpty(day._items);
        // None of the items may be owned beforehand, or the stored amount of 1 would not prove
        // that this claim gave them.
        Assert.All(day._items, id => Assert.False(User.data.ownItems.ContainsKey(id)));

        UiDriver.Tap(_f.Host, day);
        Assert.True(_f.Host.RunUntil(() => Manager.TopController() is ReciveItemController, 5));
        var popup = (ReciveItemController)Manager.TopController()!;
        Assert.Same(day.SpriteThumbnail, popup._imageDisplay!.Sprite);
        // Still ready behind the popup; the save on disk already has the claim and the items.
        Assert.Equal(State.Ready, day.CurrentState);
        // Read while the popup is still open, which shows that the claim is saved on the tap and
        // not on the close.
        var stored = _f.StoredRecord();
        Assert.Contains("\"lastTimeLogin\":\"03/02/2026 10:00:00\"", stored);
        Assert.Contains("\"DailyReward\":1", stored);
        Assert.All(day._items, id => Assert.Contains($"\"{id}\":1", stored));
        Assert.Equal(1, _f.Events().Count(e => e.Name == "Daily_Reward_Done"));
        // The event counts days from 1, while the cells are indexed from 0.
        Assert.Equal(1, _f.Events().Single(e => e.Name == "Daily_Reward_Done").Parameters.GetProperty("day_id").GetInt32());

        // Closed before the popup did: the claim and the items are still there on the next start.
        _f.Restart();
        // The key item's amount is the number of days claimed. The item ids below come from the
        // cell opened before the restart, the amounts from the user data after it.
        Assert.Equal(1, User.GetAmountItem(DailyRewardController.keyItem));
        Assert.All(day._items, id => Assert.Equal(1, User.GetAmountItem(id)));
        Assert.Empty(_f.Log.Errors);
    }

    [Fact]
    public void TheClaimedDayTurnsOwnWhenThePopupClosesAndRepeatedTapsClaimOnce()
    {
        var calendar = Open();
        var day = calendar._itemsDisplay[0];
        // Two clicks with no frame between them, so the second arrives before the popup can cover
        // the calendar.
        day.OnClick();
        day.OnClick();
        Assert.True(_f.Host.RunUntil(() => Manager.TopController() is ReciveItemController, 5));
        _f.Host.RunFor(Manager.SceneAnimationDuration + 0.2f);
        _f.CloseTop();
        Assert.Equal(Expected(1, ready: false), States(calendar));
        Assert.Equal((false, false, true), (day._itemLock!.ActiveSelf, day._itemReady!.ActiveSelf, day._itemOwn!.ActiveSelf));

        // Locked and owned days do nothing when tapped.
        UiDriver.Tap(_f.Host, day);
        UiDriver.Tap(_f.Host, calendar._itemsDisplay[1]);
        _f.Host.RunFor(0.5f);
        Assert.Same(calendar, Manager.TopController());
        Assert.Equal(1, User.GetAmountItem(DailyRewardController.keyItem));
        Assert.Equal(1, _f.Events().Count(e => e.Name == "Daily_Reward_Done"));
    }

    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(23, 59, 59, false)]
    [InlineData(24, 0, 0, false)]
    [InlineData(24, 0, 1, true)]
    [InlineData(30, 0, 0, true)]
    public void AfterAClaimAtTenTheNextDayOpensOnlyWhenMoreThanADayHasPassed(int hours, int minutes, int seconds, bool ready)
    {
        Assert.Equal(10, _f.Clock.Hour);
        ClaimAndClose(Open(), 0);
        _f.CloseTop();
        // The rows are offsets from the claim: exactly 24 hours is still too early, and one second
        // more opens the day.
        _f.Clock = _f.Clock.AddHours(hours).AddMinutes(minutes).AddSeconds(seconds);

        var calendar = Open();
        Assert.Equal(Expected(1, ready), States(calendar));
    }

    [Fact]
    public void SevenClaimsOwnEveryDayAndTheCalendarDoesNotStartOver()
    {
        for (var day = 0; day < 7; day++)
        {
            var calendar = Open();
            Assert.Equal(Expected(day, ready: true), States(calendar));
            ClaimAndClose(calendar, day);
            _f.CloseTop();
            // 25 hours clears the limit of more than a day; adding exactly 24 would leave the next
            // day locked.
            _f.Clock = _f.Clock.AddHours(25);
        }

        var last = Open();
        // The clock has moved on after the seventh claim as well, so the missing eighth offer is
        // not due to waiting time.
        Assert.Equal(Enumerable.Repeat(State.Own, 7), States(last));
        UiDriver.Tap(_f.Host, last._itemsDisplay[0]);
        _f.Host.RunFor(0.5f);
        Assert.Same(last, Manager.TopController());
        Assert.Equal(7, User.GetAmountItem(DailyRewardController.keyItem));
        Assert.Equal(Enumerable.Range(1, 7), _f.Events().Where(e => e.Name == "Daily_Reward_Done")
            .Select(e => e.Parameters.GetProperty("day_id").GetInt32()));
        // Every catalogue item won by daily reward is owned now.
        var daily = SQLDatabaseWrapper.GetCosmeticItemDataByAcquireMethod(AcquireMethod.DailyReward).Where(i => !i.IsEmptyItem()).ToList();
        // Guards the next check, which would pass on an empty list.
        Assert.NotEmpty(daily);
        Assert.All(daily, item => Assert.True(User.IsOwnCosmeticItem(item), item.item_id));
        Assert.Empty(_f.Log.Errors);
    }

    [Fact]
    public void TheCloseButtonClosesTheCalendar()
    {
        var calendar = Open();
        var close = calendar.SceneObject.GetComponentsInChildren<Button>().Single(b => b.Name == "Close");
        UiDriver.Tap(_f.Host, close);
        Assert.True(_f.Host.RunUntil(() => calendar.IsDestroyed, 3));
        Assert.Equal(PreviewBackdrop.SceneName, Manager.TopController()!.SceneName());
    }
}
