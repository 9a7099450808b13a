namespace Kunaido.Game.Ninja;

/// <summary>The ranged weapon the ninja carries.</summary>
public enum eTypeItem
{
    None = 0,
    Bomb = 1,
    Gun = 2,
    Shuriken = 3,
}
