/*
 * Builds the ad sprites by filling fixed layouts with texts and colours from a JSON file. All
 * looks up each creative by key and yields a sprite whose callback holds that creative and draws
 * it when invoked. The banner has a layout of its own; the full screens share one and differ in
 * creative and emblem.
 */
using System.Text.Json;
using Blushbox.ContentBuilder.Drawing;
using SkiaSharp;
using static Blushbox.ContentBuilder.Ui.UiDraw;

namespace Blushbox.ContentBuilder.Ui;

/// <summary>The house-ad creatives, from content/ui/ads.json: a banner and three full screens.</summary>
public static class AdArt
{
    public sealed record Creative(string Title, string Line, string Action, string Color);

    /// <summary>
    /// An iterator: the file is read, and a missing creative throws, only while the result is being
    /// enumerated.
    /// </summary>
    public static IEnumerable<UiSprite> All(string adsFile)
    {
        // Entries that are not JSON objects are dropped first, so plain values may stand beside
        // the creatives. Property names ignore case, so "title" fills Title.
        var ads = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(adsFile))!
            .Where(e => e.Value.ValueKind == JsonValueKind.Object)
            .ToDictionary(e => e.Key, e => e.Value.Deserialize<Creative>(new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!);
        Creative Get(string key) => ads.TryGetValue(key, out var c) ? c : throw new FormatException($"{adsFile}: no '{key}' creative");

        var banner = Get("banner");
        yield return new UiSprite("Ads/banner_01", 1080, 170, c => Banner(c, banner));
        yield return FullScreen("Ads/interstitial_01", Get("interstitial"), Emblems.Paw);
        yield return FullScreen("Ads/rewarded_01", Get("rewarded"), Emblems.Star);
        yield return FullScreen("Ads/app_open_01", Get("app_open"), Emblems.Heart);
    }

    /// <summary>
    /// Painted back to front, so the button must precede its label. The label's x of 540 is the
    /// button's centre, 240 + 600 / 2. The emblem serves both the backdrop and the badge.
    /// </summary>
    private static UiSprite FullScreen(string path, Creative ad, Action<SKCanvas, float, float, float> emblem) =>
        new(path, ScreenArt.ScreenW, ScreenH, c =>
        {
            var colour = Palette.Get(ad.Color);
            ScreenArt.Backdrop(c, colour, emblem);
            ScreenArt.Badge(c, 540, 720, 260, emblem);
            Text(c, ad.Title, 540, 1150, 120, Palette.White, 16);
            Text(c, ad.Line, 540, 1260, 58, Palette.Ink);
            Widgets.Button(c, SKRect.Create(240, 1420, 600, 150), Palette.Rose);
            Text(c, ad.Action, 540, 1520, 68, Palette.White);
            AdMark(c, 40, 40);
        });

    private const int ScreenH = ScreenArt.ScreenH;

    private static void Banner(SKCanvas c, Creative ad)
    {
        var colour = Palette.Get(ad.Color);
        c.Clear(Palette.Mix(colour, Palette.White, 0.3f));
        using var edge = Pen(Palette.Outline, Outline);
        // Inset by 3 on each side of the 1080 by 170 banner.
        c.DrawRect(3, 3, 1074, 164, edge);
        ScreenArt.RoundBadge(c, 124, 92, 60, Palette.Cream, Emblems.Cupcake);
        using var font = new SKFont(Typeface, 52) { Embolden = true };
        using var ink = Fill(Palette.Ink);
        // Drawn directly on the canvas so that title and line start at the same left edge, x 210,
        // beside the badge.
        c.DrawText(ad.Title, 210, 78, font, ink);
        using var small = new SKFont(Typeface, 36);
        c.DrawText(ad.Line, 210, 128, small, ink);
        Widgets.Button(c, SKRect.Create(800, 30, 240, 96), Palette.Rose);
        Text(c, ad.Action, 920, 94, 44, Palette.White);
        AdMark(c, 8, 8);
    }

    /// <summary>The small "AD" tag every creative carries.</summary>
    private static void AdMark(SKCanvas c, float x, float y)
    {
        using var tag = Box(x, y, 76, 44, 12);
        Shape(c, tag, Palette.Butter, 0, 4);
        // x + 38 is the middle of the 76-wide tag.
        Text(c, "AD", x + 38, y + 34, 30, Palette.Ink);
    }
}
