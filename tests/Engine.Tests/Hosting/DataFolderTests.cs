using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Hosting;

public class DataFolderTests
{
    [Fact]
    public void A_writable_folder_starts_quietly_and_keeps_no_trial_file()
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        using (new HeadlessHost(data.Path)) Assert.True(App.DataFolderWritable);

        Assert.Empty(log.Errors);
        Assert.Equal([Prefs.FileName], Directory.GetFiles(data.Path).Select(Path.GetFileName));
    }

    [ProcFact]
    public void A_folder_that_refuses_writes_is_reported_once_at_start_in_plain_words()
    {
        using var log = new LogCapture();
        // Even root cannot make files in a process's /proc folder, so this holds in containers too.
        using (var host = new HeadlessHost("/proc/self"))
        {
            Assert.False(App.DataFolderWritable);
            var said = Assert.Single(log.Errors);
            Assert.Contains("cannot be written to", said);
            Assert.Contains("Nothing of this session will be kept", said);
            host.Step(10);
        }
        // The failed save at quit is the only other word about it.
        Assert.Equal(2, log.Errors.Count());
    }
}

/// <summary>A test that needs Linux's /proc.</summary>
public sealed class ProcFactAttribute : FactAttribute
{
    public ProcFactAttribute()
    {
        if (!Directory.Exists("/proc/self")) Skip = "needs /proc";
    }
}
