namespace Kunaido.Game.Enemies;

/// <summary>One step of a death sequence: where the moved object stands and how it is turned.</summary>
public sealed class DieStepData
{
    /// <summary>The world position the moved object takes at this step.</summary>
    public Vector3 positionOffset;

    /// <summary>Its rotation about the view axis in degrees, set absolutely.</summary>
    public float angleOffset;
}
