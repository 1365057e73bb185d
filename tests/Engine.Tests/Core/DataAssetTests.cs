/*
 * Writes small JSON files to a temporary resource root and loads them as data assets, checking the
 * values read or the error logged. Resources.Root is static, so the constructor points it at the
 * folder and Dispose restores it before deleting that folder.
 */
using System.Text;
using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Core;

public class DataAssetTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _resources = new();
    /// <summary>
    /// Initialisers run before the constructor's body, so this still holds the root from before the
    /// test.
    /// </summary>
    private readonly string _oldRoot = Resources.Root;

    public sealed class Tuning
    {
        public string name = "";
        public int count;
    }

    public DataAssetTests() => Resources.Root = _resources.Path;

    public void Dispose()
    {
        Resources.Root = _oldRoot;
        _resources.Dispose();
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void A_good_asset_reads_with_or_without_a_byte_order_mark()
    {
        File.WriteAllBytes(_resources.File("Plain.json"), Encoding.UTF8.GetBytes("{\"name\":\"crème\",\"count\":2}"));
        // The three leading bytes are the UTF-8 byte order mark. The name is left out, so it keeps
        // its initial "".
        File.WriteAllBytes(_resources.File("Marked.json"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"count\":3}")]);

        Assert.Equal(("crème", 2), Read("Plain"));
        Assert.Equal(("", 3), Read("Marked"));
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData("null", "holds null")]
    [InlineData("{\"name\":\"cr\u00E8me\"}", "not a valid")] // Latin-1 bytes: invalid UTF-8, not a name with U+FFFD in it
    [InlineData("{\"name\":\"\\ud800\"}", "not a valid")]
    public void An_unusable_asset_is_logged_and_missing(string content, string logged)
    {
        File.WriteAllBytes(_resources.File("Bad.json"), Encoding.Latin1.GetBytes(content));

        Assert.Null(Resources.LoadDataAsset<Tuning>("Bad"));
        Assert.Contains(_log.Errors, e => e.Contains("'Bad'") && e.Contains(logged));
    }

    private static (string, int) Read(string path)
    {
        var asset = Resources.LoadDataAsset<Tuning>(path);
        Assert.NotNull(asset);
        return (asset.name, asset.count);
    }
}
