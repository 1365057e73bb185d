using System.Collections;
using System.Globalization;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Blushbox.Engine.UI;

/// <summary>
/// The prize wheel. A spin takes a ticket, draws a prize by its chance, gives its items at once and turns the
/// wheel three to five times round to a random point inside the prize's sector. Without tickets the same
/// button offers a rewarded ad for one.
/// </summary>
public sealed class SpineLucky : Component
{
    public enum SpinState
    {
        Notset = 0,
        ReadySpin = 1,
        Spinning = 2,
    }

    public const string TicketKey = "gacha_ticket";
    public const float MinSpinTime = 2.5f, MaxSpinTime = 4f;
    public const int MinTurns = 3, MaxTurns = 5;

    // Used when the scene gives no curves: a plain slow-down.
    private static readonly Curve FallbackCurve = new(new Keyframe(0, 0, 0, 2f), new Keyframe(1, 1, 0, 0));

    public List<Curve> _animationCurves = new();
    public Transform? _spineObj;
    public SceneObject? _readySpine;
    public SceneObject? _adSpine;
    /// <summary>Shows how many tickets the player holds.</summary>
    public Label? _ticketInfo;
    public SpinLuckyData? _spinData;
    public readonly Dictionary<SpinItemData, (float Start, float End)> _itemsOnSpin = new();
    public SpinState _state;
    public SpinItemData? _spinItem;
    public Routine? _spinRoutine;

    /// <summary>The wheel has stopped on a prize; its catalogue items are given already.</summary>
    public Action<SpinItemData, List<string>>? onSpinEnd;

    private List<string> _spinItemIds = new();
    private bool _waitingForAd;

    public SpinState State => _state;
    public bool WaitingForAd => _waitingForAd;

    /// <summary>Loads the prizes, lays out their sectors and shows the button that fits the tickets held.</summary>
    public void Init() => Init(SpinLuckyData.Load());

    public void Init(SpinLuckyData? data)
    {
        _spinData = data;
        _itemsOnSpin.Clear();
        if (data is { items.Count: > 0 })
        {
            // The first sector is centred on the top: it starts half a sector before 0.
            var width = 360f / data.items.Count;
            var start = -width / 2f;
            foreach (var item in data.items)
            {
                _itemsOnSpin[item] = (start, start + width);
                start += width;
            }
        }
        RefreshSpinState();
        _state = SpinState.ReadySpin;
    }

    public void RefreshSpinState()
    {
        var tickets = User.GetAmountItem(TicketKey);
        _readySpine?.SetActive(tickets > 0);
        _adSpine?.SetActive(tickets <= 0);
        ShowTickets(tickets);
    }

    private void ShowTickets(int tickets)
    {
        if (_ticketInfo == null) return;
        _ticketInfo.Text = tickets == 1 ? "1 ticket"
            : string.Format(CultureInfo.InvariantCulture, "{0} tickets", Math.Max(tickets, 0));
    }

    /// <summary>
    /// The walk over the prizes in wheel order: the first whose chance is at least what is left of the draw wins.
    /// Null when the chances add up to less than the draw.
    /// </summary>
    public SpinItemData? ChoosePrize(float draw)
    {
        if (_spinData == null) return null;
        foreach (var item in _spinData.items)
        {
            if (item.ratioRecive >= draw) return item;
            draw -= item.ratioRecive;
        }
        return null;
    }

    /// <summary>The spin button.</summary>
    public void Spin()
    {
        if (_state != SpinState.ReadySpin || _waitingForAd) return;
        if (User.GetAmountItem(TicketKey) <= 0)
        {
            OfferAd();
            return;
        }

        var prize = ChoosePrize(Rand.Value);
        if (prize == null || !_itemsOnSpin.TryGetValue(prize, out var sector))
        {
            // The ticket is kept: nothing was won.
            Log.Warning("The wheel's chances add up to less than the draw; the wheel does not turn");
            return;
        }
        var angle = Rand.Range(sector.Start, sector.End);
        var time = Rand.Range(MinSpinTime, MaxSpinTime);
        var turns = Rand.Range(MinTurns, MaxTurns + 1);

        // The ticket and the prize are stored before the wheel turns, so leaving mid-spin loses neither.
        User.AddItem(TicketKey, -1);
        _spinItemIds = SpinLuckyData.CatalogueIds(prize);
        foreach (var id in _spinItemIds) User.GiveCosmeticItem(id);
        User.Save();
        ShowTickets(User.GetAmountItem(TicketKey));

        _spinItem = prize;
        _spinRoutine = StartRoutine(SpinTheWheel(angle, time, turns));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "You got item : {0}", prize));
    }

    /// <summary>Turns the wheel from where it stands to <paramref name="angleTarget"/> plus whole turns, along a random curve.</summary>
    public IEnumerator SpinTheWheel(float angleTarget, float time, int numberTurnAround)
    {
        _state = SpinState.Spinning;
        var timer = 0f;
        var start = _spineObj?.LocalRotation ?? 0f;
        var travel = angleTarget - start + numberTurnAround * 360f;
        var curve = _animationCurves.Count > 0 ? _animationCurves[Rand.Range(0, _animationCurves.Count)] : FallbackCurve;
        while (timer < time)
        {
            if (_spineObj != null) _spineObj.LocalRotation = start + travel * curve.Evaluate(timer / time);
            timer += Time.DeltaTime;
            yield return Wait.Frame;
        }
        if (_spineObj != null) _spineObj.LocalRotation = angleTarget;
        _state = SpinState.ReadySpin;
        RefreshSpinState();
        if (_spinItem != null) onSpinEnd?.Invoke(_spinItem, _spinItemIds);
    }

    /// <summary>A rewarded ad that gives one ticket when it was watched to the end.</summary>
    private void OfferAd()
    {
        _waitingForAd = true;
        AdsManager.Reward(OnAdClosed, AdPlacement.Reward_Common);
    }

    private void OnAdClosed(bool finished)
    {
        _waitingForAd = false;
        if (finished)
        {
            // Watched is watched: the ticket is kept even if the screen has gone meanwhile.
            User.AddItem(TicketKey, 1);
            User.Save();
        }
        if (!IsDestroyed) RefreshSpinState();
    }

    protected override void OnDestroyed()
    {
        if (_spinRoutine != null) StopRoutine(_spinRoutine);
        _spinRoutine = null;
    }
}
