/*
 * Builds the object behind AudioManager.Instance: a root with three child sources, each routed to
 * its own mixer group. Register files Build under the template path, and AudioManager falls back
 * to Build itself when that template is not found.
 */
using Blushbox.Engine;
using Blushbox.Engine.Audio;

/// <summary>The object behind "AudioManager": the player, its three sources and the mixer.</summary>
public static class AudioManagerTemplate
{
    public static void Register() => Templates.Register(AudioManager.TemplatePath, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("AudioManager");
        var mixer = new AudioMixer("AudioMixer");
        var bgmGroup = mixer.Group("BGM");
        var sfxGroup = mixer.Group("SFX");
        var voiceGroup = mixer.Group("Voice");

        AudioSource Source(string name, AudioMixerGroup group, bool loop) =>
            new SceneObject(name, root.Transform).AddComponent<AudioSource>(s =>
            {
                s.OutputGroup = group;
                s.Loop = loop;
            });

        var bgm = Source("Bgm", bgmGroup, loop: true);
        var sfx = Source("Sfx", sfxGroup, loop: false);
        var voice = Source("Voice", voiceGroup, loop: false);
        // Added after the mixer and sources exist, because AudioManager.OnCreate applies the saved
        // volumes through these fields and needs them filled.
        root.AddComponent<AudioManager>(m =>
        {
            m.m_Mixer = mixer;
            m.m_BgmSource = bgm;
            m.m_SfxSource = sfx;
            m.m_VoiceSource = voice;
        });
        return root;
    }
}
