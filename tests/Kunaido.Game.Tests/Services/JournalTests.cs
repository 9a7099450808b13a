/*
 * Appends events to a JSON-lines journal in a temporary folder and checks two of its promises. It
 * splits itself into a bounded set of files by size without a gap between neighbours, and a line
 * that can't be written is reported by a false return, not by an exception.
 */
using Kunaido.Game.Platform;

namespace Kunaido.Game.Tests.Services;

public sealed class JournalTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kunaido-journal").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_journal_turns_over_before_it_passes_its_limit_and_keeps_three_files()
    {
        var path = Path.Combine(dir, "analytics.jsonl");
        var journal = new JsonLinesJournal(path, rotateBytes: 1000);
        // Two hundred lines are far more than three files of 1000 bytes can hold, so the oldest
        // have to be dropped along the way.
        for (int i = 0; i < 200; i++) Assert.True(journal.Append("event", "e" + i, _ => { }));

        var files = Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "analytics.jsonl", "analytics.jsonl.1", "analytics.jsonl.2" }, files);
        // The lower bound of 1 rules out a file left empty by a turnover.
        Assert.All(Directory.GetFiles(dir), f => Assert.InRange(new FileInfo(f).Length, 1, 1000));
        // The newest lines are in the file itself, the ones before them in .1, with nothing lost between.
        var newest = JsonLinesJournal.ReadAll(path).Select(d => d.RootElement.GetProperty("name").GetString()).ToArray();
        var before = JsonLinesJournal.ReadAll(journal.RotatedPath(1)).Select(d => d.RootElement.GetProperty("name").GetString()).ToArray();
        Assert.Equal("e199", newest[^1]);
        // If the newest file began with e190, the last line of .1 would have to be e189.
        Assert.Equal("e" + (int.Parse(newest[0]![1..], System.Globalization.CultureInfo.InvariantCulture) - 1), before[^1]);
    }

    [Fact]
    public void A_journal_on_a_folder_that_cannot_hold_it_drops_the_line_and_goes_on()
    {
        // A plain file stands where the journal's folder should be, so no folder can be made or
        // opened there.
        var blocked = Path.Combine(dir, "file");
        File.WriteAllText(blocked, "");
        var journal = new JsonLinesJournal(Path.Combine(blocked, "analytics.jsonl"));
        Assert.False(journal.Append("event", "e", _ => { }));
    }
}
