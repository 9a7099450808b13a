namespace Kunaido.Game.LevelPlay;

// Watching a recorded attempt in place: the level is made again and played by the recording. While it
// plays, nothing is recorded, saved, granted or reported, and the in-level buttons that spend or leave do nothing.
public sealed partial class GamePlay
{
    /// <summary>A recorded attempt is playing the level; its end opens no screen and changes no record.</summary>
    public bool watching { get; private set; }

    /// <summary>Makes a fresh copy of the template for a replay to play, without announcing a level start.</summary>
    public void LoadForWatch(int template)
    {
        var path = LevelPathPrefix + template;
        if (!Content.Exists(path)) throw new InvalidOperationException($"no level template {template}");
        // The screen the replay stands in front of is for a decided level: its buttons stay off after it.
        if (!watching) controlsBeforeWatch = canControlUI;
        watching = true;
        templateNumber = template;
        if (levelObj != null) World.Destroy(levelObj);
        LevelLoading = true;
        StartCoroutine(ChangeLevel(Content.LoadTemplate(path), levelText?.text ?? ""));
        paused = false;
        if (playerCamera != null) playerCamera.enabled = false;
        World.Events.Emit(GameEvents.InitLevel);
        canControlUI = true;
    }

    /// <summary>The replay is over: play is the player's again.</summary>
    public void EndWatch()
    {
        if (!watching) return;
        watching = false;
        canControlUI = controlsBeforeWatch;
    }

    private bool controlsBeforeWatch;

    /// <summary>The level is decided during a replay: only its outcome is noted.</summary>
    private bool DecideWatched(string result)
    {
        if (!watching) return false;
        if (Decide(result)) finished = true;
        return true;
    }
}
