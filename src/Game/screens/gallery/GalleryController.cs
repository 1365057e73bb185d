using System.Globalization;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Corvane.AdsMediation;
using Microsoft.Xna.Framework.Input;
using NV.View;

/// <summary>
/// The gallery popup: every captured picture, four to a page in a snapping scroll, with the page counter; a tap
/// opens the picture full size. Leaving goes through an interstitial, with the cover's ad-loading indicator up
/// until the ad has loaded. ← and → turn the pages (or the pictures, in the viewer); Escape closes the viewer first.
/// </summary>
public sealed class GalleryController : Controller
{
    public const string GALLERY_SCENE_NAME = "Gallery";
    public const int PicturesPerPage = 4;

    public Template? _pagePrefab;
    public Transform? _pageContainer;
    public HorizontalScrollSnap? _scroll;
    public GalleryDisplay? _galleryDisplay;
    public Label? _textInfo;
    /// <summary>Shown in place of the pages while there are no pictures.</summary>
    public SceneObject? _emptyInfo;
    public int _totalPage;

    private readonly List<ScrollViewPage> _pages = new();
    private bool _closing;
    private PreviewOpen _preview;

    /// <summary>What a layout preview opens once the pictures are in.</summary>
    public enum PreviewOpen { None, Viewer, LastPage }

    public override void OnActive(object? data) => _preview = data is PreviewOpen p ? p : PreviewOpen.None;

    /// <summary>Whether the gallery last asked for the transition cover's ad-loading indicator to show.</summary>
    public static bool LoadingAdShown { get; private set; }

    static GalleryController() => EngineRuntime.OnReset(() => LoadingAdShown = false);

    public override string SceneName() => GALLERY_SCENE_NAME;

    public IReadOnlyList<ScrollViewPage> Pages => _pages;

    /// <summary>
    /// True from the end of the opening animation until the gallery starts to close: its panel then hides the middle
    /// of the screen below, so that screen may leave what is behind it undrawn.
    /// </summary>
    public bool CoversScreenBelow => _shown && !_closing;

    private bool _shown;

    public override void OnShown() => _shown = true;

    public override void OnHidden() => _shown = false;

    protected override void OnFirstFrame()
    {
        // The house ads stop promoting the gallery to a player who has seen it.
        AdsTemplates.MarkTried("gallery");
        foreach (var page in SplitPages(PictureIds())) _toSpawn.Enqueue(page);
        var total = _toSpawn.Count;
        SpawnSome();
        SetCounter(1, total == 0 ? 1 : total);
        _emptyInfo?.SetActive(total == 0);
        UpdatePagesInView(0f);
    }

    /// <summary>
    /// Pages made per frame: the first ones at once, the rest over the next frames, so a save of a thousand pictures
    /// opens as fast as one of forty. Each page's pictures are read as soon as it is made.
    /// </summary>
    public const int PagesPerFrame = 12;

    private readonly Queue<List<string>> _toSpawn = new();

    /// <summary>True while pages are still being made.</summary>
    public bool Building => _toSpawn.Count > 0;

    private void SpawnSome()
    {
        for (var i = 0; i < PagesPerFrame && _toSpawn.Count > 0; i++) SpawnPage(_toSpawn.Dequeue());
    }

    /// <summary>
    /// Pages within this many pages of the view keep their pictures decoded; from <see cref="FarPages"/> on they let
    /// them go. Between the two they stay as they are, so a page at the edge does not decode over and over.
    /// </summary>
    public const float NearPages = 1f, FarPages = 2f;

    /// <summary>Only the pages the view overlaps draw; pictures are kept only near the view, so memory stays bounded.</summary>
    private void UpdatePagesInView(float shown)
    {
        for (var i = 0; i < _pages.Count; i++)
        {
            var distance = MathF.Abs(i - shown);
            var page = _pages[i];
            var near = distance <= NearPages || (distance < FarPages && page.Elements.Any(e => e.Near));
            page.SetView(distance < 1f, near);
        }
    }

    /// <summary>Where the scroll is, in pages from the first (fractional while it moves).</summary>
    private float ShownPage()
    {
        if (_scroll?.Transform is not RectTransform view || _pageContainer is not RectTransform content) return 0f;
        var width = view.Rect.Width;
        return width > 0 ? -content.AnchoredPosition.X / width : 0f;
    }

    protected override void OnLateFrame()
    {
        // A close asked for from elsewhere (the manager) waits a few frames before the panel moves: uncover now.
        if (Animation is { CurrentStartState: SceneAnimation.StartState.HIDE }) _shown = false;
        UpdatePagesInView(ShownPage());
    }

    /// <summary>Every picture's id, "character_key", in the save's order.</summary>
    public static List<string> PictureIds()
    {
        var ids = new List<string>();
        foreach (var (character, keys) in User.CharacterPhotosInfo)
        {
            if (keys == null) continue;
            foreach (var key in keys) ids.Add(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", character, key));
        }
        return ids;
    }

    /// <summary>Full pages of four in order, then the rest on a short last page.</summary>
    public static List<List<string>> SplitPages(IReadOnlyList<string> ids)
    {
        var pages = new List<List<string>>();
        for (var i = 0; i < ids.Count; i += PicturesPerPage)
            pages.Add(ids.Skip(i).Take(PicturesPerPage).ToList());
        return pages;
    }

    public void SpawnPage(List<string> list)
    {
        if (_pagePrefab == null || _pageContainer == null) return;
        var page = _pagePrefab.Instantiate<ScrollViewPage>(_pageContainer);
        if (page == null) return;
        page.SceneObject.Name = $"Page {_totalPage + 1}";
        page.onClick += ShowPicture;
        page.Setup(list);
        _pages.Add(page);
        _totalPage++;
    }

    /// <summary>Opens the viewer on a thumbnail; an empty one (a picture that could not be shown) has nothing to open.</summary>
    public void ShowPicture(PictureElement e)
    {
        if (e.Sprite == null || _galleryDisplay == null) return;
        _galleryDisplay.Show(e);
    }

    public void OnEndPageChange(int page) => SetCounter(page + 1, _totalPage + _toSpawn.Count);

    private void SetCounter(int page, int total)
    {
        if (_textInfo != null) _textInfo.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", page, total);
    }

    public void NextPage() => _scroll?.NextScreen();
    public void PreviousPage() => _scroll?.PreviousScreen();

    /// <summary>Back key and close button: the viewer closes first; then an interstitial, and the gallery closes when it has.</summary>
    public override void OnKeyBack()
    {
        if (_galleryDisplay != null && _galleryDisplay.IsOpen)
        {
            _galleryDisplay.Hide();
            return;
        }
        // A second press while the ad loads would ask for a second ad and close the screen below too.
        if (_closing) return;
        _closing = true;
        ToggleLoadingAd(true);
        var ads = AdsManager.Instance;
        if (ads == null)
        {
            ToggleLoadingAd(false);
            Manager.Close();
            return;
        }
        ads.RequestAndShowInterstitial(AdPlacement.Inter_Bonus, new AdRequestOption(
            _ => ToggleLoadingAd(false),
            _ => { if (this.Exists()) Manager.Close(); },
            false));
    }

    private void RunPreview()
    {
        var elements = _pages.SelectMany(p => p.Elements).ToList();
        if (Building || elements.Any(e => e.Loading)) return;
        if (_preview == PreviewOpen.Viewer && elements.FirstOrDefault(e => e.Sprite != null) is { } first) ShowPicture(first);
        if (_preview == PreviewOpen.LastPage) _scroll?.GoToScreen(_totalPage - 1, immediate: true);
        _preview = PreviewOpen.None;
    }

    /// <summary>The transition cover's indicator, through the same seam the makeover room uses: the start-up plugs its cover in there.</summary>
    private static void ToggleLoadingAd(bool on)
    {
        LoadingAdShown = on;
        DressroomLoadingCover.ToogleLoadingAd(on);
    }

    protected override void OnFrame()
    {
        SpawnSome();
        if (_preview != PreviewOpen.None && Manager.TopController() == this && !Manager.IsActiveShield()) RunPreview();
        if (_closing || Manager.TopController() != this || Manager.IsActiveShield()) return;
        var step = Input.GetKeyDown(Keys.Right) ? 1 : Input.GetKeyDown(Keys.Left) ? -1 : 0;
        if (step == 0) return;
        if (_galleryDisplay is { IsOpen: true, Current: { } current })
        {
            // Pictures far from the page on show have let their pixels go; turning to the next one's page brings them back.
            var shown = _pages.SelectMany(p => p.Elements).Where(e => e.Sprite != null || e.Good).ToList();
            var at = shown.IndexOf(current);
            if (at < 0 || at + step < 0 || at + step >= shown.Count) return;
            var next = shown[at + step];
            var page = _pages.FindIndex(p => p.Elements.Contains(next));
            if (page >= 0 && page != _scroll?.CurrentPage) _scroll?.GoToScreen(page, immediate: true);
            _galleryDisplay.Switch(next);
        }
        else if (step > 0) NextPage();
        else PreviousPage();
    }
}
