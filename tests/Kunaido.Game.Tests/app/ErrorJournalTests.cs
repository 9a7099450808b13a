/*
 * Checks that an error journal attached to a world writes errors, and errors only, to a file in a
 * temporary directory, and moves on to a new file before the size cap is passed.
 */
using Kunaido.Game.App;

namespace Kunaido.Game.Tests.App;

public class ErrorJournalTests
{
    [Fact]
    public void Each_error_is_kept_with_its_stack_while_the_log_is_off_and_the_file_turns_over_at_a_megabyte()
    {
        var dir = Directory.CreateTempSubdirectory("kunaido-errors").FullName;
        try
        {
            var world = new World();
            var journal = ErrorJournal.Attach(world, dir);
            world.Log.Enabled = false;
            // A plain message brings no stack of its own, so the journal has to add one; finding
            // this method's name in the text proves it.
            world.Log.Error("the level table could not be read");
            world.Log.Info("not an error");
            var text = File.ReadAllText(journal.FilePath);
            Assert.Contains("the level table could not be read", text);
            Assert.Contains(nameof(Each_error_is_kept_with_its_stack_while_the_log_is_off_and_the_file_turns_over_at_a_megabyte), text);
            Assert.DoesNotContain("not an error", text);

            // A caught exception's line already carries its stack; it is written as it is.
            var caught = new InvalidOperationException("boom");
            // The exception has to be thrown, not just built, because .NET fills in its stack
            // trace only on a throw.
            try { throw caught; }
            catch (InvalidOperationException e) { world.Log.Error("Update of Ninja: " + e); }
            Assert.Contains("Update of Ninja: System.InvalidOperationException: boom", File.ReadAllText(journal.FilePath));

            var big = new string('x', 100_000);
            // Twelve lines of 100,000 characters come to over 1.2 million, enough to force a
            // turnover.
            for (int i = 0; i < 12; i++) world.Log.Error(big);
            Assert.True(File.Exists(journal.PreviousPath));
            Assert.True(new FileInfo(journal.FilePath).Length <= ErrorJournal.MaxBytes);
            Assert.True(new FileInfo(journal.PreviousPath).Length <= ErrorJournal.MaxBytes);
            // The one plain error, the caught exception and the twelve long lines make 14; the
            // Info line is not counted.
            Assert.Equal(14, world.ErrorCount);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
