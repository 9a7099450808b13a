namespace Kunaido.Engine.Tweening;

/// <summary>Tweens of a transform; each has the transform as its target.</summary>
public static class TransformTweens
{
    private static TweenRunner Runner(Transform t) => TweenRunner.Of(t.gameObject.World);

    public static Tweener MoveTo(this Transform transform, Vector3 endValue, float duration) =>
        Runner(transform).Move(transform, endValue, duration);

    public static Tweener LocalMoveTo(this Transform transform, Vector3 endValue, float duration) =>
        Runner(transform).Move(transform, endValue, duration, local: true);

    public static Tweener ScaleTo(this Transform transform, Vector3 endValue, float duration) =>
        Runner(transform).Scale(transform, endValue, duration);

    public static Tweener ScaleTo(this Transform transform, float endValue, float duration) =>
        Runner(transform).Scale(transform, new Vector3(endValue), duration);

    /// <summary>World rotation to Euler angles in degrees.</summary>
    public static Tweener RotateTo(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Runner(transform).Rotate(transform, endEuler, duration, mode);

    /// <summary>Local rotation to Euler angles in degrees; <see cref="RotateMode.Fast"/> takes the shortest way.</summary>
    public static Tweener LocalRotateTo(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Runner(transform).Rotate(transform, endEuler, duration, mode, local: true);

    /// <summary>Local z angle in degrees, by plain numbers (beyond 360 turns more than once).</summary>
    public static Tweener LocalRotateZTo(this Transform transform, float endDegrees, float duration) =>
        Runner(transform).RotateZ(transform, endDegrees, duration);

    /// <summary>Kills the transform's tweens (see <see cref="Tweener.Kill"/>); returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Runner(transform).Kill(transform, complete);
}
