using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;

/// <summary>A place on her face for a dab of cleanser: a ring marks it, and the dab swells there when the tube squeezes.</summary>
public sealed class CreamPoint : Component
{
    public const float DabScale = 0.4f, DabSeconds = 1.5f;

    public SceneObject? _circleAnim;
    public Transform? _cream;

    public void Init()
    {
        SceneObject.SetActive(true);
        _circleAnim?.SetActive(true);
        if (_cream != null)
        {
            Tweens.Kill(this);
            _cream.LocalScale = Vector3.Zero;
        }
    }

    public void ApplyFacial()
    {
        _circleAnim?.SetActive(false);
        if (_cream == null) return;
        _cream.SceneObject.SetActive(true);
        _cream.TweenScale(new Vector3(DabScale, DabScale, DabScale), DabSeconds).SetId(this).SetOwner(this);
    }
}
