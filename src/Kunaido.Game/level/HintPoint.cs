namespace Kunaido.Game.LevelPlay;

/// <summary>A point of a hint marker; the hint line is drawn through such points.</summary>
public sealed class HintPoint : Component { }
