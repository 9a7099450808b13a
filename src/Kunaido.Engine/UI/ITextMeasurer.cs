namespace Kunaido.Engine.UI;

/// <summary>
/// Font metrics for laying out labels, a world service; the backend that draws text provides the real
/// one. Sizes and results are in the same units (canvas units for labels).
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of the text in one line.</summary>
    float Width(ReadOnlySpan<char> text, float size, string? font);

    /// <summary>Distance between the baselines of two lines.</summary>
    float LineHeight(float size, string? font);

    /// <summary>Height of the tallest glyphs above the baseline.</summary>
    float Ascent(float size, string? font);
}
