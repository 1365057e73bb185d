/*
 * Builds the daily calendar popup and hands its cells to DailyRewardController. Build takes the
 * days from Days, places each in the grid and lets Cell make its pictures, state overlays and
 * button. The cells start without a label text or a chosen state: the controller's Refresh calls
 * Setup on each one, which fills in both. A tap goes to the cell's OnClick, which makes the claim.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;

/// <summary>The "DailyReward" popup: a panel with the seven days of the calendar, two rows of three and a wide seventh.</summary>
public static class DailyRewardScene
{
    private const float PanelWidth = 960, PanelHeight = 1320;
    private static readonly Vector2 CellSize = new(270, 330);
    private const float Column = 290;
    /// <summary>
    /// Row centres lie 360 apart, which leaves 30 between cells 330 high; columns 290 apart leave
    /// 20 between cells 270 wide.
    /// </summary>
    private static readonly float[] RowY = [250, -110, -470];

    public static void Build()
    {
        var (controller, window) = UiKit.PopupRoot<DailyRewardController>("DailyReward", SceneDefaultAnimation.AnimationType.Fade);

        var panel = UiKit.Image(window, "Panel", UiKit.Sprite(UiArt.Panel, Palette.Cream),
            new Vector2(0.5f, 0.5f), new Vector2(PanelWidth, PanelHeight), new Vector2(0, 0)).Transform;
        UiKit.Header(panel, "Daily Reward", new Vector2(0.5f, 1f), new Vector2(0, -40));

        UiKit.RoundCloseButton(panel, new Vector2(-10, -10), controller.OnKeyBack);

        var days = Days();
        var cells = new DailyRewardItemDisplay[days.Count];
        for (var i = 0; i < days.Count; i++)
        {
            // Two rows of three; the seventh day spans the last row.
            var row = Math.Min(i / 3, RowY.Length - 1);
            // True only when the final day begins a new row. With seven days, i = 6 gives 6 % 3 =
            // 0, so that cell is centred and 2 * 290 + 270 = 850 wide; with six days, i = 5 gives
            // 2 and the cell stays normal.
            var last = i == days.Count - 1 && i % 3 == 0;
            // Columns 0, 1 and 2 become x = -290, 0 and 290.
            var x = last ? 0 : (i % 3 - 1) * Column;
            var size = last ? new Vector2(2 * Column + CellSize.X, CellSize.Y) : CellSize;
            cells[i] = Cell(panel, days[i], new Vector2(x, RowY[row]), size);
        }
        // The order matters: Refresh compares a cell's place in this array, not its day index,
        // with the number of days claimed.
        controller._itemsDisplay = cells;
    }

    /// <summary>The built calendar; without it, seven days of the plain gift picture that give no items.</summary>
    private static List<DailyRewardData.Day> Days()
    {
        var data = DailyRewardData.Load();
        // The pattern fails for null as well as for an empty list, so both fall through to the
        // plain days. Days past the seventh are dropped.
        if (data is { days.Count: > 0 }) return data.days.Take(7).ToList();
        return Enumerable.Range(0, 7).Select(i => new DailyRewardData.Day { index = i, thumbnail = UiArt.DailyGift }).ToList();
    }

    private static DailyRewardItemDisplay Cell(Transform panel, DailyRewardData.Day day, Vector2 position, Vector2 size)
    {
        var baseImage = UiKit.Image(panel, $"Day{day.index + 1}", UiKit.Sprite(UiArt.DailyCell, Color.White),
            new Vector2(0.5f, 0.5f), size, position);
        var cell = baseImage.Transform;
        var ready = UiKit.Image(cell, "Ready", UiKit.Sprite(UiArt.DailyCellReady, Palette.Butter), new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        // The pictures laid over the cell ignore taps, so that they reach the base image, which
        // carries the button.
        ready.RaycastTarget = false;

        var label = UiKit.Text(UiKit.Rect(cell, "Label", new Vector2(0.5f, 1f), new Vector2(size.X - 40, 72), new Vector2(0, -46)),
            "Text", "", 50, Color.White);
        // A day whose picture can't be loaded shows the gift instead. The same sprite goes to the
        // display, which passes it to the reward popup after a claim.
        var picture = Resources.Load<Sprite>(day.thumbnail) ?? UiKit.Sprite(UiArt.DailyGift, Palette.Rose);
        var thumbnail = UiKit.Image(cell, "Thumbnail", picture, new Vector2(0.5f, 0.5f), new Vector2(200, 200), new Vector2(0, -40));
        thumbnail.RaycastTarget = false;

        // An empty holder for the stamp, so that the owned state is switched as one object like
        // the other two.
        var own = UiKit.Rect(cell, "Own", new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        UiKit.Image(own, "Stamp", UiKit.Sprite(UiArt.DailyOwnStamp, Palette.Mint), new Vector2(1f, 0f), new Vector2(120, 120),
            new Vector2(-60, 60)).RaycastTarget = false;

        var locked = UiKit.Image(cell, "Lock", UiKit.Sprite(UiArt.DailyCellLock, Palette.Ink), new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        locked.RaycastTarget = false;
        UiKit.Image(locked.Transform, "Icon", UiKit.Sprite(UiArt.LockIcon, Color.White), new Vector2(0.5f, 0.5f),
            new Vector2(96, 96), new Vector2(0, -40)).RaycastTarget = false;

        var display = cell.SceneObject.AddComponent<DailyRewardItemDisplay>(d =>
        {
            d._index = day.index;
            // A copy, so the cell's list is separate from the loaded calendar's.
            d._items = day.items.ToList();
            d._spriteThumbnail = picture;
            d._thumbnailsDisplay = [thumbnail];
            d._dayInfo = label;
            d._itemLock = locked.SceneObject;
            d._itemReady = ready.SceneObject;
            d._itemOwn = own.SceneObject;
        });
        UiKit.Button(baseImage, display.OnClick);
        return display;
    }
}
