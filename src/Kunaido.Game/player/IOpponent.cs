namespace Kunaido.Game.Ninja;

/// <summary>What the ninja asks of a piece on the enemy layers: may it strike it, and does its fall go past it.</summary>
public interface IOpponent
{
    /// <summary>It can be struck now: it may be killed and has not died.</summary>
    bool Strikable { get; }

    /// <summary>A guard, armoured or not: a falling ninja goes past it instead of landing on it.</summary>
    bool LetsFallPass { get; }
}
