namespace Kunaido.Game.Ninja;

/// <summary>The ninja's poses, each one looped animation of its skeleton.</summary>
public enum State
{
    idle = 0,
    du_day = 1,
    top_hang = 2,
    ledge_hang = 3,
    me_gai = 4,
    cry = 5,
    laugh = 6,
    attack = 7,
    scared = 8,
    hit = 9,
}
