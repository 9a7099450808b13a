namespace Kunaido.Engine.Tweening;

public enum RotateMode
{
    /// <summary>Each Euler angle takes the shortest way to its target (never more than 180°).</summary>
    Fast,

    /// <summary>The angles change by exactly end − start, so 0 → 720 turns twice.</summary>
    FastBeyond360,
}
