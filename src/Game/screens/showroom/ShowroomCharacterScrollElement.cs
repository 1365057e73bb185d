using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Blushbox.Engine.UI;

/// <summary>
/// One page of the showroom: a character on a canvas puppet, the display that grows when the page is selected,
/// the appear clip played when the character has just been finished, and the name plate under her feet.
/// </summary>
public class ShowroomCharacterScrollElement : Component
{
    public CharacterCosmeticControl? _characterCosmeticControl;
    public CharacterAnimControl? _characterAnimControl;
    /// <summary>Scaled to show that the page is selected.</summary>
    public Transform? _dollDisplay;
    public ClipPlayer? _dollAppearAnim;
    /// <summary>The name plate's text; optional.</summary>
    public Label? _caption;

    private Tween? _scaleTween, _revealTween;

    public CharacterCosmeticControl CharacterCosmeticControl => _characterCosmeticControl!;
    public CharacterAnimControl CharacterAnimControl => _characterAnimControl!;
    public CharacterData CharacterData => CharacterCosmeticControl.CharacterData;
    public int CharacterId => CharacterData.id;

    /// <summary>True while the page shows the black silhouette of a character not yet unlocked.</summary>
    public bool IsSilhouette { get; private set; }

    /// <summary>Shows the record itself, not a copy.</summary>
    public void Setup(CharacterData characterData)
    {
        IsSilhouette = false;
        CharacterCosmeticControl.CharacterData = characterData;
        CharacterCosmeticControl.UpdateSkin();
        CharacterCosmeticControl.UpdateItemColor();
        if (_caption != null) _caption.Text = characterData.DisplayName;
    }

    /// <summary>Turns the character into a black silhouette.</summary>
    public void MakeHintCharacter()
    {
        IsSilhouette = true;
        CharacterCosmeticControl.MakeHintCharacter();
    }

    /// <summary>Lifts the silhouette: the puppet's tint goes to opaque white over <paramref name="time"/> seconds.</summary>
    public Tween? Reveal(float time)
    {
        var puppet = CharacterCosmeticControl.SkeletonGraphic;
        if (puppet == null)
        {
            IsSilhouette = false;
            return null;
        }
        _revealTween?.Kill();
        _revealTween = puppet.TweenColor(Color.White, time).OnComplete(() => IsSilhouette = false);
        return _revealTween;
    }

    public void SetScale(float scale)
    {
        _scaleTween?.Kill();
        if (_dollDisplay != null) _dollDisplay.LocalScale = new Vector3(scale, scale, scale);
    }

    public Tween? TweenScale(float scale, float time)
    {
        _scaleTween?.Kill();
        if (_dollDisplay == null) return null;
        _scaleTween = _dollDisplay.TweenScale(scale, time);
        return _scaleTween;
    }

    public void PlayRandomAnim() => CharacterAnimControl.PlayRandomAnim(false);

    public void PlayAppearEffect() => _dollAppearAnim?.Play();
}
