namespace Kunaido.Game.App;

/// <summary>A plain pair of values, created empty.</summary>
public sealed class Pair<T1, T2>
{
    public T1? t1;
    public T2? t2;

    public Pair() { }

    public Pair(T1 first, T2 second)
    {
        t1 = first;
        t2 = second;
    }
}
