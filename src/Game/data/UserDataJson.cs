/*
 * Turns the player's save record into JSON text and back by hand, without reflection-based
 * serialisation. Write emits the members in a fixed sequence through a forward-only writer, while
 * Read parses the whole text and hands each member by name to a reader for its shape. The names
 * are spelled out once on each side, so renaming or adding a member means changing both. A value
 * of the wrong shape throws instead of being defaulted, and one such value fails the entire read;
 * User.Load catches that, keeps the text under another key and starts a new record.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

/// <summary>
/// The stored text of the save record: compact JSON, members in declaration order, date-times as invariant
/// "MM/dd/yyyy HH:mm:ss". Reading goes by member name: unknown members are skipped, missing ones keep the
/// constructor's values.
/// </summary>
internal static class UserDataJson
{
    /// <summary>
    /// Only FormatDate uses the pattern. It stores whole seconds on a 24-hour clock, so 14:07:09.5
    /// comes back as 14:07:09, and neither the fraction nor the DateTime's Kind survives a round
    /// trip.
    /// </summary>
    public const string DateTimePattern = "MM/dd/yyyy HH:mm:ss";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Item ids and step names are kept readable; the text never reaches a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(User.UserData data)
    {
        using var buffer = new MemoryStream();
        // The inner block must end before the buffer is read: disposing the writer flushes what it
        // still holds, and without that the text would be cut short or empty.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("versionData", data.versionData);
            w.WriteNumber("stageId", data.stageId);
            w.WriteString("lastTimeLogin", FormatDate(data.lastTimeLogin));
            w.WriteString("lastTimeGetFreeGacha", FormatDate(data.lastTimeGetFreeGacha));
            w.WriteStartObject("characterDatas");
            foreach (var (key, character) in data.characterDatas) WriteCharacter(w, key, character);
            w.WriteEndObject();
            w.WriteStartObject("ownItems");
            foreach (var (key, count) in data.ownItems) w.WriteNumber(key, count);
            w.WriteEndObject();
            w.WriteStartObject("characterPhotosInfo");
            foreach (var (key, keys) in data.characterPhotosInfo)
            {
                w.WriteStartArray(key);
                foreach (var k in keys) w.WriteNumberValue(k);
                w.WriteEndArray();
            }
            w.WriteEndObject();
            // A null step is written as JSON null, which ReadString turns back into null, so null
            // and "" stay distinct.
            w.WriteString("currentStep", data.currentStep);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Stores the item id and colour of each slot but not its Category, which is looked up in the
    /// catalogue from the id. Colour components must lie in 0-255, because ReadByte rejects
    /// anything else on the next load.
    /// </summary>
    private static void WriteCharacter(Utf8JsonWriter w, string key, CharacterData character)
    {
        w.WriteStartObject(key);
        w.WriteNumber("id", character.id);
        w.WriteStartObject("equipCategories");
        foreach (var (slot, equip) in character.equipCategories)
        {
            w.WriteStartObject(slot);
            w.WriteString("itemId", equip.itemId);
            w.WriteStartObject("color32");
            w.WriteNumber("r", equip.color32.r);
            w.WriteNumber("g", equip.color32.g);
            w.WriteNumber("b", equip.color32.b);
            w.WriteNumber("a", equip.color32.a);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static string FormatDate(DateTime d) => d.ToString(DateTimePattern, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored text.</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="FormatException">A member does not have the shape the record stores.</exception>
    public static User.UserData Read(string text)
    {
        // The document is disposed on return, so whatever goes into the record must be a copy:
        // numbers, strings and filled collections, never a JsonElement.
        using var doc = JsonDocument.Parse(text);
        var data = new User.UserData();
        foreach (var member in Members(doc.RootElement))
        {
            var v = member.Value;
            // Names match case-sensitively. A skipped member is absent from the next Write, so it
            // is lost on saving. If a name occurs twice, the later plain value wins, while
            // dictionaries merge key by key. For "{}" the result has stageId 0 and a null
            // currentStep, unlike the 1 and "" of User.NewRecord.
            switch (member.Name)
            {
                case "versionData": data.versionData = ReadInt(v); break;
                case "stageId": data.stageId = ReadInt(v); break;
                case "lastTimeLogin": data.lastTimeLogin = ReadDate(v); break;
                case "lastTimeGetFreeGacha": data.lastTimeGetFreeGacha = ReadDate(v); break;
                case "characterDatas":
                    foreach (var c in Members(v)) data.characterDatas[c.Name] = ReadCharacter(c.Value);
                    break;
                case "ownItems":
                    foreach (var item in Members(v)) data.ownItems[item.Name] = ReadInt(item.Value);
                    break;
                case "characterPhotosInfo":
                    foreach (var photos in Members(v)) data.characterPhotosInfo[photos.Name] = ReadIntList(photos.Value);
                    break;
                case "currentStep": data.currentStep = ReadString(v); break;
            }
        }
        return data;
    }

    /// <summary>Reads one character record in its stored form (<c>id</c>, <c>equipCategories</c>).</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="FormatException">A member does not have the shape the record stores.</exception>
    public static CharacterData ReadCharacter(string text)
    {
        using var doc = JsonDocument.Parse(text);
        return ReadCharacter(doc.RootElement);
    }

    /// <summary>
    /// The id comes from the member inside the object; the caller files the character under the
    /// JSON name, and the two are not compared.
    /// </summary>
    private static CharacterData ReadCharacter(JsonElement e)
    {
        var character = new CharacterData();
        foreach (var member in Members(e))
        {
            switch (member.Name)
            {
                case "id": character.id = ReadInt(member.Value); break;
                case "equipCategories":
                    foreach (var slot in Members(member.Value)) character.equipCategories[slot.Name] = ReadEquip(slot.Value);
                    break;
            }
        }
        return character;
    }

    /// <summary>
    /// A missing itemId stays "" and a missing color32 keeps its default.
    /// </summary>
    private static EquipCategoryData ReadEquip(JsonElement e)
    {
        var equip = new EquipCategoryData();
        foreach (var member in Members(e))
        {
            switch (member.Name)
            {
                // A null id would break every catalogue lookup of the slot; it reads as no item.
                case "itemId": equip.itemId = ReadString(member.Value) ?? ""; break;
                case "color32": equip.color32 = ReadColor(member.Value); break;
            }
        }
        return equip;
    }

    private static Vector4Int ReadColor(JsonElement e)
    {
        var c = new Vector4Int();
        foreach (var member in Members(e))
        {
            switch (member.Name)
            {
                case "r": c.r = ReadByte(member.Value); break;
                case "g": c.g = ReadByte(member.Value); break;
                case "b": c.b = ReadByte(member.Value); break;
                case "a": c.a = ReadByte(member.Value); break;
            }
        }
        return c;
    }

    /// <summary>
    /// Not an iterator method, so the shape check throws at the call itself, before any member is
    /// handled. A JSON null is rejected too: "ownItems": null fails the read, whereas leaving the
    /// member out does not.
    /// </summary>
    private static IEnumerable<JsonProperty> Members(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object
            ? e.EnumerateObject()
            : throw new FormatException($"expected an object, found {e.ValueKind}");

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws InvalidOperationException on a
    /// non-number. It returns false for 1.5 or 3000000000, so both end in the FormatException, as
    /// does a quoted "5".
    /// </summary>
    private static int ReadInt(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v)
            ? v
            : throw new FormatException($"expected an integer, found '{e}'");

    /// <summary>
    /// Out-of-range values are refused, not wrapped: 255 passes, 256 and -1 throw.
    /// </summary>
    private static byte ReadByte(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetByte(out var v)
            ? v
            : throw new FormatException($"expected a number 0-255, found '{e}'");

    /// <summary>
    /// Null is let through for the caller to decide: currentStep keeps it, itemId turns it into "",
    /// and ReadDate throws.
    /// </summary>
    private static string? ReadString(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Null => null,
        _ => throw new FormatException($"expected a text, found '{e}'"),
    };

    /// <summary>
    /// Parses more loosely than DateTimePattern, so other forms the invariant culture knows are
    /// accepted as well. That culture puts the month first, matching FormatDate: "03/04" is the 4th
    /// of March. Unparsable text throws FormatException.
    /// </summary>
    private static DateTime ReadDate(JsonElement e) =>
        DateTime.Parse(ReadString(e) ?? throw new FormatException("expected a date-time, found null"),
            CultureInfo.InvariantCulture);

    /// <summary>
    /// ToList runs ReadInt on every element at once, so a bad element fails here and nothing is
    /// left to enumerate after the document is disposed. Order and duplicates are kept.
    /// </summary>
    private static List<int> ReadIntList(JsonElement e) =>
        e.ValueKind == JsonValueKind.Array
            ? e.EnumerateArray().Select(ReadInt).ToList()
            : throw new FormatException($"expected an array, found {e.ValueKind}");
}
