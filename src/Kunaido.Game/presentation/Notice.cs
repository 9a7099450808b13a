using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>
/// A short line across the screen for a moment: what a press could not do and why ("No advert ready — try
/// again in a moment"). It never takes a touch and never stands in the way of play; a new line replaces
/// the one showing. Runs in real time, so it fades on a paused level too.
/// </summary>
public sealed class Notice : Component
{
    public const string NoAdvertReady = "No advert ready — try again in a moment";

    public GameObject? plate;
    public Text? text;
    public CanvasGroup? group;
    private float left;

    /// <summary>The line showing now, or null.</summary>
    public string? Message { get; private set; }

    /// <summary>Shows the line on the world's notice, if the scene has one.</summary>
    public static void Show(World world, string message)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.FindFirstActive<Notice>()?.Say(message);
    }

    private GameConfig Config => GameContext.Of(World).Config;

    public void Say(string message)
    {
        ArgumentException.ThrowIfNullOrEmpty(message);
        Message = message;
        left = Config.noticeShowTime;
        if (text != null) text.text = message;
        if (group != null) group.alpha = 1f;
        plate?.SetActive(true);
    }

    protected override void Update()
    {
        if (Message == null) return;
        left -= Time.unscaledDeltaTime;
        if (group != null) group.alpha = Math.Clamp(left / Config.noticeFadeTime, 0f, 1f);
        if (left > 0) return;
        Message = null;
        plate?.SetActive(false);
    }
}
