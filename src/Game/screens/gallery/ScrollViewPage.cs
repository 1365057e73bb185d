using System.Numerics;
using Blushbox.Engine;

/// <summary>One page of the gallery: up to four thumbnails, each at its slot of the page's grid.</summary>
public sealed class ScrollViewPage : Component
{
    public Template? _pictureTemplate;
    public Transform? _container;
    public List<PictureElement> _elements = new();
    public Action<PictureElement>? onClick;

    /// <summary>Where the thumbnails sit on the page, in order (set by the builder).</summary>
    public Vector2[] _slots = [];

    public IReadOnlyList<PictureElement> Elements => _elements;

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
