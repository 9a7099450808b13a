namespace Kunaido.Game.Enemies;

/// <summary>Turns about the vertical axis, a flipping look in the flat picture.</summary>
public sealed class Rotate : Component
{
    public Vector3 angle;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.Y += GameContext.Of(World).Config.rotateSpeed * Time.deltaTime;
        transform.eulerAngles = angle;
    }
}
