using Kunaido.Game.Enemies;
using Kunaido.Game.LevelPlay;
using Kunaido.Game.Progress;

namespace Kunaido.Game.Tests.Play;

/// <summary>
/// Every piece the game has is met by players: each enemy variant, friend, hazard, pick-up, mover, picture
/// ending, the gift box and each death step and link appears in at least two levels of the level table,
/// counted from the levels as they load.
/// </summary>
public class ContentCoverageTests
{
    private const int LevelsEach = 2;

    private static readonly string[] Required =
    [
        "Guard", "ArmoredGuard", "Archer", "Shinobi", "Dog", "Kunoichi", "Villager", "OniKid",
        "saw", "spikes", "step trap", "Bomb", "Gun", "Shuriken", "Transporter", "Rotate", "ObjectMove",
        "picture ending", "gift box", "dieSteps", "objectSteps", "otherWinBecauseIDie", "otherDieBecauseIAtk",
        "teleportKill", "scarePlayer", "sexy",
    ];

    [Fact]
    public void Every_piece_and_link_is_used_in_at_least_two_levels_of_the_table()
    {
        var table = LevelConfig.Parse(File.ReadAllText(Path.Combine(GameRun.ContentDir, "levels.json")));
        var templates = table.levels.Select(row => row.prefab - 1).Distinct().Order().ToList();
        var used = Count(templates);
        var missing = Missing(used, templates.Count);
        Assert.True(missing.Count == 0, "used in fewer than two levels: " + string.Join("; ", missing));
    }

    [Fact]
    public void A_piece_met_in_one_level_only_is_reported()
    {
        // Level 33 alone has the gift box; the first two levels have guards and nothing else of the list.
        var missing = Missing(Count([0, 1, 32]), 3);
        Assert.Contains(missing, m => m.StartsWith("gift box: 1 (level 33)", StringComparison.Ordinal));
        Assert.Contains(missing, m => m.StartsWith("Dog: 0", StringComparison.Ordinal));
        Assert.DoesNotContain(missing, m => m.StartsWith("Guard:", StringComparison.Ordinal));
    }

    private static List<string> Missing(Dictionary<string, SortedSet<int>> used, int levels) =>
        Required.Select(name => (name, at: used.GetValueOrDefault(name) ?? []))
            .Where(u => u.at.Count < Math.Min(LevelsEach, levels))
            .Select(u => $"{u.name}: {u.at.Count}" + (u.at.Count > 0 ? $" (level {string.Join(", ", u.at.Select(t => t + 1))})" : ""))
            .ToList();

    /// <summary>For each piece, the templates whose loaded level holds it.</summary>
    private static Dictionary<string, SortedSet<int>> Count(IEnumerable<int> templates)
    {
        var used = new Dictionary<string, SortedSet<int>>();
        foreach (var template in templates)
        {
            using var run = new GameRun(template: template);
            Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f), $"template {template} did not open");
            run.Frames(2);
            // The ninja stands at the top of every level's tree.
            var root = run.World.FindAllActive<Kunaido.Game.Ninja.Player>().Single().transform.parent?.gameObject;
            Assert.True(root != null, $"template {template} has no level");
            foreach (var name in Pieces(root!))
            {
                if (!used.TryGetValue(name, out var at)) used[name] = at = [];
                at.Add(template);
            }
        }
        return used;
    }

    private static IEnumerable<string> Pieces(GameObject root)
    {
        foreach (var e in root.GetComponentsInChildren<Enemy>(includeInactive: true))
        {
            if (e is CuaSat) continue;
            yield return e.myNameIs;
            if (e.dieSteps.Length > 0) yield return "dieSteps";
            if (e.objectSteps.Length > 0) yield return "objectSteps";
            if (e.otherWinBecauseIDie.Length > 0) yield return "otherWinBecauseIDie";
            if (e.otherDieBecauseIAtk.Length > 0) yield return "otherDieBecauseIAtk";
            if (e.teleportKill) yield return "teleportKill";
            if (e.scarePlayer) yield return "scarePlayer";
            if (e.sexy) yield return "sexy";
        }
        if (root.GetComponentsInChildren<Dog>(includeInactive: true).Length > 0) yield return "Dog";
        if (root.GetComponentsInChildren<CuaSat>(includeInactive: true).Length > 0) yield return "saw";
        if (root.GetComponentsInChildren<ChongGai>(includeInactive: true).Length > 0) yield return "spikes";
        if (root.GetComponentsInChildren<Trap>(includeInactive: true).Length > 0) yield return "step trap";
        foreach (var item in root.GetComponentsInChildren<RangeWeaponItem>(includeInactive: true)) yield return item.eTypeItem.ToString();
        if (root.GetComponentsInChildren<Transporter>(includeInactive: true).Length > 0) yield return "Transporter";
        if (root.GetComponentsInChildren<ObjectMove>(includeInactive: true).Length > 0) yield return "ObjectMove";
        // The gift box spins on its own; a turning board is a Rotate outside it.
        if (root.GetComponentsInChildren<Rotate>(includeInactive: true).Any(r => r.GetComponentInParent<Gift>() == null)) yield return "Rotate";
        if (root.GetComponentsInChildren<Gift>(includeInactive: true).Length > 0) yield return "gift box";
        if (root.GetComponentsInChildren<Level>(includeInactive: true).Any(l => l.winChuyenCanh || l.lossChuyenCanh)) yield return "picture ending";
    }
}
