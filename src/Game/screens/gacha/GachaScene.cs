using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Blushbox.Engine.UI;
using NV.View;

/// <summary>The "Gacha" popup: the prize wheel in its ring with the pointer at the top, the spin button under it and a close button.</summary>
public static class GachaScene
{
    private const float WheelSize = 880, FrameSize = 1000, WheelY = 120;

    public static void Build()
    {
        var (controller, window) = UiKit.PopupRoot<GachaController>("Gacha", SceneDefaultAnimation.AnimationType.Fade);

        UiKit.Header(window, "Lucky Spin", new Vector2(0.5f, 0.5f), new Vector2(0, WheelY + FrameSize / 2 + 110));

        UiKit.RoundCloseButton(window, new Vector2(-100, -120), controller.Close);

        var centre = new Vector2(0, WheelY);
        UiKit.Image(window, "Frame", UiKit.Sprite(UiArt.SpinFrame, Palette.Rose), new Vector2(0.5f, 0.5f),
            new Vector2(FrameSize, FrameSize), centre).RaycastTarget = false;
        var wheel = UiKit.Image(window, "Wheel", UiKit.Sprite(UiArt.SpinWheel, Palette.Blush), new Vector2(0.5f, 0.5f),
            new Vector2(WheelSize, WheelSize), centre);
        wheel.RaycastTarget = false;
        UiKit.Image(window, "Hub", UiKit.Sprite(UiArt.SpinHub, Palette.Rose), new Vector2(0.5f, 0.5f),
            new Vector2(220, 220), centre).RaycastTarget = false;
        // The pointer's pivot is its tip, just inside the wheel's rim.
        var pointer = UiKit.Image(window, "Pointer", UiKit.Sprite(UiArt.SpinPointer, Palette.Rose), new Vector2(0.5f, 0.5f),
            new Vector2(130, 180), centre + new Vector2(0, WheelSize / 2 - 30));
        pointer.RaycastTarget = false;
        ((RectTransform)pointer.Transform).Pivot = new Vector2(0.5f, 0.07f);

        var spinY = WheelY - FrameSize / 2 - 140;
        var ready = UiKit.Image(window, "Spin", UiKit.Sprite(UiArt.RoseButton, Palette.Rose), new Vector2(0.5f, 0.5f),
            new Vector2(480, 180), new Vector2(0, spinY));
        UiKit.Text(ready.Transform, "Text", "Spin!", 76, Color.White);
        var ad = UiKit.Image(window, "SpinAd", UiKit.Sprite(UiArt.MintButton, Palette.Mint), new Vector2(0.5f, 0.5f),
            new Vector2(600, 180), new Vector2(0, spinY));
        UiKit.Image(ad.Transform, "Icon", UiKit.Sprite(UiArt.AdIcon, Color.White), new Vector2(0f, 0.5f),
            new Vector2(96, 96), new Vector2(100, 5)).RaycastTarget = false;
        var adText = UiKit.Text(ad.Transform, "Text", "Free ticket", 60, Color.White);
        ((RectTransform)adText.Transform).OffsetMin = new Vector2(130, 0);
        var tickets = UiKit.Text(UiKit.Rect(window, "Tickets", new Vector2(0.5f, 0.5f), new Vector2(600, 80), new Vector2(0, spinY - 140)),
            "Text", "", 52, Color.White);

        var lucky = wheel.SceneObject.AddComponent<SpineLucky>(s =>
        {
            s._spineObj = wheel.Transform;
            s._readySpine = ready.SceneObject;
            s._adSpine = ad.SceneObject;
            s._ticketInfo = tickets;
            s._animationCurves = Curves();
        });
        UiKit.Button(ready, lucky.Spin);
        UiKit.Button(ad, lucky.Spin);
        lucky.onSpinEnd += controller.ShowPrize;
        controller._spineLucky = lucky;
    }

    /// <summary>Ways for the wheel to come to rest; each runs from 0 to 1 over the spin.</summary>
    private static List<Curve> Curves() =>
    [
        // A quick start and a long slow-down.
        new(new Keyframe(0, 0, 0, 3f), new Keyframe(1, 1, 0, 0)),
        // Gentler all through.
        new(new Keyframe(0, 0, 0, 1.6f), new Keyframe(1, 1, 0, 0)),
        // Runs a touch past the prize and settles back.
        new(new Keyframe(0, 0, 0, 2.6f), new Keyframe(0.82f, 1.012f, 0, 0), new Keyframe(1, 1, 0, 0)),
        // A small wind-up backwards before it goes.
        new(new Keyframe(0, 0, 0, -0.2f), new Keyframe(0.1f, -0.008f, 0, 0), new Keyframe(0.3f, 0.35f, 2.4f, 2.4f),
            new Keyframe(1, 1, 0, 0)),
    ];
}

