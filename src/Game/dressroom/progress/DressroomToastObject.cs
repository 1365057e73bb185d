/*
 * Enabling the object restarts its scale pop from 0.6, so a reused toast animates like a new one.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Blushbox.Engine.UI;

/// <summary>One toast message: pops in when taken from the pool.</summary>
public class DressroomToastObject : Component
{
    public Label? _text;

    public string Text => _text?.Text ?? "";

    public void SetText(string text)
    {
        if (_text != null) _text.Text = text ?? "";
    }

    protected override void OnEnable()
    {
        // Stops a tween left from the last use, found by the id set below.
        Tweens.Kill(this);
        Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        Transform.TweenScale(Vector3.One, 0.18f).SetEase(Ease.OutBack).SetId(this).SetOwner(this);
    }
}
