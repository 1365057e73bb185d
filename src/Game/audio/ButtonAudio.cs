using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>Plays the tap sound (or a named one) when the button on the same object is clicked.</summary>
public sealed class ButtonAudio : Component
{
    public string _sfx = "";

    protected override void OnFirstFrame() => GetComponent<Button>()?.OnClick.AddListener(Play);

    public void Play()
    {
        if (AudioManager.HasInstance) AudioManager.Instance.PlayTap(_sfx);
    }
}
