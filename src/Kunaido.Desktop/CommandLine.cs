/*
 * Turns the argument list into one object of options and refuses combinations that contradict each
 * other. Parse walks the arguments once, with local functions that take an option's value and move
 * past it, and checks the combinations after the loop, so the order of options does not matter to
 * them. Bad input is reported as an ArgumentException with a message for the user. The setters are
 * private, so the options stay fixed once Parse returns.
 */
using System.Globalization;

namespace Kunaido.Desktop;

/// <summary>The options of one run, parsed from the command line.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Null here, as in the other nullable options, means the option was not given, which leaves
    /// the default to the code that reads it.
    /// </summary>
    public string? DataDir { get; private set; }
    public string? ContentDir { get; private set; }
    public bool Headless { get; private set; }
    public bool FixedStep { get; private set; }
    /// <summary>
    /// Nullable because 0 is accepted and differs from no limit being given.
    /// </summary>
    public int? Frames { get; private set; }
    public string? InputFile { get; private set; }
    public string? RecordFile { get; private set; }

    /// <summary>A recorded attempt to play: its level opens as with --template and its input plays as with --input.</summary>
    public string? ReplayFile { get; private set; }

    /// <summary>The script that drives the run: --input, or the attempt of --replay.</summary>
    public string? ScriptFile => InputFile ?? ReplayFile;
    public string? Screenshot { get; private set; }

    /// <summary>Where to write every frame's CPU times as CSV at the end of the run.</summary>
    public string? FrameTimesFile { get; private set; }

    /// <summary>Open the level editor: on a level file (<see cref="EditFile"/>), a level template (<see cref="EditTemplate"/>) or a new level.</summary>
    public bool Edit { get; private set; }
    /// <summary>
    /// With Edit set, both this and EditTemplate being null means a new level.
    /// </summary>
    public string? EditFile { get; private set; }
    public int? EditTemplate { get; private set; }

    /// <summary>A player's level file to play (in levels/ of the data folder).</summary>
    public string? PlayFile { get; private set; }

    /// <summary>A level file to check and copy into levels/ of the data folder; the run does nothing else.</summary>
    public string? ImportFile { get; private set; }
    /// <summary>
    /// Position 0 is valid, so only null says that no level was asked for.
    /// </summary>
    public int? Level { get; private set; }
    public int? Template { get; private set; }
    public bool Log { get; private set; }
    /// <summary>
    /// These defaults stay in place unless --window is given; WindowGiven tells a typed 540x960
    /// from the untouched default.
    /// </summary>
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;
    public bool FullScreen { get; private set; }

    /// <summary>Whether --window set the size (otherwise the remembered window, else the default).</summary>
    public bool WindowGiven { get; private set; }
    /// <summary>
    /// Kept as typed. Parse does not check that it is a well-formed address, just as it does not
    /// check that the files named by other options exist.
    /// </summary>
    public string? RemoteConfigUrl { get; private set; }
    public string? OpenedFromNotification { get; private set; }
    /// <summary>
    /// Only a flag: parsing carries on after --help, so a wrong option beside it still throws.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>Footage capture: E and Q zoom the camera, U hides or shows the in-level interface.</summary>
    public bool Capture { get; private set; }

    /// <summary>Draw every command every frame instead of keeping what held still in a picture of its own.</summary>
    public bool NoStillLayer { get; private set; }

    /// <summary>Run the backend's showcase scene instead of the game (for checking a machine's window, fonts and audio).</summary>
    public bool Demo { get; private set; }

    /// <summary>
    /// Kept by hand beside the switch in Parse, so a new option has to be added in both places. The
    /// indentation of the closing quotes is stripped from each line, so the text must not start
    /// further left than they do.
    /// </summary>
    public const string Usage = """
        Usage: dotnet run --project src/Kunaido.Desktop -c Release -- [options]

          --data-dir DIR        persistent data folder (default $XDG_DATA_HOME/kunaido, or KUNAIDO_DATA_DIR)
          --content DIR         content root (default: the content folder shipped with the game)
          --headless            no window, no audio; ends by printing one JSON line
          --fixed-step          every frame advances game and real time by exactly 1/60 s, as fast as possible
          --frames N            quit after N frames
          --input FILE          scripted input: lines "FRAME down|move|up w|px X Y" and "FRAME key NAME"
                                (NAME e.g. Escape, R, Space, Enter; '#' comments)
          --replay FILE         play a recorded attempt (from replays/ in the data folder) on its level
          --record FILE         write the player's pointer and key input in that format, in world units
          --screenshot PATH     at exit, save the full render target as PNG
          --frame-times FILE    at exit, write every frame's CPU times as CSV
                                (frame,logic_ms,draw_list_ms,render_ms,total_ms)
          --level N             start straight in the game scene at play position N (no splash)
          --template N          the same with level template N
          --edit [N|FILE]       open the level editor on level template N, on a level file, or on a new level
          --play FILE           play a level file from levels/ in the data folder (a name or a path)
          --import FILE         check a level file and copy it into levels/ in the data folder, then exit
          --log                 keep the debug log, on stderr
          --window WxH          window size in pixels (default: as the window was left, else 540x960)
          --fullscreen          start full screen (F11 switches)
          --remote-config URL   address of the remote configuration document (or KUNAIDO_REMOTE_CONFIG_URL)
          --opened-from-notification ID
                                act as if the app was opened from that reminder notification
          --demo                show the backend's showcase scene instead of the game
          --capture             footage capture: E and Q zoom the camera, U hides the in-level interface
          --no-still-layer      draw the whole picture every frame (the same picture, more work)
          --help                show this text
        """;

    /// <summary>
    /// Reads options from left to right; when one that takes a value is repeated, the later value
    /// replaces the earlier. Either the whole line is accepted or an ArgumentException is thrown,
    /// so a caller never gets a half-checked result.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the value is not read again as an option. Whatever
            // comes next is taken, even if it starts with dashes: after --input, the word --log
            // would be the file name.
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            // Parses with the invariant culture, so the machine's language settings play no part.
            // Text, fractions, numbers too large for an int and numbers below min end in the same
            // message: --frames -1 and --frames 1.5 are both refused.
            int Number(int min)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new ArgumentException($"{a} needs a whole number from {min}, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--content": o.ContentDir = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--frames": o.Frames = Number(0); break;
                case "--input": o.InputFile = Value(); break;
                case "--record": o.RecordFile = Value(); break;
                case "--replay": o.ReplayFile = Value(); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--frame-times": o.FrameTimesFile = Value(); break;
                case "--level": o.Level = Number(0); break;
                case "--template": o.Template = Number(0); break;
                case "--edit":
                {
                    // The value is optional, so the next argument is looked at before it is taken.
                    // In --edit --log nothing is taken and a new level is meant; --edit 3 picks
                    // template 3; --edit my.json picks a file.
                    o.Edit = true;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        var v = args[++i];
                        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                        {
                            // A single dash does not mark an option here, so -1 arrives as a value
                            // and is refused instead of being taken for a file name.
                            if (n < 0) throw new ArgumentException($"--edit needs a level template number from 0 or a file, not '{v}'");
                            o.EditTemplate = n;
                        }
                        else o.EditFile = v;
                    }
                    break;
                }
                case "--play": o.PlayFile = Value(); break;
                case "--import": o.ImportFile = Value(); break;
                case "--log": o.Log = true; break;
                case "--fullscreen": o.FullScreen = true; break;
                case "--remote-config": o.RemoteConfigUrl = Value(); break;
                case "--opened-from-notification": o.OpenedFromNotification = Value(); break;
                case "--window":
                {
                    var v = Value();
                    // Exactly two parts are needed: 800x600 passes, while 800 or 800x600x2 is
                    // refused. The options are set only after both numbers have passed the checks.
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 100 || h < 100)
                        throw new ArgumentException($"--window needs WIDTHxHEIGHT of at least 100x100, not '{v}'");
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    o.WindowGiven = true;
                    break;
                }
                case "--help" or "-h": o.Help = true; break;
                case "--demo": o.Demo = true; break;
                case "--capture": o.Capture = true; break;
                case "--no-still-layer": o.NoStillLayer = true; break;
                // Names must match exactly, including case, and a bare word that no option has
                // taken ends up here too. A mistyped option therefore stops the run instead of
                // being ignored.
                default: throw new ArgumentException($"unknown option '{a}' (see --help)");
            }
        }
        // Checked by itself because the rule on starts below applies only when --edit or --play is
        // present.
        if (o.Level != null && o.Template != null) throw new ArgumentException("--level and --template cannot be used together");
        // Counts how many different options choose what to open. Repeating one does not raise the
        // count, and --input is left out because it drives a run without choosing its level.
        int starts = (o.Level != null ? 1 : 0) + (o.Template != null ? 1 : 0) + (o.Edit ? 1 : 0) + (o.PlayFile != null ? 1 : 0) + (o.ReplayFile != null ? 1 : 0);
        // The option itself is already counted, so more than 1 means there is another beside it:
        // --edit with --level 2 gives 2 and is refused, --edit alone gives 1.
        if ((o.Edit || o.PlayFile != null) && starts > 1)
            throw new ArgumentException("--edit and --play each choose the level to open; use one of --level, --template, --edit, --play, --replay");
        // Import opens nothing, so a single start option is already too many.
        if (o.ImportFile != null && starts > 0) throw new ArgumentException("--import only copies a level file into the data folder; play it with --play afterwards");
        // Replay with --edit or --play has been refused above, so the remaining clashes are tested
        // here. Ruling out --input also means that ScriptFile never has to choose between two
        // scripts.
        if (o.ReplayFile != null && (o.InputFile != null || o.Level != null || o.Template != null))
            throw new ArgumentException("--replay chooses its own level and input; it cannot be used with --input, --level or --template");
        return o;
    }
}
