using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Blushbox.ContentBuilder.Packing;
using SkiaSharp;

namespace Blushbox.ContentBuilder.Data;

/// <summary>The JSON data assets: character items, rival templates, wheel prizes and settings.</summary>
public static class DataAssets
{
    public static void Write(string content, string resources, Catalogue.Catalogue catalogue)
    {
        var data = Path.Combine(content, "data");
        WriteCharacterItems(Path.Combine(data, "characters.json"), Path.Combine(resources, "CharacterItemsSetting.json"), catalogue);

        foreach (var file in Directory.GetFiles(Path.Combine(content, "templates"), "*.json").Order(StringComparer.Ordinal))
        {
            CheckTemplate(file, catalogue);
            File.Copy(file, Path.Combine(Dir(resources, "CharacterTemplate"), Path.GetFileName(file)), overwrite: true);
        }

        var spin = Path.Combine(data, "SpinLuckyData.json");
        var chances = JsonNode.Parse(File.ReadAllText(spin))!["items"]!.AsArray().Sum(i => i!["ratioRecive"]!.GetValue<double>());
        if (Math.Abs(chances - 1) > 1e-6) throw new FormatException($"wheel chances add up to {chances}, not 1");
        File.Copy(spin, Path.Combine(Dir(resources, "DailySpineData"), "SpinLuckyData.json"), overwrite: true);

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
                var ids = catalogue.Items
                    .Where(i => !i.IsEmpty && Catalogue.Catalogue.SuperCategory(i.Category.Name) == category)
                    .Where(i => defaults[category]?.GetValue<string>() != i.ItemId)
                    .Select(i => i.ItemId).ToList();
                // Each character sees the same items, starting at a different place.
                var shift = ids.Count == 0 ? 0 : (id - 1) * 3 % ids.Count;
                allItems[category] = new JsonArray([.. ids.Skip(shift).Concat(ids.Take(shift)).Select(s => (JsonNode)s)]);
            }
            var hair = Colour(ch["hair"]!.GetValue<string>());
            var colours = new JsonObject
            {
                ["skin"] = Colour(ch["skin"]!.GetValue<string>()),
                ["hairGroup"] = hair, ["hair_f"] = hair.DeepClone(), ["hair_b"] = hair.DeepClone(),
            };
            datas.Add(new JsonObject { ["characterId"] = id, ["allItems"] = allItems, ["defaultItemColor"] = colours });
        }
        Json.Write(target, new JsonObject { ["DefaultItems"] = defaults.DeepClone(), ["Datas"] = datas });
    }

    private static JsonObject Colour(string hex)
    {
        var c = SKColor.Parse(hex);
        return new JsonObject { ["R"] = Round(c.Red), ["G"] = Round(c.Green), ["B"] = Round(c.Blue), ["A"] = 1.0 };
    }

    // Slightly above the byte's value so that truncating ×255 gives the byte back.
    private static double Round(byte b) => Math.Min(1.0, Math.Round((b + 0.25) / 255.0, 5));

    private static void CheckTemplate(string file, Catalogue.Catalogue catalogue)
    {
        var node = JsonNode.Parse(File.ReadAllText(file))!;
        var equip = node["equipCategories"]?.AsObject() ?? throw new FormatException($"{file}: no equipCategories");
        foreach (var (key, entry) in equip)
        {
            var item = catalogue.Item(entry!["itemId"]!.GetValue<string>());
            var slot = catalogue.Category(Catalogue.Catalogue.SuperCategory(item.Category.Name)).Id.ToString(CultureInfo.InvariantCulture);
            if (slot != key) throw new FormatException($"{file}: {item.ItemId} is stored under {key}, expected {slot}");
        }
    }

    private static string Dir(string root, string name)
    {
        var d = Path.Combine(root, name);
        Directory.CreateDirectory(d);
        return d;
    }
}
