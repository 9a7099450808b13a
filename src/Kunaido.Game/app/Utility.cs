using System.Collections;

namespace Kunaido.Game.App;

public static class Utility
{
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
