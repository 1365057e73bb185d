/*
 * Tests the wheel without its screen, on a bare object tree with a disc and two button objects. A
 * spin draws a prize by its chance; the ticket, the items and the save are settled within the Spin
 * call, and the disc then turns to an angle inside the prize's sector. The end event and the
 * button change come after the turn. Tests therefore look at tickets and items right after Spin,
 * and at buttons and events once the state is back to ReadySpin.
 */
using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Blushbox.Game.Tests.Screens;
using SpinState = SpineLucky.SpinState;

namespace Blushbox.Game.Tests.Screens.Gacha;

/// <summary>The wheel on its own: sectors, the weighted draw, the turn and the tickets.</summary>
public class SpineLuckyTests : IDisposable
{
    private readonly MetaScreenFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each prize holds a single item number, counted from 1: Prizes(0.5f, 0.5f) carries items 1
    /// and 2. The chances are used as given, even when they do not add up to 1.
    /// </summary>
    internal static SpinLuckyData Prizes(params float[] chances) => new()
    {
        items = chances.Select((c, i) => new SpinItemData { itemId = [i + 1], ratioRecive = c }).ToList(),
    };

    /// <summary>
    /// Builds the wheel with its parts filled in and then calls Init, which lays out the sectors;
    /// null data leaves them empty. Without curves the list stays empty, and the wheel still turns.
    /// </summary>
    internal static SpineLucky Wheel(SpinLuckyData? data, params Curve[] curves)
    {
        var o = new SceneObject("Wheel");
        var lucky = o.AddComponent<SpineLucky>(s =>
        {
            s._spineObj = new SceneObject("Disc", o.Transform).Transform;
            s._readySpine = new SceneObject("Ready", o.Transform);
            s._adSpine = new SceneObject("Ad", o.Transform);
            s._animationCurves = curves.ToList();
        });
        lucky.Init(data);
        return lucky;
    }

    [Fact]
    public void FourPrizesGetQuarterSectorsStartingHalfASectorBeforeTheTop()
    {
        var data = Prizes(0.25f, 0.25f, 0.25f, 0.25f);
        var lucky = Wheel(data);
        Assert.Equal(new[] { (-45f, 45f), (45f, 135f), (135f, 225f), (225f, 315f) },
            data.items.Select(i => lucky._itemsOnSpin[i]));
        Assert.Equal(SpinState.ReadySpin, lucky.State);
    }

    [Fact]
    public void WithoutPrizeDataThereAreNoSectorsAndNoSpin()
    {
        // A ticket is at hand, so the refused spin comes from the missing prizes alone.
        User.AddItem(SpineLucky.TicketKey, 1);
        var lucky = Wheel(null);
        Assert.Empty(lucky._itemsOnSpin);
        lucky.Spin();
        Assert.Equal(SpinState.ReadySpin, lucky.State);
        Assert.Equal(1, User.GetAmountItem(SpineLucky.TicketKey));
    }

    [Theory]
    [InlineData(0.6f, 1)]
    [InlineData(0.5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.50001f, 1)]
    [InlineData(0.8f, 1)]
    [InlineData(0.81f, 2)]
    [InlineData(1f, 2)]
    public void TheDrawWalksThePrizesInOrderAndAChanceEqualToTheDrawWins(float draw, int prize)
    {
        // The running sums are 0.5, 0.8 and 1: a draw of 0.5 still falls to prize 0, 0.50001 and
        // 0.8 to prize 1, and 0.81 to prize 2.
        var data = Prizes(0.5f, 0.3f, 0.2f);
        Assert.Same(data.items[prize], Wheel(data).ChoosePrize(draw));
    }

    [Fact]
    public void ADrawPastChancesThatAddUpToLessThanOneWinsNothingAndKeepsTheTicket()
    {
        User.AddItem(SpineLucky.TicketKey, 3);
        var lucky = Wheel(Prizes(0f, 0f));
        Assert.Null(lucky.ChoosePrize(0.5f));
        for (var i = 0; i < 3; i++) lucky.Spin();
        Assert.Equal(SpinState.ReadySpin, lucky.State);
        Assert.Equal(3, User.GetAmountItem(SpineLucky.TicketKey));
        Assert.Equal(0f, lucky._spineObj!.LocalRotation);
    }

    /// <summary>
    /// One curve passes 1 on its way and another stops at 0.9, so an exact end cannot come from the
    /// curve alone.
    /// </summary>
    public static TheoryData<string, Curve> Curves => new()
    {
        { "ease out", new Curve(new Keyframe(0, 0, 0, 3f), new Keyframe(1, 1)) },
        { "overshoot", new Curve(new Keyframe(0, 0, 0, 2.6f), new Keyframe(0.8f, 1.05f), new Keyframe(1, 1)) },
        { "falls short", new Curve(new Keyframe(0, 0, 0, 2f), new Keyframe(1, 0.9f)) },
        { "linear", Curve.Linear(0, 0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void TheWheelEndsAtExactlyTheTargetWhateverTheCurve(string name, Curve curve)
    {
        var lucky = Wheel(Prizes(1f), curve);
        lucky._spineObj!.LocalRotation = 123.4f;
        var seen = new List<float>();
        // Takes the target angle, the seconds and the whole turns. The routine runs up to its
        // first wait inside StartRoutine, as the state is Spinning before any frame is stepped.
        lucky.StartRoutine(lucky.SpinTheWheel(-17.25f, 2.7f, 4));
        Assert.Equal(SpinState.Spinning, lucky.State);
        while (lucky.State == SpinState.Spinning)
        {
            seen.Add(lucky._spineObj.LocalRotation);
            _f.Host.Step();
            Assert.True(seen.Count < 400, $"{name}: the wheel did not stop");
        }
        Assert.Equal(-17.25f, lucky._spineObj.LocalRotation);
        // It starts from where it stood and runs the whole way along the curve.
        Assert.Equal(123.4f, seen[0]);
        // -17.25 - 123.4 + 1440 = 1299.35 degrees. The bounds of 0.85 and 1.1 leave room for the
        // curve that ends at 0.9 and the one with a key at 1.05.
        var travel = -17.25f - 123.4f + 4 * 360f;
        Assert.InRange(seen.Max(), 123.4f + travel * 0.85f, 123.4f + travel * 1.1f);
        Assert.InRange(seen.Count, 2.7f * 60 - 1, 2.7f * 60 + 1);
    }

    [Fact]
    public void SpinsLastTwoAndAHalfToFourSecondsAndTurnThreeToFiveTimesToAPointInsideThePrize()
    {
        // A fixed seed makes the 40 spins repeatable; without it a run could miss one of the three
        // turn counts checked below.
        Rand.Seed(7);
        const int spins = 40;
        User.AddItem(SpineLucky.TicketKey, spins);
        var data = Prizes(0.25f, 0.25f, 0.25f, 0.25f);
        var lucky = Wheel(data);
        var turns = new HashSet<int>();
        for (var i = 0; i < spins; i++)
        {
            var frames = 0;
            var beforeStop = 0f;
            lucky.Spin();
            Assert.Equal(SpinState.Spinning, lucky.State);
            while (lucky.State == SpinState.Spinning)
            {
                beforeStop = lucky._spineObj!.LocalRotation;
                _f.Host.Step();
                frames++;
            }
            Assert.InRange(frames / 60f, SpineLucky.MinSpinTime, SpineLucky.MaxSpinTime + 1 / 60f);
            var end = lucky._spineObj!.LocalRotation;
            var sector = lucky._itemsOnSpin[lucky._spinItem!];
            Assert.InRange(end, sector.Start, sector.End);
            // Just before it stops the wheel stands whole turns past where it comes to rest.
            var whole = (beforeStop - end) / 360f;
            // The resting angle has the whole turns taken off: for a rest at 30 after four turns,
            // the last frame stands near 1470, and (1470 - 30) / 360 = 4.
            Assert.InRange(whole - MathF.Round(whole), -0.01f, 0.01f);
            turns.Add((int)MathF.Round(whole));
        }
        Assert.Equal(new HashSet<int> { 3, 4, 5 }, turns);
        Assert.Equal(0, User.GetAmountItem(SpineLucky.TicketKey));
    }

    [Fact]
    public void PressingSpinDuringASpinChangesNothing()
    {
        User.AddItem(SpineLucky.TicketKey, 2);
        var lucky = Wheel(Prizes(0.5f, 0.5f));
        lucky.Spin();
        var routine = lucky._spinRoutine;
        var prize = lucky._spinItem;
        var owned = User.data.ownItems.Count;
        // 30 frames and five rounds of 10 make 80, about 1.3 seconds, which is well inside the
        // shortest spin.
        _f.Host.Step(30);
        for (var i = 0; i < 5; i++)
        {
            lucky.Spin();
            _f.Host.Step(10);
        }
        Assert.Same(routine, lucky._spinRoutine);
        Assert.Same(prize, lucky._spinItem);
        Assert.Equal(1, User.GetAmountItem(SpineLucky.TicketKey));
        Assert.Equal(owned, User.data.ownItems.Count);
        Assert.True(_f.Host.RunUntil(() => lucky.State == SpinState.ReadySpin, 5));
    }

    [Fact]
    public void ASpinTakesATicketAndGivesThePrizesItemsBeforeTheWheelStops()
    {
        User.AddItem(SpineLucky.TicketKey, 1);
        // The only prize has chance 1 and item number 1, so the spin must give the first wish
        // gacha item.
        var lucky = Wheel(Prizes(1f));
        var ended = new List<(SpinItemData Prize, List<string> Items)>();
        lucky.onSpinEnd += (p, items) => ended.Add((p, items));
        var gacha = SQLDatabaseWrapper.GetCosmeticItemDataByAcquireMethod(AcquireMethod.WishGacha);

        lucky.Spin();
        Assert.Equal(0, User.GetAmountItem(SpineLucky.TicketKey));
        Assert.True(User.IsOwnCosmeticItem(gacha[0]));
        var stored = _f.StoredRecord();
        Assert.Contains("\"gacha_ticket\":0", stored);
        Assert.Contains($"\"{gacha[0].item_id}\":1", stored);
        Assert.Contains("You got item : 1", _f.Log.Messages.Select(m => m.Message));

        // The buttons follow the tickets once the wheel has stopped, and the prize is reported.
        Assert.Empty(ended);
        Assert.True(_f.Host.RunUntil(() => lucky.State == SpinState.ReadySpin, 5));
        Assert.False(lucky._readySpine!.ActiveSelf);
        Assert.True(lucky._adSpine!.ActiveSelf);
        var (prize, items) = Assert.Single(ended);
        Assert.Same(lucky._spinItem, prize);
        Assert.Equal([gacha[0].item_id], items);
    }

    [Fact]
    public void PrizeNumbersNameWishGachaItemsInCatalogueOrderAndUnknownOnesAreSkipped()
    {
        var gacha = SQLDatabaseWrapper.GetCosmeticItemDataByAcquireMethod(AcquireMethod.WishGacha);
        Assert.All(gacha, g => Assert.Equal((int)AcquireMethod.WishGacha, g.acquire_method));
        var prize = new SpinItemData { itemId = [2, 0, gacha.Count, gacha.Count + 1] };
        // Number 2 names index 1 and Count names the last item; 0 and Count + 1 lie outside 1 to
        // Count, and each costs one warning.
        Assert.Equal([gacha[1].item_id, gacha[^1].item_id], SpinLuckyData.CatalogueIds(prize));
        Assert.Equal(2, _f.Log.Of(LogType.Warning).Count(m => m.StartsWith("Wheel prize", StringComparison.Ordinal)));
    }

    [Fact]
    public void DestroyingTheWheelMidSpinStopsItsRoutine()
    {
        User.AddItem(SpineLucky.TicketKey, 1);
        var lucky = Wheel(Prizes(1f));
        lucky.Spin();
        _f.Host.Step(20);
        SceneObject.Destroy(lucky.SceneObject);
        _f.Host.Step(2);
        Assert.True(lucky._spinRoutine == null || lucky._spinRoutine.IsDone);
        // 300 frames are 5 seconds, longer than the longest spin, so a routine still turning the
        // destroyed disc would have had time to log an error.
        _f.Host.Step(300);
        Assert.Empty(_f.Log.Errors);
    }
}
