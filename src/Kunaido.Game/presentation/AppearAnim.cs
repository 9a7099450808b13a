using Kunaido.Engine.Tweening;

namespace Kunaido.Game.Presentation;

/// <summary>One entrance animation of a panel element or sprite: what moves, how, and from where.</summary>
public sealed class AppearAnim
{
    public EAppearType appearType;
    public Ease ease;
    public Ease closeEase;
    public AnimationCurve? appearAC;

    /// <summary>Scale: the start scale; move: the offset from rest; rotate: the start Euler angles.</summary>
    public Vector3 startValue;
    public Tweener tweener;

    public void Stop() => tweener.Kill();

    /// <summary>The entrance easing: the named ease, or the custom curve when unset.</summary>
    internal Tweener WithEntranceEase(Tweener t) =>
        ease == Ease.Unset && appearAC != null ? t.SetEase(appearAC) : t.SetEase(ease);

    /// <summary>Puts the object in its start pose.</summary>
    internal void ApplyStartPose(Transform transform)
    {
        switch (appearType)
        {
            case EAppearType.scale: transform.localScale = startValue; break;
            case EAppearType.rotate: transform.localEulerAngles = startValue; break;
            case EAppearType.move: transform.localPosition += startValue; break;
        }
    }

    /// <summary>Starts the entrance toward the resting pose and keeps its handle.</summary>
    internal void StartEntrance(Transform transform, Vector3 originPos, float duration, bool realTime)
    {
        Tweener t;
        switch (appearType)
        {
            case EAppearType.scale:
                transform.localScale = startValue;
                t = transform.ScaleTo(Vector3.One, duration);
                break;
            case EAppearType.rotate:
                transform.localEulerAngles = startValue;
                t = transform.LocalRotateTo(Vector3.Zero, duration, RotateMode.Fast);
                break;
            default:
                t = transform.LocalMoveTo(originPos, duration);
                break;
        }
        tweener = WithEntranceEase(t).SetUpdate(realTime);
    }

    /// <summary>Starts the exit back to the start pose and keeps its handle.</summary>
    internal void StartExit(Transform transform, Vector3 originPos, float duration, bool realTime)
    {
        Tweener t = appearType switch
        {
            EAppearType.scale => transform.ScaleTo(startValue, duration),
            EAppearType.rotate => transform.LocalRotateTo(startValue, duration, RotateMode.Fast),
            _ => transform.LocalMoveTo(originPos + startValue, duration),
        };
        tweener = t.SetEase(closeEase).SetUpdate(realTime);
    }
}
