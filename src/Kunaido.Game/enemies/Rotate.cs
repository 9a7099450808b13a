namespace Kunaido.Game.Enemies;

/// <summary>Turns about the vertical axis, a flipping look in the flat picture.</summary>
public sealed class Rotate : Component
{
    public Vector3 angle;

    /// <summary>The narrowest a turning platform shows, as a share of its length: seen edge-on, its thickness.</summary>
    private float edgeOn;

    protected override void Start()
    {
        angle = transform.eulerAngles;
        // A board seen end-on still has its thickness, drawn and held alike; flattened to nothing it would
        // let the kunai through the sliver the player sees.
        var platform = GetComponent<LevelPlay.Platform>();
        if (platform != null && platform.size.X > 0)
            edgeOn = Math.Clamp(MathF.Min(platform.size.X, platform.size.Y) / platform.size.X, 0f, 1f);
    }

    protected override void Update()
    {
        angle.Y += GameContext.Of(World).Config.rotateSpeed * Time.deltaTime;
        transform.eulerAngles = angle with { Y = Shown(angle.Y) };
    }

    /// <summary>The turn as drawn: never narrower than <see cref="edgeOn"/>; past edge-on it shows the other face.</summary>
    private float Shown(float degrees)
    {
        if (edgeOn <= 0) return degrees;
        float radians = degrees * (MathF.PI / 180f);
        float cos = MathF.Cos(radians);
        if (MathF.Abs(cos) >= edgeOn) return degrees;
        float sin = MathF.Sin(radians);
        float shown = MathF.Atan2(MathF.Sign(sin == 0 ? 1 : sin) * MathF.Sqrt(1 - edgeOn * edgeOn), (cos < 0 ? -1 : 1) * edgeOn);
        return shown * (180f / MathF.PI);
    }
}
