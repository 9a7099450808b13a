/*
 * Checks how JSON level and character templates become live object trees: names, transforms,
 * component fields, references, overrides and error reports. Content reaches a test in one of
 * three ways: the shared example on disk, files written to a TempContent, or a string given
 * straight to the loader's Parse. The resulting template then goes through World.Instantiate, and
 * the assertions read the copy it returns. Each test makes its own world and store or loader, so
 * they share no state in memory, but several depend on the exact contents of the example under
 * Fixtures.Folder.
 */
namespace Kunaido.Engine.Tests.Templates;

public class TemplateLoadingTests
{
    /// <summary>
    /// Builds a fresh world, store and level per call, so a test may change its copy freely. The
    /// world is never stepped here, so whatever the callers observe was done by Instantiate itself.
    /// The store is returned as well because one test compares a field with the template that the
    /// same store hands out.
    /// </summary>
    private static (World world, ContentStore store, GameObject level) LoadExample()
    {
        var world = new World();
        var store = new ContentStore(Fixtures.Folder, Fixtures.Loader());
        var level = world.Instantiate(store.LoadTemplate("Levels/Level 0"));
        return (world, store, level);
    }

    /// <summary>
    /// The path is relative to root and does not include root's own name, as in "Enemies/Left". The
    /// null-forgiving marks check nothing at run time: a wrong path fails here on the dereference,
    /// while a component that is not found only shows up in the caller.
    /// </summary>
    private static T Get<T>(GameObject root, string path) where T : Component =>
        root.transform.Find(path)!.gameObject.GetComponent<T>()!;

    [Fact]
    public void The_example_level_builds_its_tree_with_object_settings_and_component_fields()
    {
        var (_, _, level) = LoadExample();

        Assert.Equal("Level 0", level.name);
        // Array equality also fixes the order, so the children must come out as Ground, Exit,
        // Enemies and there may be no fourth one.
        Assert.Equal(new[] { "Ground", "Exit", "Enemies" }, level.transform.Children.Select(c => c.gameObject.name));
        var ground = level.transform.Find("Ground")!;
        Assert.Equal(8, ground.gameObject.layer);
        Assert.Equal(new Vector3(0, -4, 0), ground.localPosition);
        Assert.Equal(new Vector3(10.8f, 1, 1), ground.localScale);
        // Exit is inactive, yet Find must still return it; a lookup that skipped inactive objects
        // would fail here before the activeSelf check.
        var exit = level.transform.Find("Exit")!.gameObject;
        Assert.False(exit.activeSelf);
        Assert.Equal("Finish", exit.tag);

        var left = Get<Sentry>(level, "Enemies/Left");
        Assert.Equal("Enemy", left.gameObject.tag);
        Assert.Equal(9, left.gameObject.layer);
        Assert.Equal(new Vector3(-3, -3, 0), left.transform.localPosition);
        Assert.Equal(Mood.Calm, left.mood);
        Assert.Equal(Senses.Sight | Senses.Hearing, left.senses);
        Assert.Equal(4.5f, left.range);
        Assert.Equal(2, left.Alertness);
        Assert.True(left.patrol.loop);
        // Projecting each point to a tuple compares values and order together, without needing
        // equality on the point type itself.
        Assert.Equal(new[] { (new Vector2(-1, 0), 0.5f), (new Vector2(1, 0), 1.5f) }, left.patrol.points.Select(p => (p.point, p.wait)));
        Assert.Equal(new Vector3(0.15f, 0, 0), left.eye!.localPosition);
        // The expected colour comes from the engine's own hex parser. If that parser rejected the
        // text, the expectation would fall back to the default colour.
        Assert.Equal(Color.TryParseHex("#FFD040", out var amber) ? amber : default, left.lamp!.color);
    }

    [Fact]
    public void References_resolve_to_the_objects_and_components_of_the_same_copy()
    {
        // Left and Right are compared side by side because both hold a Head/Eye. A reference
        // resolved by bare name, or against a shared copy, could hand one sentry the other's eye.
        var (_, store, level) = LoadExample();
        var left = Get<Sentry>(level, "Enemies/Left");
        var right = Get<Sentry>(level, "Enemies/Right");

        Assert.Same(level.transform.Find("Enemies/Left/Head/Eye"), left.eye);
        Assert.Same(level.transform.Find("Enemies/Right/Head/Eye"), right.eye);
        Assert.Same(Get<Lamp>(level, "Enemies/Right/Head/Eye"), right.lamp);
        // A reference may cross from one placement to its sibling: Right targets the Sentry
        // component on Left. Left names no target and so stays null.
        Assert.Same(left, right.target);
        Assert.Null(left.target);

        var info = level.GetComponent<LevelInfo>()!;
        Assert.Equal("Two sentries", info.title);
        Assert.Equal(new[] { left, right }, info.watchers);
        Assert.Same(level.transform.Find("Exit")!.gameObject, info.exit);
        // This field holds the template itself, not a copy of it. Assert.Same therefore also
        // requires the store to return one instance per path, both when it resolves the field and
        // when it is asked again here.
        Assert.Same(store.LoadTemplate("Characters/Sentry"), info.reinforcement);
    }

    [Fact]
    public void Overrides_change_only_the_placement_that_names_them()
    {
        var (_, _, level) = LoadExample();
        var left = Get<Sentry>(level, "Enemies/Left");
        var right = Get<Sentry>(level, "Enemies/Right");

        Assert.Equal(Mood.Alert, right.mood);
        // Range is 4.5 on both sentries, which shows that overriding mood on Right leaves the
        // fields it does not mention at the template's values.
        Assert.Equal(4.5f, right.range);
        Assert.Equal(new Vector3(-1, 1, 1), right.transform.localScale);
        Assert.Equal(new Color(1, 0, 0, 1), right.lamp!.color);
        Assert.Equal(Mood.Calm, left.mood);
        Assert.NotEqual(left.lamp!.color, right.lamp.color);
    }

    [Fact]
    public void Each_copy_gets_its_own_lists_and_plain_objects()
    {
        var world = new World();
        var template = new ContentStore(Fixtures.Folder, Fixtures.Loader()).LoadTemplate("Characters/Sentry");
        var a = world.Instantiate(template).GetComponent<Sentry>()!;
        var b = world.Instantiate(template).GetComponent<Sentry>()!;

        // Both the plain object and the list inside it must be distinct. Clearing one list and
        // still finding 2 points in the other proves the separation by effect as well as by
        // identity.
        Assert.NotSame(a.patrol, b.patrol);
        Assert.NotSame(a.patrol.points, b.patrol.points);
        a.patrol.points.Clear();
        Assert.Equal(2, b.patrol.points.Count);
        Assert.NotSame(a.eye, b.eye);
    }

    [Fact]
    public void Instantiate_runs_creation_steps_inside_the_call_with_fields_and_references_already_set()
    {
        var (_, _, level) = LoadExample();
        var left = Get<Sentry>(level, "Enemies/Left");
        var right = Get<Sentry>(level, "Enemies/Right");

        // The InAwake fields are snapshots taken during awake, so comparing them with the expected
        // values shows what was set at that moment, not what was filled in later. The target check
        // is the strictest: it points at a different sentry, so references across the whole level
        // must be resolved before any awake that reads them.
        Assert.Equal(1, right.awakeCalls);
        Assert.Equal(4.5f, right.rangeInAwake);
        Assert.Same(right.eye, right.eyeInAwake);
        Assert.Same(left, right.targetInAwake);
    }

    [Fact]
    public void An_inactive_placed_root_keeps_its_fields_and_is_created_when_first_activated()
    {
        // The example's Sentry file is copied in so that the path "Characters/Sentry" resolves
        // within this temporary content as well.
        using var content = new TempContent()
            .Json("Characters/Sentry.json", File.ReadAllText(Path.Combine(Fixtures.Folder, "Characters", "Sentry.json")))
            .Json("Levels/Sleeping.json", "{ 'children': [ { 'template': 'Characters/Sentry', 'active': false, 'overrides': { 'Sentry': { 'range': 7 } } } ] }");
        var world = new World();
        var level = world.Instantiate(content.Store().LoadTemplate("Levels/Sleeping"));
        // The placement gives no name, so the object is called after the last part of its template
        // path: "Characters/Sentry" becomes "Sentry".
        var sentry = level.transform.Find("Sentry")!.gameObject.GetComponent<Sentry>()!;

        // The override to 7 is already in the field while awake has not run. Activation then runs
        // awake once, and rangeInAwake of 7 shows that it saw the override and not the template's
        // 4.5.
        Assert.Equal(0, sentry.awakeCalls);
        Assert.Equal(7f, sentry.range);
        sentry.gameObject.SetActive(true);
        Assert.Equal(1, sentry.awakeCalls);
        Assert.Equal(7f, sentry.rangeInAwake);
    }

    [Fact]
    public void Placements_nest_and_an_outer_template_reaches_into_them_by_path()
    {
        // Three levels of nesting: Camp places Keeper, which places Lantern. An override key is an
        // object path, a colon and a component type; ":Lamp" and plain "Sentry" address the placed
        // root, while "Lantern:Lamp" goes one level down. References are resolved from the root of
        // the template that writes them, so "/" inside Keeper means the keeper, and Camp has to
        // write "Keeper" to reach the same object.
        using var content = new TempContent()
            .Json("Props/Lantern.json", "{ 'components': [ { 'type': 'Lamp', 'color': '#FFFFFF' } ] }")
            .Json("Characters/Keeper.json", """
                { 'components': [ { 'type': 'Sentry', 'lamp': { 'ref': 'Lantern' }, 'home': { 'ref': '/' } } ],
                  'children': [ { 'template': 'Props/Lantern', 'position': [0.5, 1], 'overrides': { ':Lamp': { 'on': false } } } ] }
                """)
            .Json("Levels/Camp.json", """
                { 'components': [ { 'type': 'LevelInfo', 'props': [ { 'ref': 'Keeper/Lantern' }, { 'ref': 'Keeper/Hat' } ] } ],
                  'children': [ { 'template': 'Characters/Keeper',
                                  'components': [ { 'type': 'Solid', 'size': [2, 3] } ],
                                  'children': [ { 'name': 'Hat' } ],
                                  'overrides': { 'Lantern:Lamp': { 'color': '#00FF00', 'Intensity': 0.5 },
                                                 'Sentry': { 'part': { 'ref': 'Keeper', 'component': 'Solid' } } } } ] }
                """);
        var world = new World();
        var camp = world.Instantiate(content.Store().LoadTemplate("Levels/Camp"));

        var keeper = camp.transform.Find("Keeper")!.gameObject;
        var sentry = keeper.GetComponent<Sentry>()!;
        var lamp = Get<Lamp>(camp, "Keeper/Lantern");
        // Overrides from both levels land on one lamp: Keeper turns it off, Camp sets colour and
        // intensity, and neither undoes the other. The two-number position leaves z at 0.
        Assert.Same(lamp, sentry.lamp);
        Assert.Same(keeper, sentry.home);
        Assert.False(lamp.on);
        Assert.Equal(new Color(0, 1, 0, 1), lamp.color);
        Assert.Equal(0.5f, lamp.Intensity);
        Assert.Equal(new Vector3(0.5f, 1, 0), lamp.transform.localPosition);
        // The Solid was added by Camp's placement and is not part of Keeper's file, so added
        // components must exist before references in the overrides are resolved.
        Assert.Same(keeper.GetComponent<Solid>(), sentry.part);
        Assert.Equal(new Vector2(2, 3), keeper.GetComponent<Solid>()!.size);
        // Hat is likewise added by the placement, yet Camp's own component can refer to it. The
        // list keeps the order of the JSON array.
        Assert.Equal(new[] { lamp.gameObject, keeper.transform.Find("Hat")!.gameObject }, camp.GetComponent<LevelInfo>()!.props);
    }

    [Fact]
    public void A_file_that_is_one_placement_is_a_variant_named_after_its_file()
    {
        // Here the placement is the root of the file and not a child. The copy takes its name from
        // the file, "Sleepy Sentry", where a placed child would have been called "Sentry".
        using var content = new TempContent()
            .Json("Characters/Sentry.json", File.ReadAllText(Path.Combine(Fixtures.Folder, "Characters", "Sentry.json")))
            .Json("Characters/Sleepy Sentry.json", "{ 'template': 'Characters/Sentry', 'overrides': { 'Sentry': { 'mood': 'Asleep' }, 'Head/Eye:Lamp': { 'on': false } } }");
        var copy = new World().Instantiate(content.Store().LoadTemplate("Characters/Sleepy Sentry"));

        Assert.Equal("Sleepy Sentry", copy.name);
        Assert.Equal(Mood.Asleep, copy.GetComponent<Sentry>()!.mood);
        // The lamp is read through the sentry's reference, so this covers both the nested override
        // on Head/Eye and the reference still leading to that same lamp.
        Assert.False(copy.GetComponent<Sentry>()!.lamp!.on);
        Assert.Equal(4.5f, copy.GetComponent<Sentry>()!.range);
    }

    [Fact]
    public void A_template_field_may_name_the_template_that_holds_it()
    {
        // Loop refers to itself, so resolving the field must yield the template already being
        // loaded. Loading the path afresh for each mention would never end.
        using var content = new TempContent()
            .Json("Levels/Loop.json", "{ 'components': [ { 'type': 'LevelInfo', 'reinforcement': { 'template': 'Levels/Loop' } } ] }");
        var store = content.Store();
        var template = store.LoadTemplate("Levels/Loop");
        var copy = new World().Instantiate(template);
        Assert.Same(template, copy.GetComponent<LevelInfo>()!.reinforcement);
    }

    [Fact]
    public void Values_of_every_plain_kind_and_explicit_nulls_are_set()
    {
        // The score of 9000000000 does not fit in 32 bits, so it catches a reader that narrows to
        // int. An explicit null must be accepted as a value, an empty flags array means no flags,
        // and a two-number vector gets z = 0.
        var template = Fixtures.Loader().Parse("""
            { "components": [ { "type": "Sentry", "lives": -3, "score": 9000000000, "reaction": 0.125,
                                "limit": null, "callout": null, "spawn": [1, 2], "senses": [],
                                "patrol": { "marker": { "ref": "" }, "points": [] } } ] }
            """, "Inline/Kinds");
        var sentry = new World().Instantiate(template).GetComponent<Sentry>()!;
        Assert.Equal(-3, sentry.lives);
        Assert.Equal(9000000000L, sentry.score);
        Assert.Equal(0.125, sentry.reaction);
        Assert.Null(sentry.limit);
        Assert.Null(sentry.callout);
        Assert.Equal(new Vector3(1, 2, 0), sentry.spawn);
        Assert.Equal(Senses.None, sentry.senses);
        Assert.Same(sentry.transform, sentry.patrol.marker);
        Assert.Empty(sentry.patrol.points);
        // Parsed text has no file, so the root is named after the last part of the path given to
        // Parse: "Inline/Kinds" gives "Kinds".
        Assert.Equal("Kinds", sentry.gameObject.name);
    }

    [Fact]
    public void Rotation_is_degrees_about_the_view_axis_or_full_euler_angles()
    {
        // A single number is shorthand: rotation 30 becomes (0, 0, 30) and scale 2 becomes (2, 2,
        // 2). An array of three is taken axis by axis.
        var template = Fixtures.Loader().Parse("""
            { "children": [ { "name": "Tilted", "rotation": 30, "scale": 2 }, { "name": "Flipped", "rotation": [0, 180, 0] } ] }
            """, "Inline/Rotations");
        var root = new World().Instantiate(template);
        Assert.Equal(new Vector3(0, 0, 30), root.transform.Find("Tilted")!.localEulerAngles);
        Assert.Equal(new Vector3(2, 2, 2), root.transform.Find("Tilted")!.localScale);
        Assert.Equal(new Vector3(0, 180, 0), root.transform.Find("Flipped")!.localEulerAngles);
    }

    [Fact]
    public void Layer_names_go_through_the_loader_hook()
    {
        var loader = Fixtures.Loader();
        // The hook has to be set before Parse and Instantiate run, since the loader relies on it
        // to turn "Platform" into 8.
        loader.LayerFromName = name => name == "Platform" ? 8 : -1;
        var root = new World().Instantiate(loader.Parse("{ \"layer\": \"Platform\" }", "Inline/Layer"));
        Assert.Equal(8, root.layer);
    }

    [Fact]
    public void Converters_read_the_kinds_the_game_adds_in_fields_and_arrays()
    {
        var loader = Fixtures.Loader();
        var seen = new List<string>();
        // The converter runs once per value, not once per field, and an array element's field name
        // carries its index. Recording the context on each call lets the test pin down the number
        // of calls, their order and the location a game could put in its error messages.
        loader.AddConverter(typeof(SpriteRef), (json, context) =>
        {
            seen.Add($"{context.ObjectPath}|{context.Field}");
            return json.GetString() is { Length: > 0 } path ? new SpriteRef(path) : throw context.Error("a sprite needs a path");
        });
        var sentry = new World().Instantiate(loader.Parse("""
            { "components": [ { "type": "Sentry", "sprite": "Sprites/sentry", "frames": ["Sprites/a", "Sprites/b"] } ] }
            """, "Inline/Sprites")).GetComponent<Sentry>()!;

        Assert.Equal(new SpriteRef("Sprites/sentry"), sentry.sprite);
        Assert.Equal(new[] { new SpriteRef("Sprites/a"), new SpriteRef("Sprites/b") }, sentry.frames);
        // "Sprites" before the bar is the root object's name, taken from "Inline/Sprites"; it is
        // not part of any sprite path.
        Assert.Equal(new[] { "Sprites|Sentry.sprite", "Sprites|Sentry.frames[0]", "Sprites|Sentry.frames[1]" }, seen);
        // A type takes one converter only, so a second registration throws instead of replacing
        // the first.
        Assert.Throws<InvalidOperationException>(() => loader.AddConverter(typeof(SpriteRef), (_, _) => new SpriteRef("x")));
    }

    [Fact]
    public void A_value_its_setter_refuses_fails_the_copy_and_leaves_nothing_behind()
    {
        var world = new World();
        var template = Fixtures.Loader().Parse("""
            { "children": [ { "name": "Eye", "components": [ { "type": "Lamp", "Intensity": -1 } ] } ] }
            """, "Inline/Dim");

        // Parse accepts the -1; the setter refuses it only once a copy is built. The message must
        // lead from template path to object path to field, and still carry the setter's own text.
        var e = Assert.Throws<TemplateException>(() => world.Instantiate(template));
        Assert.Contains("Inline/Dim: Dim/Eye: Lamp.Intensity: ", e.Message);
        Assert.Contains("intensity cannot be negative", e.Message);
        Assert.Empty(world.Scenes.ActiveScene.Roots);
        // The world must stay usable after the failure. A later copy succeeds and is the only
        // root, so nothing of the failed one turns up late.
        Assert.NotNull(world.Instantiate(Fixtures.Loader().Parse("{}", "Inline/Empty")));
        Assert.Single(world.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Building_outside_instantiate_is_refused_because_creation_steps_would_run_before_fields_are_set()
    {
        var template = Fixtures.Loader().Parse("{}", "Inline/Empty");
        // Build is refused even for an empty template, so the check concerns the way it is called
        // and not the content.
        Assert.Throws<InvalidOperationException>(() => template.Build(new World()));
    }

    [Fact]
    public void The_documented_example_is_the_fixture_the_tests_load()
    {
        // Line endings are normalised on both sides so that a checkout's settings cannot fail the
        // test. The text must match to the character, and the closing fence has to follow it
        // directly, so editing either fixture means making the same edit in the document.
        var doc = File.ReadAllText(Path.Combine(Fixtures.RepositoryRoot, "docs", "level-format.md")).ReplaceLineEndings("\n");
        foreach (var file in new[] { "Characters/Sentry.json", "Levels/Level 0.json" })
        {
            var text = File.ReadAllText(Path.Combine(Fixtures.Folder, file)).ReplaceLineEndings("\n");
            Assert.Contains($"`{file}`:\n\n```json\n{text}```", doc);
        }
    }
}
