/*
 * Pressable controls built on one shared press-and-tint state, plus a read-only text field. The
 * base class sets the pressed flag in its pointer callbacks and recomputes the tint there, on
 * disable and in each late frame, so a change to Interactable or a canvas group shows up without a
 * notification. Button and Toggle act on the click, while Slider acts on press and drag. Toggle
 * and Slider update their visuals before raising a change event, and each has a method that sets
 * the value silently.
 */
using System.Numerics;

namespace Blushbox.Engine.UI;

/// <summary>A control that can be pressed: it tints its target graphic for the normal, pressed and disabled states.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable { get; set; } = true;
    /// <summary>The graphic tinted by state; defaults to the graphic on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>
    /// A graphic assigned before creation is kept; only an empty slot is filled from the same
    /// object.
    /// </summary>
    protected internal override void OnCreate() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        // Otherwise a control disabled in mid-press could come back still looking pressed.
        IsPressed = false;
        ApplyTint();
    }

    protected internal override void OnLateFrame() => ApplyTint();

    private void ApplyTint()
    {
        if (TargetGraphic == null) return;
        // Disabled wins over pressed, so a control switched off while held shows the disabled
        // colour at once.
        TargetGraphic.StateTint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) IsPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        // Cleared without asking IsInteractable, so a control switched off during the press does
        // not stay pressed.
        IsPressed = false;
        ApplyTint();
    }
}

/// <summary>A push button: a click (press and release over it, without dragging) raises <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        // Checked again at the click, because the control may have been switched off since the
        // press.
        if (IsInteractable() && IsActiveAndEnabled) OnClick.Invoke();
    }
}

/// <summary>An on/off switch; its check graphic is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    public Graphic? Graphic { get; set; }
    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // Setting the same value still refreshes the check graphic but raises no event.
            if (_isOn == value) { Show(); return; }
            _isOn = value;
            Show();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Show();
    }

    private void Show()
    {
        if (Graphic != null) Graphic.Enabled = _isOn;
    }

    protected internal override void OnFirstFrame() => Show();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable() && IsActiveAndEnabled) IsOn = !IsOn;
    }
}

/// <summary>A horizontal value slider: pressing or dragging along its rectangle sets the value; the fill and handle follow.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // An empty or reversed range gives 0, which also avoids dividing by zero.
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        // The limits are sorted first because Math.Clamp throws when the lower one exceeds the
        // upper.
        var v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        // MathF.Round takes halves to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        // Compared after clamping and rounding, so a drag within one whole-number step raises no
        // event.
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        // The fill is anchored from the left edge to n, while both handle anchors sit on n, so the
        // handle keeps its own width.
        var n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }

    protected internal override void OnFirstFrame() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e);
    }

    public void OnDrag(PointerEventData e) => SetFromPointer(e);

    private void SetFromPointer(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var rt = (RectTransform)Transform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, e.Position, e.PressEventCamera, out var local)) return;
        var r = rt.Rect;
        // With XMin -100 and width 200, a pointer at local 50 gives 150 / 200 = 0.75. Positions
        // outside the rectangle are clamped by NormalizedValue.
        NormalizedValue = r.Width > 0 ? (local.X - r.XMin) / r.Width : 0;
    }
}

/// <summary>A text field that shows text the player can read but not type into.</summary>
public sealed class InputField : Selectable
{
    private string _text = "";

    public Label? TextComponent { get; set; }
    public bool ReadOnly => true;

    public string Text
    {
        get => _text;
        set
        {
            // Null is stored as an empty string, so the getter does not return null.
            _text = value ?? "";
            if (TextComponent != null) TextComponent.Text = _text;
        }
    }
}
