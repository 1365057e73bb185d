/*
 * Plays the prize wheel's screen from its opening to the prize popup. Opening may grant a free
 * ticket, the Spin button spends one and settles the prize, the wheel turns while the screen
 * refuses to close, and the popup then lists the items won. The tests work through a fixture for
 * host, clock, save and log, built anew for each test, and read the wheel's own state next to what
 * is on screen.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.Game.Tests.Screens;
using Blushbox.Game.Tests.TestKit;
using Microsoft.Xna.Framework.Input;
using NV.View;

namespace Blushbox.Game.Tests.Screens.Gacha;

public class GachaScreenTests : IDisposable
{
    private readonly MetaScreenFixture _f = new();
    public void Dispose() => _f.Dispose();

    private GachaController Open() => _f.Open<GachaController>(GachaController.Gacha_SCENE_NAME);

    /// <summary>
    /// Searches inactive objects too, and throws unless exactly one button bears the name.
    /// </summary>
    private static Button ButtonOf(Controller screen, string name) =>
        screen.SceneObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);

    private void Leave(GachaController gacha)
    {
        UiDriver.Tap(_f.Host, ButtonOf(gacha, "Close"));
        Assert.True(_f.Host.RunUntil(() => gacha.IsDestroyed, 3));
    }

    [Fact]
    public void TheFreeTicketComesOncePerWholeDay()
    {
        var opened = _f.Clock;
        var gacha = Open();
        Assert.Equal(1, User.GetAmountItem(SpineLucky.TicketKey));
        Assert.Contains("\"lastTimeGetFreeGacha\":\"03/02/2026 10:00:00\"", _f.StoredRecord());
        // With a ticket in hand the wheel shows its spin button instead of the ad one.
        Assert.True(gacha._spineLucky!._readySpine!.ActiveSelf);
        Leave(gacha);

        // One second short of 24 hours brings no ticket, while exactly 24 hours does, unlike the
        // daily calendar, which needs more than a day.
        _f.Clock = opened.AddHours(23).AddMinutes(59).AddSeconds(59);
        Leave(Open());
        Assert.Equal(1, User.GetAmountItem(SpineLucky.TicketKey));

        _f.Clock = opened.AddHours(24);
        Leave(Open());
        Assert.Equal(2, User.GetAmountItem(SpineLucky.TicketKey));
        // The second grant moves the stored time on, so the next wait counts from here.
        Assert.Equal(opened.AddHours(24), User.LastTimeGetFreeGacha);
        Assert.Empty(_f.Log.Errors);
    }

    [Fact]
    public void TheWheelIsLaidOutFromTheBuiltPrizes()
    {
        var lucky = Open()._spineLucky!;
        var prizes = lucky._spinData!.items;
        Assert.Equal(8, prizes.Count);
        // Eight prizes give sectors of 360 / 8 = 45 degrees, centred on i * 45: prize 0 runs from
        // -22.5 to 22.5, prize 7 from 315 - 22.5 = 292.5 to 337.5.
        Assert.Equal((-22.5f, 22.5f), lucky._itemsOnSpin[prizes[0]]);
        Assert.Equal((292.5f, 337.5f), lucky._itemsOnSpin[prizes[7]]);
        Assert.NotEmpty(lucky._animationCurves);
        Assert.Equal(SpineLucky.SpinState.ReadySpin, lucky.State);
    }

    [Fact]
    public void ASpinThroughTheScreenShowsThePrizesItemsAndTheyAreOwned()
    {
        var gacha = Open();
        var lucky = gacha._spineLucky!;
        UiDriver.Tap(_f.Host, ButtonOf(gacha, "Spin"));
        Assert.Equal(SpineLucky.SpinState.Spinning, lucky.State);
        // The ticket is spent at the press, before the wheel has turned.
        Assert.Equal(0, User.GetAmountItem(SpineLucky.TicketKey));

        // The back key and the close button wait for the wheel.
        _f.Host.TapKey(Keys.Escape);
        gacha.Close();
        _f.Host.Step(5);
        Assert.Same(gacha, Manager.TopController());

        Assert.True(_f.Host.RunUntil(() => Manager.TopController() is ReciveItemController, 6), "no prize popup");
        var popup = (ReciveItemController)Manager.TopController()!;
        var items = SpinLuckyData.CatalogueIds(lucky._spinItem!);
        Assert.NotEmpty(items);
        Assert.All(items, id => Assert.True(User.IsOwnCosmeticItem(SQLDatabaseWrapper.GetCosmeticItemData(id)!), id));
        var shown = popup._itemDisplays.Where((_, i) => popup._itemCells[i].ActiveSelf).ToList();
        Assert.Equal(items.Count, shown.Count);
        // The filled cells must be the first ones, with no gap between them.
        Assert.Equal(popup._itemDisplays.Take(items.Count), shown);
        Assert.All(shown, i => Assert.NotNull(i.Sprite));
        Assert.Equal(items.Count, shown.Select(i => i.Sprite).Distinct().Count());
        // A wheel prize uses the item cells, so the popup's single picture stays off.
        Assert.False(popup._imageDisplay!.SceneObject.ActiveSelf);

        _f.Host.RunFor(Manager.SceneAnimationDuration + 0.2f);
        _f.CloseTop();
        Assert.Same(gacha, Manager.TopController());
        // No ticket left: the button now offers the ad.
        Assert.False(lucky._readySpine!.ActiveSelf);
        Assert.True(lucky._adSpine!.ActiveSelf);
        Leave(gacha);
        Assert.Empty(_f.Log.Errors);
    }

    [Fact]
    public void EveryPrizeOfTheWheelFitsThePopupWithAllItsItems()
    {
        var gacha = Open();
        foreach (var prize in gacha._spineLucky!._spinData!.items)
        {
            var items = SpinLuckyData.CatalogueIds(prize);
            Assert.Equal(prize.itemId.Count, items.Count);
            // Opens the popup directly, without a spin, so that each prize gets its turn whatever
            // its chance.
            gacha.ShowPrize(prize, items);
            Assert.True(_f.Host.RunUntil(() => Manager.TopController() is ReciveItemController, 5));
            var popup = (ReciveItemController)Manager.TopController()!;
            var shown = Enumerable.Range(0, popup._itemCells.Length).Where(i => popup._itemCells[i].ActiveSelf).ToList();
            Assert.Equal(Enumerable.Range(0, items.Count), shown);
            Assert.Equal(items.Count, shown.Select(i => popup._itemDisplays[i].Sprite).Distinct().Count());
            // Three cells to a row, rounded up in whole numbers: 3 items give 5 / 3 = 1 row, 4
            // items give 6 / 3 = 2.
            Assert.Equal((items.Count + 2) / 3, popup._itemRows.Count(r => r.ActiveSelf));
            _f.Host.RunFor(Manager.SceneAnimationDuration + 0.2f);
            _f.CloseTop();
        }
        // Makes sure the loop met at least one prize that needs a second row.
        Assert.Contains(gacha._spineLucky._spinData.items, p => p.itemId.Count > 3);
        Assert.Empty(_f.Log.Errors);
        Assert.DoesNotContain(_f.Log.Of(LogType.Warning), m => m.Contains("thumbnail", StringComparison.OrdinalIgnoreCase) || m.Contains("room for", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBackKeyDoesNothingOnTheWheel()
    {
        var gacha = Open();
        _f.Host.TapKey(Keys.Escape);
        _f.Host.RunFor(1);
        Assert.False(gacha.IsDestroyed);
        Assert.Same(gacha, Manager.TopController());
    }
}
