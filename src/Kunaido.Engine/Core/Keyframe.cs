namespace Kunaido.Engine.Core;

/// <summary>
/// A point of an <see cref="AnimationCurve"/>: a value at a time, with the slopes the curve leaves and
/// enters it by. An infinite tangent holds the value until the next key (a step).
/// </summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);
