namespace Kunaido.Engine.UI;

/// <summary>The outline an untextured image fills.</summary>
public enum ImageShape
{
    Rectangle,

    /// <summary>A rectangle with corners rounded by the image's corner radius.</summary>
    RoundedRectangle,

    /// <summary>The ellipse inscribed in the box.</summary>
    Circle,
}
