using System.Globalization;
using System.Text;
using Kunaido.Game.Enemies;

namespace Kunaido.Game.App;

/// <summary>
/// A fingerprint of what matters for play: every object of the level (its name, active flag, position and
/// rotation), the ninja's state, each opponent's fate, the outcome and the record's coins and position.
/// The same input gives the same fingerprint on every run, in a window or headless; a level or physics
/// change shows as a new one. Positions count to 0.1 mm and angles to 0.01°, so noise far below anything a
/// player could see does not change it, while any real difference in play does.
/// </summary>
public static class PlayHash
{
    /// <summary>World units are counted in steps of this size.</summary>
    public const float PositionStep = 1e-4f;

    /// <summary>Angles are counted in steps of this many degrees.</summary>
    public const float AngleStep = 0.01f;

    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    /// <summary>Sixteen lower-case hex digits; the same text for the same state.</summary>
    public static string Compute(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var h = new Hasher();
        var play = GameContext.Of(world).Play;
        if (play != null)
        {
            h.Add("position").Add(play.opendLevelId);
            h.Add("outcome").Add(play.outcome);
            h.Add("finished").Add(play.finished);
            if (play.LevelObject is { IsAlive: true } level) AddTree(h, level.transform);
            if (play.player is { IsAlive: true } ninja)
                h.Add("ninja").Add(ninja.stateMachine?.currentState?.GetType().Name ?? "").Add(ninja.isDied);
            foreach (var e in play.Enemies)
                if (e.IsAlive) h.Add("enemy").Add(e.name).Add(e.died);
        }
        var user = GameContext.Of(world).User?.userData;
        if (user != null) h.Add("coin").Add(user.coin).Add("currentLevelId").Add(user.currentLevelId);
        return h.Value.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static void AddTree(Hasher h, Transform t)
    {
        var go = t.gameObject;
        h.Add(go.name).Add(go.activeSelf);
        if (go.activeInHierarchy)
        {
            var p = t.position;
            h.Add(Quantize(p.X, PositionStep)).Add(Quantize(p.Y, PositionStep)).Add(Quantize(p.Z, PositionStep));
            h.Add(Angle(t.rotation));
        }
        h.Add(t.childCount);
        for (int i = 0; i < t.childCount; i++) AddTree(h, t.GetChild(i));
    }

    private static long Quantize(float v, float step) => (long)MathF.Round(v / step);

    /// <summary>The turn about the view axis in steps, 0 up to one full turn; q and -q are the same turn.</summary>
    private static long Angle(Quaternion q)
    {
        float degrees = 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        long full = (long)MathF.Round(360f / AngleStep);
        long steps = Quantize(degrees, AngleStep) % full;
        return steps < 0 ? steps + full : steps;
    }

    private sealed class Hasher
    {
        public ulong Value { get; private set; } = FnvOffset;

        private void Byte(byte b) => Value = (Value ^ b) * FnvPrime;

        public Hasher Add(long v)
        {
            for (int i = 0; i < 8; i++) Byte((byte)(v >> (8 * i)));
            return this;
        }

        public Hasher Add(bool v)
        {
            Byte(v ? (byte)1 : (byte)0);
            return this;
        }

        public Hasher Add(string s)
        {
            foreach (var b in Encoding.UTF8.GetBytes(s)) Byte(b);
            // A separator so that "ab"+"c" and "a"+"bc" differ.
            Byte(0xFF);
            return this;
        }
    }
}
