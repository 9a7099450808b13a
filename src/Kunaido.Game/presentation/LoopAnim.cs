/*
 * Pulses an object's scale without end: enabling starts a coroutine that tweens to one factor,
 * waits for that tween, tweens back and repeats, while disabling kills the tween in progress.
 */
using System.Collections;
using Kunaido.Engine.Tweening;

namespace Kunaido.Game.Presentation;

/// <summary>Pulses the object's scale between two factors for as long as it stays active.</summary>
public sealed class LoopAnim : Component
{
    [Field] private float from = 1f;
    [Field] private float to = 1.1f;
    [Field] private float startDuration = 0.5f;
    [Field] private float endDuration = 0.5f;
    [Field] private Ease startEase;
    [Field] private Ease endEase;
    [Field] private AnimationCurve? startAC;
    [Field] private AnimationCurve? endAC;
    /// <summary>
    /// The leg running now, kept so that OnDisable can stop it.
    /// </summary>
    private Tweener tweener;

    protected override void OnEnable() => StartCoroutine(Pulse());

    protected override void OnDisable() => tweener.Kill();

    private IEnumerator Pulse()
    {
        // Each enabling restarts from this factor, whatever scale an interrupted pulse left
        // behind.
        transform.localScale = new Vector3(from);
        while (true)
        {
            tweener = Eased(transform.ScaleTo(to, startDuration), startEase, startAC);
            while (tweener.IsActive) yield return null;
            tweener = Eased(transform.ScaleTo(from, endDuration), endEase, endAC);
            while (tweener.IsActive) yield return null;
        }
    }

    /// <summary>
    /// The curve counts only while the ease is Unset; any other ease wins over it.
    /// </summary>
    private static Tweener Eased(Tweener t, Ease ease, AnimationCurve? curve) =>
        ease == Ease.Unset && curve != null ? t.SetEase(curve) : t.SetEase(ease);
}
