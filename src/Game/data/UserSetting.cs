using System.Runtime.CompilerServices;
using System.Text.Json;
using Blushbox.Engine;
using Blushbox.Platform.Vibration;

namespace Pellix.GameUI
{
    /// <summary>The player's music, sound and vibration switches, stored as JSON under "Setting".</summary>
    public static class UserSetting
    {
        public const string Music = "Music";
        public const string Sound = "Sound";
        public const string Vibrate = "Vibrate";
        public const string Setting = "Setting";

        /// <summary>Where unreadable stored text is kept so that it is not lost.</summary>
        public const string UnreadableBackupKey = "Setting_unreadable";

        private static Dictionary<string, bool>? _commonSetting;

        static UserSetting() => EngineRuntime.OnReset(() => _commonSetting = null);

        // Audio asks the switches through hooks of its own, so it knows nothing of the settings; they are in place
        // as soon as the game's assembly is, before any sound can play. Resets keep them.
#pragma warning disable CA2255
        [ModuleInitializer]
#pragma warning restore CA2255
        internal static void ConnectAudio()
        {
            AudioManager.SoundOn = () => GetSetting(Sound);
            AudioManager.MusicOn = () => GetSetting(Music);
        }

        public static Dictionary<string, bool> commonSetting => _commonSetting ??= LoadDictionary();

        public static bool GetSetting(string setting)
        {
            if (!commonSetting.TryGetValue(setting, out var value))
            {
                value = true;
                commonSetting[setting] = value;
            }
            return value;
        }

        public static void SetSetting(string setting, bool value)
        {
            commonSetting[setting] = value;
            Save();
        }

        public static void Load() => _commonSetting = LoadDictionary();

        /// <summary>Stores the switches and writes them out at once: a game killed later keeps what the player set.</summary>
        public static void Save()
        {
            Prefs.SetString(Setting, JsonSerializer.Serialize(commonSetting));
            Prefs.Save();
        }

        private static Dictionary<string, bool> LoadDictionary()
        {
            var text = Prefs.GetString(Setting, "");
            if (string.IsNullOrEmpty(text)) return Defaults();
            string problem;
            try
            {
                if (JsonSerializer.Deserialize<Dictionary<string, bool>>(text) is { } stored) return stored;
                problem = "a null";
            }
            // Whatever the reader throws (broken JSON, a lone surrogate in a name) means the text is unreadable.
            catch (Exception e)
            {
                problem = e.Message;
            }
            // Keep what was there, so a hand-edited or damaged file can be recovered.
            Prefs.SetString(UnreadableBackupKey, text);
            Log.Error($"Stored settings are unreadable ({problem}); kept under \"{UnreadableBackupKey}\", using defaults");
            return Defaults();
        }

        private static Dictionary<string, bool> Defaults() => new() { [Music] = true, [Sound] = true, [Vibrate] = true };

        public static void PlaySfx(string sfx)
        {
            if (GetSetting(Sound)) AudioManager.Instance.PlaySfx(sfx, 1f, true, false);
        }

        public static void PlayTapButton()
        {
            if (GetSetting(Sound)) AudioManager.Instance.PlayButtonTapSfx();
        }

        public static void PlayTapButton(string sfx) => PlaySfx(sfx);

        /// <summary>Music starts even when switched off, and is then paused at once, so turning it on resumes it.</summary>
        public static void PlayMusic(string music) => AudioManager.Instance.PlayMusic(music);

        public static void VibratePop()
        {
            if (GetSetting(Vibrate)) Vibration.VibratePop();
        }

        public static void VibratePeek()
        {
            if (GetSetting(Vibrate)) Vibration.VibratePeek();
        }

        public static void VibrateTime(long mili)
        {
            if (GetSetting(Vibrate)) Vibration.Vibrate(mili);
        }
    }
}
