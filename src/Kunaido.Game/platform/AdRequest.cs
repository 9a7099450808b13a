namespace Kunaido.Game.Platform;

/// <summary>An app-open advert request; the game asks with the defaults.</summary>
public sealed record AdRequest(IReadOnlyList<string> Keywords)
{
    public static AdRequest Default { get; } = new(Array.Empty<string>());
}
