using System.Collections;

namespace Kunaido.Game.Presentation;

/// <summary>
/// The entrance of a panel element or a world sprite: start pose, a real-time wait, the animations to the
/// resting pose, the fade in at twice the entrance's pace, then the finish events and the callback.
/// </summary>
internal static class AppearEntrance
{
    /// <param name="endOpaque">Force full opacity at the end; a sprite keeps the faded value it reached.</param>
    public static IEnumerator Play(IAppearing element, float delay, bool endOpaque, Action? callback, float callbackDelay)
    {
        var transform = element.transform;
        element.SetAlpha(0);
        float a = 0;
        foreach (var anim in element.Anims) anim.ApplyStartPose(transform);
        if (delay > 0) yield return new WaitForSecondsRealtime(delay);
        element.OnStart.Invoke();
        foreach (var anim in element.Anims) anim.StartEntrance(transform, element.RestingPos, element.Duration, realTime: true);
        if (!element.Fades) a = 1;
        element.SetAlpha(a);
        for (double t = 0; t < element.Duration; t += element.Time.unscaledDeltaTime)
        {
            a = MathF.Min(1, a + 2f / element.Duration * element.Time.unscaledDeltaTime);
            element.SetAlpha(a);
            yield return null;
        }
        element.SetAlpha(endOpaque ? 1 : a);
        element.OnFinish.Invoke();
        if (callbackDelay > 0) yield return new WaitForSecondsRealtime(callbackDelay);
        callback?.Invoke();
    }
}
