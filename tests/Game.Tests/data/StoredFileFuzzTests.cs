using Blushbox.Game.Tests.Data;
using Blushbox.Game.Tests.TestKit;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Data;

/// <summary>
/// Seeded damage to every record the game reads, a few hundred cases each, on the headless host: nothing escapes,
/// nothing hangs, and each record is read, or logged and kept aside. bench/fuzz-stored-files.sh runs the long form.
/// </summary>
[Collection(nameof(StoredFileFuzzTests))]
public class StoredFileFuzzTests
{
    private const int PerRecord = 200;

    public static TheoryData<string> Records => new(StoredFileFuzz.Records.Select(r => r.Name));

    [Theory]
    [MemberData(nameof(Records))]
    public void Damaged_input_is_read_or_logged_and_kept_aside_never_lost(string record)
    {
        using var package = new TempFolder("blushbox-fuzz-package");
        using var root = new TempFolder("blushbox-fuzz");
        var catalogue = package.File(GameDatabase.databaseName);
        CatalogueFixture.WriteCatalogue(catalogue, CatalogueFixture.Items.Select(i => i.Id));
        var good = File.ReadAllBytes(catalogue);

        var failures = StoredFileFuzz.Cases(PerRecord, seed: 24, name => name == GameDatabase.databaseName ? good : null!, only: record)
            .Select(c => (Case: c, Problem: StoredFileFuzz.Run(c, root.Path, catalogue)))
            .Where(r => r.Problem != null)
            .Select(r => $"{r.Case}: {r.Problem}")
            .ToList();

        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    [Fact]
    public void Every_mutation_damages_the_input()
    {
        // A mutation that returned the good bytes would test nothing.
        foreach (var record in StoredFileFuzz.Records.Where(r => r.Good.Length > 0))
            foreach (var mutation in StoredFileFuzz.All)
                for (var seed = 0; seed < 20; seed++)
                {
                    var bytes = StoredFileFuzz.Mutate(record.Good, mutation, new Random(seed), record.Binary);
                    Assert.True(bytes == null || !bytes.AsSpan().SequenceEqual(record.Good), $"{record.Name}/{mutation}#{seed}");
                }
    }
}
