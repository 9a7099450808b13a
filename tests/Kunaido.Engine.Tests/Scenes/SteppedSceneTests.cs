/*
 * Tests scenes that are built in steps through an iterator, both loaded in the background and
 * loaded at once. Recorder components and the scene events write to one shared journal, so a
 * single list shows the order of creation, wake-up, updates and teardown across scenes. World.Step
 * drives background loads, and allowSceneActivation decides whether a prepared scene may replace
 * the active one. Tests clear the journal between phases so that their expectations cover a known
 * span.
 */
using Kunaido.Engine.Tests.Core;

namespace Kunaido.Engine.Tests.Scenes;

public class SteppedSceneTests
{
    /// <summary>
    /// Scene 0 is built in one call and scene 1 in steps. The journal can be assigned after
    /// AddComponent and still catch Awake, because objects made during a scene's build wake once
    /// the build is complete.
    /// </summary>
    private static (World world, List<string> journal) Worlds()
    {
        var world = new World();
        var journal = new List<string>();
        world.Scenes.Register(0, new SceneDefinition("Start", (w, _) => w.CreateObject("old").AddComponent<Recorder>().journal = journal));
        world.Scenes.Register(1, SceneDefinition.InSteps("Game", (w, _) => Steps(w, journal)));
        world.Scenes.sceneLoaded += s => journal.Add($"loaded:{s.name}");
        world.Scenes.scenePrepared += s => journal.Add($"prepared:{s.name}");
        return (world, journal);
    }

    /// <summary>
    /// Each yield ends one step, so there are three. The child is made after its parent but before
    /// the second root, which lets the wake-up order be told apart from a roots-first order.
    /// </summary>
    private static IEnumerable<object?> Steps(World w, List<string> journal)
    {
        var a = w.CreateObject("a");
        a.AddComponent<Recorder>().journal = journal;
        journal.Add("made a");
        yield return null;
        w.CreateObject("childA", a.transform).AddComponent<Recorder>().journal = journal;
        journal.Add("made childA");
        yield return null;
        w.CreateObject("b").AddComponent<Recorder>().journal = journal;
        journal.Add("made b");
    }

    [Fact]
    public void A_background_load_makes_one_step_a_frame_asleep_and_wakes_all_of_it_in_order_when_it_replaces_the_old_scene()
    {
        var (world, journal) = Worlds();
        world.Scenes.LoadSceneNow(0);
        world.Step();
        journal.Clear();
        var op = world.Scenes.LoadSceneAsync(1);
        op.allowSceneActivation = false;

        world.Step();
        // The old scene updates first and the creation step comes after it in the same frame.
        Assert.Equal(new[] { "old:Update", "old:LateUpdate", "made a" }, journal);
        // Made but not in any scene: no creation step, not found, not stepped.
        Assert.Single(world.FindAllActive<Recorder>());
        journal.Clear();
        // Two of these frames finish the remaining steps, and the prepared event comes in the same
        // frame as the last one. Later frames just update the old scene, because activation is
        // held; the first nine entries are enough to show it.
        for (int i = 0; i < 5; i++) world.Step();
        Assert.Equal(new[] { "old:Update", "old:LateUpdate", "made childA", "old:Update", "old:LateUpdate", "made b", "prepared:Game", "old:Update", "old:LateUpdate" },
            journal.Take(9));
        Assert.Equal(AsyncOperation.HeldProgress, op.progress);
        Assert.Equal("Start", world.Scenes.ActiveScene.name);

        journal.Clear();
        op.allowSceneActivation = true;
        world.Step();
        // The swap happens after the old scene's last updates. It is torn down before the new
        // objects wake, and an object gets Awake and OnEnable together before the next one. The
        // new scene has no Start or Update in this frame.
        Assert.Equal(new[]
        {
            "old:Update", "old:LateUpdate", "old:OnDisable", "old:OnDestroy",
            "a:Awake", "a:OnEnable", "childA:Awake", "childA:OnEnable", "b:Awake", "b:OnEnable", "loaded:Game",
        }, journal);
        Assert.True(op.isDone);
        // The child is missing here because it hangs under "a" and is not a root.
        Assert.Equal(new[] { "a", "b" }, world.Scenes.ActiveScene.Roots.Select(r => r.name));
        journal.Clear();
        world.Step();
        Assert.Equal(new[] { "a:Start", "childA:Start", "b:Start" }, journal.Take(3));
    }

    [Fact]
    public void Allowed_in_before_its_steps_ran_the_rest_are_made_in_the_frame_it_replaces_the_old_scene()
    {
        var (world, journal) = Worlds();
        // Registering index 1 again replaces the three-step scene with one of ten steps.
        world.Scenes.Register(1, SceneDefinition.InSteps("Game", (w, _) => Long(w, journal)));
        world.Scenes.LoadSceneNow(0);
        var op = world.Scenes.LoadSceneAsync(1);
        // Activation is not held back, so the load finishes after AsyncLoadFrames frames, and all
        // ten objects must exist by then.
        for (int i = 0; i < SceneManager.AsyncLoadFrames; i++) world.Step();
        Assert.True(op.isDone);
        Assert.Equal(10, journal.Count(j => j.StartsWith("made", StringComparison.Ordinal)));
        Assert.Equal(10, world.Scenes.ActiveScene.Roots.Count);
        // Nothing may come between the prepared event and the teardown of the old scene, so both
        // fall in one frame.
        Assert.Equal(journal.IndexOf("prepared:Game") + 1, journal.IndexOf("old:OnDisable"));
    }

    private static IEnumerable<object?> Long(World w, List<string> journal)
    {
        for (int i = 0; i < 10; i++)
        {
            w.CreateObject($"o{i}");
            journal.Add($"made o{i}");
            yield return null;
        }
    }

    [Fact]
    public void A_scene_in_steps_loaded_at_once_runs_every_step_in_the_load_and_another_background_load_throws_away_what_was_made()
    {
        var (world, journal) = Worlds();
        // No world step is needed: creation, wake-up and the loaded event all happen inside this
        // call.
        world.Scenes.LoadSceneNow(1);
        Assert.Equal(new[] { "made a", "made childA", "made b", "a:Awake", "a:OnEnable", "childA:Awake", "childA:OnEnable", "b:Awake", "b:OnEnable", "loaded:Game" }, journal);

        journal.Clear();
        var first = world.Scenes.LoadSceneAsync(1);
        first.allowSceneActivation = false;
        world.Step();
        // Read before the second load starts, this proves that the first load had already made
        // objects, so there was something to throw away.
        var made = journal.Contains("made a");
        world.Scenes.LoadSceneAsync(0);
        for (int i = 0; i < SceneManager.AsyncLoadFrames; i++) world.Step();
        Assert.True(made);
        // The replaced operation stays unfinished, so code waiting for isDone on it would not be
        // released.
        Assert.False(first.isDone);
        Assert.Equal(new[] { "old" }, world.Scenes.ActiveScene.Roots.Select(r => r.name));
        // The discarded copy never woke, so it has no steps to undo.
        Assert.DoesNotContain("a:Awake", journal);
    }
}
