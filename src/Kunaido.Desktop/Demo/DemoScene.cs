/*
 * Composes the demo by hand from engine objects. Boot registers the scene under index 0 and loads
 * it at once, which runs Build; Build creates the camera, the props, the sounds and the card, and
 * hands the moving parts to a DemoDirector that animates them from then on. Positions are world
 * units with y upwards, in a view 10.8 wide. Sorting orders run from 2 for the vision cone to 8
 * for the optional swatch, so a new object needs a number that fits between them.
 */
using System.Numerics;
using Kunaido.Engine.Audio;
using Kunaido.Engine.Core;
using Kunaido.Engine.Rendering;
using Kunaido.Engine.Scenes;
using Kunaido.Engine.Skeleton;
using Kunaido.Engine.Templates;
using Color = Kunaido.Engine.Rendering.Color;

namespace Kunaido.Desktop.Demo;

/// <summary>
/// A scene made only of engine pieces — shapes, a smoothed rope, a vision-cone mesh, particles, world and
/// screen text, a clipped panel — so the backend can be looked at before the game is composed.
/// Drag to move the kunai, Space rumbles the screen, R resets, Escape quits.
/// </summary>
public static class DemoScene
{
    /// <summary>Drawn when the content folder has it (pictures/demo/swatch.png or demo/swatch.png).</summary>
    public const string SwatchTexture = "demo/swatch";

    public static void Boot(World world, DesktopApp app)
    {
        // The lambda carries app into the scene, so each load of scene 0 builds new objects tied
        // to the same app. Registering has to come before the load that names the index.
        world.Scenes.Register(0, new SceneDefinition("Demo", (w, _) => Build(w, app)));
        world.Scenes.LoadSceneNow(0);
    }

    private static void Build(World world, DesktopApp app)
    {
        var cam = world.CreateObject("Main Camera");
        // DemoDirector reaches this camera through Camera.main to turn touches into world
        // positions, so the tag has to stay.
        cam.tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.09f, 0.11f, 0.17f);
        // Sets the camera's half height from the target's shape: at 1080×1920 it is 5.4 * 1920 /
        // 1080 = 9.6.
        cam.AddComponent<DemoCameraFit>();

        // As wide as the view, with its top at -9 + 4 / 2 = -7, the height the guard stands on.
        Shape(world, "Ground", new Vector2(0, -9f), ShapeKind.Rect, new Vector2(10.8f, 4f), new Color(0.2f, 0.24f, 0.3f));
        Shape(world, "Ledge", new Vector2(-3f, 1.5f), ShapeKind.RoundedRect, new Vector2(4f, 0.5f), new Color(0.35f, 0.3f, 0.26f), outline: 0.06f);
        // Its right side is at 4.6 + 0.8 = 5.4, exactly the edge of the 10.8-wide view.
        Shape(world, "Wall", new Vector2(4.6f, -2f), ShapeKind.Rect, new Vector2(1.6f, 9f), new Color(0.25f, 0.28f, 0.34f));

        var ninja = world.CreateObject("Ninja");
        // The ledge's top is 1.5 + 0.5 / 2 = 1.75, so the ninja's origin, at its feet, rests on
        // it.
        ninja.transform.position = new Vector3(-3.6f, 1.75f, 0);
        // The ninja's skeleton from the shipped content, idling in one of its skins.
        var skeletons = new SkeletonDataCache(new ContentStore(Path.Combine(AppContext.BaseDirectory, "content")));
        var body = ninja.AddComponent<SkeletonAnimation>();
        body.skeletonData = skeletons.Load("ninja");
        body.initialSkinName = "skin_1";
        body.animationName = "idle";
        body.sortingOrder = 5;

        var kunai = world.CreateObject("Kunai");
        kunai.transform.position = new Vector3(2.2f, 4.2f, 0);
        var blade = kunai.AddComponent<ShapeRenderer>();
        blade.shape = ShapeKind.Polygon;
        // A kite with its long point towards +x, listed in order round the outline; the object's
        // origin lies inside it, and that is the point the rope ends on.
        blade.points = new[] { new Vector2(0.35f, 0), new Vector2(-0.1f, 0.12f), new Vector2(-0.25f, 0), new Vector2(-0.1f, -0.12f) };
        blade.color = new Color(0.8f, 0.84f, 0.9f);
        blade.sortingOrder = 6;

        // Gets no points here: DemoDirector sets them every frame, from the hand to the kunai. The
        // width curve follows that direction, 0.1 at the hand and 0.05 at the kunai, so reversing
        // the points would turn the taper round.
        var rope = world.CreateObject("Rope").AddComponent<LineRenderer>();
        rope.smooth = true;
        rope.widthCurve = new Curve(new Vector2(0, 0.1f), new Vector2(1, 0.05f));
        rope.color = new Color(0.85f, 0.7f, 0.45f);
        rope.sortingOrder = 4;

        var dashes = world.CreateObject("Aim").AddComponent<LineRenderer>();
        dashes.material = new Material("dash", new Color(1, 1, 1, 0.55f)) { pattern = LinePattern.Dashed, patternLength = 0.2f };
        dashes.startWidth = dashes.endWidth = 0.06f;
        dashes.sortingOrder = 3;

        var enemy = world.CreateObject("Guard");
        // Half its height of 1.1 below -6.45 is -7, so the guard stands on the ground.
        enemy.transform.position = new Vector3(1.5f, -6.45f, 0);
        var guard = enemy.AddComponent<ShapeRenderer>();
        guard.shape = ShapeKind.RoundedRect;
        guard.size = new Vector2(0.8f, 1.1f);
        guard.cornerRadius = 0.3f;
        guard.color = new Color(0.55f, 0.2f, 0.22f);
        guard.sortingOrder = 5;
        // A child of the guard, so the cone's points, which start at the local origin, move with
        // it; the tip sits 0.3 above the guard's centre.
        var cone = world.CreateObject("Vision", enemy.transform);
        cone.transform.localPosition = new Vector3(0, 0.3f, 0);
        var coneMesh = cone.AddComponent<MeshRenderer>();
        // Starts empty and has nothing to show until DemoDirector's first Update writes the fan
        // into it.
        coneMesh.mesh = new Mesh { name = "cone" };
        coneMesh.sortingOrder = 2;

        var sparks = world.CreateObject("Sparks");
        sparks.transform.position = new Vector3(2.2f, 4.2f, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        // At 40 a second and lives of 0.4 to 0.9 seconds, about 26 sparks are alive at a time.
        ps.rateOverTime = 40;
        ps.startLifetime = new MinMax(0.4f, 0.9f);
        ps.startSpeed = new MinMax(0.5f, 2f);
        ps.startSize = new MinMax(0.05f, 0.14f);
        ps.startColor = new MinMaxColor(new Color(1f, 0.85f, 0.3f), new Color(1f, 0.5f, 0.2f));
        // Ends at alpha 0, so sparks fade out instead of vanishing at the end of their life.
        ps.colorOverLifetime = Gradient.Between(Color.white, new Color(1, 0.4f, 0.1f, 0));
        ps.gravity = new Vector2(0, -3f);
        ps.sortingOrder = 7;

        var title = world.CreateObject("Title");
        title.transform.position = new Vector3(0, 7.2f, 0);
        var text = title.AddComponent<TextRenderer>();
        text.text = "Kunaido";
        text.font = "bold";
        text.fontSize = 1.3f;
        text.color = new Color(0.98f, 0.75f, 0.2f);

        var sign = world.CreateObject("Sign");
        sign.transform.position = new Vector3(4.6f, -1f, 0);
        // A quarter turn makes the text run up the wall, whose centre line it shares at x = 4.6.
        sign.transform.localEulerAngles = new Vector3(0, 0, 90);
        var signText = sign.AddComponent<TextRenderer>();
        signText.text = "Climb here ↑";
        signText.fontSize = 0.45f;
        signText.color = new Color(0.8f, 0.85f, 0.95f);

        var director = world.CreateObject("Demo").AddComponent<DemoDirector>();
        director.app = app;
        director.ninja = ninja.transform;
        director.kunai = kunai.transform;
        director.sparks = sparks.transform;
        director.rope = rope;
        director.aim = dashes;
        // The director writes into this same Mesh instance; giving the renderer another mesh later
        // would leave the director updating one that is no longer drawn.
        director.cone = coneMesh.mesh;
        world.CreateObject("Overlay").AddComponent<DemoOverlay>();
        DemoCard.Build(world);

        // A picture from the content folder, when there is one, drawn as a sprite and along a line.
        if (world.GetService<ContentPictures>()?.Find(SwatchTexture) != null)
        {
            var swatch = world.CreateObject("Swatch");
            swatch.transform.position = new Vector3(0, -2, 0);
            var sr = swatch.AddComponent<SpriteRenderer>();
            // The texture keeps its content name and not the path that Find returned; the lookup
            // above only decides whether the two objects are made.
            sr.sprite = new Sprite { name = "swatch", texture = SwatchTexture, size = new Vector2(2, 2) };
            sr.sortingOrder = 8;
            var band = world.CreateObject("Band").AddComponent<LineRenderer>();
            band.material = new Material("band", Color.white) { texture = SwatchTexture };
            band.startWidth = band.endWidth = 0.5f;
            band.SetPositions(new[] { new Vector3(-4f, -4.5f, 0), new Vector3(-1f, -4.5f, 0) });
            band.sortingOrder = 8;
        }

        // Music streams on one source, effects overlap on another, as the game's sound manager uses them.
        var sounds = Path.Combine(AppContext.BaseDirectory, "content", "sounds");
        // Gives null for a sound file that is not there, so the scene still builds without it.
        AudioClip? Clip(string file) => File.Exists(Path.Combine(sounds, file)) ? AudioClip.Load(Path.Combine(sounds, file)) : null;
        var music = world.CreateObject("Music").AddComponent<AudioSource>();
        music.loop = true;
        music.volume = 0.5f;
        music.clip = Clip("bgAudios_1.wav");
        // Has no clip of its own: DemoDirector passes one to each PlayOneShot call, which keeps
        // effects apart from the looping music.
        director.effects = world.CreateObject("Effects").AddComponent<AudioSource>();
        director.click = Clip("btnClick.wav");
        director.hit = Clip("kunaiHit.wav");
    }

    /// <summary>
    /// Makes a still prop centred on the given point. The outline width is 0 unless given, and only
    /// the ledge gives one.
    /// </summary>
    private static void Shape(World world, string name, Vector2 at, ShapeKind kind, Vector2 size, Color color, float outline = 0f)
    {
        var go = world.CreateObject(name);
        go.transform.position = new Vector3(at, 0);
        var s = go.AddComponent<ShapeRenderer>();
        s.shape = kind;
        s.size = size;
        s.cornerRadius = 0.2f;
        s.color = color;
        s.outlineWidth = outline;
        s.outlineColor = new Color(0.1f, 0.08f, 0.06f);
    }
}
