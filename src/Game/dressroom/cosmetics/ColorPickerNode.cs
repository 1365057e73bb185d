/*
 * Holds one swatch's colour and swaps two objects, one active while it is picked and the other
 * while it is not; ColorPicker sets it up and leaves a handler in onClick, which a press calls.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>One colour swatch of the picker.</summary>
public class ColorPickerNode : Component
{
    public SceneObject? _pickGo;
    public SceneObject? _showGo;
    public Image? _colorDisplay;
    public int _index;
    private Color _color = Color.White;
    public Action<ColorPickerNode>? onClick;

    public int Index => _index;
    public Color Color => _color;
    public bool IsPicked => _pickGo?.ActiveSelf ?? false;

    public void Setup(Color color)
    {
        _color = color;
        if (_colorDisplay != null) _colorDisplay.Color = color;
    }

    /// <summary>Bound to the swatch's button.</summary>
    public void OnClick()
    {
        // The handler goes first: ColorPicker's one marks the whole row anew, and this swatch then
        // marks itself picked whatever that left.
        onClick?.Invoke(this);
        TogglePickDisplay(true);
    }

    public void TogglePickDisplay(bool picked)
    {
        _pickGo?.SetActive(picked);
        _showGo?.SetActive(!picked);
    }

    public void ResetNode()
    {
        Setup(Color.White);
        onClick = null;
        TogglePickDisplay(false);
    }

    public void OtherNodeClick(ColorPickerNode other)
    {
        if (other._index != _index) TogglePickDisplay(false);
    }
}
