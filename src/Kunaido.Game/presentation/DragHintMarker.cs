using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>
/// Holds the idle drag hint just over the resting ninja, pointing down at it: the ninja stands wherever its
/// level put it, and a marker at a fixed place on the screen points at nothing.
/// </summary>
public sealed class DragHintMarker : Component
{
    /// <summary>World units from the ninja's origin to the marker's tip.</summary>
    public float above = 1.95f;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (GameContext.Of(World).Play is not { player: { } ninja } || World.FindMainCamera() is not { } cam) return;
        var p = cam.WorldToScreenPoint(ninja.transform.position + new Vector3(0, above, 0));
        RectTransform.Require(gameObject).position = new Vector2(p.X, p.Y);
    }
}
