using System.Globalization;
using Kunaido.Torture;

// Starts the built game on a scratch data folder again and again, kills it at random moments and when its
// temporary files appear, damages data files between runs, and checks at each start that the record the
// game loads is no older than the last save it completed (or the newest intact copy left after damage).
var options = TortureOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine(TortureOptions.Usage);
    return 2;
}
if (!File.Exists(options.GamePath))
{
    Console.Error.WriteLine($"torture: {options.GamePath} is missing; build src/Kunaido.Desktop -c Release first (tools/torture does)");
    return 2;
}
var tally = new TortureRun(options).Run(line => Console.WriteLine(line));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"torture: {tally.Kills} kills, {tally.Starts} starts, {tally.Lost} lost, {tally.Regressed} regressed"));
return tally.Lost == 0 && tally.Regressed == 0 ? 0 : 1;
