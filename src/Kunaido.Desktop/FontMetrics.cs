namespace Kunaido.Desktop;

/// <summary>A font's vertical metrics as fractions of the pixel size raylib rasterises at (ascent minus descent).</summary>
public readonly record struct FontMetrics(float Ascent, float Descent, float LineGap)
{
    /// <summary>Baseline to baseline, as a fraction of the pixel size.</summary>
    public float LineSpacing => Ascent - Descent + LineGap;
}
