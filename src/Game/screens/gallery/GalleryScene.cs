/*
 * Builds the gallery popup's object tree in code and connects it to its controller; nothing here
 * runs per frame. Build makes the root and window, then the panel with its scroll, counter and
 * buttons, and adds the viewer last. Pages and thumbnails are not made here: two templates hold
 * their builder methods, and GalleryController instantiates pages from them once it knows the
 * player's pictures. Taps and page changes go back to the controller, while the viewer's buttons
 * go to GalleryDisplay.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;

/// <summary>
/// The "Gallery" popup's builder: a cream panel under a rose ribbon, the page scroll with its two-by-two grids of
/// framed thumbnails, the counter between the page buttons, and the viewer, which covers the panel when open.
/// </summary>
public static class GalleryScene
{
    public static readonly Vector2 ThumbnailSize = new(420, 450);
    /// <summary>
    /// Smaller than the thumbnail by 52 by 56, which leaves the frame visible around the picture:
    /// 26 at each side, and 22 above and 34 below because BuildPicture raises it by 6.
    /// </summary>
    public static readonly Vector2 ThumbnailPicture = new(368, 394);
    private static readonly Vector2 ViewSize = new(920, 1100);
    /// <summary>
    /// Top row first, left to right. There must be one slot for each of
    /// GalleryController.PicturesPerPage. Columns 450 apart leave 30 between thumbnails 420 wide;
    /// rows 550 apart leave 100 between heights of 450.
    /// </summary>
    private static readonly Vector2[] Slots = [new(-225, 275), new(225, 275), new(-225, -275), new(225, -275)];

    /// <summary>
    /// An unset variable or any other value gives null, which GalleryController.OnActive turns into
    /// PreviewOpen.None.
    /// </summary>
    public const string PreviewVariable = "BLUSHBOX_GALLERY_PREVIEW";

    /// <summary>For people checking the layout: "viewer" opens the first picture, "last_page" turns to the last page.</summary>
    public static object? Preview() => Environment.GetEnvironmentVariable(PreviewVariable) switch
    {
        "viewer" => GalleryController.PreviewOpen.Viewer,
        "last_page" => GalleryController.PreviewOpen.LastPage,
        _ => null,
    };

    /// <summary>
    /// The controller's fields must be filled before its first frame, because SpawnPage returns
    /// without a page or an error when the prefab or container is null.
    /// </summary>
    public static void Build()
    {
        var root = UiKit.Canvas(GalleryController.GALLERY_SCENE_NAME);
        var controller = root.AddComponent<GalleryController>();

        var window = UiKit.Stretched(root.Transform, "Window");
        window.SceneObject.AddComponent<CanvasGroup>();
        // The animation sits on the window, not the root, so panel and viewer scale together. The
        // controller also reads it in OnLateFrame to notice a close that was started elsewhere.
        controller.Animation = window.SceneObject.AddComponent<SceneDefaultAnimation>(a =>
        {
            a.m_Controller = controller;
            a.m_AnimationType = SceneDefaultAnimation.AnimationType.Scale;
        });

        var panel = UiKit.Image(window, "Panel", UiKit.Sprite(UiArt.Panel, Palette.Cream),
            new Vector2(0.5f, 0.5f), new Vector2(1010, 1580), new Vector2(0, 10)).Transform;
        var header = UiKit.Image(panel, "Header", UiKit.Sprite(UiArt.Header, Palette.Rose),
            new Vector2(0.5f, 1f), new Vector2(620, 150), new Vector2(0, -10));
        UiKit.Text(header.Transform, "Title", "Gallery", 76, Color.White);
        // Takes the same path as the back key, so the interstitial and the guard against a second
        // press apply here too.
        IconButton(panel, "Close", UiArt.RoundRoseButton, Palette.Rose, UiArt.CloseIcon, new Vector2(1, 1), new Vector2(-20, -20), controller.OnKeyBack);

        // The scroll: its inset shows as the pages' ground and clips them.
        var view = UiKit.Image(panel, "Pages", UiKit.Sprite(UiArt.InnerPanel, Palette.Blush), new Vector2(0.5f, 0.5f), ViewSize, new Vector2(0, 40));
        view.SceneObject.AddComponent<Mask>();
        var content = (RectTransform)SceneObject.Create<RectTransform>("Content", view.Transform).Transform;
        content.SceneObject.Layer = view.SceneObject.Layer;
        var scroll = view.SceneObject.AddComponent<HorizontalScrollSnap>(s => s.Content = content);
        // The scroll reports a page index counted from 0; OnEndPageChange adds 1 for the counter.
        scroll.OnSelectionChangeEnd.AddListener(controller.OnEndPageChange);
        // A child of the view rather than of the content, so it stays put when pages scroll. The
        // controller switches it off on its first frame if there are pictures.
        var empty = UiKit.Text(view.Transform, "Empty", "No pictures yet.\nFinish a makeover to take one!", 56, Palette.Cocoa);
        empty.RaycastTarget = false;

        var counter = UiKit.Rect(panel, "Counter", new Vector2(0.5f, 0f), new Vector2(300, 120), new Vector2(0, 230));
        IconButton(panel, "Previous", UiArt.RoundLilacButton, Palette.Lilac, UiArt.PreviousIcon, new Vector2(0.5f, 0f), new Vector2(-290, 150), controller.PreviousPage);
        IconButton(panel, "Next", UiArt.RoundLilacButton, Palette.Lilac, UiArt.NextIcon, new Vector2(0.5f, 0f), new Vector2(290, 150), controller.NextPage);

        controller._pageContainer = content;
        controller._scroll = scroll;
        controller._textInfo = UiKit.Text(counter, "Text", "1/1", 68, Palette.Ink);
        controller._emptyInfo = empty.SceneObject;
        var picture = new Template("GalleryPicture", BuildPicture);
        // Each page receives the same picture template and fills its own slots from it.
        controller._pagePrefab = new Template("GalleryPage", () => BuildPage(picture));
        controller._galleryDisplay = BuildViewer(window);
    }

    private static SceneObject BuildPage(Template picture)
    {
        var page = SceneObject.Create<RectTransform>("Page");
        page.Layer = LayerMask.NameToLayer("UI");
        var group = page.AddComponent<CanvasGroup>();
        page.AddComponent<ScrollViewPage>(p =>
        {
            p._group = group;
            p._pictureTemplate = picture;
            p._container = page.Transform;
            p._slots = Slots;
        });
        return page;
    }

    private static SceneObject BuildPicture()
    {
        var o = SceneObject.Create<RectTransform>("Picture");
        o.Layer = LayerMask.NameToLayer("UI");
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = ThumbnailSize;
        // A sprite with borders is sliced so its corners keep their shape at thumbnail size; one
        // without is drawn whole.
        var frame = o.AddComponent<Image>(i => { i.Sprite = UiKit.Sprite(UiArt.Cell, Color.White); i.Type = i.Sprite.HasBorder ? ImageType.Sliced : ImageType.Simple; });
        UiKit.Image(rt, "EmptyIcon", UiKit.Sprite(UiArt.GalleryIcon, Palette.Lavender), new Vector2(0.5f, 0.5f), new Vector2(140, 140),
            Vector2.Zero, Palette.Lavender.WithAlpha(0.45f)).RaycastTarget = false;
        var image = UiKit.Image(rt, "Image", UiKit.Sprite(UiArt.Cell, Color.White), new Vector2(0.5f, 0.5f), ThumbnailPicture, new Vector2(0, 6));
        // Fits the picture inside its box without distortion: a square one shows at 368 by 368.
        image.PreserveAspect = true;
        image.Type = ImageType.Simple;
        image.RaycastTarget = false;
        var element = o.AddComponent<PictureElement>(e => e._imageDisplay = image);
        // The whole frame is the tap target; the icon and picture above it ignore raycasts so that
        // taps reach it.
        UiKit.Button(frame, element.OnClick);
        return o;
    }

    private static GalleryDisplay BuildViewer(RectTransform window)
    {
        var viewer = UiKit.Stretched(window, "Viewer");
        // Fills the screen behind the group, so a tap beside the picture closes the viewer.
        var dim = UiKit.Backdrop(viewer, Palette.Ink.WithAlpha(0.72f));
        var group = UiKit.Rect(viewer, "Group", new Vector2(0.5f, 0.5f), new Vector2(960, 1400), new Vector2(0, 40));
        var frame = UiKit.Image(group, "Frame", UiKit.Sprite(UiArt.Cell, Color.White), new Vector2(0.5f, 0.5f), new Vector2(900, 960), new Vector2(0, 130));
        var image = UiKit.Image(frame.Transform, "Image", UiKit.Sprite(UiArt.Cell, Color.White), new Vector2(0.5f, 0.5f), new Vector2(840, 900), Vector2.Zero);
        image.PreserveAspect = true;
        image.Type = ImageType.Simple;
        image.RaycastTarget = false;

        var display = viewer.SceneObject.AddComponent<GalleryDisplay>(d =>
        {
            d._imageDisplay = image;
            d._group = group;
        });
        UiKit.Button(dim, display.Hide);
        IconButton(frame.Transform, "CloseViewer", UiArt.RoundRoseButton, Palette.Rose, UiArt.CloseIcon, new Vector2(1, 1), new Vector2(30, 30), display.Hide);
        // The three arrays are matched by index; a change of order must be made in all of them.
        Action[] actions = [() => display.SaveCopy(), () => display.CopyPicture(), () => display.ShowInFolder()];
        string[] labels = ["Save a copy…", "Copy", "Show in folder"];
        string[] names = ["SaveCopy", "Copy", "ShowInFolder"];
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at -320, 0 and 320, so buttons 310 wide stand 10 apart and span 950 of
            // the group's 960. The middle one, Copy, gets the rose art.
            var button = UiKit.Image(group, names[i], UiKit.Sprite(i == 1 ? UiArt.RoseButton : UiArt.LilacButton, i == 1 ? Palette.Rose : Palette.Lilac),
                new Vector2(0.5f, 0f), new Vector2(310, 150), new Vector2((i - 1) * 320, 90));
            button.PreserveAspect = false;
            UiKit.Text(button.Transform, "Label", labels[i], 44, Color.White);
            UiKit.Button(button, actions[i]);
        }
        // Must start inactive: GalleryDisplay.IsOpen reads the active flag, and an open viewer
        // would swallow the first back press.
        viewer.SceneObject.SetActive(false);
        return display;
    }

    /// <summary>
    /// The anchor doubles as the pivot, so the position is measured from the button's matching
    /// corner or edge. With (1, 1) and (-20, -20) its top right corner lies 20 inside the parent's;
    /// (30, 30) makes it overhang by 30.
    /// </summary>
    private static void IconButton(Transform parent, string name, string art, Color fallback, string icon, Vector2 anchor, Vector2 position, Action onClick)
    {
        var button = UiKit.Image(parent, name, UiKit.Sprite(art, fallback), anchor, new Vector2(150, 160), position);
        ((RectTransform)button.Transform).Pivot = anchor;
        UiKit.Image(button.Transform, "Icon", UiKit.Sprite(icon, Color.White), new Vector2(0.5f, 0.55f), new Vector2(84, 84), Vector2.Zero).RaycastTarget = false;
        UiKit.Button(button, onClick);
    }
}
