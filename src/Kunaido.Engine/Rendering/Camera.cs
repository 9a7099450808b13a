namespace Kunaido.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z. Screen positions are render-target pixels with (0, 0) at
/// the bottom left.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the visible world height.</summary>
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>Of the enabled cameras, the one with the highest depth draws the frame (a close-up over the main view).</summary>
    public int depth;

    /// <summary>The first active camera tagged "MainCamera" in the loaded scenes.</summary>
    public static Camera? main => World.Current?.FindMainCamera();

    public float aspect => World.Screen.height == 0 ? 1f : (float)World.Screen.width / World.Screen.height;
    public float HalfWidth => orthographicSize * aspect;
    public int pixelWidth => World.Screen.width;
    public int pixelHeight => World.Screen.height;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = transform.position;
        float sx = (world.X - c.X) / (2f * HalfWidth) * pixelWidth + pixelWidth * 0.5f;
        float sy = (world.Y - c.Y) / (2f * orthographicSize) * pixelHeight + pixelHeight * 0.5f;
        return new Vector3(sx, sy, world.Z - c.Z);
    }

    /// <summary>The screen point's z is the distance in front of the camera; an orthographic view keeps it.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = transform.position;
        float wx = (screen.X - pixelWidth * 0.5f) / pixelWidth * 2f * HalfWidth + c.X;
        float wy = (screen.Y - pixelHeight * 0.5f) / pixelHeight * 2f * orthographicSize + c.Y;
        return new Vector3(wx, wy, c.Z + screen.Z);
    }
}
