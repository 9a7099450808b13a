namespace Kunaido.Game.Enemies;

/// <summary>Spins about the view axis; negative speeds turn clockwise.</summary>
public sealed class AutoRotate : Component
{
    public float speed = -120f;

    protected override void Update() => transform.RotateZ(speed * Time.deltaTime);
}
