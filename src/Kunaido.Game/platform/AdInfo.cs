namespace Kunaido.Game.Platform;

/// <summary>What the mediation SDK says about an advert it loaded or showed.</summary>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat AdFormat, string NetworkName, double Revenue);
