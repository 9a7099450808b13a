/*
 * Picks which getter, setter or transform property TweenInstance uses; Callback drives no value.
 */
namespace Kunaido.Engine.Tweening;

/// <summary>What a tween drives.</summary>
internal enum TweenKind
{
    Float,
    Vector2,
    Vector3,
    Color,
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
    LocalRotationZ,
    Callback,
    Sequence,
}
