using System.Collections;

namespace Kunaido.Game.App;

public static class Utility
{
    /// <summary>The sign with zero counted as positive, as the facing rules need.</summary>
    public static float Sign(float value) => value >= 0 ? 1f : -1f;

    /// <summary>
    /// A wait counted down by the frame time: while time is left, the frame's time is taken off and the
    /// sequence resumes next frame. Nothing left continues at once, in the same frame.
    /// </summary>
    public static IEnumerator Countdown(Time time, float seconds)
    {
        float t = seconds;
        while (t > 0)
        {
            t -= time.deltaTime;
            yield return null;
        }
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> scaled seconds; stops with the component's object.</summary>
    public static Coroutine DelayedCall(Component owner, Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(action);
        return owner.StartCoroutine(Delayed(action, delay));
    }

    private static IEnumerator Delayed(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
