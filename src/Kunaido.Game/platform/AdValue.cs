namespace Kunaido.Game.Platform;

/// <summary>A paid app-open impression: the value in millionths of the currency unit.</summary>
public sealed record AdValue(string CurrencyCode, long Value);
