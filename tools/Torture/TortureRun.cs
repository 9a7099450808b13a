/*
 * Runs the game over and over on one data folder, stops it partway, sometimes damages a file
 * between runs, and counts saves that vanished or went back. Run loops until enough kills are
 * made; each OneStart launches a GameStart, ends it by a timer or at a temporary file, and passes
 * it to Check. The link between starts is the expected copy: Check compares what was loaded with
 * it and then moves it on, and Damage resets it when it has harmed a copy of the record.
 */
using System.Buffers.Binary;
using System.Globalization;
using Kunaido.Game.Progress;

namespace Kunaido.Torture;

/// <summary>The loop of starts, kills and damage, and what it counted.</summary>
public sealed class TortureRun(TortureOptions options)
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private const int MaxKillDelayMs = 1800;
    private const int MaxTempsBeforeKill = 8;

    public sealed record Tally(int Kills, int Starts, int Lost, int Regressed);

    /// <summary>
    /// Kill moments and damage all draw from this one generator in turn, so an added draw shifts
    /// every later choice for the same seed.
    /// </summary>
    private readonly Random random = new(options.Seed);
    private int kills, starts, lost, regressed, flips;

    /// <summary>The newest copy the next start must find (or a newer one); null while there is none to keep.</summary>
    private RecordCopy? expected;

    public Tally Run(Action<string> say)
    {
        var data = Directory.CreateTempSubdirectory("kunaido-torture-").FullName;
        // A copy of the built game, so a rebuild while this runs cannot change what is tested.
        var program = Directory.CreateTempSubdirectory("kunaido-torture-game-").FullName;
        CopyFolder(Path.GetDirectoryName(options.GamePath)!, program);
        gamePath = Path.Combine(program, Path.GetFileName(options.GamePath));
        say($"torture: data folder {data}, seed {options.Seed.ToString(CultureInfo.InvariantCulture)}, {options.Kills} kills, {options.Flips} flips");
        try
        {
            // Counts kills, not starts: a start that ends by itself is checked too but brings the
            // loop no nearer its end.
            while (kills < options.Kills)
            {
                int left = options.Kills - kills;
                // Spreads the flips over the run: the chance is flips left over kills left, so 10
                // in 100 at first, and certain once the two are equal. At most one file is damaged
                // before a start.
                if (flips < options.Flips && random.Next(left) < options.Flips - flips) Damage(data, say);
                OneStart(data, byTemp: starts % 2 == 1, say);
                // Starts without a kill leave the count where it was, so lastReport keeps the same
                // multiple of 50 from being printed twice.
                if (kills > 0 && kills % 50 == 0 && kills != lastReport)
                {
                    lastReport = kills;
                    say($"  {kills} kills, {starts} starts, {lost} lost, {regressed} regressed, {flips} flips");
                }
            }
        }
        finally
        {
            try { Directory.Delete(program, recursive: true); }
            catch (IOException) { }
            if (!options.Keep)
            {
                try { Directory.Delete(data, recursive: true); }
                catch (IOException) { }
            }
        }
        return new Tally(kills, starts, lost, regressed);
    }

    private string gamePath = "";

    private static void CopyFolder(string from, string to)
    {
        // Folders come first, because File.Copy doesn't create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private int lastReport;

    /// <summary>
    /// Plays one start to its end. Every second start is killed when a chosen temporary file
    /// appears, which aims at the middle of a save; the others are killed after a random delay.
    /// </summary>
    private void OneStart(string data, bool byTemp, Action<string> say)
    {
        starts++;
        // Taken before the game can touch anything, so a report can show the folder on both sides
        // of the start.
        var before = Folder(data);
        // Declared before the game and so disposed after it: the process is gone before the
        // watcher is.
        using var watcher = byTemp ? new FileSystemWatcher(data, "*.tmp") { NotifyFilter = NotifyFilters.FileName } : null;
        using var game = new GameStart(gamePath, options.InputPath, data);
        string how;
        if (watcher != null)
        {
            int target = 1 + random.Next(MaxTempsBeforeKill), seen = 0;
            how = $"to be killed when temporary file {target} appeared";
            watcher.Created += (_, e) =>
            {
                // Watcher events come on another thread, hence the interlocked count. Testing for
                // equality lets just one event kill the game, however many files follow.
                if (Interlocked.Increment(ref seen) == target) game.Kill(e.Name);
            };
            watcher.EnableRaisingEvents = true;
            if (!game.WaitForExit(StartTimeout)) game.Kill("the time limit");
            watcher.EnableRaisingEvents = false;
        }
        else
        {
            int delay = random.Next(MaxKillDelayMs);
            how = $"to be killed after {delay} ms";
            if (!game.WaitForExit(TimeSpan.FromMilliseconds(delay))) game.Kill($"{delay} ms");
        }
        // The game's own word, not the watcher's: its thread may still be inside Kill when the wait above ends.
        bool killed = game.Killed;
        if (killed) kills++;
        how += killed ? $", killed at {game.KilledAt}" : $", ended by itself (exit status {game.ExitCode})";
        var problems = new List<string>();
        // A killed game may have died before it reached its record, so silence is a problem only
        // when it ended by itself.
        if (!killed && !game.SawRecord) problems.Add("ended without loading the user record");
        Check(game, problems);
        foreach (var p in problems) Report(say, $"start {starts}: {p}", how, before, data, game);
    }

    private void Report(Action<string> say, string what, string how, IReadOnlyList<string> before, string data, GameStart game)
    {
        say($"  {what}");
        say($"    the start was {how}");
        // Check has already moved expected on by now, so this can be a save of the very start
        // being reported.
        say(expected is { } e ? $"    last completed save: {e}, by start {expectedBy}" : "    last completed save: none");
        say("    folder before the start:");
        foreach (var line in before) say("      " + line);
        say("    folder after it:");
        foreach (var line in Folder(data)) say("      " + line);
        say("    what the game said of its saved files:");
        say(game.RecordLines());
        say("    its last words:");
        say(game.Tail(12));
    }

    /// <summary>
    /// The number of the start that set expected, or minus the flip number when damage set it.
    /// </summary>
    private int expectedBy;

    /// <summary>
    /// With generation 7 expected, loading 6, or 7 with another checksum, is a step back. Loading 8
    /// is fine: a killed game may have put a save in place without living to log it.
    /// </summary>
    private void Check(GameStart game, List<string> problems)
    {
        if (game.SawRecord && expected is { } want)
        {
            if (game.StartedFresh) problems.Add($"a fresh record although {want} was saved");
            else if (game.Loaded is { } got && (got.Generation < want.Generation || got.Generation == want.Generation && got.Crc != want.Crc))
            {
                regressed++;
                problems.Add($"loaded {got}, but {want} was the last completed save");
            }
        }
        // Tells the problems apart by their wording: those starting with "loaded " were counted as
        // regressed above, all others are losses. Rewording a message can therefore change the
        // tally.
        lost += problems.Count(p => !p.StartsWith("loaded ", StringComparison.Ordinal));
        // What this start completed, or what it found and put in place, is what the next one must find.
        if (game.LastSaved is { } saved) (expected, expectedBy) = (saved, starts);
        else if (game.Loaded is { } loaded && (expected == null || loaded.Generation > expected.Value.Generation)) (expected, expectedBy) = (loaded, starts);
    }

    /// <summary>Every file of the data folder with its size; copies of the record with their generation, or why they are not intact.</summary>
    private static List<string> Folder(string data)
    {
        var lines = new List<string>();
        try
        {
            foreach (var path in Directory.GetFileSystemEntries(data).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(path);
                if (Directory.Exists(path)) { lines.Add(name + "/"); continue; }
                byte[] bytes;
                try { bytes = File.ReadAllBytes(path); }
                catch (IOException e) { lines.Add($"{name}: can't be read ({e.Message})"); continue; }
                if (!name.Contains("user_data.ksv", StringComparison.Ordinal)) { lines.Add($"{name}: {bytes.Length} bytes"); continue; }
                lines.Add(SaveFormat.Decode<UserData>(bytes, out long generation, out var problem) == null
                    ? $"{name}: {bytes.Length} bytes, not intact ({problem})"
                    : $"{name}: {bytes.Length} bytes, {new RecordCopy(generation, CrcOf(bytes))}");
            }
        }
        catch (IOException e) { lines.Add($"(the folder can't be listed: {e.Message})"); }
        return lines;
    }

    /// <summary>
    /// The checksum is the first four bytes of the trailer, printed as eight upper-case hex digits
    /// so that it compares equal to the one in the game's log. Callers decode the bytes first, so
    /// the trailer is known to be there.
    /// </summary>
    private static string CrcOf(byte[] bytes) =>
        BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - SaveFormat.TrailerSize)).ToString("X8", CultureInfo.InvariantCulture);

    /// <summary>Flips a bit in or cuts short one data file; when that was a copy of the record, the newest intact copy left is what must load.</summary>
    private void Damage(string data, Action<string> say)
    {
        var files = Directory.GetFiles(data).Where(f => Path.GetFileName(f) != "run.lock").ToArray();
        if (files.Length == 0) return;
        flips++;
        // Must come before the damage: the reset at the end would otherwise hide a save that was
        // already missing from disk.
        if (expected is { } want && NewestIntact(data) is var before && (before == null || before.Value.Generation < want.Generation))
        {
            lost++;
            say($"  before damage {flips}: the newest intact copy on disk is {before?.ToString() ?? "none"}, but {want} was saved by start {expectedBy}; the folder:");
            foreach (var line in Folder(data)) say("      " + line);
        }
        var path = files[random.Next(files.Length)];
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length > 0 && random.Next(2) == 0)
        {
            // Picks a bit of the whole file: bit 13 is bit 5 of byte 1.
            int bit = random.Next(bytes.Length * 8);
            bytes[bit / 8] ^= (byte)(1 << (bit % 8));
        }
        else bytes = bytes[..random.Next(Math.Max(1, bytes.Length))];
        File.WriteAllBytes(path, bytes);
        // The harmed copy may have been the newest, so the next start is held only to what is
        // still intact, or to nothing if no copy is.
        if (Path.GetFileName(path).Contains("user_data.ksv", StringComparison.Ordinal)) (expected, expectedBy) = (NewestIntact(data), -flips);
    }

    /// <summary>The newest intact copy among the record, its backup and temporary files of interrupted saves.</summary>
    private static RecordCopy? NewestIntact(string data)
    {
        RecordCopy? best = null;
        var candidates = new[] { Path.Combine(data, "user_data.ksv"), Path.Combine(data, "user_data.ksv.bak") }
            .Concat(Directory.GetFiles(data, ".user_data.ksv.*.tmp"));
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            var bytes = File.ReadAllBytes(path);
            if (SaveFormat.Decode<UserData>(bytes, out long generation, out _) == null) continue;
            // Only a higher generation replaces the best so far, so on a tie the record itself
            // wins over its backup and the temporary files.
            if (best == null || generation > best.Value.Generation) best = new RecordCopy(generation, CrcOf(bytes));
        }
        return best;
    }
}
