namespace Kunaido.Game.Progress;

/// <summary>A prize outfit: its kind and its number.</summary>
public sealed record Reward(EOutfit type, int id);
