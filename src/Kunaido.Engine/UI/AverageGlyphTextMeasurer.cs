namespace Kunaido.Engine.UI;

/// <summary>Metrics of a typical proportional font, for hosts without a real font (headless runs, tests).</summary>
public sealed class AverageGlyphTextMeasurer : ITextMeasurer
{
    public const float GlyphWidth = 0.55f;
    public const float LineSpacing = 1.2f;
    public const float AscentRatio = 0.9f;

    public static readonly AverageGlyphTextMeasurer Instance = new();

    public float Width(ReadOnlySpan<char> text, float size, string? font) => text.Length * GlyphWidth * size;
    public float LineHeight(float size, string? font) => LineSpacing * size;
    public float Ascent(float size, string? font) => AscentRatio * size;
}
