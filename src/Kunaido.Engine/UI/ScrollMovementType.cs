namespace Kunaido.Engine.UI;

/// <summary>What a scroll list does when its content is pulled past its ends.</summary>
public enum ScrollMovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,

    /// <summary>The content stretches past the ends while dragged and springs back when let go.</summary>
    Elastic,

    /// <summary>The content stops at the ends.</summary>
    Clamped,
}
