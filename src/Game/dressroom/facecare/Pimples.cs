using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;

/// <summary>One pimple on her face: a pulsing circle marks it, and a burst grows out of it when the needle pops it.</summary>
public sealed class Pimples : Component
{
    public const float BurstHeight = 0.3f, BurstSeconds = 1f;

    public SceneObject? _cirlceAnimation;
    public SpriteRenderer? _smokeEffect;

    public void Init()
    {
        _cirlceAnimation?.SetActive(true);
        if (_smokeEffect != null)
        {
            Tweens.Kill(this);
            _smokeEffect.Size = new Vector2(BurstWidth, 0);
        }
        SceneObject.SetActive(true);
    }

    /// <summary>The needle went in: the marker goes and the burst grows to its height.</summary>
    public void Poking()
    {
        _cirlceAnimation?.SetActive(false);
        if (_smokeEffect == null) return;
        var burst = _smokeEffect;
        var width = BurstWidth;
        Tweens.Value(0f, BurstHeight, BurstSeconds, h => burst.Size = new Vector2(width, h)).SetId(this).SetOwner(this);
    }

    private float BurstWidth => _smokeEffect?.Size?.X ?? _smokeEffect?.Sprite?.Size.X ?? 0f;

    public void Hide() => SceneObject.SetActive(false);
}
