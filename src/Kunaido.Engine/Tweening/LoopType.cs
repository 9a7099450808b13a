namespace Kunaido.Engine.Tweening;

public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Odd loops run forwards, even loops back to the start value.</summary>
    Yoyo,
}
