/*
 * Runs levels headless and checks what each assist changes: marks on the enemies' vision cones, an
 * arrow along the drag, a camera that holds still, and statistics that stop being written. Level
 * starts a run, applies a setting before the level opens and returns once it is open; the caller
 * disposes the run. The tests then drive it by frames, pointer presses or a recorded script, and
 * read the outcome from the world, from files and from statics such as GamePlay.instance. Each
 * test also flips its setting during play, to compare on with off.
 */
using Kunaido.Game.App;
using Kunaido.Game.Enemies;
using Kunaido.Game.Ninja;
using Kunaido.Game.Platform;
using Kunaido.Game.Tests.Play;

namespace Kunaido.Game.Tests.Presentation;

/// <summary>The assists, each switched on through its preference and seen in play on a shipped level.</summary>
public class AssistsTests
{
    private static GameRun Level(int template, Action<World>? choose = null)
    {
        var run = new GameRun(template: template);
        // Runs before the wait below, so the preference is already stored when the level opens.
        choose?.Invoke(run.World);
        Assert.True(run.Until(() => run.LevelOpenedFrame > 0, 2f), "the level did not open");
        run.Frames(2);
        return run;
    }

    private static LineRenderer[] ConeMarks(GameRun run) =>
        GamePlay.instance!.Enemies.SelectMany(e => e.GetComponentsInChildren<LineRenderer>()).Where(l => l.name.Contains("Cone", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Colour_safe_cones_get_a_dark_outline_and_light_stripes_that_follow_the_cone()
    {
        // Disposed before the next run starts, because GamePlay.instance, which ConeMarks reads,
        // is static.
        using (var plain = Level(2))
            Assert.Empty(ConeMarks(plain));

        using var run = Level(2, w => Assists.SetColourSafeCones(w, true));
        run.Frames(1);
        var marks = ConeMarks(run);
        var outline = marks.Single(l => l.name.EndsWith("Cone Outline", StringComparison.Ordinal));
        var stripes = marks.Single(l => l.name.EndsWith("Cone Hatching", StringComparison.Ordinal));
        Assert.True(outline.enabled && stripes.enabled);
        // Told apart without colour: the outline much darker than the stripes.
        static float Luma(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
        Assert.True(Luma(stripes.material!.color) - Luma(outline.material!.color) > 0.6f);
        var cone = GamePlay.instance!.Enemies[0].GetComponentInChildren<FieldOfView>()!;
        // The outline has two points for each ray of the cone, the stripes at least two for every
        // three rays: with 30 rays, 60 points and no fewer than 20.
        Assert.Equal(2 * cone.rayCount, outline.positionCount);
        Assert.True(stripes.positionCount >= 2 * (cone.rayCount / 3));

        // Switched off again, the marks go at once.
        Assists.SetColourSafeCones(run.World, false);
        run.Frames(1);
        Assert.False(outline.enabled || stripes.enabled);
    }

    [Fact]
    public void The_aim_guide_points_the_way_of_the_drag_until_the_kunai_leaves()
    {
        using var run = Level(2, w => Assists.SetAimGuide(w, true));
        var guide = run.World.FindAllActive<AimGuide>().Single();
        var ninja = GamePlay.instance!.player!;
        var at = new Vector2(ninja.transform.position.X, ninja.transform.position.Y);
        run.Host.Press(at);
        run.Frames(1);
        Assert.False(guide.Showing);
        var drag = Vector2.Normalize(new Vector2(1, 2));
        // The drag vector has length 1, so 0.3 and 0.7 are distances in world units, on either
        // side of the half unit at which the kunai leaves.
        run.Host.Press(at + drag * 0.3f);
        run.Frames(1);
        Assert.True(guide.Showing);
        Assert.True(Vector2.Distance(drag, guide.Direction) < 1e-3f, $"the arrow points {guide.Direction}, the drag {drag}");
        // Past half a unit the kunai leaves, the way the arrow showed.
        run.Host.Press(at + drag * 0.7f);
        run.Frames(1);
        Assert.True(ninja.ropeController.activeControll);
        Assert.True(Vector2.Distance(drag, Vector2.Normalize(ninja.ropeController.startDirection)) < 1e-3f);
        run.Frames(1);
        Assert.False(guide.Showing);
        run.Host.Release(at + drag * 0.7f);
        run.Frames(2);

        Assists.SetAimGuide(run.World, false);
        run.Seconds(3);
        run.Host.Press(at);
        run.Frames(1);
        run.Host.Press(at + drag * 0.3f);
        run.Frames(1);
        Assert.False(guide.Showing);
    }

    [Fact]
    public void Reduced_motion_keeps_the_camera_still()
    {
        using var run = Level(2, w => Assists.SetReducedMotion(w, true));
        var cam = run.World.FindMainCamera()!;
        var rest = cam.transform.position;
        CameraShake.instance!.ShakeCamera();
        run.Frames(5);
        Assert.Equal(rest, cam.transform.position);

        Assists.SetReducedMotion(run.World, false);
        // The same call now moves the camera, which shows that the stillness above came from the
        // setting and not from a shake that fails to start.
        CameraShake.instance.ShakeCamera();
        run.Frames(5);
        Assert.NotEqual(rest, cam.transform.position);
    }

    [Fact]
    public void With_statistics_off_nothing_more_is_written_and_the_button_deletes_what_was()
    {
        using var run = Level(0);
        var services = GameServices.Of(run.World);
        var analytics = (JsonLinesAnalytics)services.Analytics;
        var attribution = (JsonLinesAttribution)services.Attribution;
        // The app-open event comes from a service thread; it must be in before the file is measured.
        run.AwaitAnalyticsReady();
        // Both files get an entry while statistics are on and the flush puts it on disk, so the
        // size is a firm baseline and there is something to delete later.
        services.Analytics.LogEvent("before");
        attribution.SendEvent("before");
        run.FlushWrites();
        long size = new FileInfo(analytics.FilePath).Length;

        Assists.SetKeepStatistics(run.World, false);
        services.Analytics.LogEvent("after");
        attribution.SendEvent("after");
        // Replays a stored solution, timed from the frame the level opened, so that a level is
        // played to its outcome with statistics off: events raised by play must not grow the file
        // either.
        run.Host.Play(InputScript.Load(Path.Combine(GameRun.ContentDir, "Levels", "solutions", "Level 0.input")), run.LevelOpenedFrame);
        Assert.True(run.Until(() => GamePlay.instance!.outcome != GamePlay.OutcomeNone, 40f));
        run.FlushWrites();
        Assert.Equal(size, new FileInfo(analytics.FilePath).Length);
        Assert.DoesNotContain("after", File.ReadAllText(attribution.FilePath), StringComparison.Ordinal);

        Assert.True(Assists.DeleteStatistics(run.World));
        Assert.False(File.Exists(analytics.FilePath));
        Assert.False(File.Exists(attribution.FilePath));

        // The choice is kept for the next run.
        Assert.Equal(0, run.Prefs.GetInt(PrefKeys.keepStatistics, 1));
    }
}
