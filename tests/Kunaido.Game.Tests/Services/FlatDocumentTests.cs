/*
 * Writes literal texts to a temporary folder, or hands them over directly, and runs each through
 * the loader its document name selects. Two things are compared for each row of Cases: whether one
 * known value came through, and what was said about the text. The loaders speak in different ways,
 * through the Log, through a delegate or by throwing FormatException, and Read brings them all
 * into one list of lines. That shared list lets a single theory require exactly one line, or none,
 * whichever loader ran.
 */
using Kunaido.Game.App;
using Kunaido.Game.Platform;
using Microsoft.Extensions.Time.Testing;

namespace Kunaido.Game.Tests.Services;

/// <summary>
/// Every flat document under one rule: what it knows is read, an unknown key is left out and named in one
/// line, and a document that does not read (cut short, a value of the wrong kind, not JSON at all) gives
/// its defaults with a line saying why.
/// </summary>
public sealed class FlatDocumentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row, so every row gets its own folder and can't
    /// pick up a document written by another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("kunaido-flat").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Bare fields without the surrounding braces and without fireTime, so that a row can leave the
    /// time out, spoil it or add a further key after it.
    /// </summary>
    private const string Reminder =
        "\"id\":4,\"channel\":\"c\",\"title\":\"t\",\"text\":\"x\",\"smallIcon\":\"s\",\"largeIcon\":\"l\",\"color\":\"00FF00FF\"";
    /// <summary>
    /// A whole object, unlike Reminder, so it goes between the list brackets as it is.
    /// </summary>
    private const string Channel = "{\"id\":\"c\",\"name\":\"n\",\"description\":\"d\",\"importance\":3}";

    /// <summary>
    /// In the interpolated rows a doubled brace gives one literal brace, so three in a row open an
    /// object and then insert Reminder. Messages name the place inside the document, as in
    /// "levels[0].name". The prefab 2147483648 is one above the largest 32-bit integer, so it is
    /// refused as a whole number although it has no fraction.
    /// </summary>
    public static TheoryData<string, string, bool, string?> Cases => new()
    {
        // document, text, whether its one good value was taken, what the one line says (null: no line)
        { "services", "// shipped\n{\"appIdentifier\":\"game.test\",}", true, null },
        { "services", "{\"appIdentifier\":\"game.test\",\"colour\":\"red\"}", true, "unknown key \"colour\" ignored" },
        { "services", "{\"appIdentifier\":\"game.test\",\"adFillRate\":\"high\"}", false, "\"adFillRate\" must be a number" },
        { "services", "{\"appIdentifier\":\"game.test\",\"storeLink\":null}", false, "\"storeLink\" must be text" },
        { "services", "{\"appIdentifier\":\"game.test\",\"adFillRate\":2}", false, "\"adFillRate\" = 2 is outside 0..1" },
        { "services", "{\"appIdentifier\":\"game.te", false, "not valid JSON" },
        { "services", "[\"appIdentifier\"]", false, "it is not a JSON object" },
        { "services", "\u0089PNG\r\n\u001a\n\0\0\0\rIHDR", false, "not valid JSON" },
        { "game", "{\"freeCoinAmount\":7,\"bonusses\":[1]}", true, "unknown key \"bonusses\" ignored" },
        { "game", "{\"freeCoinAmount\":\"7\"}", false, "\"freeCoinAmount\" must be a whole number" },
        { "game", "{\"freeCoinAmount\":7,\"bonuses\":[1,\"x\"]}", false, "\"bonuses[1]\" must be a whole number" },
        { "levels", "{\"levels\":[{\"level\":1,\"prefab\":7,\"name\":\"roof\"}]}", true, "unknown key \"levels[0].name\" ignored" },
        { "levels", "{\"levels\":[{\"level\":1,\"prefab\":2147483648}]}", false, "\"levels[0].prefab\" must be a whole number" },
        { "levels", "{\"levels\":{\"level\":1,\"prefab\":7}}", false, "\"levels\" must be a list" },
        { "levels", "{\"levels\":[null]}", false, "every level row must be an object" },
        { "levels", "{\"rows\":[]}", false, "\"levels\" is missing" },
        { "notifications", $"{{\"nextId\":5,\"format\":2,\"channels\":[{Channel}],\"scheduled\":[{{{Reminder},\"fireTime\":\"2030-01-01T08:00:00.000\",\"sound\":\"bell\"}}]}}",
            true, "unknown keys \"format\", \"scheduled[0].sound\" ignored" },
        { "notifications", $"{{\"nextId\":5,\"channels\":[{Channel}],\"scheduled\":[{{{Reminder}}}]}}", false, "\"scheduled[0].fireTime\" is missing" },
        { "notifications", $"{{\"nextId\":5,\"channels\":[{Channel}],\"scheduled\":[{{{Reminder},\"fireTime\":\"tomorrow\"}}]}}", false, "could not be read" },
        { "notifications", $"{{\"nextId\":5,\"channels\":[{Channel}],\"sched", false, "not valid JSON" },
        { "remote", "{\"time_show_ads\":12,\"any_key\":{\"a\":1}}", true, null },
        { "remote", "[{\"time_show_ads\":12}]", false, "it is not a JSON object" },
        { "remote", "{\"time_show_ads\":12", false, "not valid JSON" },
        { "clips", "{\"btnClick\":5}", false, "\"btnClick\": a sound is a file name or a list of them" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_document_takes_what_it_knows_names_what_it_leaves_out_and_keeps_its_defaults_when_it_does_not_read(
        string document, string text, bool taken, string? said)
    {
        var lines = new List<string>();
        var log = new Log();
        // The sink's first argument is dropped, since only the text of a line is compared.
        log.AddSink((_, line) => lines.Add(line));
        bool took = Read(document, text, log, lines);
        Assert.Equal(taken, took);
        // Assert.Single fails on no line as well as on two, and returns the only one. The expected
        // text is a fragment of it, so wording around the fragment may change without breaking a
        // row.
        if (said == null) Assert.Empty(lines);
        else Assert.Contains(said, Assert.Single(lines));
    }

    /// <summary>
    /// Returns true only when the row's known value arrived. Each compared value must differ from
    /// the loader's default, or a rejected document would look as if it had been taken.
    /// </summary>
    private bool Read(string document, string text, Log log, List<string> lines)
    {
        switch (document)
        {
            case "services":
                return ServiceSettings.Load(Write(ServiceSettings.FileName, text), log).appIdentifier == "game.test";
            case "game":
                // The loader finds this file through a ContentStore rooted at the same folder, so
                // the name is relative and the returned path isn't needed.
                Write(GameConfigFile.Path, text);
                return GameConfigFile.Load(new ContentStore(dir), log).freeCoinAmount == 7;
            case "levels":
                try
                {
                    var table = LevelConfig.Parse(text);
                    // Parse writes no log: unknown keys come back on the table and a bad document
                    // comes out as an exception. Both are turned into lines here by hand.
                    if (table.UnknownKeys.Count > 0) lines.Add(FlatJson.Ignored(table.UnknownKeys));
                    return table.levels[0].prefab == 7;
                }
                catch (FormatException e)
                {
                    lines.Add(e.Message);
                    return false;
                }
            case "notifications":
                Write(FileNotificationService.FileName, text);
                // The clock stands at the start of 2026, so the reminder of 2030 still lies ahead
                // when the file is read. Both counts must be 1, so a half-read schedule counts as
                // not taken.
                using (var service = new FileNotificationService(new GamePaths(dir), clock: new FakeTimeProvider(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero)), log: lines.Add))
                    return service.Scheduled.Count == 1 && service.Channels.Count == 1;
            case "remote":
                // Values come back as text, so the number 12 is compared with "12".
                try { return HttpRemoteConfigService.ParseDocument(System.Text.Encoding.UTF8.GetBytes(text))["time_show_ads"] == "12"; }
                catch (FormatException e)
                {
                    lines.Add(e.Message);
                    return false;
                }
            case "clips":
                // File.WriteAllText creates no folders, so this one has to exist before the index
                // is written.
                Directory.CreateDirectory(Path.Combine(dir, "sounds"));
                Write(ClipLibrary.IndexPath, text);
                return ClipLibrary.Load(new ContentStore(dir), log).Clip("btnClick") != null;
            default:
                // A misspelt document name fails its row here instead of passing as a document
                // that was not taken.
                throw new ArgumentException(document);
        }
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }
}
