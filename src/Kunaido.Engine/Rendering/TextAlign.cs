/*
 * Selects the alignment that TextRenderer passes unchanged to its draw list.
 */
namespace Kunaido.Engine.Rendering;

public enum TextAlign { Left, Center, Right }
