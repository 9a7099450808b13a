namespace Kunaido.Game.Enemies;

/// <summary>What kind of character an enemy is: only fighters cry out when they die, and saws and dogs only kill fighters.</summary>
public enum eTypeEnemy
{
    None = 0,
    EnemyNoArmor = 1,
    EnemyArmor = 2,
}
