/*
 * Turns the arguments of the torture tool into its settings and works out where the built game and
 * its input file lie. Parse starts from the defaults, lets each option overwrite one, and returns
 * null on anything it can't accept, upon which the program prints Usage and stops. Both paths are
 * built from Root when read, so they follow a root given on the command line.
 */
using System.Globalization;

namespace Kunaido.Torture;

/// <summary>The command line of tools/torture.</summary>
public sealed class TortureOptions
{
    public const string Usage = """
        Usage: tools/torture [--kills N] [--flips N] [--seed N] [--keep]

          --kills N   kill the game N times (default 100)
          --flips N   damage a data file (flip a bit or cut it short) N times between runs (default kills / 10)
          --seed N    seed of the random kill moments and damage (default: from the clock; printed)
          --keep      keep the scratch data folder
        """;

    public int Kills { get; private set; } = 100;
    /// <summary>
    /// -1 stands for "not given" until Parse puts in a tenth of the kills.
    /// </summary>
    public int Flips { get; private set; } = -1;
    /// <summary>
    /// The mask clears the sign bit, since the tick count can be negative and --seed takes no
    /// negative number.
    /// </summary>
    public int Seed { get; private set; } = Environment.TickCount & int.MaxValue;
    public bool Keep { get; private set; }
    public string Root { get; private set; } = FindRoot();

    public string GamePath => Path.Combine(Root, "src", "Kunaido.Desktop", "bin", "Release", "net10.0", "Kunaido.dll");
    public string InputPath => Path.Combine(Root, "content", "Levels", "solutions", "Level 0.input");

    public static TortureOptions? Parse(string[] args)
    {
        var o = new TortureOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Takes the next argument and moves i past it, so the loop won't read it as an option.
            // No sign is accepted, so -1 can only mean a missing or malformed number.
            int Number() => i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
            switch (args[i])
            {
                case "--kills": o.Kills = Number(); if (o.Kills < 0) return null; break;
                case "--flips": o.Flips = Number(); if (o.Flips < 0) return null; break;
                case "--seed": o.Seed = Number(); if (o.Seed < 0) return null; break;
                case "--root": if (i + 1 >= args.Length) return null; o.Root = Path.GetFullPath(args[++i]); break;
                case "--keep": o.Keep = true; break;
                default: return null;
            }
        }
        // Done after the loop so that the order of --kills and --flips doesn't matter; 100 kills
        // give 10 flips, 5 give none.
        if (o.Flips < 0) o.Flips = o.Kills / 10;
        return o;
    }

    /// <summary>
    /// Climbs from the tool's own folder to the first one holding the solution file, and falls back
    /// to the current directory.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kunaido.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
