/*
 * Gives static shortcuts to the tween runner of the current world. Each call looks the runner up
 * afresh through Runner and passes its arguments on unchanged, so calls made under different
 * worlds reach different runners. The tweens live in that runner, and its tick moves them.
 */
namespace Kunaido.Engine.Tweening;

/// <summary>
/// Tweens of the world whose frame runs on this thread (<see cref="World.Current"/>). Use
/// <see cref="TweenRunner.Of"/> to name the world explicitly.
/// </summary>
public static class Tween
{
    /// <summary>
    /// Throws when no world is current, so a call made outside a world's frame fails at once.
    /// TweenRunner.Of makes the runner on a world's first use.
    /// </summary>
    private static TweenRunner Runner =>
        TweenRunner.Of(World.Current ?? throw new InvalidOperationException("no world is running on this thread"));

    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Runner.To(getter, setter, endValue, duration);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Runner.To(getter, setter, endValue, duration);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Runner.To(getter, setter, endValue, duration);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Runner.To(getter, setter, endValue, duration);

    public static Tweener DelayedCall(float delay, Action callback, bool realTime = false) =>
        Runner.DelayedCall(delay, callback, realTime);

    public static Sequence Sequence() => Runner.Sequence();

    public static int Kill(object targetOrId, bool complete = false) => Runner.Kill(targetOrId, complete);
    public static int Complete(object targetOrId) => Runner.Complete(targetOrId);
    public static int KillAll(bool complete = false) => Runner.KillAll(complete);
    public static bool IsTweening(object targetOrId) => Runner.IsTweening(targetOrId);
}
