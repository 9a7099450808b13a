namespace Kunaido.Game.Enemies;

/// <summary>A prop that jumps to its target place when a level's notification calls <see cref="Move"/>.</summary>
public sealed class ObjectMove : Component
{
    public Vector3 posTarget;

    public void Move() => transform.position = posTarget;
}
