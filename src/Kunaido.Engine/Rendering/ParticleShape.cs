namespace Kunaido.Engine.Rendering;

/// <summary>Where particles are born and which way they leave.</summary>
public enum ParticleShape
{
    /// <summary>At the origin, leaving within the spread around the direction.</summary>
    Point,

    /// <summary>Anywhere in a disc of the radius, leaving outward from its centre.</summary>
    Circle,

    /// <summary>Anywhere in a box of the box size, leaving within the spread around the direction.</summary>
    Box,
}
