/*
 * Checks how IdleCodePages reads Linux memory-map listings and which mappings it picks as
 * droppable. One test runs Parse and Droppable over a handwritten listing with known figures. The
 * other parses this process's own /proc files, which holds the parser to what the kernel really
 * writes.
 */
using Blushbox.Desktop;

namespace Blushbox.EndToEnd.Tests.Desktop;

public class IdleCodePagesTests
{
    private const string Llvm = "/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1";

    /// <summary>
    /// Builds one smaps entry, a header line followed by its figures. Clean memory is what remains
    /// of the resident size: rss 900 with dirty 4 gives 896 kB. Each entry ends in a newline, so
    /// entries join directly and the split leaves one empty last line, which must not count as a
    /// mapping.
    /// </summary>
    private static string Entry(string range, string perms, string path, int rss, int dirty = 0, int anon = 0) =>
        $"{range} {perms} 00000000 fe:00 331793                     {path}\n" +
        $"Size:              10000 kB\nRss:               {rss} kB\nPss:               {rss / 2} kB\n" +
        $"Shared_Clean:      {rss - dirty} kB\nPrivate_Dirty:     {dirty} kB\nAnonymous:         {anon} kB\n" +
        "VmFlags: rd ex mr mw me sd\n";

    [Fact]
    public void Only_the_compilers_clean_code_is_dropped()
    {
        var smaps =
            Entry("7fee5b200000-7fee6197c000", "r-xp", Llvm, 46676) +
            // Its relocated constants were written by the loader: the file does not hold them.
            Entry("7fee6197d000-7fee6219b000", "r--p", Llvm, 8292, dirty: 8292, anon: 8292) +
            Entry("7fee6219b000-7fee621e1000", "rw-p", Llvm, 64, dirty: 52, anon: 52) +
            // Code changed in memory (a debugger's breakpoint) has no copy in the file.
            Entry("7fee70000000-7fee70100000", "r-xp", "/usr/lib/x86_64-linux-gnu/libLLVM-14.so.1", 900, dirty: 4, anon: 4) +
            Entry("7fee71000000-7fee71100000", "r-xp", "/usr/lib/x86_64-linux-gnu/libLLVM-17.so", 0) +
            Entry("7fee72000000-7fee72800000", "r-xp", "/usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/libcoreclr.so", 6000) +
            Entry("7fee72800000-7fee72c00000", "r-xp", "/usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/libclrjit.so", 4400) +
            Entry("7fee73000000-7fee73400000", "r-xp", "/opt/not-llvm/libLLVMish.dll", 300) +
            Entry("7fee74000000-7fee74400000", "rw-p", "", 4000, dirty: 4000, anon: 4000);

        var parsed = IdleCodePages.Parse(smaps.Split('\n'));
        Assert.Equal(9, parsed.Count);
        Assert.Equal(new IdleCodePages.Mapping(0x7fee5b200000, 0x7fee6197c000, "r-xp", Llvm, 46676, 0, 0), parsed[0]);
        // Memory with no file behind it keeps its place in the list, with an empty path.
        Assert.Equal("", parsed[^1].Path);

        // Index 0 is the clean LLVM code and 6 is libclrjit. Of the others, 1 and 2 are not
        // executable, 3 has 4 kB changed, 4 has nothing resident, 5 is the runtime engine, 7 only
        // resembles the LLVM name and 8 has no file.
        Assert.Equal([parsed[0], parsed[6]], IdleCodePages.Droppable(parsed));
    }

    [Fact]
    public void The_running_process_own_lists_are_read()
    {
        // Elsewhere there is no /proc/self/smaps, so the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var mappings = IdleCodePages.Parse(File.ReadLines("/proc/self/smaps"));
        // The runtime's own engine is mapped as code and resident while it runs.
        var runtime = Assert.Single(mappings, m => m.Path.EndsWith("/libcoreclr.so", StringComparison.Ordinal) && m.Permissions == "r-xp");
        Assert.True(runtime.ResidentKb > 0);
        Assert.True(runtime.End > runtime.Start);
        // Anonymous pages are part of the resident ones, so a larger figure would mean numbers
        // were misread or put on the wrong mapping.
        Assert.All(mappings, m => Assert.True(m.ResidentKb >= m.AnonymousKb));
        // The short list names the same mapping, without the figures.
        var brief = IdleCodePages.Parse(File.ReadLines("/proc/self/maps"));
        // Looks for one stable mapping, since others may come and go between the two reads.
        Assert.Contains(brief, m => (m.Start, m.End, m.Permissions, m.Path) == (runtime.Start, runtime.End, runtime.Permissions, runtime.Path));
    }
}
