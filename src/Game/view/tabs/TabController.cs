using Blushbox.Engine;
using Blushbox.Engine.UI;

namespace NV.View;

/// <summary>
/// A tabbed screen: its pages sit side by side in a page-snapping scroll, and a tab bar shows which one is
/// current. Pages hear about being shown and hidden like screens do.
/// </summary>
public class TabController : Controller
{
    public int m_StartingScreen;
    /// <summary>The object holding the page scroll.</summary>
    public SceneObject? m_HorizontalScrollSnap;
    public TabBar? m_TabBar;
    protected TabSubController[]? m_SubControllers;
    protected int m_CurrentTabIndex;

    public override string SceneName() => "";

    /// <summary>The pages, by their place among their siblings.</summary>
    public IReadOnlyList<TabSubController> Pages => EnsurePages();

    public int CurrentTabIndex => m_CurrentTabIndex;

    public TabSubController? Current
    {
        get
        {
            var pages = EnsurePages();
            return (uint)m_CurrentTabIndex < (uint)pages.Length ? pages[m_CurrentTabIndex] : null;
        }
        set
        {
            var pages = EnsurePages();
            if ((uint)m_CurrentTabIndex < (uint)pages.Length && value != null) pages[m_CurrentTabIndex] = value;
        }
    }

    private HorizontalScrollSnap? Scroll => m_HorizontalScrollSnap?.GetComponent<HorizontalScrollSnap>();

    // Collected on first use rather than on creation: the pages are built after the controller's object.
    private TabSubController[] EnsurePages()
    {
        if (m_SubControllers != null) return m_SubControllers;
        m_SubControllers = Scenes.FindObjectsOfType<TabSubController>()
            .OrderBy(p => p.Transform.SiblingIndex)
            .ToArray();
        m_CurrentTabIndex = m_StartingScreen;
        Scroll?.OnSelectionChangeEnd.AddListener(OnSelectionChangeEndEvent);
        foreach (var page in m_SubControllers)
        {
            page.tab = this;
            page.OnActive(null);
        }
        return m_SubControllers;
    }

    protected override void OnFirstFrame()
    {
        EnsurePages();
        m_TabBar?.SetCurrentTab(m_StartingScreen);
    }

    public override void OnShown() => Current?.OnShown();

    public override void OnKeyBack()
    {
        if (Current != null) Current.OnKeyBack();
    }

    /// <summary>Scrolls to a page; the current page changes when the scroll comes to rest.</summary>
    public void GoToScreen(int index)
    {
        Scroll?.GoToScreen(index);
        m_TabBar?.SetCurrentTab(index);
    }

    public void OnSelectionChangeEndEvent(int index)
    {
        var pages = EnsurePages();
        if (index == m_CurrentTabIndex || (uint)index >= (uint)pages.Length) return;
        pages[index].OnShown();
        Current?.OnHidden();
        m_CurrentTabIndex = index;
        m_TabBar?.SetCurrentTab(index);
    }

    /// <summary>Replaces the current page with the page template "{folder}/{sceneName}", which then fades in.</summary>
    public void Load(string sceneName, object? data, string folder)
    {
        var current = Current;
        var template = Resources.Load<Template>($"{folder}/{sceneName}");
        if (current == null || template == null)
        {
            Log.Error($"Tab page '{folder}/{sceneName}' cannot be loaded");
            return;
        }
        var instance = template.Instantiate(current.Transform.Parent);
        instance.Transform.SetSiblingIndex(current.Transform.SiblingIndex);
        if (current.Transform is RectTransform from && instance.Transform is RectTransform to)
        {
            to.AnchorMin = from.AnchorMin;
            to.AnchorMax = from.AnchorMax;
            to.Pivot = from.Pivot;
            to.AnchoredPosition = from.AnchoredPosition;
            to.SizeDelta = from.SizeDelta;
        }
        current.OnHidden();
        SceneObject.Destroy(current.SceneObject);

        var page = instance.GetComponent<TabSubController>();
        if (page == null)
        {
            Log.Error($"Tab page '{folder}/{sceneName}' has no TabSubController");
            return;
        }
        Current = page;
        page.tab = this;
        page.OnActive(data);
        page.Hide();
        page.Play();
    }
}

/// <summary>One page of a tabbed screen; a replacement page fades in with it.</summary>
public class TabSubController : Tweener
{
    public TabController? tab { get; set; }
    protected CanvasGroup? m_CanvasGroup;
    protected EasingFunction m_ShowEase = GetEasingFunction(EaseType.easeInQuad);

    public float Alpha => m_CanvasGroup?.Alpha ?? 1f;

    public virtual string SceneName() => "";
    public virtual void OnKeyBack() { }
    public virtual void OnActive(object? data) { }
    public virtual void OnShown() { }
    public virtual void OnHidden() { }

    protected override void OnCreate()
    {
        m_AnimationDuration = Manager.SceneAnimationDuration;
        m_ShowEase = GetEasingFunction(EaseType.easeInQuad);
        m_CanvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        // An added backing image stays clear so the page's own look is not covered.
        if (GetComponent<Image>() == null) SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        if (GetComponent<Mask>() == null) SceneObject.AddComponent<Mask>();
    }

    protected override void OnFirstFrame()
    {
        // A page used on its own, outside a tabbed screen, acts as its own screen.
        if (Transform.Root.SceneObject.GetComponent<TabController>() != null) return;
        OnActive(null);
        StartRoutine(ShownAfter(Manager.SceneAnimationDuration));
    }

    private System.Collections.IEnumerator ShownAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        OnShown();
    }

    public void Hide()
    {
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = 0;
    }

    public override void ApplyProgress(float progress)
    {
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = m_ShowEase(0, 1, progress);
    }

    public override void OnEndAnimation() => OnShown();
}

/// <summary>The row of tabs: the current tab is twice as wide as each of the others.</summary>
public class TabBar : Component
{
    protected TabButton[]? m_Tabs;
    protected RectTransform? m_RectTranform;
    protected int m_CurrentTabIndex;

    public IReadOnlyList<TabButton> Tabs => m_Tabs ??= CollectTabs();

    protected override void OnCreate() => m_RectTranform = Transform as RectTransform;

    // The tabs are the children, which are built after the bar.
    private TabButton[] CollectTabs()
    {
        var tabs = new List<TabButton>();
        foreach (var child in Transform.Children)
            if (child.SceneObject.GetComponent<TabButton>() is { } button) tabs.Add(button);
        return tabs.ToArray();
    }

    public void SetCurrentTab(int index)
    {
        var tabs = Tabs;
        if (tabs.Count == 0) return;
        m_CurrentTabIndex = index;
        var layout = TabLayout.Compute(m_RectTranform?.Rect.Width ?? 0f, tabs.Count, index);
        for (var i = 0; i < tabs.Count; i++)
        {
            tabs[i].Resize(layout[i].Width, layout[i].Left);
            if (i == index) tabs[i].SetActive();
            else tabs[i].SetNormal();
        }
    }
}

/// <summary>One tab of the bar; subclasses give it its normal and selected look.</summary>
public class TabButton : Component
{
    protected RectTransform? m_RectTransform;

    protected override void OnCreate() => m_RectTransform = Transform as RectTransform;

    public virtual void Resize(float width, float left)
    {
        if (m_RectTransform == null) return;
        m_RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
        m_RectTransform.AnchoredPosition = new System.Numerics.Vector2(left + width / 2f, 0);
    }

    public virtual void SetNormal() { }
    public virtual void SetActive() { }
}
