/*
 * Replays each recorded line at two interface scales and compares screen rectangles on the way.
 * Covers measures what floats over the level once, then Check projects a character's box through
 * the main camera and notes each overlap. Enemies are checked at the start only, the ninja before
 * every frame until the level has an outcome.
 */
using Kunaido.Engine.UI;
using Kunaido.Game.App;

namespace Kunaido.Game.Tests.Play;

/// <summary>
/// The in-level buttons, the offer bubble and the banner never stand over the ninja or the characters of
/// a shipped level: neither where the ninja starts, nor anywhere it goes along a recorded line.
/// </summary>
public class FramingTests
{
    /// <summary>
    /// 2400 frames, 40 seconds at 60 frames per second. Reaching the limit only ends the checking;
    /// it does not fail the test.
    /// </summary>
    private const int MaxFrames = 60 * 40;

    /// <summary>Every recorded line, at the smallest and the largest interface scale (the rows grow with it).</summary>
    public static TheoryData<string, int> Scripts()
    {
        var data = new TheoryData<string, int>();
        foreach (var row in LevelReplayTests.Scripts())
            foreach (int percent in new[] { 100, 150 })
                data.Add(row, percent);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_interface_stays_clear_of_the_level_along_a_recorded_line(string scriptName, int uiScale)
    {
        // Takes the digits between "Level " and the first dot, so "Level 12.input" gives template
        // 12.
        int number = int.Parse(scriptName["Level ".Length..scriptName.IndexOf('.', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
        using var run = new GameRun(template: number);
        Kunaido.Game.Presentation.UiScale.SetPercent(run.World, uiScale);
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f), "the level did not open");
        run.Frames(2);
        // Measured after the scale is set and the level has run two frames, because the same
        // rectangles serve for the whole replay.
        var covers = Covers(run.World);
        var play = GamePlay.instance!;
        var clashes = new List<string>();
        foreach (var enemy in play.Enemies)
            Check(run.World, covers, enemy.gameObject, $"{enemy.name} at the start", clashes);
        run.Host.Play(InputScript.Load(Path.Combine(GameRun.ContentDir, "Levels", "solutions", scriptName)), run.LevelOpenedFrame);
        for (int frame = 0; frame < MaxFrames && play.outcome == GamePlay.OutcomeNone; frame++)
        {
            Check(run.World, covers, play.player!.gameObject, $"the ninja on frame {run.Host.ScriptFrame}", clashes);
            // One clash is enough to fail, and stopping here keeps the report from repeating it
            // for each following frame.
            if (clashes.Count > 0) break;
            run.Frames(1);
        }
        Assert.True(clashes.Count == 0, $"{scriptName}: {string.Join("; ", clashes)}");
    }

    /// <summary>Screen rectangles of what floats over the level: the HUD's buttons, the offer's bubble, the banner strip.</summary>
    private static List<(string name, Rect rect)> Covers(World world)
    {
        var list = new List<(string, Rect)>();
        var hud = world.FindAllActive<Canvas>().Single(c => c.name == "HUD");
        foreach (var button in hud.GetComponentsInChildren<Kunaido.Game.Presentation.AnimatedButton>())
            list.Add((button.name, RectTransform.Require(button.gameObject).screenBounds));
        var screens = world.FindAllActive<Canvas>().Single(c => c.name == "Screens");
        // Inactive offers count too, so the bubble's place must stay clear even while it is
        // hidden. The HUD search above takes active buttons only.
        foreach (var offer in screens.GetComponentsInChildren<Kunaido.Game.Progress.OfferIngame>(includeInactive: true))
            list.Add(("the offer bubble", RectTransform.Require(offer.gameObject).screenBounds));
        // The strip is added whether or not a banner is showing: full screen width, from y = 0 up
        // to the banner's height.
        list.Add(("the banner", new Rect(0, 0, world.Screen.width, Kunaido.Game.Platform.LocalAdNetwork.BannerHeightPixels)));
        return list;
    }

    private static void Check(World world, List<(string name, Rect rect)> covers, GameObject body, string what, List<string> clashes)
    {
        var box = body.GetComponent<BoxCollider2D>();
        // A body without a box collider counts as 0.8 by 1.6 units around its position. At (2, 1)
        // its corners are (1.6, 0.2) and (2.4, 1.8).
        var size = box?.size ?? new Vector2(0.8f, 1.6f);
        var centre = new Vector2(body.transform.position.X, body.transform.position.Y) + (box?.offset ?? Vector2.Zero);
        var cam = world.FindMainCamera()!;
        var a = cam.WorldToScreenPoint(new Vector3(centre - size / 2, 0));
        var b = cam.WorldToScreenPoint(new Vector3(centre + size / 2, 0));
        // The smaller and larger coordinates are sorted out after projection, so the rectangle has
        // a positive size whichever way the screen axes run.
        var rect = Rect.MinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        foreach (var (name, cover) in covers)
            if (cover.Overlaps(rect)) clashes.Add($"{name} covers {what} ({centre.X:0.##}, {centre.Y:0.##})");
    }
}
