namespace Kunaido.Game.Platform;

/// <summary>Why an app-open advert did not load or present.</summary>
public sealed record AdError(string Message, int Code);
