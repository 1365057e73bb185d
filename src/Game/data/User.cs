using System.Globalization;
using Blushbox.Engine;

/// <summary>
/// The player's save record, kept in memory and stored as JSON under "USER_DATA". Loaded on first use; written only
/// by <see cref="Save"/>.
/// </summary>
public static class User
{
    public const string USER_DATA = "USER_DATA";

    /// <summary>Prefix of the keys under which unreadable stored texts are kept.</summary>
    public const string UNREADABLE_PREFIX = "USER_DATA_UNREADABLE_";

    private const string PhotoFileFormat = "character_{0}_{1}.png";

    /// <summary>Everything the player has achieved. Members are stored in this order.</summary>
    public class UserData
    {
        public int versionData = 1;
        public int stageId;
        public DateTime lastTimeLogin;
        public DateTime lastTimeGetFreeGacha;
        public Dictionary<string, CharacterData> characterDatas = new();
        public Dictionary<string, int> ownItems = new();
        public Dictionary<string, List<int>> characterPhotosInfo = new();
        public string? currentStep;
    }

    private static UserData? _data;

    /// <summary>The local clock; tests replace it.</summary>
    internal static Func<DateTime> Now = () => DateTime.Now;

    static User() => EngineRuntime.OnReset(() =>
    {
        _data = null;
        Now = () => DateTime.Now;
    });

    public static UserData data
    {
        get
        {
            if (_data == null) Load();
            return _data!;
        }
    }

    public static int StageId { get => data.stageId; set => data.stageId = value; }
    public static string? CurrentStep { get => data.currentStep; set => data.currentStep = value; }
    public static DateTime LastTimeLogin { get => data.lastTimeLogin; set => data.lastTimeLogin = value; }
    public static DateTime LastTimeGetFreeGacha { get => data.lastTimeGetFreeGacha; set => data.lastTimeGetFreeGacha = value; }
    public static Dictionary<string, CharacterData> CharacterDatas => data.characterDatas;
    public static Dictionary<string, List<int>> CharacterPhotosInfo => data.characterPhotosInfo;

    public static void Load()
    {
        var text = Prefs.GetString(USER_DATA, "");
        if (string.IsNullOrEmpty(text))
        {
            _data = NewRecord();
            return;
        }
        try
        {
            _data = UserDataJson.Read(text);
        }
        // Reading touches nothing but memory, so whatever the reader throws (broken JSON, a lone surrogate in a text or
        // a name) means the same: the text is unreadable. Left uncaught it would fail every later call, as each one
        // tries to load again.
        catch (Exception e)
        {
            var backupKey = KeepUnreadable(text);
            Log.Error($"Stored save record is unreadable ({e.Message}); kept under \"{backupKey}\", starting a new record");
            _data = NewRecord();
        }
    }

    private static UserData NewRecord() => new()
    {
        stageId = 1,
        lastTimeLogin = DateTime.MinValue,
        lastTimeGetFreeGacha = DateTime.MinValue,
        currentStep = "",
    };

    /// <summary>Keeps an unreadable text under a key of its own and writes it out at once, so the next save loses nothing.</summary>
    private static string KeepUnreadable(string text)
    {
        var key = UNREADABLE_PREFIX + Now().ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture);
        var unique = key;
        for (var n = 1; Prefs.HasKey(unique); n++) unique = $"{key}_{n}";
        Prefs.SetString(unique, text);
        Prefs.Save();
        return unique;
    }

    public static void Save()
    {
        Prefs.SetString(USER_DATA, UserDataJson.Write(data));
        Prefs.Save();
    }

    /// <summary>The count stored under the key; a missing key is added with 0.</summary>
    public static int GetAmountItem(string itemId)
    {
        if (!data.ownItems.TryGetValue(itemId, out var amount)) data.ownItems[itemId] = amount = 0;
        return amount;
    }

    public static void AddItem(string itemId, int amount) =>
        data.ownItems[itemId] = data.ownItems.GetValueOrDefault(itemId) + amount;

    /// <summary>Grants a catalogue item once; ids unknown to the catalogue are not granted.</summary>
    public static void GiveCosmeticItem(string id)
    {
        if (data.ownItems.ContainsKey(id)) return;
        if (SQLDatabaseWrapper.GetCosmeticItemData(id) == null)
        {
            Log.Warning("item " + id + " not found in database");
            return;
        }
        data.ownItems[id] = 1;
    }

    public static bool IsOwnCosmeticItem(CosmeticItemData itemData) =>
        itemData.acquire_method == (int)AcquireMethod.Free || data.ownItems.ContainsKey(itemData.item_id);

    public static void SaveCharacter(CharacterData characterData) =>
        data.characterDatas[Key(characterData.id)] = characterData;

    /// <summary>Registers a picture taken now for the character and returns the file to write it to.</summary>
    public static string GetCharacterPhotoPathForNewSave(int characterId)
    {
        var key = Key(characterId);
        if (!data.characterPhotosInfo.TryGetValue(key, out var keys))
            data.characterPhotosInfo[key] = keys = new List<int>();
        var pictureKey = PictureKey(Now());
        keys.Add(pictureKey);
        return PhotoPath(characterId, pictureKey);
    }

    /// <summary>The file of a picture key; "" when the character has no pictures. Neither the key nor the file is checked.</summary>
    public static string GetCharacterPhotoPath(int characterId, int index) =>
        data.characterPhotosInfo.ContainsKey(Key(characterId)) ? PhotoPath(characterId, index) : "";

    /// <summary>The 64-bit tick count folded into 32 bits (low half xor high half); may be negative.</summary>
    public static int PictureKey(DateTime time)
    {
        var ticks = time.Ticks;
        return unchecked((int)ticks ^ (int)(ticks >> 32));
    }

    /// <summary>True when more than a whole day has passed since the last daily reward claim.</summary>
    public static bool LoginNewDay() => (Now() - data.lastTimeLogin).TotalDays > 1;

    private static string PhotoPath(int characterId, int pictureKey) =>
        Path.Combine(App.PersistentDataPath,
            string.Format(CultureInfo.InvariantCulture, PhotoFileFormat, characterId, pictureKey));

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);
}
