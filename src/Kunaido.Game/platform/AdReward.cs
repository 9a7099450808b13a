/*
 * Pairs a reward's label with its whole-number amount, compared by value.
 */
namespace Kunaido.Game.Platform;

public sealed record AdReward(string Label, int Amount);
