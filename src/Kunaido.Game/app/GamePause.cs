namespace Kunaido.Game.App;

/// <summary>
/// Stops the game's time while anything holds a pause (the pause menu, a window without focus): scaled
/// time stands still, so the level's sequences, tweens and physics wait, and the music is turned down.
/// Real-time animations (the menu's own) go on. One per world.
/// </summary>
public sealed class GamePause
{
    private readonly World world;
    private readonly HashSet<object> holders = new();
    private float scaleBefore = 1f;

    private GamePause(World world) => this.world = world;

    public bool IsPaused => holders.Count > 0;

    public static GamePause Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetService<GamePause>() is { } pause) return pause;
        pause = new GamePause(world);
        world.SetService(pause);
        return pause;
    }

    public void Hold(object holder)
    {
        bool was = IsPaused;
        if (!holders.Add(holder) || was) return;
        scaleBefore = world.Time.timeScale;
        world.Time.timeScale = 0f;
        Duck(GameContext.Of(world).Config.pauseMusicShare);
    }

    public void Release(object holder)
    {
        if (!holders.Remove(holder) || IsPaused) return;
        world.Time.timeScale = scaleBefore;
        Duck(1f);
    }

    private void Duck(float share)
    {
        if (GameContext.Of(world).Sound?.MusicSource is { } music) music.duck = share;
    }
}
