/*
 * Writes a small content folder to the temp directory, then times loading a level template from it
 * and instantiating that level in a world. Setup creates the files, the store and the world, and
 * loads the level that InstantiateLevel copies; Cleanup deletes the folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kunaido.Engine.Core;
using Kunaido.Engine.Templates;

namespace Kunaido.Bench;

/// <summary>Loading a level of twenty placed characters, and making a copy of it.</summary>
[MemoryDiagnoser]
public class TemplateBenchmarks
{
    private string root = "";
    private ContentStore store = null!;
    private JsonTemplate level = null!;
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The random suffix keeps runs at the same time out of each other's folder, so Cleanup
        // deletes only its own.
        root = Path.Combine(Path.GetTempPath(), "kunaido-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Characters"));
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        File.WriteAllText(Path.Combine(root, "Characters", "Guard.json"), """
            { "layer": 9, "components": [ { "type": "BenchGuard", "range": 4.5, "eye": { "ref": "Head/Eye" },
                "route": [ [-1, 0], [1, 0], [1, 2] ] } ],
              "children": [ { "name": "Head", "position": [0, 0.8], "children": [ { "name": "Eye", "position": [0.1, 0] } ] } ] }
            """);
        // Places the guards in rows of five by remainder and whole division: guard 7 stands at (2,
        // 1) and overrides its range with 7.
        var guards = string.Join(",\n", Enumerable.Range(0, 20).Select(i =>
            $$"""{ "template": "Characters/Guard", "name": "Guard {{i}}", "position": [{{i % 5}}, {{i / 5}}], "overrides": { "BenchGuard": { "range": {{i}} } } }"""));
        File.WriteAllText(Path.Combine(root, "Levels", "Level 0.json"), $$"""{ "children": [ { "name": "Enemies", "children": [ {{guards}} ] } ] }""");

        var loader = new TemplateLoader();
        // Registered before the level is loaded, because the guard's JSON names this component
        // type.
        loader.Components.Add(typeof(BenchGuard));
        store = new ContentStore(root, loader);
        level = store.LoadTemplate("Levels/Level 0");
        world = new World();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The cache is emptied first so that each call loads the level anew instead of being handed
    /// the earlier result.
    /// </summary>
    [Benchmark]
    public JsonTemplate LoadLevel()
    {
        store.ClearCache();
        return store.LoadTemplate("Levels/Level 0");
    }

    /// <summary>One copy, destroyed again at the end of a frame so the scene does not grow.</summary>
    [Benchmark]
    public GameObject InstantiateLevel()
    {
        var copy = world.Instantiate(level);
        world.Destroy(copy);
        world.Step();
        return copy;
    }
}

/// <summary>
/// The field names match the keys in Guard.json: eye is given there as a reference to the child
/// Head/Eye, and route as three points.
/// </summary>
public sealed class BenchGuard : Component
{
    public float range;
    public Transform? eye;
    public Vector2[] route = [];
}
