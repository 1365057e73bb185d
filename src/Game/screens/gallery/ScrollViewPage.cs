using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>One page of the gallery: up to four thumbnails, each at its slot of the page's grid.</summary>
public sealed class ScrollViewPage : Component
{
    public Template? _pictureTemplate;
    public Transform? _container;
    public List<PictureElement> _elements = new();
    public Action<PictureElement>? onClick;

    /// <summary>Where the thumbnails sit on the page, in order (set by the builder).</summary>
    public Vector2[] _slots = [];

    /// <summary>Hides the page from drawing and from the pointer while it is out of the view.</summary>
    public CanvasGroup? _group;

    private bool _drawn = true;

    public IReadOnlyList<PictureElement> Elements => _elements;

    /// <summary>False while the page is wholly out of the view: the mask would clip it, but drawing it would still cost.</summary>
    public bool Drawn => _drawn;

    /// <summary>Whether the page shows in the view, and whether its pictures are kept decoded (near the view).</summary>
    public void SetView(bool drawn, bool near)
    {
        if (drawn != _drawn)
        {
            _drawn = drawn;
            if (_group != null)
            {
                _group.Alpha = drawn ? 1f : 0f;
                _group.BlocksRaycasts = _group.Interactable = drawn;
            }
        }
        foreach (var e in _elements) e.SetNear(near);
    }

    public void Setup(IReadOnlyList<string> picturesId)
    {
        _elements = new List<PictureElement>();
        if (_pictureTemplate == null) return;
        var parent = _container ?? Transform;
        foreach (var id in picturesId)
        {
            var element = _pictureTemplate.Instantiate<PictureElement>(parent);
            if (element == null) continue;
            element.SceneObject.Name = "Picture " + id;
            if (_elements.Count < _slots.Length && element.Transform is RectTransform rt)
                rt.AnchoredPosition = _slots[_elements.Count];
            element.onClick = onClick;
            element.Setup(id);
            _elements.Add(element);
        }
    }
}
