namespace Kunaido.Engine.Skeleton;

/// <summary>A named moment of an animation, with optional values.</summary>
public readonly record struct SkeletonEvent(string Name, float Time, int Int = 0, float Float = 0f, string? String = null);
