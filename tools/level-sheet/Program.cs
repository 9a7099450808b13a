using System.Diagnostics;
using System.Globalization;

// Renders the opening frame of every level with the real game (one window run per template, one after
// the other: a window that loses the focus to another opens the pause menu) and lays them out in one
// picture, labelled with the level number the player sees.
//
//     xvfb-run -a dotnet run --project tools/level-sheet -c Release [-- OUTPUT.png [COLUMNS [CELL_WIDTH]]]
//
// The default output is docs/levels.png, 8 columns of 180-pixel cells.

var root = FindRoot();
var output = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(root, "docs", "levels.png");
int columns = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 8;
int cellWidth = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 180;
var content = Path.Combine(root, "content");
var game = Path.Combine(AppContext.BaseDirectory, "Kunaido.dll");

// Rows of the level table, in order: the number shown and the template it plays.
var table = Kunaido.Game.LevelPlay.LevelConfig.Parse(File.ReadAllText(Path.Combine(content, Kunaido.Game.App.GameBoot.LevelTablePath)));
var rows = table.levels.Select(r => (level: r.level, template: r.prefab - 1)).ToList();

var scratch = Directory.CreateTempSubdirectory("kunaido-level-sheet-");
try
{
    var shots = new string[rows.Count];
    var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
    Parallel.For(0, rows.Count, new ParallelOptions { MaxDegreeOfParallelism = 1 }, i =>
    {
        var shot = Path.Combine(scratch.FullName, $"{i:D3}.png");
        var data = Path.Combine(scratch.FullName, $"data-{i}");
        var run = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { game, "--content", content, "--data-dir", data, "--template", rows[i].template.ToString(CultureInfo.InvariantCulture),
                "--fixed-step", "--frames", "30", "--window", "540x960", "--screenshot", shot },
            RedirectStandardOutput = true, RedirectStandardError = true,
        })!;
        var errors = run.StandardError.ReadToEndAsync();
        run.StandardOutput.ReadToEnd();
        run.WaitForExit();
        if (run.ExitCode != 0 || !File.Exists(shot)) failures.Add($"level {rows[i].level} (template {rows[i].template}): exit {run.ExitCode} {errors.Result.Trim()}");
        shots[i] = shot;
    });
    if (!failures.IsEmpty)
    {
        Console.Error.WriteLine(string.Join("\n", failures));
        return 1;
    }

    Kunaido.Desktop.ContactSheet.Compose(rows.Select((r, i) => (shots[i], $"{r.level}")).ToList(), output, columns, cellWidth);
    Console.WriteLine($"{rows.Count} levels -> {output}");
    return 0;
}
finally { scratch.Delete(recursive: true); }

static string FindRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Kunaido.slnx"))) return dir.FullName;
    throw new InvalidOperationException("run from inside the repository");
}
