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
            while (kills < options.Kills)
            {
                int left = options.Kills - kills;
                if (flips < options.Flips && random.Next(left) < options.Flips - flips) Damage(data, say);
                OneStart(data, byTemp: starts % 2 == 1, say);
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
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private int lastReport;

    private void OneStart(string data, bool byTemp, Action<string> say)
    {
        starts++;
        using var watcher = byTemp ? new FileSystemWatcher(data, "*.tmp") { NotifyFilter = NotifyFilters.FileName } : null;
        using var game = new GameStart(gamePath, options.InputPath, data);
        bool killed = false;
        if (watcher != null)
        {
            int target = 1 + random.Next(MaxTempsBeforeKill), seen = 0;
            watcher.Created += (_, _) =>
            {
                if (Interlocked.Increment(ref seen) == target && game.Kill()) killed = true;
            };
            watcher.EnableRaisingEvents = true;
            if (!game.WaitForExit(StartTimeout)) killed |= game.Kill();
            watcher.EnableRaisingEvents = false;
        }
        else
        {
            if (!game.WaitForExit(TimeSpan.FromMilliseconds(random.Next(MaxKillDelayMs)))) killed = game.Kill();
        }
        if (killed) kills++;
        if (!killed && !game.SawRecord)
        {
            lost++;
            say($"  start {starts}: ended (exit status {game.ExitCode}) without loading the user record; its last words:\n{game.Tail(12)}");
        }
        Check(game, say);
    }

    private void Check(GameStart game, Action<string> say)
    {
        if (game.SawRecord && expected is { } want)
        {
            if (game.StartedFresh)
            {
                lost++;
                say($"  start {starts}: a fresh record although {want} was saved");
            }
            else if (game.Loaded is { } got && (got.Generation < want.Generation || got.Generation == want.Generation && got.Crc != want.Crc))
            {
                regressed++;
                say($"  start {starts}: loaded {got}, but {want} was the last completed save");
            }
        }
        // What this start completed, or what it found and put in place, is what the next one must find.
        if (game.LastSaved is { } saved) expected = saved;
        else if (game.Loaded is { } loaded && (expected == null || loaded.Generation > expected.Value.Generation)) expected = loaded;
    }

    /// <summary>Flips a bit in or cuts short one data file; when that was a copy of the record, the newest intact copy left is what must load.</summary>
    private void Damage(string data, Action<string> say)
    {
        var files = Directory.GetFiles(data).Where(f => Path.GetFileName(f) != "run.lock").ToArray();
        if (files.Length == 0) return;
        flips++;
        if (expected is { } want && NewestIntact(data) is var before && (before == null || before.Value.Generation < want.Generation))
        {
            lost++;
            say($"  before damage {flips}: the newest intact copy on disk is {before?.ToString() ?? "none"}, but {want} was saved");
        }
        var path = files[random.Next(files.Length)];
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length > 0 && random.Next(2) == 0)
        {
            int bit = random.Next(bytes.Length * 8);
            bytes[bit / 8] ^= (byte)(1 << (bit % 8));
        }
        else bytes = bytes[..random.Next(Math.Max(1, bytes.Length))];
        File.WriteAllBytes(path, bytes);
        if (Path.GetFileName(path).Contains("user_data.ksv", StringComparison.Ordinal)) expected = NewestIntact(data);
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
            var crc = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - SaveFormat.TrailerSize)).ToString("X8", CultureInfo.InvariantCulture);
            if (best == null || generation > best.Value.Generation) best = new RecordCopy(generation, crc);
        }
        return best;
    }
}
