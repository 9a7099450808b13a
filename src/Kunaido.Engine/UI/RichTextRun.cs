namespace Kunaido.Engine.UI;

/// <summary>A stretch of a label in one style; no colour or size means the label's own.</summary>
public readonly record struct RichTextRun(string text, Color? color, float? size);
