using Kunaido.Engine.UI;

#pragma warning disable CS8981 // the name is the one the capture tooling looks for

namespace Kunaido.Game.App;

/// <summary>Footage capture helpers: E zooms in, Q zooms out, U hides or shows the interface.</summary>
public sealed class videoqcscene : Component
{
    public const float ZoomStep = 0.2f;

    public CanvasGroup? canvasGroup;

    protected override void Update()
    {
        var input = World.Input;
        var cam = World.FindMainCamera();
        if (input.GetKeyDown(Key.E)) { if (cam != null) cam.orthographicSize -= ZoomStep; }
        else if (input.GetKeyDown(Key.Q)) { if (cam != null) cam.orthographicSize += ZoomStep; }
        else if (input.GetKeyDown(Key.U) && canvasGroup != null) canvasGroup.alpha = canvasGroup.alpha > 0 ? 0 : 1;
    }
}
