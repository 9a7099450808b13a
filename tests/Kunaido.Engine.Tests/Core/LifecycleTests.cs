/*
 * Pins down the order in which the engine calls component lifecycle methods. Recorder components
 * write each call into a shared journal, and the tests compare that journal with an exact
 * sequence, usually after clearing it so that it holds the steps of one action or frame. SceneWith
 * builds the common starting scene; the tests then step the world by hand, since creation, start
 * and destruction each happen at different points of a frame.
 */
using System.Collections;

namespace Kunaido.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Builds and loads a scene with one Recorder per name. A name beginning with "child" goes
    /// under the latest name that does not, so "a", "childA", "b" gives two roots with childA under
    /// a.
    /// </summary>
    private static (World world, List<string> journal) SceneWith(params string[] names)
    {
        var world = new World();
        var journal = new List<string>();
        world.Scenes.Register(0, new SceneDefinition("Test", (w, scene) =>
        {
            GameObject? parent = null;
            foreach (var n in names)
            {
                var go = w.CreateObject(n, n.StartsWith("child") ? parent?.transform : null);
                // The journal is assigned after AddComponent, yet Awake is recorded in it, because
                // activation waits until the scene's builder has finished.
                go.AddComponent<Recorder>().journal = journal;
                if (!n.StartsWith("child")) parent = go;
            }
        }));
        // Loads at once, so the journal already holds the Awake and OnEnable steps when this
        // returns.
        world.Scenes.LoadSceneNow(0);
        return (world, journal);
    }

    [Fact]
    public void A_loaded_scene_creates_and_activates_everything_before_any_start_and_starts_before_updates()
    {
        var (world, journal) = SceneWith("a", "childA", "b");
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "childA:Awake", "childA:OnEnable", "b:Awake", "b:OnEnable" }, journal);
        journal.Clear();
        world.Step();
        Assert.Equal(new[]
        {
            "a:Start", "childA:Start", "b:Start",
            "a:Update", "childA:Update", "b:Update",
            "a:LateUpdate", "childA:LateUpdate", "b:LateUpdate",
        }, journal);
    }

    [Fact]
    public void A_copy_made_during_a_frame_is_created_inside_the_call_and_starts_next_frame_with_fields_set_after_the_call()
    {
        var (world, journal) = SceneWith("spawner");
        var template = new CodeTemplate("Copy", w =>
        {
            var go = w.CreateObject("copy");
            // Here too the journal is set before Awake runs: a template's copy is activated after
            // its builder returns.
            go.AddComponent<Recorder>().journal = journal;
            return go;
        });
        var spawner = world.FindFirstActive<Recorder>()!;
        Recorder? made = null;
        spawner.onUpdate = r =>
        {
            // The hook runs in each Update, so this guard limits it to one copy.
            if (made != null) return;
            var copy = world.Instantiate(template, r.transform);
            journal.Add("after-instantiate");
            made = copy.GetComponent<Recorder>()!;
            made.field = 42;
        };
        journal.Clear();
        world.Step();
        // The copy wakes inside Instantiate, before "after-instantiate", but gets neither Start
        // nor LateUpdate in the frame that made it.
        Assert.Equal(new[] { "spawner:Start", "spawner:Update", "copy:Awake", "copy:OnEnable", "after-instantiate", "spawner:LateUpdate" }, journal);
        journal.Clear();
        world.Step();
        Assert.Equal(new[] { "copy:Start", "spawner:Update", "copy:Update", "spawner:LateUpdate", "copy:LateUpdate" }, journal);
        // 42 was assigned after Instantiate returned, so Start sees it although Awake had already
        // run.
        Assert.Equal(42, made!.fieldSeenInStart);
    }

    [Fact]
    public void A_copy_made_in_a_timed_sequence_starts_in_the_next_frame()
    {
        var (world, journal) = SceneWith("spawner");
        var spawner = world.FindFirstActive<Recorder>()!;
        var template = new CodeTemplate("Copy", w =>
        {
            var go = w.CreateObject("copy");
            go.AddComponent<Recorder>().journal = journal;
            return go;
        });
        IEnumerator Spawn()
        {
            yield return null;
            world.Instantiate(template);
            journal.Add("spawned");
        }
        // Runs the spawner's own Start first, to keep it out of the sequence checked below.
        world.Step();
        spawner.StartCoroutine(Spawn());
        journal.Clear();
        world.Step();
        // The sequence resumes between Update and LateUpdate, so a copy made there has missed this
        // frame's starts.
        Assert.Equal(new[] { "spawner:Update", "copy:Awake", "copy:OnEnable", "spawned", "spawner:LateUpdate" }, journal);
        journal.Clear();
        world.Step();
        Assert.StartsWith("copy:Start", journal[0]);
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame()
    {
        var (world, journal) = SceneWith("victim", "observer");
        world.Step();
        var victim = world.FindFirstActive<Recorder>()!;
        Assert.Equal("victim", victim.name);
        bool foundAfterDestroy = false;
        // Results come in hierarchy order, so index 1 is the observer.
        var observer = world.FindAllActive<Recorder>()[1];
        observer.onUpdate = _ =>
        {
            world.Destroy(victim.gameObject);
            // Evaluated straight after Destroy, while the victim must still be alive and findable.
            foundAfterDestroy = world.FindFirstActive<Recorder>() == victim && victim.gameObject.IsAlive;
        };
        journal.Clear();
        world.Step();
        Assert.True(foundAfterDestroy);
        // The victim still gets its LateUpdate; OnDisable and OnDestroy follow once the whole
        // frame's updates are done.
        Assert.Equal(new[] { "victim:Update", "observer:Update", "victim:LateUpdate", "observer:LateUpdate", "victim:OnDisable", "victim:OnDestroy" }, journal);
        Assert.False(victim.gameObject.IsAlive);
        Assert.NotEqual(victim, world.FindFirstActive<Recorder>());
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_reactivation_restores_it()
    {
        var (world, journal) = SceneWith("p", "childA", "childB");
        world.Step();
        var p = world.FindFirstActive<Recorder>()!.gameObject;
        var childB = p.transform.GetChild(1).gameObject;
        // Switched off on its own first, so the parent's later changes must neither disable it
        // again nor bring it back.
        childB.SetActive(false);
        journal.Clear();
        p.SetActive(false);
        Assert.Equal(new[] { "p:OnDisable", "childA:OnDisable" }, journal);
        // Deactivating the parent leaves the child's own flag set, and that flag is what lets
        // reactivation restore it.
        Assert.True(p.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(p.transform.GetChild(0).gameObject.activeInHierarchy);
        journal.Clear();
        p.SetActive(true);
        Assert.Equal(new[] { "p:OnEnable", "childA:OnEnable" }, journal);
        Assert.False(childB.activeInHierarchy);
    }

    [Fact]
    public void An_inactive_object_is_created_on_first_activation_and_starts_once()
    {
        var (world, journal) = SceneWith();
        var go = world.CreateObject("late");
        // Must come before AddComponent, so that the component is added to an inactive object and
        // its Awake is held back.
        go.SetActive(false);
        go.AddComponent<Recorder>().journal = journal;
        world.Step();
        Assert.Empty(journal);
        go.SetActive(true);
        world.Step();
        go.SetActive(false);
        go.SetActive(true);
        world.Step();
        // Awake and Start appear once. The second activation repeats OnEnable alone and goes on to
        // the updates.
        Assert.Equal(new[] { "late:Awake", "late:OnEnable", "late:Start", "late:Update", "late:LateUpdate", "late:OnDisable", "late:OnEnable", "late:Update", "late:LateUpdate" }, journal);
    }

    [Fact]
    public void Kept_objects_survive_a_scene_load_with_their_children_and_the_loaded_notification_precedes_start()
    {
        var world = new World();
        var journal = new List<string>();
        world.Scenes.Register(0, new SceneDefinition("Start", (w, _) =>
        {
            // The keeper has no Recorder of its own; its survival shows through the kid's entries.
            var keeper = w.CreateObject("keeper");
            w.CreateObject("kid", keeper.transform).AddComponent<Recorder>().journal = journal;
            w.CreateObject("temp").AddComponent<Recorder>().journal = journal;
        }));
        world.Scenes.Register(1, new SceneDefinition("Game", (w, _) => w.CreateObject("fresh").AddComponent<Recorder>().journal = journal));
        world.Scenes.sceneLoaded += s => journal.Add($"loaded:{s.name}");
        world.Scenes.LoadSceneNow(0);
        var keeper = world.Scenes.ActiveScene.Roots[0];
        world.Scenes.DontDestroyOnLoad(keeper);
        world.Step();
        journal.Clear();
        // The load is only requested here. The old scene plays out the next frame, and the swap
        // comes at that frame's end.
        world.Scenes.LoadScene(1);
        world.Step();
        // The kept objects come after the active scene in hierarchy order.
        Assert.Equal(new[] { "temp:Update", "kid:Update", "temp:LateUpdate", "kid:LateUpdate", "temp:OnDisable", "temp:OnDestroy", "fresh:Awake", "fresh:OnEnable", "loaded:Game" }, journal);
        Assert.True(keeper.transform.GetChild(0).gameObject.activeInHierarchy);
        journal.Clear();
        world.Step();
        // The new scene's objects were created in the previous step but start in this one.
        Assert.Equal("fresh:Start", journal[0]);
    }
}
