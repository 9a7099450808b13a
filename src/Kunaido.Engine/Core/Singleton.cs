namespace Kunaido.Engine.Core;

/// <summary>
/// Scene-wide access to the one component of type <typeparamref name="T"/>. The slot is refreshed from the
/// loaded scenes when it is empty or holds a destroyed component; it never creates one.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    // One slot per thread, so that worlds run by parallel tests never see each other's objects.
    [ThreadStatic] private static T? _instance;

    public static T? instance
    {
        get
        {
            var cached = _instance;
            if (cached != null && cached.IsAlive && cached.World == World.Current) return cached;
            _instance = World.Current?.FindFirstActive<T>();
            return _instance;
        }
    }
}
