using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Blushbox.Engine;
using Blushbox.Platform;
using Blushbox.Platform.Ads;
using Blushbox.Platform.RemoteConfig;
using Corvane.FirebaseManagerNS;
using Pellix.GameUI;

// The bench compiles this file too; a namespace under Blushbox.Game there would hide its Game type.
#if BENCH
namespace Blushbox.Bench.Fuzz;
#else
namespace Blushbox.Game.Tests.TestKit;
#endif

/// <summary>The ways a stored file is damaged.</summary>
public enum Mutation
{
    ByteFlip, Truncate, Duplicate, InvalidUtf8, LoneSurrogate, RepeatedMember, Null, WrongType, HugeNumber,
    DeepNesting, HugeString, Empty, Folder,
}

/// <summary>One damaged input: the record it goes into and its bytes (null: a folder where the file belongs).</summary>
public sealed record FuzzCase(string Record, Mutation Mutation, int Seed, byte[]? Bytes)
{
    public override string ToString() => $"{Record}/{Mutation}#{Seed}";
}

/// <summary>
/// Damages the records the game reads, one seeded case at a time, and checks what the game promises for each: no
/// exception escapes, no case runs long, and the record is either read, or the problem is logged and the text kept
/// aside under its documented name (never silently replaced).
/// </summary>
public static class StoredFileFuzz
{
    /// <summary>A case that has not finished in this time is a hang.</summary>
    public static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(10);

    public static readonly Mutation[] All = Enum.GetValues<Mutation>();

    // ---- the good inputs every mutation starts from ----

    public static readonly string PrefsText =
        "{\n  \"version\": 1,\n  \"entries\": {\n    \"OPEN_COUNT\": { \"int\": 3 },\n    \"SFX_VOLUME\": { \"float\": 0.5 },\n" +
        "    \"ACCEPT_POLICY\": { \"string\": \"yes\" }\n  }\n}";

    public static readonly string UserDataText =
        "{\"versionData\":1,\"stageId\":4,\"lastTimeLogin\":\"2026-12-23T10:00:00\",\"lastTimeGetFreeGacha\":\"2026-12-22T09:00:00\"," +
        "\"characterDatas\":{\"1\":{\"id\":1,\"equipCategories\":{\"200\":{\"itemId\":\"hair_06\",\"color32\":{\"r\":201,\"g\":167,\"b\":235,\"a\":255}}}}}," +
        "\"ownItems\":{\"hair_06\":1,\"eyes_01\":2},\"characterPhotosInfo\":{\"1\":[20261223]},\"currentStep\":\"Wash\"}";

    public static readonly string SettingText = "{\"Music\":false,\"Sound\":true,\"Vibrate\":true}";

    public static readonly string CacheText =
        "{\"configData\":{\"time_between_inter_sec\":{\"Key\":\"time_between_inter_sec\",\"Data\":\"20\"}," +
        "\"is_require_internet\":{\"Key\":\"is_require_internet\",\"Data\":\"true\"}}}";

    public static readonly string StateText =
        "{\"lastFetchUtc\":\"2026-12-24T08:00:00Z\",\"fetchedActive\":true,\"fetched\":{\"a\":\"1\"},\"active\":{\"a\":\"1\",\"b\":\"x\"}}";

    public static readonly string ConsentText = "{\"consent\":true,\"answeredAt\":\"2026-12-24T08:00:00Z\"}";

    public static readonly string SettingsText =
        "{\"ads\":{\"consentFile\":\"ad_consent.json\"},\"remoteConfig\":{\"stateFile\":\"remote_config_state.json\"}}";

    public static readonly string PlacementText =
        "{\"ads_placement_config_2\":[{\"placementID\":1,\"show\":true,\"priority\":[0,1],\"timeBetweenShow\":20}," +
        "{\"placementID\":2,\"show\":false,\"priority\":[1],\"timeBetweenShow\":0}]}";

    public static readonly string WindowText = "{\"X\":10,\"Y\":20,\"Width\":540,\"Height\":960,\"FullScreen\":false}";

    public static readonly string RivalText =
        "{\"id\":101,\"equipCategories\":{\"1\":{\"itemId\":\"skin_02\",\"color32\":{\"r\":255,\"g\":255,\"b\":255,\"a\":255}}," +
        "\"200\":{\"itemId\":\"hair_06\",\"color32\":{\"r\":201,\"g\":167,\"b\":235,\"a\":255}}}}";

    public static readonly string DataAssetText =
        "{\"configValues\":[{\"Key\":\"time_between_inter_sec\",\"Data\":\"20\"},{\"Key\":\"open_ad_type\",\"Data\":\"1\"}]}";

    /// <summary>A small picture as the capture writes them.</summary>
    public static byte[] PictureBytes()
    {
        var rgba = new byte[24 * 30 * 4];
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7);
        return Png.Encode(rgba, 24, 30);
    }

    // ---- mutations ----

    /// <summary>The good bytes damaged one way; null means a folder takes the file's place.</summary>
    public static byte[]? Mutate(byte[] good, Mutation mutation, Random r, bool binary)
    {
        switch (mutation)
        {
            case Mutation.Empty: return [];
            case Mutation.Folder: return null;
            case Mutation.ByteFlip:
            {
                var b = (byte[])good.Clone();
                for (int i = 0, n = r.Next(1, 5); i < n; i++) b[r.Next(b.Length)] ^= (byte)(1 << r.Next(8));
                return b;
            }
            case Mutation.Truncate: return good[..r.Next(0, good.Length)];
            case Mutation.Duplicate:
            {
                if (r.Next(2) == 0) return [.. good, .. good];
                var from = r.Next(good.Length);
                var to = Math.Min(good.Length, from + r.Next(1, 64));
                var at = r.Next(good.Length + 1);
                return [.. good[..at], .. good[from..to], .. good[at..]];
            }
        }
        if (binary) return MutateBinary(good, mutation, r);
        var text = Encoding.UTF8.GetString(good);
        var values = Values(good);
        switch (mutation)
        {
            case Mutation.InvalidUtf8:
            {
                byte[][] bad = [[0xFF], [0xC0, 0xAF], [0x80], [0xE2, 0x82], [0xF8, 0x88, 0x80, 0x80, 0x80]];
                var at = Inside(good, values, r);
                return [.. good[..at], .. bad[r.Next(bad.Length)], .. good[at..]];
            }
            case Mutation.LoneSurrogate:
            {
                // Escaped in JSON, or raw as a UTF-8 encoded surrogate (which strict UTF-8 refuses).
                byte[] lone = r.Next(3) switch { 0 => "\\ud800"u8.ToArray(), 1 => "\\udfff"u8.ToArray(), _ => [0xED, 0xA0, 0x80] };
                var at = Inside(good, values, r);
                return [.. good[..at], .. lone, .. good[at..]];
            }
            case Mutation.RepeatedMember:
            {
                var names = Names(good);
                if (names.Count == 0) return [.. good, .. good];
                var (start, end) = names[r.Next(names.Count)];
                // Right after the name's own member, the same name again with another value.
                var name = text[CharIndex(good, start)..CharIndex(good, end)];
                string[] again = ["null", "1", "\"x\"", "{}", "[]", "true"];
                var valueEnd = ValueEndAfter(good, end);
                var insert = Encoding.UTF8.GetBytes("," + name + ":" + again[r.Next(again.Length)]);
                return [.. good[..valueEnd], .. insert, .. good[valueEnd..]];
            }
            case Mutation.Null:
                return r.Next(4) == 0 ? "null"u8.ToArray() : Replace(good, values, r, "null");
            case Mutation.WrongType:
            {
                string[] other = ["\"x\"", "[]", "{}", "1", "-1.5", "true", "[1,\"a\",null]", "{\"a\":{}}"];
                return Replace(good, values, r, other[r.Next(other.Length)]);
            }
            case Mutation.HugeNumber:
            {
                string[] huge = ["1e400", "-1e400", "99999999999999999999999999999", "2147483648", "-2147483649", "1.7976931348623157e308", "0.0000000000000000000000000001e-400", "123456789012345678901234567890.5"];
                return Replace(good, values, r, huge[r.Next(huge.Length)]);
            }
            case Mutation.DeepNesting:
            {
                var depth = r.Next(2) == 0 ? r.Next(60, 200) : r.Next(1000, 100_000);
                var nested = r.Next(2) == 0 ? new string('[', depth) + new string(']', depth)
                    : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
                return r.Next(3) == 0 ? Encoding.UTF8.GetBytes(nested) : Replace(good, values, r, nested);
            }
            case Mutation.HugeString:
            {
                var length = r.Next(2) == 0 ? r.Next(70_000, 200_000) : r.Next(1_000_000, 3_000_000);
                var huge = "\"" + new string((char)('a' + r.Next(26)), length) + "\"";
                return Replace(good, values, r, huge);
            }
        }
        throw new ArgumentOutOfRangeException(nameof(mutation));
    }

    private static byte[] MutateBinary(byte[] good, Mutation mutation, Random r)
    {
        var b = (byte[])good.Clone();
        switch (mutation)
        {
            case Mutation.HugeNumber:
            {
                // A length or size field read as a huge number.
                var at = r.Next(Math.Max(1, b.Length - 4));
                for (var i = 0; i < 4 && at + i < b.Length; i++) b[at + i] = 0xFF;
                return b;
            }
            case Mutation.HugeString: return [.. good, .. new byte[r.Next(100_000, 5_000_000)]];
            case Mutation.Null:
            {
                var at = r.Next(b.Length);
                Array.Clear(b, at, Math.Min(b.Length - at, r.Next(1, 4096)));
                return b;
            }
            default:
            {
                // The text mutations, as bytes: random garbage written over a stretch.
                var at = r.Next(b.Length);
                for (int i = at, n = Math.Min(b.Length, at + r.Next(1, 64)); i < n; i++) b[i] = (byte)r.Next(256);
                return b;
            }
        }
    }

    /// <summary>Start and end (byte offsets) of every primitive value of a valid JSON text.</summary>
    private static List<(int Start, int End)> Values(byte[] json)
    {
        var list = new List<(int, int)>();
        try
        {
            var reader = new Utf8JsonReader(json);
            while (reader.Read())
            {
                if (reader.TokenType is JsonTokenType.PropertyName or JsonTokenType.StartObject or JsonTokenType.StartArray
                    or JsonTokenType.EndObject or JsonTokenType.EndArray or JsonTokenType.Comment) continue;
                var start = (int)reader.TokenStartIndex;
                list.Add((start, (int)reader.BytesConsumed));
            }
        }
        catch (JsonException) { }
        return list;
    }

    /// <summary>Start and end (byte offsets, quotes included) of every member name.</summary>
    private static List<(int Start, int End)> Names(byte[] json)
    {
        var list = new List<(int, int)>();
        var reader = new Utf8JsonReader(json);
        while (reader.Read())
            if (reader.TokenType == JsonTokenType.PropertyName)
                list.Add(((int)reader.TokenStartIndex, (int)reader.TokenStartIndex + reader.ValueSpan.Length + 2));
        return list;
    }

    /// <summary>The byte offset just after the value that follows the name ending at <paramref name="nameEnd"/>.</summary>
    private static int ValueEndAfter(byte[] json, int nameEnd)
    {
        var reader = new Utf8JsonReader(json);
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.PropertyName || reader.TokenStartIndex + reader.ValueSpan.Length + 2 != nameEnd) continue;
            reader.Read();
            reader.Skip();
            return (int)reader.BytesConsumed;
        }
        return json.Length;
    }

    private static int CharIndex(byte[] utf8, int byteOffset) => Encoding.UTF8.GetCharCount(utf8, 0, byteOffset);

    /// <summary>A place inside a string value or name when there is one, else anywhere.</summary>
    private static int Inside(byte[] json, List<(int Start, int End)> values, Random r)
    {
        var strings = values.Where(v => json[v.Start] == (byte)'"').Concat(Names(json)).ToList();
        if (strings.Count == 0) return r.Next(json.Length + 1);
        var (start, end) = strings[r.Next(strings.Count)];
        return r.Next(start + 1, end);
    }

    private static byte[] Replace(byte[] json, List<(int Start, int End)> values, Random r, string with)
    {
        if (values.Count == 0) return Encoding.UTF8.GetBytes(with);
        var (start, end) = values[r.Next(values.Count)];
        var replacement = Encoding.UTF8.GetBytes(with);
        // A value replaced by itself would leave the input sound.
        if (json.AsSpan(start, end - start).SequenceEqual(replacement)) replacement = [.. replacement, .. "0"u8];
        return [.. json[..start], .. replacement, .. json[end..]];
    }

    // ---- the records ----

    /// <summary>A record the game reads: how to put damaged bytes where the game keeps it, read it, and judge the outcome.</summary>
    public sealed record Record(string Name, byte[] Good, bool Binary, Func<Context, string?> Run);

    /// <summary>What one case sees: its data folder, its bytes, and what was logged while it ran.</summary>
    public sealed class Context(string dataFolder, byte[]? bytes)
    {
        public string DataFolder { get; } = dataFolder;
        public byte[]? Bytes { get; } = bytes;
        public List<(string Message, LogType Type)> Logged { get; } = new();
        public bool Complained => Logged.Any(m => m.Type is LogType.Warning or LogType.Error);

        /// <summary>The bytes as the stored text; a case whose bytes are no text is stored as the file they make.</summary>
        public string Text => Bytes == null ? "" : Encoding.UTF8.GetString(Bytes);

        /// <summary>Puts the bytes in a file (or a folder in its place).</summary>
        public string Place(string path)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (Bytes == null) Directory.CreateDirectory(path);
            else File.WriteAllBytes(path, Bytes);
            return path;
        }

        /// <summary>The file is as the case left it, or the folder still stands.</summary>
        public string? Untouched(string path) =>
            Bytes == null ? (Directory.Exists(path) ? null : "the folder in the file's place is gone")
            : !File.Exists(path) ? "the file is gone"
            : !File.ReadAllBytes(path).AsSpan().SequenceEqual(Bytes) ? "the file was changed" : null;
    }

    /// <summary>Every record the game reads, with what it promises about damaged input.</summary>
    public static IReadOnlyList<Record> Records { get; } =
    [
        new("prefs.json", Encoding.UTF8.GetBytes(PrefsText), false, c =>
        {
            var path = c.Place(Path.Combine(c.DataFolder, Prefs.FileName));
            Prefs.Open(path);
            Prefs.SetInt("probe", 1);
            Prefs.Save();
            if (c.Bytes == null) return null;
            var asides = Directory.GetFiles(c.DataFolder, Prefs.FileName + ".unreadable-*");
            if (asides.Length == 0)
                return c.Complained ? "logged but not kept aside" : null;
            if (!c.Complained) return "kept aside without a word";
            return File.ReadAllBytes(asides.Single()).AsSpan().SequenceEqual(c.Bytes) ? null : "the kept file differs";
        }),
        PrefsRecord(User.USER_DATA, UserDataText, () =>
        {
            User.Load();
            _ = User.StageId + User.CharacterDatas.Count + User.CharacterPhotosInfo.Count + User.GetAmountItem("hair_06");
            User.Save();
        }, User.UNREADABLE_PREFIX),
        PrefsRecord(UserSetting.Setting, SettingText, () =>
        {
            UserSetting.Load();
            UserSetting.SetSetting(UserSetting.Music, UserSetting.GetSetting(UserSetting.Music));
        }, UserSetting.UnreadableBackupKey),
        PrefsRecord(CacheRemoteConfig.PREF_KEY, CacheText, () =>
        {
            CacheRemoteConfig.Initialize();
            foreach (var value in CacheRemoteConfig.data.configData.Values) _ = value.StringValue().Length;
            CacheRemoteConfig.Save();
        }, CacheRemoteConfig.UnreadableBackupKey),
        new("remote_config_state.json", Encoding.UTF8.GetBytes(StateText), false, c =>
        {
            var path = c.Place(Path.Combine(c.DataFolder, new RemoteConfigSettings().StateFile));
            var client = new RemoteConfigClient(new RemoteConfigSettings(), c.DataFolder, c.DataFolder);
            _ = client.AllValues.Count;
            // A copy of what the source holds: kept until the next fetch replaces it, and read or logged now.
            return c.Untouched(path);
        }),
        new("ad_consent.json", Encoding.UTF8.GetBytes(ConsentText), false, c =>
        {
            var path = c.Place(Path.Combine(c.DataFolder, new HouseAdsSettings().ConsentFile));
            var answer = new ConsentStore(path).Read();
            if (answer == null && c.Bytes != null && c.Bytes.Length > 0 && !c.Complained && c.Text.Trim() != "null")
                return "unanswered without a word";
            return c.Untouched(path);
        }),
        new(ServiceSettings.FileName, Encoding.UTF8.GetBytes(SettingsText), false, c =>
        {
            var path = c.Place(Path.Combine(c.DataFolder, ServiceSettings.FileName));
            var settings = ServiceSettings.Load(Path.Combine(c.DataFolder, "program"), c.DataFolder);
            _ = settings.Section<HouseAdsSettings>("ads").Validated();
            _ = settings.Section<RemoteConfigSettings>("remoteConfig");
            return c.Untouched(path);
        }),
        new(RemoteConfigAdsPlacement.DefaultKey, Encoding.UTF8.GetBytes(PlacementText), false, c =>
        {
            var records = RemoteConfigAdsPlacement.Index(c.Text);
            return records == null && !c.Complained ? "rejected without a word" : null;
        }),
        new(WindowPlacement.FileName, Encoding.UTF8.GetBytes(WindowText), false, c =>
        {
            var path = c.Place(Path.Combine(c.DataFolder, WindowPlacement.FileName));
            var placement = WindowPlacement.Load(c.DataFolder);
            if (placement == null && c.Bytes != null && !c.Complained) return "not used without a word";
            if (placement?.Problem() is { } problem) return "used although " + problem;
            return c.Untouched(path);
        }),
        new("CharacterTemplate", Encoding.UTF8.GetBytes(RivalText), false, c =>
        {
            var content = Path.Combine(c.DataFolder, "content");
            c.Place(Path.Combine(content, DressroomDollDecor.TemplateFolder, "rival_01.json"));
            File.WriteAllText(Path.Combine(content, DressroomDollDecor.TemplateFolder, "rival_02.json"), RivalText);
            Resources.Root = content;
            var before = DressroomDollDecor.AllTemplate.Count;
            DressroomDollDecor.Init();
            var added = DressroomDollDecor.AllTemplate.Count - before;
            if (added < 1) return "the sound template was lost with the damaged one";
            return added == 1 && c.Bytes != null && !c.Complained ? "a template skipped without a word" : null;
        }),
        new(DefaultConfigValue.ResourcePath, Encoding.UTF8.GetBytes(DataAssetText), false, c =>
        {
            var content = Path.Combine(c.DataFolder, "content");
            c.Place(Path.Combine(content, DefaultConfigValue.ResourcePath + ".json"));
            Resources.Root = content;
            var asset = Resources.LoadDataAsset<DefaultConfigValue>(DefaultConfigValue.ResourcePath);
            if (asset == null && c.Bytes != null && !c.Complained) return "missing without a word";
            CacheRemoteConfig.Initialize();
            return null;
        }),
        new("gallery picture", PictureBytes(), true, c =>
        {
            var path = c.Place(Path.Combine(c.DataFolder, "character_1_20261224.png"));
            var result = PictureLoader.Load(path);
            if (result.Texture == null && result.Problem == null) return "neither a picture nor a reason";
            return c.Untouched(path);
        }),
        new(GameDatabase.databaseName, [], true, c =>
        {
            // Good bytes are the fixture's catalogue, written by the harness before the mutation.
            var path = c.Place(Path.Combine(c.DataFolder, GameDatabase.databaseName));
            Prefs.SetString(DataService.PREF_EXIST_DATABASE_VERSION_CODE, App.Version);
            var service = new DataService(GameDatabase.databaseName);
            _ = service.Connection;
            if (c.Bytes == null) return null;
            var asides = Directory.GetFiles(c.DataFolder, GameDatabase.databaseName + ".damaged-*");
            if (asides.Length == 0)
                return File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(c.Bytes) ? null
                    : "the copy was replaced without being kept";
            if (!c.Complained) return "kept aside without a word";
            return File.ReadAllBytes(asides.Single()).AsSpan().SequenceEqual(c.Bytes) ? null : "the kept copy differs";
        }),
    ];

    /// <summary>A text under a preference key: read, or logged and kept under the backup key (exact text).</summary>
    private static Record PrefsRecord(string key, string good, Action read, string backup) =>
        new(key, Encoding.UTF8.GetBytes(good), false, c =>
        {
            // The store holds text; bytes that are no text reach it only as the decoder's replacement.
            var text = c.Text;
            Prefs.SetString(key, text);
            read();
            Prefs.Save();
            var kept = Prefs.HasKey(backup) ? [backup]
                : StoredKeys(c.DataFolder).Where(k => k.StartsWith(backup, StringComparison.Ordinal)).ToList();
            if (kept.Count == 0) return c.Complained && text.Length > 0 ? "logged but not kept aside" : null;
            if (!c.Complained) return "kept aside without a word";
            return kept.Any(k => Prefs.GetString(k) == text) ? null : "the kept text differs";
        });

    private static IEnumerable<string> StoredKeys(string folder)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, Prefs.FileName)));
        return doc.RootElement.GetProperty("entries").EnumerateObject().Select(p => p.Name).ToList();
    }

    /// <summary><paramref name="perRecord"/> seeded cases for every record (or only one), mutations in turn.</summary>
    public static IEnumerable<FuzzCase> Cases(int perRecord, int seed, Func<string, byte[]>? goodOf = null, string? only = null)
    {
        foreach (var (record, index) in Records.Select((r, n) => (r, n)))
        {
            if (only != null && record.Name != only) continue;
            var good = goodOf?.Invoke(record.Name) ?? record.Good;
            for (var i = 0; i < perRecord; i++)
            {
                // Plain arithmetic, not HashCode: its seed changes with every process.
                var caseSeed = unchecked(seed * 1_000_003 + index * 100_003 + i);
                var mutation = All[i % All.Length];
                yield return new FuzzCase(record.Name, mutation, caseSeed,
                    Mutate(good, mutation, new Random(caseSeed), record.Binary));
            }
        }
    }

    /// <summary>
    /// Runs one case on a fresh headless host in <paramref name="root"/>: null when the game kept its promise,
    /// else what went wrong (an escaped exception, a hang, a text lost).
    /// </summary>
    public static string? Run(FuzzCase fuzzCase, string root, string? packagedCatalogue = null)
    {
        var record = Records.Single(r => r.Name == fuzzCase.Record);
        var folder = Path.Combine(root, Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(folder);
        var context = new Context(folder, fuzzCase.Bytes);
        var contentRoot = Resources.Root;
        void OnLog(string message, string stack, LogType type)
        {
            lock (context.Logged) context.Logged.Add((message, type));
        }
        var watch = Stopwatch.StartNew();
        string? outcome;
        var task = Task.Run(() =>
        {
            using var host = new HeadlessHost(folder);
            Log.MessageLogged += OnLog;
            try
            {
                if (packagedCatalogue != null) App.PackageAssetsPath = Path.GetDirectoryName(packagedCatalogue)!;
                return record.Run(context);
            }
            finally
            {
                Log.MessageLogged -= OnLog;
                Resources.Root = contentRoot;
            }
        });
        try
        {
            outcome = task.Wait(CaseLimit) ? task.Result : $"no answer after {CaseLimit.TotalSeconds:0} s";
        }
        catch (AggregateException e)
        {
            var inner = e.InnerException!;
            outcome = $"{inner.GetType().Name} escaped: {inner.Message}";
        }
        if (outcome == null && context.Logged.Any(m => m.Type == LogType.Exception))
            outcome = "an exception was logged: " + context.Logged.First(m => m.Type == LogType.Exception).Message;
        if (task.IsCompleted)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        return outcome;
    }
}
