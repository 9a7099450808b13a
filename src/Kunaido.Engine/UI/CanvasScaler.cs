namespace Kunaido.Engine.UI;

/// <summary>
/// Scales a canvas so that a layout made for <see cref="referenceResolution"/> fits the screen: it follows
/// the screen width at <see cref="matchWidthOrHeight"/> 0, the height at 1, and blends in between.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 referenceResolutionValue = new(1080, 1920);
    private float matchValue;

    public Vector2 referenceResolution
    {
        get => referenceResolutionValue;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(value), "reference resolution must be positive");
            referenceResolutionValue = value;
        }
    }

    /// <summary>0 follows the width, 1 the height.</summary>
    public float matchWidthOrHeight
    {
        get => matchValue;
        set => matchValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Screen pixels per canvas unit for the current screen.</summary>
    public float scaleFactor => ScaleFor(World.Screen.width, World.Screen.height);

    /// <summary>
    /// Blends in log space, so that a screen twice as wide and half as high as the reference keeps scale 1
    /// at a match of one half.
    /// </summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / referenceResolutionValue.X);
        float logH = MathF.Log2(screenHeight / referenceResolutionValue.Y);
        return MathF.Pow(2f, logW + (logH - logW) * matchValue);
    }
}
