using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Blushbox.Engine.UI;

/// <summary>The full-size viewer: the tapped picture pops in, with the desktop's save, copy and folder buttons under it.</summary>
public sealed class GalleryDisplay : Component
{
    public const float ScaleDuration = 0.4f;

    public Image? _imageDisplay;
    public Transform? _group;

    private PictureElement? _current;
    private Tween? _tween;
    private bool _hiding;

    /// <summary>The picture on show; null while the viewer is closed or closing.</summary>
    public PictureElement? Current => _hiding ? null : _current;

    public bool IsOpen => SceneObject.ActiveSelf && !_hiding;

    public void Show(PictureElement e)
    {
        _current = e;
        _hiding = false;
        SceneObject.SetActive(true);
        ShowSprite(e);
        if (_group == null) return;
        _tween?.Kill();
        _group.LocalScale = Vector3.Zero;
        _tween = _group.TweenScale(1f, ScaleDuration).SetEase(Ease.OutBack).SetOwner(this);
    }

    /// <summary>Shows another picture in the open viewer, without the pop.</summary>
    public void Switch(PictureElement e)
    {
        _current = e;
        ShowSprite(e);
    }

    public void Hide()
    {
        if (!IsOpen) return;
        _hiding = true;
        _tween?.Kill();
        if (_group == null)
        {
            Closed();
            return;
        }
        _tween = _group.TweenScale(0f, ScaleDuration).SetEase(Ease.InBack).SetOwner(this).OnComplete(Closed);
    }

    private void Closed()
    {
        _hiding = false;
        _current = null;
        if (_imageDisplay != null) _imageDisplay.Sprite = null;
        SceneObject.SetActive(false);
    }

    private void ShowSprite(PictureElement e)
    {
        if (_imageDisplay != null) _imageDisplay.Sprite = e.Sprite;
    }

    /// <summary>A picture stepped to from a far page arrives a few frames later; the viewer shows it then.</summary>
    protected override void OnFrame()
    {
        if (_current != null && _imageDisplay != null && _imageDisplay.Sprite != _current.Sprite && !_hiding) _imageDisplay.Sprite = _current.Sprite;
    }

    public void SaveCopy()
    {
        if (Current is { } e) PictureExport.SaveCopy(e.FilePath);
    }

    public void CopyPicture()
    {
        if (Current is { } e) PictureExport.CopyToClipboard(e.FilePath);
    }

    public void ShowInFolder() => PictureExport.ShowFolder(App.PersistentDataPath);
}
