/*
 * Checks that a faulty template fails to load with a message that says which file, which object,
 * which field and why. Most faults are rows of Cases: each row's text becomes Levels/Bad.json in a
 * temporary content folder beside a few templates it may place, and one theory loads it and
 * compares the message and the exception's properties. The remaining tests parse text without a
 * store to check converter failures and placements, or look at what stays in the cache after a
 * failed load. Expected texts are quoted from the loader's messages, so rewording a message means
 * changing the rows too.
 */
namespace Kunaido.Engine.Tests.Templates;

public class TemplateErrorTests
{
    /// <summary>
    /// Relative file path of the level under test; LoadTemplate takes the same path without the
    /// extension, and the root object is named Bad after its last segment.
    /// </summary>
    private const string Bad = "Levels/Bad.json";

    /// <summary>Templates the faulty level may place; each is loaded only by the cases that name it.</summary>
    private static TempContent Content(string badJson) => new TempContent()
        .Json("Characters/Part.json", """
            { 'components': [ { 'type': 'Sentry' } ],
              'children': [ { 'name': 'Head', 'children': [ { 'name': 'Eye', 'components': [ { 'type': 'Lamp' } ] } ] } ] }
            """)
        .Json("Characters/Broken.json", "{ 'children': [ { 'name': 'Arm', 'components': [ { 'type': 'Lamp', 'colour': '#FFFFFF' } ] } ] }")
        .Json("Characters/Loop.json", "{ 'children': [ { 'template': 'Levels/Bad', 'name': 'Back' } ] }")
        .Json(Bad, badJson);

    /// <summary>
    /// Wraps the fields in a Sentry on a child named A, so its faults are reported at Bad/A. The
    /// children text lands directly after the components array and must therefore begin with a
    /// comma, or the JSON itself is malformed. Doubled braces are literal braces in an interpolated
    /// string.
    /// </summary>
    private static string WithSentry(string fields, string children = "") =>
        $"{{ 'children': [ {{ 'name': 'A', 'components': [ {{ 'type': 'Sentry', {fields} }} ] {children} }} ] }}";

    /// <summary>
    /// Places Characters/Part under the name P. The extra text follows the name property, so it
    /// holds further properties of the placement, such as overrides.
    /// </summary>
    private static string Placing(string extra) => $"{{ 'children': [ {{ 'template': 'Characters/Part', 'name': 'P', {extra} }} ] }}";

    /// <summary>
    /// The object path is null where the fault comes before any object is known, as with malformed
    /// JSON. For an example, 'rnage': 2 given to WithSentry must be reported in Levels/Bad.json at
    /// Bad/A, field Sentry.rnage. A fault inside a placed template is reported in that template's
    /// own file, with a path that starts at its own root: Broken/Arm, followed by where it was
    /// placed. References in overrides start at the root of the placing template, so Head/Eye is
    /// looked up under Bad and not under P.
    /// </summary>
    public static TheoryData<string, string, string, string?, string, string> Cases => new()
    {
        // case, level text, file, object path, field, reason
        { "malformed JSON", "{\n  'children': [\n    { 'name': 'A', }\n  ]\n}", Bad, null, "line 3", "malformed JSON" },
        { "not an object", "[1, 2]", Bad, null, "", "a template is a JSON object" },
        { "unknown component type", "{ 'children': [ { 'name': 'A', 'components': [ { 'type': 'Sentinel' } ] } ] }", Bad, "Bad/A", "components[0].type", "unknown component type \"Sentinel\"" },
        { "component type in the wrong case", "{ 'components': [ { 'type': 'lamp' } ] }", Bad, "Bad", "components[0].type", "unknown component type \"lamp\" (did you mean \"Lamp\"?)" },
        { "component without type", "{ 'components': [ { 'range': 1 } ] }", Bad, "Bad", "components[0].type", "needs a \"type\"" },
        { "unknown field", WithSentry("'rnage': 2"), Bad, "Bad/A", "Sentry.rnage", "Sentry has no field \"rnage\" (fields: alertness, awakeCalls, callout, enabled, eye," },
        { "field in the wrong case", WithSentry("'Range': 2"), Bad, "Bad/A", "Sentry.Range", "Sentry has no field \"Range\" (did you mean \"range\"?)" },
        { "getter-only member", WithSentry("'Alertness': 2"), Bad, "Bad/A", "Sentry.Alertness", "Sentry.Alertness is read-only" },
        { "field given twice", WithSentry("'range': 2, 'range': 3"), Bad, "Bad/A", "Sentry.range", "given twice" },
        { "string for a number", WithSentry("'range': 'far'"), Bad, "Bad/A", "Sentry.range", "expected a number, got the string \"far\"" },
        { "fraction for an integer", WithSentry("'lives': 1.5"), Bad, "Bad/A", "Sentry.lives", "expected an integer, got the number 1.5" },
        { "null for a value type", WithSentry("'range': null"), Bad, "Bad/A", "Sentry.range", "null is not a valid number" },
        { "enum name with wrong case", WithSentry("'mood': 'calm'"), Bad, "Bad/A", "Sentry.mood", "\"calm\" is not a Mood (valid: Calm, Alert, Asleep)" },
        { "enum as a number", WithSentry("'mood': 1"), Bad, "Bad/A", "Sentry.mood", "expected a Mood name" },
        { "flag name unknown", WithSentry("'senses': ['Sight', 'Taste']"), Bad, "Bad/A", "Sentry.senses[1]", "\"Taste\" is not a Senses" },
        { "vector of wrong length", WithSentry("'spawn': [1, 2, 3, 4]"), Bad, "Bad/A", "Sentry.spawn", "expected an array of 2 to 3 numbers, got 4" },
        { "unsupported field type", WithSentry("'notes': {}"), Bad, "Bad/A", "Sentry.notes", "fields of type Dictionary<String, Int32> cannot be set from a template" },
        { "nested unknown field", WithSentry("'patrol': { 'lop': true }"), Bad, "Bad/A", "Sentry.patrol.lop", "Patrol has no field \"lop\"" },
        { "nested list element", WithSentry("'patrol': { 'points': [ { 'point': [0, 0] }, { 'point': [1] } ] }"), Bad, "Bad/A", "Sentry.patrol.points[1].point", "expected an array of 2 numbers, got 1" },
        { "colour text", "{ 'components': [ { 'type': 'Lamp', 'color': '#12' } ] }", Bad, "Bad", "Lamp.color", "\"#12\" is not a colour" },
        { "colour out of range", "{ 'components': [ { 'type': 'Lamp', 'color': [1, 2, 0] } ] }", Bad, "Bad", "Lamp.color", "colour channels are 0..1" },
        { "reference to a missing object", WithSentry("'eye': { 'ref': 'A/Nose' }", ", 'children': [ { 'name': 'Head' } ]"), Bad, "Bad/A", "Sentry.eye", "no object at \"A/Nose\": \"Bad/A\" has no child \"Nose\" (children: Head)" },
        { "reference to a missing grandchild", WithSentry("'eye': { 'ref': 'A/Head/Ey' }", ", 'children': [ { 'name': 'Head', 'children': [ { 'name': 'Eye' } ] } ]"), Bad, "Bad/A", "Sentry.eye", "\"Bad/A/Head\" has no child \"Ey\" (children: Eye)" },
        { "reference going up", WithSentry("'eye': { 'ref': '../A' }"), Bad, "Bad/A", "Sentry.eye", "bad path \"../A\"" },
        { "reference without ref", WithSentry("'eye': 'A'"), Bad, "Bad/A", "Sentry.eye", "expected a reference {\"ref\": \"Child/Path\"} to a Transform" },
        { "reference with an unknown key", WithSentry("'eye': { 'ref': 'A', 'path': 'B' }"), Bad, "Bad/A", "Sentry.eye", "\"path\" is not allowed here" },
        { "reference to a missing component", WithSentry("'lamp': { 'ref': 'A' }"), Bad, "Bad/A", "Sentry.lamp", "\"Bad/A\" has no Lamp (its components: Sentry)" },
        { "reference to a base type with two matches", "{ 'components': [ { 'type': 'Sentry', 'part': { 'ref': '' } }, { 'type': 'Solid' } ] }", Bad, "Bad", "Sentry.part", "name one with \"component\"" },
        { "reference naming an unrelated component", WithSentry("'lamp': { 'ref': 'A', 'component': 'Solid' }"), Bad, "Bad/A", "Sentry.lamp", "a Solid is not a Lamp" },
        { "reference with a shared name", WithSentry("'eye': { 'ref': 'A/Head' }", ", 'children': [ { 'name': 'Head' }, { 'name': 'Head' } ]"), Bad, "Bad/A", "Sentry.eye", "has 2 children named \"Head\"" },
        { "unknown object property", "{ 'children': [ { 'name': 'A', 'postion': [1, 2] } ] }", Bad, "Bad/A", "postion", "unknown object property \"postion\"" },
        { "overrides without a placement", "{ 'children': [ { 'name': 'A', 'overrides': {} } ] }", Bad, "Bad/A", "overrides", "unknown object property" },
        { "child without a name", "{ 'children': [ { 'name': 'A', 'children': [ { 'active': true } ] } ] }", Bad, "Bad/A/?", "name", "needs a \"name\"" },
        { "name with a slash", "{ 'children': [ { 'name': 'A/B' } ] }", Bad, "Bad/A/B", "name", "has no '/'" },
        { "unknown layer name", "{ 'children': [ { 'name': 'A', 'layer': 'Platfrom' } ] }", Bad, "Bad/A", "layer", "unknown layer \"Platfrom\"" },
        { "layer out of range", "{ 'children': [ { 'name': 'A', 'layer': 32 } ] }", Bad, "Bad/A", "layer", "layers are 0..31, got 32" },
        { "children not an array", "{ 'children': { 'name': 'A' } }", Bad, "Bad", "children", "expected an array" },
        { "missing placed template", "{ 'children': [ { 'template': 'Characters/Ghost' } ] }", Bad, "Bad/Ghost", "template", "no template \"Characters/Ghost\"" },
        { "placed template path going up", "{ 'children': [ { 'template': '../Secrets', 'name': 'S' } ] }", Bad, "Bad/S", "template", "inside the content folder" },
        { "override of a missing object", Placing("'overrides': { 'Head/Nose:Lamp': { 'on': false } }"), Bad, "Bad/P", "overrides[\"Head/Nose:Lamp\"]", "\"Bad/P/Head\" has no child \"Nose\"" },
        { "override of a missing component", Placing("'overrides': { 'Head:Lamp': { 'on': false } }"), Bad, "Bad/P", "overrides[\"Head:Lamp\"]", "\"Bad/P/Head\" has no Lamp" },
        { "override of an unknown component type", Placing("'overrides': { 'Head/Eye:Lantern': {} }"), Bad, "Bad/P/Head/Eye", "overrides[\"Head/Eye:Lantern\"]", "unknown component type \"Lantern\"" },
        { "override of an unknown field", Placing("'overrides': { 'Head/Eye:Lamp': { 'colour': '#FFFFFF' } }"), Bad, "Bad/P/Head/Eye", "Lamp.colour", "Lamp has no field \"colour\"" },
        { "override of a wrong kind", Placing("'overrides': { ':Sentry': { 'mood': 3 } }"), Bad, "Bad/P", "Sentry.mood", "expected a Mood name" },
        { "override reference relative to the placing template", Placing("'overrides': { 'Sentry': { 'eye': { 'ref': 'Head/Eye' } } }"), Bad, "Bad/P", "Sentry.eye", "\"Bad\" has no child \"Head\"" },
        { "missing template in a field", "{ 'components': [ { 'type': 'LevelInfo', 'reinforcement': { 'template': 'Characters/Ghost' } } ] }", Bad, "Bad", "LevelInfo.reinforcement", "no template \"Characters/Ghost\"" },
        { "template field without an object", "{ 'components': [ { 'type': 'LevelInfo', 'reinforcement': 'Characters/Part' } ] }", Bad, "Bad", "LevelInfo.reinforcement", "expected {\"template\": \"content/path\"}" },
        { "fault inside a placed template", "{ 'children': [ { 'template': 'Characters/Broken' } ] }", "Characters/Broken.json", "Broken/Arm", "Lamp.colour", "(placed at Bad/Broken in " },
        { "template placing itself", "{ 'children': [ { 'template': 'Levels/Bad', 'name': 'Me' } ] }", Bad, "Bad/Me", "template", "makes a cycle: Levels/Bad -> Levels/Bad" },
        { "cycle through another template", "{ 'children': [ { 'template': 'Characters/Loop' } ] }", "Characters/Loop.json", "Loop/Back", "template", "makes a cycle: Levels/Bad -> Characters/Loop -> Levels/Bad (placed at Bad/Loop in " },
    };

    /// <summary>
    /// Each row of Cases runs as a test of its own. The case name plays no part in the load; it
    /// just labels the failure messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_faulty_template_fails_with_a_message_naming_file_object_and_field(
        string @case, string levelText, string file, string? objectPath, string field, string reason)
    {
        using var content = Content(levelText);
        var store = content.Store();

        // The file is read and checked in LoadTemplate, so the fault must surface here, before
        // anything is instantiated.
        var e = Assert.Throws<TemplateException>(() => store.LoadTemplate("Levels/Bad"));

        // Uses Assert.True with a text of its own instead of Assert.Contains, so a failure shows
        // the case name and the full message.
        Assert.True(e.Message.Contains(content.FileOf(file)), $"{@case}: file missing in: {e.Message}");
        // The colons around the path keep a longer one from passing: a message about Bad/A/B does
        // not contain ": Bad/A: ". Rows without a path skip this check, but the ObjectPath
        // comparison below still requires null for them.
        if (objectPath != null) Assert.True(e.Message.Contains($": {objectPath}: "), $"{@case}: path missing in: {e.Message}");
        Assert.True(e.Message.Contains(field), $"{@case}: field missing in: {e.Message}");
        Assert.True(e.Message.Contains(reason), $"{@case}: reason missing in: {e.Message}");
        // The message is searched for parts, whereas File and ObjectPath must match exactly, since
        // callers can read them without parsing the text.
        Assert.Equal(content.FileOf(file), e.File);
        Assert.Equal(objectPath, e.ObjectPath);
        // A template that stayed cached after its failure would be handed out by the next load as
        // if it were complete.
        Assert.False(store.TryGetCached("Levels/Bad", out _), $"{@case}: a faulty template stays cached");
    }

    [Fact]
    public void A_converter_that_refuses_a_value_reports_where_it_is()
    {
        var loader = Fixtures.Loader();
        // The converter knows just the value it was given; context.Error builds the exception that
        // carries the position in the template.
        loader.AddConverter(typeof(SpriteRef), (json, context) => throw context.Error($"no sprite \"{json.GetString()}\""));
        var e = Assert.Throws<TemplateException>(() =>
            loader.Parse("{ \"children\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Sentry\", \"frames\": [\"x\"] } ] } ] }", "Inline/Art"));
        // Compares the whole message to fix the order of its parts: source name, object path,
        // field, reason. The root is called Art after the last segment of Inline/Art, and the
        // index 0 points at the refused element of frames.
        Assert.Equal("Inline/Art: Art/A: Sentry.frames[0]: no sprite \"x\"", e.Message);
    }

    [Fact]
    public void A_converter_that_throws_or_returns_the_wrong_type_is_reported_with_the_field()
    {
        var throwing = Fixtures.Loader();
        // An ordinary exception knows nothing of the template, so the loader has to wrap it,
        // adding the position and the target type and keeping the original text at the end.
        throwing.AddConverter(typeof(SpriteRef), (_, _) => throw new FormatException("bad sprite text"));
        var e1 = Assert.Throws<TemplateException>(() => throwing.Parse("{ \"components\": [ { \"type\": \"Sentry\", \"sprite\": 1 } ] }", "Inline/Art"));
        Assert.Equal("Inline/Art: Art: Sentry.sprite: cannot read a SpriteRef: bad sprite text", e1.Message);

        var wrong = Fixtures.Loader();
        // A converter's result is typed loosely enough for a string to compile here, so the
        // mismatch with SpriteRef can only show when the template is read. The loader must name
        // both types instead of failing on the assignment.
        wrong.AddConverter(typeof(SpriteRef), (_, _) => "not a sprite");
        var e2 = Assert.Throws<TemplateException>(() => wrong.Parse("{ \"components\": [ { \"type\": \"Sentry\", \"sprite\": 1 } ] }", "Inline/Art"));
        Assert.Contains("Sentry.sprite: the converter for SpriteRef returned a String", e2.Message);
    }

    [Fact]
    public void Templates_parsed_from_text_cannot_place_others_without_a_store()
    {
        // A loader used on its own has no content folder to fetch Characters/Part from. The
        // placement gives no name, so the error path uses the last segment of the template path,
        // Alone/Part.
        var e = Assert.Throws<TemplateException>(() =>
            Fixtures.Loader().Parse("{ \"children\": [ { \"template\": \"Characters/Part\" } ] }", "Inline/Alone"));
        Assert.Contains("Inline/Alone: Alone/Part: template: cannot load \"Characters/Part\"", e.Message);
    }

    [Fact]
    public void Templates_that_named_a_faulty_one_while_it_loaded_are_not_kept()
    {
        // The two templates name each other through their reinforcement fields, but just
        // Levels/Bad has a fault of its own, the unknown property bogus. Loading it brings in
        // Characters/Caller along the way, which then refers to a template that never finishes.
        using var content = new TempContent()
            .Json("Characters/Caller.json", "{ 'components': [ { 'type': 'LevelInfo', 'reinforcement': { 'template': 'Levels/Bad' } } ] }")
            .Json(Bad, "{ 'components': [ { 'type': 'LevelInfo', 'reinforcement': { 'template': 'Characters/Caller' } } ], 'children': [ { 'name': 'A', 'bogus': 1 } ] }");
        var store = content.Store();
        Assert.Throws<TemplateException>(() => store.LoadTemplate("Levels/Bad"));
        // Keeping Caller would leave the cache with a template whose field points at the failed
        // one, so it has to go as well.
        Assert.False(store.TryGetCached("Characters/Caller", out _));
        // Loaded directly, Caller meets the fault in Levels/Bad again and must fail instead of
        // coming from the cache.
        Assert.Throws<TemplateException>(() => store.LoadTemplate("Characters/Caller"));
    }
}
