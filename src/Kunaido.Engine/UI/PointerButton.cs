namespace Kunaido.Engine.UI;

/// <summary>The button behind a pointer event; every touch reports <see cref="Left"/>.</summary>
public enum PointerButton { Left, Right, Middle }
