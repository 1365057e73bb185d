/*
 * Checks the hand-written JSON sources against the catalogue and writes them to the resources
 * folder the game content is built from. Write runs the steps in turn: character items, templates,
 * wheel prizes, daily rewards, then two settings files copied unchecked. Templates and prizes are
 * copied as they are once they pass, whereas character items and daily rewards are rebuilt into a
 * new shape. A broken rule throws and stops the run, leaving the output of earlier steps in place.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Blushbox.ContentBuilder.Catalogue;
using Blushbox.ContentBuilder.Doll;
using Blushbox.ContentBuilder.Packing;
using SkiaSharp;

namespace Blushbox.ContentBuilder.Data;

/// <summary>The JSON data assets: character items, rival templates, wheel prizes, daily rewards and settings.</summary>
public static class DataAssets
{
    /// <summary>
    /// Must equal the numbers Catalogue assigns to these acquire methods.
    /// </summary>
    private const int WishGacha = 4, DailyReward = 5;

    public static void Write(string content, string resources, Catalogue.Catalogue catalogue, ItemImages images)
    {
        var data = Path.Combine(content, "data");
        WriteCharacterItems(Path.Combine(data, "characters.json"), Path.Combine(resources, "CharacterItemsSetting.json"), catalogue);

        // Ordinal order makes the sequence, and so the first template reported as bad, the same on
        // every machine.
        foreach (var file in Directory.GetFiles(Path.Combine(content, "templates"), "*.json").Order(StringComparer.Ordinal))
        {
            CheckTemplate(file, catalogue);
            File.Copy(file, Path.Combine(Dir(resources, "CharacterTemplate"), Path.GetFileName(file)), overwrite: true);
        }

        var spin = Path.Combine(data, "SpinLuckyData.json");
        CheckPrizes(spin, catalogue);
        File.Copy(spin, Path.Combine(Dir(resources, "DailySpineData"), "SpinLuckyData.json"), overwrite: true);
        WriteDailyRewards(Path.Combine(data, "DailyRewardData.json"), resources, catalogue, images);

        // File.Copy does not create folders; the resources folder exists by now because Dir has
        // made subfolders in it.
        File.Copy(Path.Combine(data, "DefaultConfigValue.json"), Path.Combine(resources, "DefaultConfigValue.json"), overwrite: true);
        File.Copy(Path.Combine(data, "AdNetworkSetting.json"), Path.Combine(resources, "AdNetworkSetting.json"), overwrite: true);
    }

    private static void WriteCharacterItems(string source, string target, Catalogue.Catalogue catalogue)
    {
        var src = JsonNode.Parse(File.ReadAllText(source), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var defaults = src["defaultItems"]!.AsObject();
        foreach (var (category, id) in defaults)
        {
            var item = catalogue.Item(id!.GetValue<string>());
            // Both sides are reduced to their super category, so a hair_f item is accepted as the
            // default for hairGroup.
            if (Catalogue.Catalogue.SuperCategory(item.Category.Name) != Catalogue.Catalogue.SuperCategory(category))
                throw new FormatException($"default item {item.ItemId} is not of category {category}");
        }
        var offered = src["offered"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        var datas = new JsonArray();
        foreach (var ch in src["characters"]!.AsArray())
        {
            var id = ch!["characterId"]!.GetValue<int>();
            var allItems = new JsonObject();
            foreach (var category in offered)
            {
                // Offered names are compared with super categories, so they must be super
                // categories themselves: "trousers" collects pants and skirts, while "pants" would
                // match nothing. The default item is left out of the list; a category without a
                // default loses none.
                var ids = catalogue.Items
                    .Where(i => !i.IsEmpty && Catalogue.Catalogue.SuperCategory(i.Category.Name) == category)
                    .Where(i => defaults[category]?.GetValue<string>() != i.ItemId)
                    .Select(i => i.ItemId).ToList();
                // Each character sees the same items, starting at a different place.
                var shift = ids.Count == 0 ? 0 : (id - 1) * 3 % ids.Count;
                // Rotates the list without losing items: with 5 items, character 3 has a shift of
                // (3 - 1) * 3 % 5 = 1, so the list starts at the second item and ends with the
                // first.
                allItems[category] = new JsonArray([.. ids.Skip(shift).Concat(ids.Take(shift)).Select(s => (JsonNode)s)]);
            }
            // A JsonNode can have only one parent, so the same hair colour is cloned for the
            // second and third keys below.
            var hair = Colour(ch["hair"]!.GetValue<string>());
            var colours = new JsonObject
            {
                ["skin"] = Colour(ch["skin"]!.GetValue<string>()),
                ["hairGroup"] = hair, ["hair_f"] = hair.DeepClone(), ["hair_b"] = hair.DeepClone(),
            };
            datas.Add(new JsonObject { ["characterId"] = id, ["allItems"] = allItems, ["defaultItemColor"] = colours });
        }
        // The defaults still belong to the parsed source, so they are cloned before being attached
        // to the new document.
        Json.Write(target, new JsonObject { ["DefaultItems"] = defaults.DeepClone(), ["Datas"] = datas });
    }

    /// <summary>
    /// Chances must add up to 1, and each prize number is a 1-based place in the catalogue's WishGacha
    /// items, so that every item the room says is won at the wheel is on it.
    /// </summary>
    private static void CheckPrizes(string file, Catalogue.Catalogue catalogue)
    {
        var prizes = JsonNode.Parse(File.ReadAllText(file))!["items"]!.AsArray();
        var chances = prizes.Sum(i => i!["ratioRecive"]!.GetValue<double>());
        // The tolerance absorbs floating-point error, as decimal chances such as 0.1 have no exact
        // double and may not sum to exactly 1.
        if (Math.Abs(chances - 1) > 1e-6) throw new FormatException($"wheel chances add up to {chances}, not 1");
        // Catalogue order gives the prizes their numbers, so adding or moving a WishGacha item in
        // the items table changes which item the later numbers mean.
        var gacha = catalogue.Items.Where(i => i.AcquireMethod == WishGacha).ToList();
        var won = new HashSet<int>();
        foreach (var prize in prizes)
        {
            var numbers = prize!["itemId"]!.AsArray().Select(n => n!.GetValue<int>()).ToList();
            if (numbers.Count == 0) throw new FormatException("a wheel prize holds nothing");
            foreach (var n in numbers)
                if (n < 1 || n > gacha.Count) throw new FormatException($"wheel prize {n} is not one of the {gacha.Count} WishGacha items");
            won.UnionWith(numbers);
        }
        // The index counts from 0 and prize numbers from 1, hence i + 1: with three items and
        // prizes 1 and 3, the second item is reported.
        var never = gacha.Where((_, i) => !won.Contains(i + 1)).Select(i => i.ItemId).ToList();
        if (never.Count > 0) throw new FormatException($"WishGacha items on no wheel prize: {string.Join(", ", never)}");
    }

    /// <summary>The calendar's days with their DailyReward items and a picture of them per day.</summary>
    private static void WriteDailyRewards(string source, string resources, Catalogue.Catalogue catalogue, ItemImages images)
    {
        var src = JsonNode.Parse(File.ReadAllText(source))!["days"]!.AsArray();
        var days = new JsonArray();
        var given = new HashSet<string>();
        for (var i = 0; i < src.Count; i++)
        {
            var rows = src[i]!["items"]!.AsArray().Select(n => catalogue.Item(n!.GetValue<string>())).ToList();
            if (rows.Count == 0) throw new FormatException($"daily reward day {i + 1} gives nothing");
            // Empty items are refused here even when their acquire method is DailyReward, and the
            // check after the loop would report them as never given, so no empty item may carry
            // that method.
            var wrong = rows.FirstOrDefault(r => r.AcquireMethod != DailyReward || r.IsEmpty);
            if (wrong is not null) throw new FormatException($"daily reward day {i + 1}: {wrong.ItemId} is not a DailyReward item");
            given.UnionWith(rows.Select(r => r.ItemId));
            // The path is relative to resources and has no extension. File names count days from 1
            // while the stored index counts from 0: index 0 goes with Daily/reward_01.
            var picture = $"Daily/reward_{i + 1:00}";
            using (var bmp = images.RewardPicture(rows)) Png.Save(bmp, Path.Combine(Dir(resources, "Daily"), $"reward_{i + 1:00}.png"));
            days.Add(new JsonObject
            {
                ["index"] = i,
                ["items"] = new JsonArray([.. rows.Select(r => (JsonNode)r.ItemId)]),
                ["thumbnail"] = picture,
            });
        }
        // The reverse check: each DailyReward item in the catalogue must be on at least one day.
        // Appearing on several is allowed, as the ids are gathered in a set.
        var never = catalogue.Items.Where(r => r.AcquireMethod == DailyReward && !given.Contains(r.ItemId)).Select(r => r.ItemId).ToList();
        if (never.Count > 0) throw new FormatException($"DailyReward items on no day: {string.Join(", ", never)}");
        Json.Write(Path.Combine(Dir(resources, "DailySpineData"), "DailyRewardData.json"), new JsonObject { ["days"] = days });
    }

    private static JsonObject Colour(string hex)
    {
        var c = SKColor.Parse(hex);
        // Alpha is fixed at 1, whatever the source holds. Round turns 128 into 128.25 / 255 =
        // 0.50294, and 0.50294 * 255 = 128.2497 truncates to 128 again; 255 would pass 1 and is
        // capped.
        return new JsonObject { ["R"] = Round(c.Red), ["G"] = Round(c.Green), ["B"] = Round(c.Blue), ["A"] = 1.0 };
    }

    // Slightly above the byte's value so that truncating ×255 gives the byte back.
    private static double Round(byte b) => Math.Min(1.0, Math.Round((b + 0.25) / 255.0, 5));

    /// <summary>
    /// Verifies that each equipped item is stored under the id of its super category.
    /// </summary>
    private static void CheckTemplate(string file, Catalogue.Catalogue catalogue)
    {
        var node = JsonNode.Parse(File.ReadAllText(file))!;
        var equip = node["equipCategories"]?.AsObject() ?? throw new FormatException($"{file}: no equipCategories");
        foreach (var (key, entry) in equip)
        {
            var item = catalogue.Item(entry!["itemId"]!.GetValue<string>());
            // The super category needs a row of its own in the categories table: for a hair_f item
            // the id is that of hairGroup, and Category throws if there is none.
            var slot = catalogue.Category(Catalogue.Catalogue.SuperCategory(item.Category.Name)).Id.ToString(CultureInfo.InvariantCulture);
            if (slot != key) throw new FormatException($"{file}: {item.ItemId} is stored under {key}, expected {slot}");
        }
    }

    /// <summary>
    /// Creates the folder when missing and returns its path, so callers can use it inside the path
    /// they write to.
    /// </summary>
    private static string Dir(string root, string name)
    {
        var d = Path.Combine(root, name);
        Directory.CreateDirectory(d);
        return d;
    }
}
