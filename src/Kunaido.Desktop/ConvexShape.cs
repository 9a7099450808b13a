using System.Numerics;

namespace Kunaido.Desktop;

/// <summary>Tests on a polygon's outline for telling whether it covers a point, as drawn as a fan.</summary>
public static class ConvexShape
{
    /// <summary>Whether <paramref name="p"/> lies inside the convex outline of turn <paramref name="turn"/>, a hundredth of a pixel clear of every edge.</summary>
    public static bool Holds(ReadOnlySpan<Vector2> pts, float turn, Vector2 p)
    {
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var e = pts[i + 1 == pts.Length ? 0 : i + 1] - a;
            float len = e.Length();
            if (len < 1e-6f) continue;
            if (turn * (e.X * (p.Y - a.Y) - e.Y * (p.X - a.X)) < 0.01f * len) return false;
        }
        return true;
    }

    /// <summary>
    /// +1 or -1 for a convex polygon (the sign of its turns), 0 for any other: every turn the same way, and
    /// the edges' directions sweep round once (each axis changes direction at most twice), which rules
    /// out stars.
    /// </summary>
    public static float Turn(ReadOnlySpan<Vector2> pts)
    {
        int n = pts.Length;
        if (n < 3) return 0f;
        float sign = 0f;
        int xFlips = 0, yFlips = 0;
        float lastX = 0f, lastY = 0f;
        Vector2 prev = default;
        bool havePrev = false;
        int edges = 0;
        for (int i = 0; i <= n; i++)
        {
            var e = pts[(i + 1) % n] - pts[i % n];
            if (e.LengthSquared() < 1e-10f) continue;
            if (havePrev)
            {
                float cross = prev.X * e.Y - prev.Y * e.X;
                if (cross * cross > 1e-12f * prev.LengthSquared() * e.LengthSquared())
                {
                    float s = MathF.Sign(cross);
                    if (sign == 0f) sign = s;
                    else if (s != sign) return 0f;
                }
            }
            if (i < n)
            {
                edges++;
                if (e.X != 0f)
                {
                    if (lastX != 0f && MathF.Sign(e.X) != MathF.Sign(lastX)) xFlips++;
                    lastX = e.X;
                }
                if (e.Y != 0f)
                {
                    if (lastY != 0f && MathF.Sign(e.Y) != MathF.Sign(lastY)) yFlips++;
                    lastY = e.Y;
                }
            }
            prev = e;
            havePrev = true;
        }
        return edges >= 3 && xFlips <= 2 && yFlips <= 2 ? sign : 0f;
    }
}
