/*
 * Tests the static Prefs store against real files in a temporary folder. Each test opens a file,
 * changes or saves values, and opens the file again to see what reached the disk. Together they
 * cover value kinds, unreadable content, saves from several threads, and a separate writer process
 * killed during its saves. Because Prefs is static, Dispose resets it before the log capture and
 * the folder go away.
 */
using System.Diagnostics;
using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Core;

public class PrefsTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        // Comes first, so the store lets go of this test's file before the folder is removed.
        Prefs.Reset();
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void ValuesSurviveASaveAndKeepTheirKind()
    {
        var file = _dir.File("prefs.json");
        Prefs.Open(file);
        Prefs.SetInt("i", -3);
        Prefs.SetFloat("f", 0.1f);
        Prefs.SetFloat("inf", float.PositiveInfinity);
        Prefs.SetString("s", "héllo \"quoted\"\n");
        Prefs.Save();

        // Opening the same path again makes the reads below come from the file rather than from
        // the values set above.
        Prefs.Open(file);
        Assert.Equal(-3, Prefs.GetInt("i"));
        Assert.Equal(0.1f, Prefs.GetFloat("f"));
        Assert.Equal(float.PositiveInfinity, Prefs.GetFloat("inf"));
        Assert.Equal("héllo \"quoted\"\n", Prefs.GetString("s"));
        // A key read as another kind gives the default, as a typed store does.
        Assert.Equal(9, Prefs.GetInt("s", 9));
        Assert.Equal("d", Prefs.GetString("i", "d"));
        Assert.False(Prefs.HasKey("missing"));

        // A deletion has to outlive a save and a reopen as well, while the other key stays.
        Prefs.DeleteKey("i");
        Prefs.Save();
        Prefs.Open(file);
        Assert.False(Prefs.HasKey("i"));
        Assert.True(Prefs.HasKey("s"));
        // Takes effect in memory at once; no save or reopen is needed to see it.
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("s"));
    }

    /// <summary>
    /// The cases go from broken syntax, through valid JSON of the wrong shape (an array, an unknown
    /// kind, a repeated key, a null value), to text that is no valid Unicode, such as a lone
    /// surrogate.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"entries\":{\"k\":{\"int\":\"text\"}}}")]
    [InlineData("{\"entries\":{\"k\":{\"color\":1}}}")]
    [InlineData("{\"entries\":{\"k\":{\"int\":1},\"k\":{\"int\":2}}}")]
    [InlineData("{\"entries\":{\"k\":{\"int\":null}}}")]
    [InlineData("{\"entries\":{\"k\":{\"string\":null}}}")]
    [InlineData("{\"entries\":{\"k\":{\"string\":\"\\ud800\"}}}")]
    // Invalid UTF-8 (a lead byte followed by no continuation): mended into U+FFFD it would be written back changed.
    [InlineData("{\"entries\":{\"k\":{\"string\":\"caf\u00C3(\"}}}", true)]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string content, bool latin1 = false)
    {
        var file = _dir.File("prefs.json");
        // Latin-1 writes U+00C3 as the single byte 0xC3, which is a broken sequence in UTF-8.
        // Encoding the same text as UTF-8 would give two valid bytes and lose the case.
        var bytes = latin1 ? System.Text.Encoding.Latin1.GetBytes(content) : System.Text.Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(file, bytes);
        Prefs.Open(file);

        Assert.False(Prefs.HasKey("k"));
        var aside = Directory.GetFiles(_dir.Path, "prefs.json.unreadable-*");
        Assert.Single(aside);
        // The file kept aside must match byte for byte, so the player's data can still be
        // recovered by hand.
        Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
        Assert.Contains(_log.Errors, m => m.Contains("unreadable"));

        // The store works on: the next save writes a good file in the old place.
        Prefs.SetInt("k", 1);
        Prefs.Save();
        Prefs.Open(file);
        Assert.Equal(1, Prefs.GetInt("k"));
    }

    [Fact]
    public void SavesFromSeveralThreadsAtOnceAllSucceedAndLeaveAWholeFile()
    {
        var file = _dir.File("prefs.json");
        Prefs.Open(file);
        // About 500 KB of values makes each save long enough for the four threads to overlap.
        for (var i = 0; i < 100; i++) Prefs.SetString("k" + i, new string('x', 5000));

        var threads = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 20; i++) Prefs.Save();
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        // Checked before the reopen for failed saves, and after it for a file that could not be
        // read.
        Assert.Empty(_log.Errors);
        Prefs.Open(file);
        Assert.Empty(_log.Errors);
        Assert.Equal(5000, Prefs.GetString("k99").Length);
    }

    [Fact]
    public void KillingAWriterMidSaveNeverLeavesABrokenFile()
    {
        var file = _dir.File("prefs.json");
        var writer = Path.Combine(AppContext.BaseDirectory, "Blushbox.PrefsWriter.dll");
        Assert.True(File.Exists(writer), "the writer program is built beside the tests");

        for (var round = 0; round < 5; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(file);
            using var p = Process.Start(psi)!;
            // Waits for the child's own signal, so the kill does not land while the runtime is
            // still starting.
            Assert.Equal("saving", p.StandardOutput.ReadLine());
            // Delays of 20, 57, 94, 131 and 168 ms spread the kills over different moments of the
            // saving.
            Thread.Sleep(20 + round * 37);
            p.Kill();
            // The process must be gone before the file is opened, or it could still hold it.
            p.WaitForExit();

            // Leaves only this round's messages to be judged. The file itself carries over from
            // round to round.
            _log.Messages.Clear();
            Prefs.Open(file);
            Assert.Empty(_log.Errors);
            // The default of -1 makes a missing counter fail the check below, where 0 would pass
            // for a saved value.
            var counter = Prefs.GetInt("counter", -1);
            Assert.True(counter >= 0);
            // Both keys come from the same save.
            Assert.StartsWith($"{counter}:", Prefs.GetString("payload"));
        }
    }
}
