namespace Kunaido.Game.App;

/// <summary>
/// Keeps the far scenery where the main view shows it, whichever camera draws: a close-up moves and zooms
/// the level, while the moon and the hills stay put behind it like a distant sky.
/// </summary>
public sealed class BackdropFollow : Component
{
    protected override void LateUpdate()
    {
        var main = World.FindMainCamera();
        var view = RenderPass.ViewCamera(World);
        if (main == null || view == null || main.orthographicSize <= 0f) return;
        float k = view.orthographicSize / main.orthographicSize;
        var at = view.transform.position;
        transform.position = new Vector3(at.X, at.Y, 0f);
        transform.localScale = new Vector3(k, k, 1f);
    }
}
