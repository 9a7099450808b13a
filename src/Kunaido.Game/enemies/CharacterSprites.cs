/*
 * Draws characters and props as lists of coloured shapes and hands them out as sprites. Get is the
 * way in: a call with a pose goes to BuildCharacter, a call without one to BuildProp, and the
 * result is kept in a dictionary of the calling thread. BuildCharacter joins a Look (colours, hat,
 * weapon) from LookOf with a Pose (arm angles, face, tilt) from PoseOf, adds the parts from back
 * to front, and only then turns or mirrors the finished list. The helpers append to the list they
 * are given, so the order of their calls decides what covers what. A name with no matching case
 * gives null.
 */
namespace Kunaido.Game.Enemies;

/// <summary>
/// The pictures of the level's characters and props, drawn from shapes: one sprite per pose, feet at the
/// origin, facing right. Guards wear red, armoured guards steel, archers green, shinobi purple; friends
/// wear soft colours and smile. Each picture is built once per world thread and shared.
/// </summary>
public static class CharacterSprites
{
    /// <summary>
    /// Each name here needs a case in LookOf; without one, Get returns null for every pose of that
    /// character.
    /// </summary>
    public static readonly string[] Characters = { "Guard", "ArmoredGuard", "Archer", "Shinobi", "Kunoichi", "Villager", "OniKid" };
    /// <summary>
    /// Each name here needs a case in PoseOf. The spelling is case-sensitive and also ends up in
    /// the cache key and the sprite's name.
    /// </summary>
    public static readonly string[] Poses = { "idle", "startAtk", "atk", "startLoss", "loss", "dieAlong", "win" };
    /// <summary>
    /// Each name here needs a case in BuildProp and is asked for with an empty pose. Get("Dog",
    /// "idle") gives null, because a pose sends the name to LookOf, which knows characters only.
    /// </summary>
    public static readonly string[] Props = { "Dog", "DogAttack", "Bomb", "Gun", "Shuriken", "Arrow", "ThrownStar", "Alert", "SawBlade", "Spikes", "TrapJaw", "Dizzy", "Gift", "GiftOpen", "Lantern" };

    /// <summary>
    /// A thread-static field starts as null on each thread, and an initialiser here would run for
    /// just one of them, so Get creates the dictionary on first use. As no two threads share a
    /// dictionary, it needs no lock.
    /// </summary>
    [ThreadStatic] private static Dictionary<string, Sprite>? cache;

    private static readonly Color Skin = Hex("#F2C9A0");
    private static readonly Color Ink = Hex("#1E1E24");
    private static readonly Color White = Hex("#FFFFFF");
    private static readonly Color Steel = Hex("#8E9AA6");
    private static readonly Color Blade = Hex("#DDE3E8");
    private static readonly Color Wood = Hex("#8B5A2B");

    /// <summary>
    /// PoseOf picks these values and Face draws them. Face has no default case, so a new value
    /// without a case there leaves that part of the face blank.
    /// </summary>
    private enum Eyes { Open, Wide, Crossed, Happy, Closed, Heart }
    private enum Mouth { Flat, Open, Smile, Frown, Grin }

    /// <summary>A character's picture for a pose (see <see cref="Poses"/>), or a prop's picture with an empty pose.</summary>
    public static Sprite? Get(string character, string pose = "")
    {
        cache ??= new Dictionary<string, Sprite>();
        // Props are stored under their bare name and characters as "Guard/idle", so the two kinds
        // cannot collide as long as no prop name contains a slash.
        string key = pose.Length == 0 ? character : character + "/" + pose;
        if (cache.TryGetValue(key, out var found)) return found;
        var made = pose.Length == 0 ? BuildProp(character) : BuildCharacter(character, pose);
        // Null is not stored, so an unknown name is looked up afresh on each call. A known one
        // yields the same Sprite instance to every caller on the thread, and a change made to that
        // instance would show wherever it is used.
        if (made != null) cache[key] = made;
        return made;
    }

    /// <summary>
    /// The hat and weapon are keys into the switches of Head and Weapon, where an unmatched key
    /// such as "none" draws nothing. Two hats reach further: "helmet" also adds the chest plate in
    /// BuildCharacter, and "mask" colours the whole head like the shirt. The friendly flag picks
    /// the milder faces in PoseOf and the sparkle of a win.
    /// </summary>
    private readonly record struct Look(Color shirt, Color trim, Color pants, string hat, string weapon, bool friendly);

    /// <summary>
    /// Arm angles are in degrees from straight down, positive towards the facing side. Tilt turns
    /// the whole figure about its feet: positive leans it back, negative forward, and -90 lays it
    /// flat. With weaponUp the weapon continues the line of the front arm; otherwise it is held at
    /// a right angle to it. The faceDown flag only mirrors the picture, so the figure lies with its
    /// head on the other side.
    /// </summary>
    private readonly record struct Pose(float backArm, float frontArm, Eyes eyes, Mouth mouth, bool weaponUp, bool alert,
        float tilt, bool faceDown);

    private static Look? LookOf(string character) => character switch
    {
        "Guard" => new Look(Hex("#C0392B"), Hex("#7B1F16"), Hex("#3B2A2A"), "bandana", "sword", false),
        "ArmoredGuard" => new Look(Steel, Hex("#4B5560"), Hex("#3A3F46"), "helmet", "spear", false),
        "Archer" => new Look(Hex("#2E8B57"), Hex("#1B5E3A"), Hex("#4A3B28"), "hood", "bow", false),
        "Shinobi" => new Look(Hex("#5B2C6F"), Hex("#2E1538"), Hex("#2E1538"), "mask", "none", false),
        "Kunoichi" => new Look(Hex("#E0457B"), Hex("#8E1F4A"), Hex("#4A1D33"), "hair", "fan", false),
        "Villager" => new Look(Hex("#5DADE2"), Hex("#2E86C1"), Hex("#6E5A3C"), "straw", "none", true),
        "OniKid" => new Look(Hex("#F5B041"), Hex("#CA6F1E"), Hex("#6E5A3C"), "oni", "none", true),
        _ => null,
    };

    /// <summary>
    /// Guards and friends share the arms and the tilt of a pose; the friendly flag changes only the
    /// face, and only in "idle" and "atk". "loss" and "dieAlong" both lie flat at -90, but the
    /// mirrored "dieAlong" falls the opposite way.
    /// </summary>
    private static Pose? PoseOf(string pose, bool friendly) => pose switch
    {
        "idle" => new Pose(-8, 8, Eyes.Open, friendly ? Mouth.Smile : Mouth.Flat, false, false, 0, false),
        "startAtk" => new Pose(-30, 60, Eyes.Wide, Mouth.Open, false, true, 0, false),
        "atk" => new Pose(-40, 150, friendly ? Eyes.Happy : Eyes.Wide, friendly ? Mouth.Grin : Mouth.Open, true, false, 8, false),
        "startLoss" => new Pose(-150, 150, Eyes.Wide, Mouth.Open, false, false, -8, false),
        "loss" => new Pose(-90, -80, Eyes.Crossed, Mouth.Frown, false, false, -90, false),
        "dieAlong" => new Pose(-100, -70, Eyes.Closed, Mouth.Frown, false, false, -90, true),
        "win" => new Pose(-160, 160, Eyes.Happy, Mouth.Grin, true, false, 0, false),
        _ => null,
    };

    private static Sprite? BuildCharacter(string character, string pose)
    {
        // The look must be found first, since its friendly flag is an input to PoseOf. Either
        // lookup failing ends the build before any part is made.
        if (LookOf(character) is not { } look || PoseOf(pose, look.friendly) is not { } p) return null;
        var parts = new List<ShapePart>();
        var outline = Ink;
        const float w = 0.04f;

        // Legs and feet.
        parts.Add(ShapePart.Rect(new Vector2(-0.14f, 0.28f), new Vector2(0.2f, 0.56f), look.pants).WithOutline(outline, w));
        parts.Add(ShapePart.Rect(new Vector2(0.14f, 0.28f), new Vector2(0.2f, 0.56f), look.pants).WithOutline(outline, w));
        // The shoes sit 0.02 and 0.04 further to the right than their legs, so the toes point the
        // way the figure faces. Their lower edge, at about -0.01, is what puts the feet at the
        // origin.
        parts.Add(ShapePart.RoundedRect(new Vector2(-0.12f, 0.05f), new Vector2(0.3f, 0.12f), 0.05f, Ink));
        parts.Add(ShapePart.RoundedRect(new Vector2(0.18f, 0.05f), new Vector2(0.3f, 0.12f), 0.05f, Ink));

        // Back arm behind the body.
        Arm(parts, new Vector2(-0.26f, 1.02f), p.backArm, look.shirt, outline);

        // Body: a friend wears a soft tunic, an armoured guard a plate with rivets.
        parts.Add(ShapePart.RoundedRect(new Vector2(0, 0.82f), new Vector2(0.62f, 0.62f), 0.14f, look.shirt).WithOutline(outline, w));
        // The belt and the plate must follow the body in the list, as they lie within its outline
        // and would otherwise be hidden by it.
        parts.Add(ShapePart.Rect(new Vector2(0, 0.6f), new Vector2(0.62f, 0.1f), look.trim));
        if (look.hat == "helmet")
        {
            parts.Add(ShapePart.RoundedRect(new Vector2(0, 0.88f), new Vector2(0.46f, 0.4f), 0.06f, Hex("#B5C0CA")).WithOutline(outline, w));
            parts.Add(ShapePart.Circle(new Vector2(-0.14f, 0.98f), 0.03f, Ink));
            parts.Add(ShapePart.Circle(new Vector2(0.14f, 0.98f), 0.03f, Ink));
        }

        // The head goes between the body and the front arm, so that an arm raised to 150 or 160
        // degrees passes in front of the face.
        Head(parts, look, p, outline, w);

        // Front arm with the weapon in hand.
        var hand = Arm(parts, new Vector2(0.26f, 1.02f), p.frontArm, look.shirt, outline);
        // A weapon held across the arm gets 90 degrees more. At idle the arm is at 8, so the
        // weapon is at 98, which is 8 degrees above level and forward. In "atk" both are at 150,
        // and the weapon points up and forward along the arm.
        Weapon(parts, look.weapon, hand, p.weaponUp ? p.frontArm : p.frontArm + 90, outline);

        if (p.alert) Exclamation(parts, new Vector2(0.45f, 2.05f));
        if (look.friendly && pose == "win") Sparkle(parts, new Vector2(-0.5f, 1.9f));

        // Turning comes after the last part is added, so the weapon tips over with the body. A
        // figure turned by -90 has its side where its feet were: the body's edge at x 0.31 lands
        // at y -0.31, and the lift of 0.3 brings it back to -0.01, level with the soles of a
        // standing figure. Small leans need no lift.
        if (p.tilt != 0) Turn(parts, p.tilt, new Vector2(0, p.tilt <= -45 ? 0.3f : 0));
        // This must follow the turn. After it, the head centre (0.02, 1.42) lies at about (1.42,
        // 0.28), and mirroring moves it to (-1.42, 0.28). Mirrored first and then turned, the
        // figure would still lie to the right, but facing up.
        if (p.faceDown) Mirror(parts);
        return new Sprite(character + "/" + pose, parts.ToArray());
    }

    private static void Head(List<ShapePart> parts, Look look, Pose p, Color outline, float w)
    {
        // The head's centre, from which each hat and the face are offset; moving it moves them all
        // together.
        var c = new Vector2(0.02f, 1.42f);
        // A masked head starts in the shirt colour, and the "mask" case then lays a strip of skin
        // over it where the eyes will go.
        parts.Add(ShapePart.Circle(c, 0.3f, look.hat == "mask" ? look.shirt : Skin).WithOutline(outline, w));
        switch (look.hat)
        {
            case "bandana":
                parts.Add(ShapePart.Rect(c + new Vector2(0, 0.14f), new Vector2(0.62f, 0.12f), look.shirt));
                parts.Add(ShapePart.Polygon(look.shirt, c + new Vector2(-0.3f, 0.16f), c + new Vector2(-0.55f, 0.26f), c + new Vector2(-0.5f, 0.04f)));
                break;
            case "helmet":
                parts.Add(ShapePart.Polygon(Steel, c + new Vector2(-0.36f, 0.06f), c + new Vector2(0.36f, 0.06f), c + new Vector2(0.24f, 0.36f),
                    c + new Vector2(0, 0.44f), c + new Vector2(-0.24f, 0.36f)).WithOutline(outline, w));
                parts.Add(ShapePart.Rect(c + new Vector2(0, 0.52f), new Vector2(0.06f, 0.16f), Hex("#C0392B")));
                break;
            case "hood":
                parts.Add(ShapePart.Polygon(look.shirt, c + new Vector2(-0.34f, -0.02f), c + new Vector2(-0.2f, 0.34f), c + new Vector2(0.1f, 0.4f),
                    c + new Vector2(0.3f, 0.2f), c + new Vector2(0.2f, 0.12f), c + new Vector2(-0.18f, 0.14f)).WithOutline(outline, w));
                break;
            case "mask":
                // The strip covers heights -0.03 to 0.11 around the head's centre, and Face puts
                // the eyes at 0.02, inside it. Moving one means moving the other.
                parts.Add(ShapePart.Rect(c + new Vector2(0.06f, 0.04f), new Vector2(0.48f, 0.14f), Skin));
                parts.Add(ShapePart.Polygon(look.trim, c + new Vector2(-0.28f, 0.12f), c + new Vector2(-0.56f, 0.22f), c + new Vector2(-0.52f, 0.02f)));
                break;
            case "hair":
                parts.Add(ShapePart.Polygon(Hex("#2B1B17"), c + new Vector2(-0.32f, 0.12f), c + new Vector2(-0.2f, 0.32f), c + new Vector2(0.12f, 0.34f),
                    c + new Vector2(0.3f, 0.16f), c + new Vector2(-0.1f, 0.18f)));
                parts.Add(ShapePart.RoundedRect(c + new Vector2(-0.34f, -0.22f), new Vector2(0.16f, 0.6f), 0.08f, Hex("#2B1B17")));
                parts.Add(ShapePart.Circle(c + new Vector2(-0.18f, 0.3f), 0.07f, Hex("#FF8FB1")));
                break;
            case "straw":
                parts.Add(ShapePart.Polygon(Hex("#E5C07B"), c + new Vector2(-0.5f, 0.14f), c + new Vector2(0.54f, 0.14f), c + new Vector2(0.02f, 0.46f))
                    .WithOutline(Hex("#A0793D"), w));
                break;
            case "oni":
                // A festival mask pushed up on the head: fierce-looking, with the kid's own happy face below.
                parts.Add(ShapePart.Polygon(Hex("#F4F4F4"), c + new Vector2(-0.2f, 0.26f), c + new Vector2(-0.3f, 0.5f), c + new Vector2(-0.1f, 0.32f)));
                parts.Add(ShapePart.Polygon(Hex("#F4F4F4"), c + new Vector2(0.2f, 0.26f), c + new Vector2(0.3f, 0.5f), c + new Vector2(0.1f, 0.32f)));
                parts.Add(ShapePart.RoundedRect(c + new Vector2(0, 0.24f), new Vector2(0.5f, 0.2f), 0.08f, Hex("#D62828")).WithOutline(outline, w));
                parts.Add(ShapePart.Rect(c + new Vector2(-0.1f, 0.26f), new Vector2(0.1f, 0.04f), Ink, 15));
                parts.Add(ShapePart.Rect(c + new Vector2(0.1f, 0.26f), new Vector2(0.1f, 0.04f), Ink, -15));
                break;
        }
        // The face comes after the hat so that wide eyes stay visible over a rim or a hood. It is
        // shifted 0.08 to the right of the head's centre, which makes the head look that way.
        Face(parts, c + new Vector2(0.08f, -0.02f), p.eyes, p.mouth);
    }

    private static void Face(List<ShapePart> parts, Vector2 c, Eyes eyes, Mouth mouth)
    {
        var left = c + new Vector2(-0.1f, 0.04f);
        var right = c + new Vector2(0.1f, 0.04f);
        foreach (var e in new[] { left, right })
        {
            switch (eyes)
            {
                case Eyes.Open: parts.Add(ShapePart.Circle(e, 0.035f, Ink)); break;
                case Eyes.Wide:
                    parts.Add(ShapePart.Circle(e, 0.06f, White).WithOutline(Ink, 0.02f));
                    parts.Add(ShapePart.Circle(e + new Vector2(0.015f, 0), 0.025f, Ink));
                    break;
                case Eyes.Crossed:
                    // Two bars on the same centre, turned 45 degrees either way, make an X.
                    parts.Add(ShapePart.Rect(e, new Vector2(0.1f, 0.025f), Ink, 45));
                    parts.Add(ShapePart.Rect(e, new Vector2(0.1f, 0.025f), Ink, -45));
                    break;
                case Eyes.Happy:
                    // The fourth point lies above the line between the two ends (0.015 against
                    // -0.01), which hollows the triangle out into an arched eye.
                    parts.Add(ShapePart.Polygon(Ink, e + new Vector2(-0.05f, -0.01f), e + new Vector2(0, 0.04f), e + new Vector2(0.05f, -0.01f),
                        e + new Vector2(0, 0.015f)));
                    break;
                case Eyes.Closed: parts.Add(ShapePart.Rect(e, new Vector2(0.09f, 0.02f), Ink)); break;
                case Eyes.Heart:
                    parts.Add(ShapePart.Circle(e + new Vector2(-0.02f, 0.01f), 0.025f, Hex("#E91E63")));
                    parts.Add(ShapePart.Circle(e + new Vector2(0.02f, 0.01f), 0.025f, Hex("#E91E63")));
                    parts.Add(ShapePart.Polygon(Hex("#E91E63"), e + new Vector2(-0.045f, 0.005f), e + new Vector2(0.045f, 0.005f), e + new Vector2(0, -0.045f)));
                    break;
            }
        }
        var m = c + new Vector2(0, -0.12f);
        switch (mouth)
        {
            case Mouth.Flat: parts.Add(ShapePart.Rect(m, new Vector2(0.12f, 0.025f), Ink)); break;
            case Mouth.Open: parts.Add(ShapePart.Circle(m, 0.05f, Hex("#7A1F1F")).WithOutline(Ink, 0.015f)); break;
            case Mouth.Smile:
                parts.Add(ShapePart.Polygon(Ink, m + new Vector2(-0.08f, 0.02f), m + new Vector2(0.08f, 0.02f), m + new Vector2(0.05f, -0.02f),
                    m + new Vector2(0, -0.035f), m + new Vector2(-0.05f, -0.02f)));
                break;
            case Mouth.Frown:
                // The last point, at -0.005, is above the corners at -0.03, so the lower edge
                // bends up as well and the mouth reads as an arch rather than a block.
                parts.Add(ShapePart.Polygon(Ink, m + new Vector2(-0.08f, -0.03f), m + new Vector2(-0.04f, 0.01f), m + new Vector2(0.04f, 0.01f),
                    m + new Vector2(0.08f, -0.03f), m + new Vector2(0, -0.005f)));
                break;
            case Mouth.Grin:
                parts.Add(ShapePart.Polygon(Hex("#7A1F1F"), m + new Vector2(-0.1f, 0.03f), m + new Vector2(0.1f, 0.03f), m + new Vector2(0, -0.07f))
                    .WithOutline(Ink, 0.015f));
                break;
        }
    }

    /// <summary>An arm hanging from the shoulder at an angle (0 is straight down, positive swings forward); returns the hand.</summary>
    private static Vector2 Arm(List<ShapePart> parts, Vector2 shoulder, float degrees, Color sleeve, Color outline)
    {
        // Shapes measure angles from the x axis, while an arm's angle starts from straight down,
        // hence the 90 taken off. An arm at 0 points to (0, -1), one at 90 to (1, 0), and one at
        // 150 to about (0.5, 0.87).
        float rad = (degrees - 90) * FieldOfView.Deg2Rad;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var mid = shoulder + dir * 0.22f;
        parts.Add(ShapePart.RoundedRect(mid, new Vector2(0.44f, 0.16f), 0.07f, sleeve, degrees - 90).WithOutline(outline, 0.03f));
        // The sleeve is 0.44 long and starts at the shoulder, so a hand at 0.46 sits over its end
        // and leaves no gap at the wrist. BuildCharacter needs this point to place the weapon.
        var hand = shoulder + dir * 0.46f;
        parts.Add(ShapePart.Circle(hand, 0.08f, Skin).WithOutline(outline, 0.03f));
        return hand;
    }

    private static void Weapon(List<ShapePart> parts, string weapon, Vector2 hand, float degrees, Color outline)
    {
        // The same angle convention as in Arm, so an arm's angle can be passed on unchanged.
        // Everything below is laid out along this direction, starting from the hand.
        float rad = (degrees - 90) * FieldOfView.Deg2Rad;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        switch (weapon)
        {
            case "sword":
                // The blade runs from 0.05 to 0.85 beyond the hand, and the cross-guard at 0.04
                // covers its near end.
                parts.Add(ShapePart.Rect(hand + dir * 0.45f, new Vector2(0.8f, 0.08f), Blade, degrees - 90).WithOutline(outline, 0.02f));
                parts.Add(ShapePart.Rect(hand + dir * 0.04f, new Vector2(0.06f, 0.2f), Hex("#C9A227"), degrees - 90));
                break;
            case "spear":
                // The shaft reaches from 0.4 behind the hand to 1.0 in front of it, which is where
                // the spearhead starts. Changing its length or centre means moving the head too.
                parts.Add(ShapePart.Rect(hand + dir * 0.3f, new Vector2(1.4f, 0.06f), Wood, degrees - 90));
                parts.Add(ShapePart.Polygon(Blade, hand + dir * 1.0f + Perp(dir) * 0.08f, hand + dir * 1.22f, hand + dir * 1.0f - Perp(dir) * 0.08f)
                    .WithOutline(outline, 0.02f));
                break;
            case "bow":
                // The long side of a bow is its height, so it stands across the aiming direction;
                // the string is set back by 0.08 on the archer's side.
                parts.Add(ShapePart.RoundedRect(hand, new Vector2(0.06f, 0.9f), 0.03f, Wood, degrees - 90));
                parts.Add(ShapePart.Rect(hand - dir * 0.08f, new Vector2(0.015f, 0.86f), Hex("#EEEEEE"), degrees - 90));
                break;
            case "fan":
                parts.Add(ShapePart.Polygon(Hex("#FFD1DC"), hand, hand + dir * 0.4f + Perp(dir) * 0.25f, hand + dir * 0.45f, hand + dir * 0.4f - Perp(dir) * 0.25f)
                    .WithOutline(outline, 0.02f));
                break;
        }
    }

    /// <summary>
    /// A quarter turn counter-clockwise that keeps the length: (1, 0) becomes (0, 1). Weapon uses
    /// it to give spearheads and fans their width.
    /// </summary>
    private static Vector2 Perp(Vector2 d) => new(-d.Y, d.X);

    /// <summary>
    /// Shared by the warning above a character about to strike and by the "Alert" prop, which
    /// centres it on the origin.
    /// </summary>
    private static void Exclamation(List<ShapePart> parts, Vector2 at)
    {
        parts.Add(ShapePart.Circle(at, 0.2f, Hex("#FFE14D")).WithOutline(Ink, 0.03f));
        parts.Add(ShapePart.Rect(at + new Vector2(0, 0.04f), new Vector2(0.06f, 0.18f), Ink));
        parts.Add(ShapePart.Circle(at + new Vector2(0, -0.1f), 0.035f, Ink));
    }

    private static void Sparkle(List<ShapePart> parts, Vector2 at)
    {
        var gold = Hex("#FFD54F");
        parts.Add(ShapePart.Polygon(gold, at + new Vector2(0, 0.15f), at + new Vector2(0.04f, 0.04f), at + new Vector2(0.15f, 0), at + new Vector2(0.04f, -0.04f),
            at + new Vector2(0, -0.15f), at + new Vector2(-0.04f, -0.04f), at + new Vector2(-0.15f, 0), at + new Vector2(-0.04f, 0.04f)));
    }

    /// <summary>Turns the whole picture about a point, for the poses that fall over.</summary>
    private static void Turn(List<ShapePart> parts, float degrees, Vector2 lift)
    {
        float rad = degrees * FieldOfView.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        // Turns a point about the origin and then adds the lift, so the lift stays upright
        // whatever the angle.
        Vector2 R(Vector2 v) => new(v.X * cos - v.Y * sin + lift.X, v.X * sin + v.Y * cos + lift.Y);
        foreach (var part in parts)
        {
            if (part.kind != ShapeKind.Polygon)
            {
                // The parts are changed in place, which is fine here because the list was made for
                // this one build. Shapes other than polygons keep their form in their size, so
                // moving the centre and adding to the rotation is enough.
                part.center = R(part.center);
                part.rotation += degrees;
                continue;
            }
            var moved = new Vector2[part.points.Length];
            // A polygon has the turn worked into its points instead. They are stored relative to
            // the centre, so the centre is added before turning and set to zero afterwards;
            // keeping it would shift the polygon twice.
            for (int i = 0; i < moved.Length; i++) moved[i] = R(part.center + part.points[i]);
            part.points = moved;
            part.center = Vector2.Zero;
        }
    }

    private static void Mirror(List<ShapePart> parts)
    {
        foreach (var part in parts)
        {
            part.center = part.center with { X = -part.center.X };
            // A mirror image turns the other way, so a bar at 35 degrees must end up at -35.
            part.rotation = -part.rotation;
            if (part.kind != ShapeKind.Polygon) continue;
            var moved = new Vector2[part.points.Length];
            for (int i = 0; i < moved.Length; i++) moved[i] = part.points[i] with { X = -part.points[i].X };
            // Mirroring flips the direction in which the points run round the shape; reversing
            // them restores it.
            Array.Reverse(moved);
            part.points = moved;
        }
    }

    private static Sprite? BuildProp(string prop)
    {
        var parts = new List<ShapePart>();
        switch (prop)
        {
            case "Dog":
            case "DogAttack":
                Dog(parts, prop == "DogAttack");
                break;
            case "Bomb":
                parts.Add(ShapePart.Circle(new Vector2(0, 0), 0.28f, Hex("#2C3E50")).WithOutline(Ink, 0.04f));
                parts.Add(ShapePart.Circle(new Vector2(-0.09f, 0.09f), 0.07f, Hex("#5D6D7E")));
                parts.Add(ShapePart.Rect(new Vector2(0.12f, 0.3f), new Vector2(0.1f, 0.14f), Hex("#7F8C8D"), -30));
                parts.Add(ShapePart.Circle(new Vector2(0.2f, 0.42f), 0.06f, Hex("#FF9800")));
                break;
            case "Gun":
                parts.Add(ShapePart.Rect(new Vector2(0.12f, 0.06f), new Vector2(0.56f, 0.12f), Hex("#4A4A4A")).WithOutline(Ink, 0.03f));
                parts.Add(ShapePart.Rect(new Vector2(-0.12f, -0.08f), new Vector2(0.14f, 0.26f), Wood, -12).WithOutline(Ink, 0.03f));
                break;
            case "Shuriken":
            case "ThrownStar":
                // The thrown star is the same shape, made smaller.
                Star(parts, prop == "ThrownStar" ? 0.22f : 0.3f);
                break;
            case "Arrow":
                parts.Add(ShapePart.Rect(Vector2.Zero, new Vector2(0.9f, 0.04f), Wood));
                parts.Add(ShapePart.Polygon(Blade, new Vector2(0.45f, 0.08f), new Vector2(0.6f, 0), new Vector2(0.45f, -0.08f)).WithOutline(Ink, 0.02f));
                parts.Add(ShapePart.Polygon(Hex("#E74C3C"), new Vector2(-0.45f, 0), new Vector2(-0.32f, 0.09f), new Vector2(-0.3f, 0), new Vector2(-0.32f, -0.09f)));
                break;
            case "Alert":
                Exclamation(parts, Vector2.Zero);
                break;
            case "SawBlade":
                Saw(parts, 0.9f);
                break;
            case "Spikes":
                // One metre of spikes on a dark base; the template repeats or scales it.
                parts.Add(ShapePart.Rect(new Vector2(0, 0.06f), new Vector2(1f, 0.12f), Hex("#3A3F46")).WithOutline(Ink, 0.03f));
                for (int i = 0; i < 4; i++)
                {
                    // Four spikes at -0.375, -0.125, 0.125 and 0.375, each 0.22 wide, stay inside
                    // the base of width 1 and leave even gaps when rows are set side by side.
                    // Another count needs another start and step.
                    float x = -0.375f + i * 0.25f;
                    parts.Add(ShapePart.Polygon(Blade, new Vector2(x - 0.11f, 0.12f), new Vector2(x + 0.11f, 0.12f), new Vector2(x, 0.5f))
                        .WithOutline(Ink, 0.025f));
                    // At height 0.4 the blade is just under 0.03 wide to each side, so this red
                    // tip covers its point fully.
                    parts.Add(ShapePart.Polygon(Hex("#B03A2E"), new Vector2(x - 0.03f, 0.4f), new Vector2(x + 0.03f, 0.4f), new Vector2(x, 0.5f)));
                }
                break;
            case "TrapJaw":
                parts.Add(ShapePart.Rect(new Vector2(0, 0.05f), new Vector2(1.2f, 0.1f), Hex("#5D6D7E")).WithOutline(Ink, 0.03f));
                for (int i = 0; i < 5; i++)
                {
                    // Five teeth from -0.48 to 0.48, each 0.2 wide, reach 0.58 and so stay on the
                    // base, which ends at 0.6.
                    float x = -0.48f + i * 0.24f;
                    parts.Add(ShapePart.Polygon(Blade, new Vector2(x - 0.1f, 0.1f), new Vector2(x + 0.1f, 0.1f), new Vector2(x, 0.34f)).WithOutline(Ink, 0.02f));
                }
                break;
            case "Gift":
            case "GiftOpen":
                GiftBox(parts, prop == "GiftOpen");
                break;
            case "Lantern":
                // A paper lantern on a cord; a level turns it for a glint.
                parts.Add(ShapePart.Rect(new Vector2(0, 0.62f), new Vector2(0.03f, 0.5f), Ink));
                // The paper body spans -0.33 to 0.37 in height; the two dark caps below are
                // centred just outside those edges and cover them.
                parts.Add(ShapePart.RoundedRect(new Vector2(0, 0.02f), new Vector2(0.5f, 0.7f), 0.22f, Hex("#E74C3C")).WithOutline(Ink, 0.035f));
                parts.Add(ShapePart.Rect(new Vector2(0, 0.02f), new Vector2(0.5f, 0.05f), Hex("#F5B041")));
                parts.Add(ShapePart.Rect(new Vector2(0, 0.38f), new Vector2(0.3f, 0.08f), Ink));
                parts.Add(ShapePart.Rect(new Vector2(0, -0.34f), new Vector2(0.3f, 0.08f), Ink));
                break;
            case "Dizzy":
                Sparkle(parts, new Vector2(-0.2f, 0));
                Sparkle(parts, new Vector2(0.22f, 0.08f));
                break;
            default:
                return null;
        }
        return new Sprite(prop, parts.ToArray());
    }

    private static void Saw(List<ShapePart> parts, float r)
    {
        const int teeth = 14;
        var points = new Vector2[teeth * 2];
        for (int i = 0; i < teeth; i++)
        {
            // Each tooth takes 360 / 14, about 25.7 degrees: a root at 0.82 of the radius, then a
            // tip 0.6 of the way to the next root. The long rise and short drop make the teeth
            // lean one way, as on a real saw.
            float a = i * 360f / teeth * FieldOfView.Deg2Rad;
            float b = (i + 0.6f) * 360f / teeth * FieldOfView.Deg2Rad;
            points[2 * i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.82f;
            points[2 * i + 1] = new Vector2(MathF.Cos(b), MathF.Sin(b)) * r;
        }
        parts.Add(ShapePart.Polygon(Blade, points).WithOutline(Ink, 0.04f));
        parts.Add(ShapePart.Circle(Vector2.Zero, r * 0.55f, Hex("#AEB6BF")).WithOutline(Hex("#7F8C8D"), 0.03f));
        parts.Add(ShapePart.Circle(Vector2.Zero, r * 0.16f, Hex("#C0392B")).WithOutline(Ink, 0.03f));
        for (int i = 0; i < 3; i++)
        {
            float a = (i * 120 + 30) * FieldOfView.Deg2Rad;
            parts.Add(ShapePart.Circle(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.36f, r * 0.06f, Hex("#5D6D7E")));
        }
    }

    private static void Star(List<ShapePart> parts, float r)
    {
        var points = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            // Eight points 45 degrees apart alternate between the full radius and 0.35 of it,
            // giving four blades. The half step of 22.5 sets them at 22.5, 112.5, 202.5 and 292.5
            // degrees, off the axes. At radius 0.3 the notches are at 0.105.
            float a = (i * 45 + 22.5f) * FieldOfView.Deg2Rad;
            float d = i % 2 == 0 ? r : r * 0.35f;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
        }
        parts.Add(ShapePart.Polygon(Blade, points).WithOutline(Ink, 0.03f));
        parts.Add(ShapePart.Circle(Vector2.Zero, r * 0.18f, Ink));
    }

    /// <summary>A wrapped box with a bow, its origin at the middle; opened, the lid is off and gold shows.</summary>
    private static void GiftBox(List<ShapePart> parts, bool open)
    {
        var paper = Hex("#8E44AD");
        var ribbon = Hex("#F4D03F");
        parts.Add(ShapePart.Rect(new Vector2(0, -0.1f), new Vector2(0.7f, 0.5f), paper).WithOutline(Ink, 0.04f));
        parts.Add(ShapePart.Rect(new Vector2(0, -0.1f), new Vector2(0.12f, 0.5f), ribbon));
        if (open)
        {
            parts.Add(ShapePart.Circle(new Vector2(-0.14f, 0.2f), 0.13f, Hex("#F1C40F")).WithOutline(Ink, 0.03f));
            parts.Add(ShapePart.Circle(new Vector2(0.12f, 0.22f), 0.13f, Hex("#F1C40F")).WithOutline(Ink, 0.03f));
            parts.Add(ShapePart.Rect(new Vector2(-0.52f, 0.3f), new Vector2(0.78f, 0.16f), paper, 35).WithOutline(Ink, 0.04f));
            // Leaves before the closed lid and the bow are added; the open box already has its
            // lid, tilted by 35 degrees at its side.
            return;
        }
        // The lid is 0.1 wider than the box and overlaps its top by 0.03, so no gap shows between
        // them.
        parts.Add(ShapePart.Rect(new Vector2(0, 0.2f), new Vector2(0.8f, 0.16f), paper).WithOutline(Ink, 0.04f));
        parts.Add(ShapePart.Rect(new Vector2(0, 0.2f), new Vector2(0.12f, 0.16f), ribbon));
        parts.Add(ShapePart.Polygon(ribbon, new Vector2(0, 0.3f), new Vector2(-0.24f, 0.48f), new Vector2(-0.2f, 0.28f)).WithOutline(Ink, 0.025f));
        parts.Add(ShapePart.Polygon(ribbon, new Vector2(0, 0.3f), new Vector2(0.2f, 0.28f), new Vector2(0.24f, 0.48f)).WithOutline(Ink, 0.025f));
    }

    private static void Dog(List<ShapePart> parts, bool attacking)
    {
        var fur = Hex("#B9770E");
        var dark = Hex("#6E4A1B");
        // An attacking dog leaves the ground: legs, body and tail rise by 0.15, and the legs swing
        // outwards by 35 degrees.
        float lift = attacking ? 0.15f : 0;
        float tilt = attacking ? 12 : 0;
        parts.Add(ShapePart.Rect(new Vector2(-0.3f, 0.15f + lift), new Vector2(0.12f, 0.3f), dark, attacking ? -35 : 0));
        parts.Add(ShapePart.Rect(new Vector2(0.28f, 0.15f + lift), new Vector2(0.12f, 0.3f), dark, attacking ? 35 : 0));
        parts.Add(ShapePart.RoundedRect(new Vector2(0, 0.42f + lift), new Vector2(0.85f, 0.34f), 0.15f, fur, tilt).WithOutline(Ink, 0.04f));
        parts.Add(ShapePart.Polygon(fur, new Vector2(-0.4f, 0.5f + lift), new Vector2(-0.62f, 0.78f + lift), new Vector2(-0.5f, 0.48f + lift)).WithOutline(Ink, 0.03f));
        // The head rises by twice the lift, from 0.68 to 0.98, because the body's tilt of 12
        // degrees raises its front end as well. Ear, muzzle and eye are offset from this point and
        // follow it.
        var head = new Vector2(0.46f, 0.68f + lift * 2);
        parts.Add(ShapePart.Circle(head, 0.22f, fur).WithOutline(Ink, 0.04f));
        parts.Add(ShapePart.Polygon(dark, head + new Vector2(-0.16f, 0.12f), head + new Vector2(-0.06f, 0.32f), head + new Vector2(0.02f, 0.16f)));
        parts.Add(ShapePart.RoundedRect(head + new Vector2(0.2f, -0.06f), new Vector2(0.22f, 0.14f), 0.06f, Hex("#D4A05A")).WithOutline(Ink, 0.03f));
        parts.Add(ShapePart.Circle(head + new Vector2(0.3f, -0.02f), 0.04f, Ink));
        parts.Add(ShapePart.Circle(head + new Vector2(0.04f, 0.06f), attacking ? 0.045f : 0.03f, Ink));
        if (attacking)
        {
            parts.Add(ShapePart.Polygon(Hex("#7A1F1F"), head + new Vector2(0.1f, -0.12f), head + new Vector2(0.32f, -0.14f), head + new Vector2(0.14f, -0.24f)));
            parts.Add(ShapePart.Polygon(White, head + new Vector2(0.16f, -0.13f), head + new Vector2(0.2f, -0.13f), head + new Vector2(0.18f, -0.18f)));
        }
    }

    /// <summary>
    /// Text that does not parse becomes white instead of an error, so a mistyped colour shows up as
    /// a white shape.
    /// </summary>
    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : Color.white;
}
