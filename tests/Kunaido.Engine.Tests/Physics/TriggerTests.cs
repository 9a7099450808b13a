/*
 * Checks when trigger entries are reported, to whom and in what order. Listen puts an EntryLog on
 * a collider's object, and the logs of a test share one journal, so the order across objects can
 * be compared as a single list. Tests move or switch colliders and then call StepFrames, since
 * entries are found in physics steps and not at the moment of the change. Each report needs an
 * overlap that was absent before, with at least one trigger in the pair.
 */
namespace Kunaido.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>Notes "object<-other" for every trigger entry it hears.</summary>
    private sealed class EntryLog : Component
    {
        /// <summary>
        /// Starts as a private list; Listen swaps in the shared one. A log that keeps its own list
        /// stays out of the comparison.
        /// </summary>
        public List<string> journal = new();
        public Action<Collider2D>? onEnter;

        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            // Written before onEnter runs, so an entry is noted even if the handler throws or
            // removes a collider.
            journal.Add($"{name}<-{other.name}");
            onEnter?.Invoke(other);
        }
    }

    private static (World w, List<string> journal) Setup()
    {
        var w = new World();
        // Runs a frame while the world is still empty, so colliders added later join a world that
        // is already running.
        w.StepFrames(1);
        return (w, new List<string>());
    }

    private static T Listen<T>(T c, List<string> journal) where T : Collider2D
    {
        // The journal must be set before the next step, or the first entries would go to the
        // private list.
        c.gameObject.AddComponent<EntryLog>().journal = journal;
        return c;
    }

    [Fact]
    public void Entering_a_trigger_tells_both_objects_once_and_again_after_leaving()
    {
        var (w, journal) = Setup();
        var zone = Listen(w.Box("zone", Vector2.Zero, new Vector2(2, 2)), journal);
        zone.isTrigger = true;
        var ball = Listen(w.Circle("ball", new Vector2(-5, 0), 0.5f), journal);

        w.StepFrames();
        Assert.Empty(journal);

        // The ball's right edge is at -0.9, just past the zone's edge at -1.
        ball.transform.position = new Vector3(-1.4f, 0, 0);
        w.StepFrames(6);
        // Six frames hold several steps, yet each side hears of the entry once. The zone comes
        // first as it is earlier in the hierarchy.
        Assert.Equal(new[] { "zone<-ball", "ball<-zone" }, journal);

        ball.transform.position = new Vector3(0.5f, 0, 0);
        w.StepFrames(6);
        // Moving about inside the zone is no new entry.
        Assert.Equal(2, journal.Count);

        ball.transform.position = new Vector3(5, 0, 0);
        // A step has to see the ball outside; moving it away and back without one would leave the
        // pair overlapping.
        w.StepFrames();
        ball.transform.position = Vector3.Zero;
        w.StepFrames();
        Assert.Equal(new[] { "zone<-ball", "ball<-zone", "zone<-ball", "ball<-zone" }, journal);
    }

    [Fact]
    public void Triggers_enter_each_other_and_solid_pairs_never_report()
    {
        var (w, journal) = Setup();
        var a = Listen(w.Circle("a", Vector2.Zero, 1), journal);
        var b = Listen(w.Circle("b", new Vector2(1.5f, 0), 1), journal);
        // Spans x from -1.5 to -0.5, so it overlaps a but not b, which starts at 0.5.
        Listen(w.Box("c", new Vector2(-1, 0), Vector2.One), journal);
        w.StepFrames();
        Assert.Empty(journal);

        // Nothing moves: turning into a trigger while already overlapping counts as entering.
        a.isTrigger = true;
        b.isTrigger = true;
        w.StepFrames();
        // One trigger in a pair is enough, so the solid c both reports and is reported.
        Assert.Equal(new[] { "a<-b", "b<-a", "a<-c", "c<-a" }, journal);
    }

    [Fact]
    public void Entries_of_one_step_arrive_in_hierarchy_order()
    {
        var (w, journal) = Setup();
        var zone = Listen(w.Box("zone", new Vector2(0, 10), new Vector2(4, 4)), journal);
        zone.isTrigger = true;
        var first = Listen(w.Circle("first", Vector2.Zero, 0.5f), journal);
        var second = Listen(w.Circle("second", Vector2.Zero, 0.5f), journal);
        second.transform.SetAsFirstSibling();
        w.StepFrames();

        first.transform.position = new Vector3(1, 10, 0);
        second.transform.position = new Vector3(-1, 10, 0);
        w.StepFrames();
        // The hierarchy is now second, zone, first. Pairs are sorted by their earlier member, then
        // by the other, and within a pair the earlier one hears first.
        Assert.Equal(new[] { "second<-zone", "zone<-second", "zone<-first", "first<-zone" }, journal);
    }

    [Fact]
    public void A_collider_that_disappears_leaves_and_enters_again_when_it_returns()
    {
        var (w, journal) = Setup();
        var zone = Listen(w.Box("zone", Vector2.Zero, new Vector2(2, 2)), journal);
        zone.isTrigger = true;
        var ball = Listen(w.Circle("ball", Vector2.Zero, 0.5f), journal);
        w.StepFrames();
        Assert.Equal(2, journal.Count);

        // Switched off and on between two steps: it still left.
        ball.gameObject.SetActive(false);
        ball.gameObject.SetActive(true);
        w.StepFrames();
        Assert.Equal(4, journal.Count);

        ball.enabled = false;
        // Being switched off ends the overlap without a report; the two new entries come only
        // after it is enabled again.
        w.StepFrames();
        Assert.Equal(4, journal.Count);
        ball.enabled = true;
        w.StepFrames();
        Assert.Equal(6, journal.Count);
    }

    [Fact]
    public void A_handler_that_removes_a_collider_stops_the_reports_about_it()
    {
        var (w, journal) = Setup();
        var pickup = Listen(w.Circle("pickup", Vector2.Zero, 0.5f), journal);
        pickup.isTrigger = true;
        // The pickup is first in the hierarchy, so this runs before the other side of its first
        // pair is told.
        pickup.GetComponent<EntryLog>()!.onEnter = _ => pickup.gameObject.SetActive(false);
        Listen(w.Box("other", new Vector2(0.2f, 0), Vector2.One), journal);
        Listen(w.Box("third", new Vector2(-0.2f, 0), Vector2.One), journal);
        w.StepFrames();
        // Three more reports were due, to other about the pickup and both ways with third; they
        // are dropped once it is inactive.
        Assert.Equal(new[] { "pickup<-other" }, journal);
    }

    [Fact]
    public void Disabled_components_hear_entries_and_a_failing_handler_does_not_stop_the_others()
    {
        var (w, journal) = Setup();
        var errors = new List<string>();
        w.Log.AddSink((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        var zone = w.Box("zone", Vector2.Zero, Vector2.One);
        zone.isTrigger = true;
        var failing = zone.gameObject.AddComponent<EntryLog>();
        // This log keeps its private journal, so its own entry does not show up in the shared one.
        failing.onEnter = _ => throw new InvalidOperationException("boom");
        var quiet = zone.gameObject.AddComponent<EntryLog>();
        quiet.journal = journal;
        quiet.enabled = false;
        w.Circle("ball", Vector2.Zero, 0.5f);
        w.StepFrames();
        // The ball has no log, so the one entry comes from the disabled component, which is called
        // after the failing one.
        Assert.Equal(new[] { "zone<-ball" }, journal);
        Assert.Single(errors);
        Assert.Contains("boom", errors[0]);
    }
}
