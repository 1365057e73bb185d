using Blushbox.Engine;

/// <summary>Starts the background music once the screen is up; the player's music switch decides whether it is heard.</summary>
public sealed class BackgroundMusic : Component
{
    public const string DefaultMusic = "Background";
    public string music = DefaultMusic;

    protected override void OnFirstFrame() => AudioManager.Instance.PlayMusic(music);
}
