/*
 * Checks how skeleton JSON becomes data, and how faults in it are reported. The fault table feeds
 * broken texts straight to SkeletonJson, while the cache, template and component tests write files
 * into a temporary content root and load them by name through a ContentStore. Faults surface as
 * SkeletonDataException, or as TemplateException when a template names the bad data. The last test
 * reads the example out of the format document, so the document and the reader must agree.
 */
namespace Kunaido.Engine.Tests.Skeleton;

using Kunaido.Engine.Skeleton;

public class SkeletonLoadingTests
{
    /// <summary>
    /// Bones, Slots and Skins are valid fragments that fit together: slot "arm" hangs on bone "arm"
    /// and shows attachment "a", which the default skin defines. A fault row built on them is wrong
    /// only in what it adds.
    /// </summary>
    private const string Bones = "\"bones\": [ { \"name\": \"root\" }, { \"name\": \"arm\", \"parent\": \"root\" } ]";
    private const string Slots = "\"slots\": [ { \"name\": \"arm\", \"bone\": \"arm\", \"attachment\": \"a\" } ]";
    private const string Skins = "\"skins\": { \"default\": { \"arm\": { \"a\": { \"shape\": \"circle\", \"radius\": 1 } } } }";

    /// <summary>
    /// Wraps animation text in an otherwise valid skeleton. With two dollar signs, only double
    /// braces interpolate, so single braces stay as JSON.
    /// </summary>
    private static string With(string animations) => $$"""{ {{Bones}}, {{Slots}}, {{Skins}}, "animations": { {{animations}} } }""";

    /// <summary>
    /// Each row holds the JSON, the path of the field to blame and a piece of the reason. Paths
    /// join names with dots and count list items from zero: keys at 0.5 and then 0.2 blame
    /// rotate[1].time, the later key in the list. The field is null for text that does not parse,
    /// as there is no field to point at.
    /// </summary>
    public static TheoryData<string, string?, string> Faults => new()
    {
        { "{ \"bones\": [ ", null, "not valid JSON" },
        { "{ \"slots\": [] }", "bones", "is missing" },
        { "{ \"bones\": [ { \"name\": \"root\" } ], \"colour\": 1 }", "colour", "unknown field" },
        { "{ \"bones\": [ { \"name\": \"root\" }, { \"name\": \"arm\", \"parent\": \"leg\" } ] }", "bones[1].parent", "no bone \"leg\"" },
        { "{ \"bones\": [ { \"name\": \"root\" }, { \"name\": \"arm\" } ] }", "bones[1]", "needs a parent" },
        { "{ \"bones\": [ { \"name\": \"root\", \"x\": \"1\" } ] }", "bones[0].x", "expected a number" },
        { $$"""{ {{Bones}}, "slots": [ { "name": "arm", "bone": "leg" } ] }""", "slots[0].bone", "no bone \"leg\"" },
        { $$"""{ {{Bones}}, {{Slots}} }""", "slots[0].attachment", "no skin has an attachment \"a\"" },
        { $$"""{ {{Bones}}, {{Slots}}, "skins": { "default": { "arm": { "a": { "shape": "star" } } } } }""", "skins.default.arm.a.shape", "not a shape" },
        { $$"""{ {{Bones}}, {{Slots}}, "skins": { "default": { "arm": { "a": { "shape": "circle", "size": [1, 1], "radius": 1 } } } } }""", "skins.default.arm.a.size", "a circle has no size" },
        { $$"""{ {{Bones}}, {{Slots}}, "skins": { "default": { "arm": { "a": { "shape": "rect", "size": [1, 1], "color": "red" } } } } }""", "skins.default.arm.a.color", "expected a colour" },
        { $$"""{ {{Bones}}, {{Slots}}, "skins": { "default": { "arm": { "a": { "parts": [ { "shape": "polygon", "points": [[0, 0], [1, 0]] } ] } } } } }""", "skins.default.arm.a.parts[0].points", "at least 3 points" },
        { With("""  "wave": { "bones": { "leg": { "rotate": [ { "time": 0, "angle": 1 } ] } } }  """), "animations.wave.bones.leg", "no bone \"leg\"" },
        { With("""  "wave": { "bones": { "arm": { "rotate": [ { "time": 0.5, "angle": 1 }, { "time": 0.2, "angle": 2 } ] } } }  """), "animations.wave.bones.arm.rotate[1].time", "increasing time order" },
        { With("""  "wave": { "bones": { "arm": { "rotate": [ { "time": 0, "value": 1 } ] } } }  """), "animations.wave.bones.arm.rotate[0].value", "unknown field" },
        { With("""  "wave": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 1, "curve": "bouncy" }, { "time": 1, "angle": 2 } ] } } }  """), "animations.wave.bones.arm.rotate[0].curve", "not a curve" },
        { With("""  "wave": { "slots": { "arm": { "attachment": [ { "time": 0, "name": "b" } ] } } }  """), "animations.wave.slots.arm.attachment[0].name", "no skin has an attachment \"b\"" },
        { With("""  "wave": { "slots": { "arm": { "alpha": [ { "time": 0, "alpha": 2 } ] } } }  """), "animations.wave.slots.arm.alpha[0].alpha", "not between 0 and 1" },
        { With("""  "wave": { "duration": 0.5, "events": [ { "time": 1, "name": "hit" } ] }  """), "animations.wave.duration", "shorter than the last key" },
        { With("""  "wave": { "drawOrder": [ { "time": 0, "order": [ "arm", "arm" ] } ] }  """), "animations.wave.drawOrder[0].order[1]", "listed twice" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_name_the_file_and_the_field(string json, string? field, string reason)
    {
        // The path is only a label for the report; the text is passed in, and no file is opened.
        var e = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Read(json, "content/Skeletons/bad.json"));
        Assert.Equal("content/Skeletons/bad.json", e.File);
        Assert.Equal(field, e.Field);
        // Matches a part of the reason, so the wording around it may change; file and field must
        // match exactly.
        Assert.Contains(reason, e.Reason);
        // The message starts with the file, then the field if there is one, so the log line alone
        // is enough to find the fault.
        Assert.StartsWith(field == null ? "content/Skeletons/bad.json: " : $"content/Skeletons/bad.json: {field}: ", e.Message);
    }

    [Fact]
    public void A_complete_file_reads_with_defaults_named_in_the_format()
    {
        var data = SkeletonJson.Read(With("""
            "wave": { "duration": 2, "events": [ { "time": 0.5, "name": "hit", "float": 1.5, "string": "left" } ] }
            """), "Skeletons/arm.json");
        // The JSON has no "name", so the name comes from the file name in the path, without folder
        // or extension.
        Assert.Equal("arm", data.Name);
        var arm = data.FindBone("arm")!;
        Assert.Equal((0f, 0f, 0f, 1f, 1f), (arm.X, arm.Y, arm.Rotation, arm.ScaleX, arm.ScaleY));
        Assert.Equal(Color.white, data.Slots[0].Color);
        var wave = data.FindAnimation("wave")!;
        // The stated duration wins over the last key at 0.5 s, so an animation may hold its pose
        // after its keys run out. A duration shorter than the last key is a fault, as the table
        // shows.
        Assert.Equal(2f, wave.Duration);
        // The event leaves out "int", which reads as 0.
        Assert.Equal(new SkeletonEvent("hit", 0.5f, 0, 1.5f, "left"), wave.Events[0]);
        // With no mix given in the file, the mix time is zero.
        Assert.Equal(0f, data.GetMix("wave", "wave"));
    }

    [Fact]
    public void The_cache_reads_each_file_once_and_names_missing_or_faulty_files()
    {
        var root = Directory.CreateTempSubdirectory("kunaido-skeletons").FullName;
        // The folder is deleted in the finally block, so a failed assertion leaves nothing behind.
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Skeletons"));
            File.WriteAllText(Path.Combine(root, "Skeletons", "arm.json"), Fixtures.Arm);
            // Valid JSON with an unknown bone field, so the failure comes from the format check
            // and not from the parser.
            File.WriteAllText(Path.Combine(root, "Skeletons", "broken.json"), "{ \"bones\": [ { \"name\": \"root\", \"scale\": 2 } ] }");
            var store = new ContentStore(root);
            var cache = SkeletonDataCache.For(store);

            var first = cache.Load("arm");
            // Asking again for the same store, and with the folder in the name, must give the same
            // object: both spellings stand for one file, and the loaded data outlives a single For
            // call.
            Assert.Same(first, SkeletonDataCache.For(store).Load("Skeletons/arm"));

            var missing = Assert.Throws<SkeletonDataException>(() => cache.Load("ghost"));
            // The report gives the full path that was tried, not the short name passed to Load.
            Assert.Equal(Path.Combine(root, "Skeletons", "ghost.json"), missing.File);
            Assert.Contains("does not exist", missing.Message);

            var broken = Assert.Throws<SkeletonDataException>(() => cache.Load("broken"));
            Assert.Equal(Path.Combine(root, "Skeletons", "broken.json"), broken.File);
            Assert.Equal("bones[0].scale", broken.Field);

            // A name that climbs out of the Skeletons folder fails with the same exception type,
            // so callers have one type to catch.
            Assert.Throws<SkeletonDataException>(() => cache.Load("../arm"));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Templates_name_skeleton_data_and_copies_share_it()
    {
        var root = Directory.CreateTempSubdirectory("kunaido-skeletons").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Skeletons"));
            File.WriteAllText(Path.Combine(root, "Skeletons", "arm.json"), Fixtures.Arm);
            var loader = new TemplateLoader();
            // Must be added before Parse, as it is what turns the text "arm" in a template's
            // skeletonData field into loaded data.
            SkeletonDataCache.AddConverter(loader);
            var store = new ContentStore(root, loader);
            var template = loader.Parse("""
                { "components": [ { "type": "SkeletonAnimation", "skeletonData": "arm", "initialSkinName": "skin_red", "animationName": "wave" } ] }
                """, "Figure", store);

            var world = new World();
            var a = world.Instantiate(template).GetComponent<SkeletonAnimation>()!;
            var b = world.Instantiate(template).GetComponent<SkeletonAnimation>()!;
            Assert.True(a.IsValid);
            // The data is shared between copies, but each has its own skeleton, so posing one does
            // not move the other.
            Assert.Same(a.SkeletonData, b.SkeletonData);
            Assert.NotSame(a.Skeleton, b.Skeleton);
            Assert.Equal("skin_red", a.Skeleton.Skin!.Name);
            Assert.Equal("wave", a.AnimationState.GetCurrent(0)!.Animation.Name);

            // The missing file is reported when the template is parsed, before anything is
            // instantiated, and the message names both the component's field and the file.
            var bad = Assert.Throws<TemplateException>(() => loader.Parse("""
                { "components": [ { "type": "SkeletonAnimation", "skeletonData": "ghost" } ] }
                """, "Figure", store));
            Assert.Contains("SkeletonAnimation.skeletonData", bad.Message);
            Assert.Contains("ghost.json", bad.Message);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_component_loads_its_named_data_through_the_worlds_content_store()
    {
        var root = Directory.CreateTempSubdirectory("kunaido-skeletons").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Skeletons"));
            File.WriteAllText(Path.Combine(root, "Skeletons", "arm.json"), Fixtures.Arm);
            var world = new World();
            world.SetService(new ContentStore(root));
            var go = world.CreateObject("figure");
            // Kept inactive while the component is added, so that skeletonDataName is set before
            // activation; the data is then there without a call to Initialize.
            go.SetActive(false);
            var figure = go.AddComponent<SkeletonAnimation>();
            figure.skeletonDataName = "arm";
            go.SetActive(true);
            Assert.True(figure.IsValid);
            Assert.Equal("arm", figure.SkeletonData!.Name);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void The_example_in_the_format_document_loads_and_plays()
    {
        string? doc = null;
        // Climbs from the test binaries' folder until docs/skeleton-format.md turns up, or ends
        // with null at the drive root.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && doc == null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "docs", "skeleton-format.md"))) doc = Path.Combine(dir.FullName, "docs", "skeleton-format.md");
        Assert.NotNull(doc);
        string text = File.ReadAllText(doc);
        // Takes the text between the first json fence and the next closing fence, so the example
        // must stay the first json block in the document.
        int start = text.IndexOf("```json", StringComparison.Ordinal) + "```json".Length;
        string json = text[start..text.IndexOf("```", start, StringComparison.Ordinal)];

        var data = SkeletonJson.Read(json, doc);
        var skeleton = new Kunaido.Engine.Skeleton.Skeleton(data);
        var state = new AnimationState(data);
        var heard = new List<string>();
        // Subscribed before Update, because events are raised while time advances, not when the
        // pose is applied.
        state.Event += (_, e) => heard.Add(e.Name);
        state.SetAnimation(0, "nod", true);
        // The time must lie past the "bow" event and inside the stretch where the eyes are shut,
        // but short of a second "bow" from the loop.
        state.Update(0.85f);
        state.Apply(skeleton);
        Assert.Equal(["bow"], heard);
        Assert.Equal("shut", skeleton.FindSlot("eyes")!.Attachment!.Name);
        Assert.True(skeleton.SetSkin("skin_1"));
        // The slots are not reset after SetSkin, so the skin change itself must swap the
        // attachment that is showing.
        Assert.Equal(2, skeleton.FindSlot("head")!.Attachment!.Parts.Count);
    }
}
