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
        if (!watching)
        {
            controlsBeforeWatch = canControlUI;
            // The level as it was decided is kept aside, to stand behind the screen again once the replay closes.
            kept = Keep();
            levelObj?.SetActive(false);
        }
        else DropCopy();
        watching = true;
        templateNumber = template;
        LevelLoading = true;
        watchLoad = StartCoroutine(ChangeLevel(Content.LoadTemplate(path), levelText?.text ?? ""));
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
        if (kept is not { } k) return;
        // A replay closed before its end would otherwise leave its copy, where it stopped, behind the screen.
        if (LevelLoading) StopCoroutine(watchLoad);
        LevelLoading = false;
        DropCopy();
        kept = null;
        levelObj = k.Root;
        levelObj.SetActive(true);
        (level, player, enemies, hint, templateNumber) = (k.Ending, k.Ninja, k.Opponents, k.Hint, k.Template);
        (outcome, lossReason, finished, firstMove) = (k.Outcome, k.LossReason, k.Finished, k.FirstMove);
        (throws, stars, hintBought, wonWithHint, metFriend, metFriendAt) = (k.Throws, k.Stars, k.HintBought, k.WonWithHint, k.MetFriend, k.MetFriendAt);
        if (playerCamera != null)
        {
            playerCamera.enabled = k.CloseUp;
            playerCamera.transform.position = k.CloseUpAt;
        }
    }

    private bool controlsBeforeWatch;
    private Coroutine? watchLoad;
    private KeptLevel? kept;

    private sealed record KeptLevel(GameObject Root, Level? Ending, Player? Ninja, Kunaido.Game.Enemies.Enemy[] Opponents, CurvedLine? Hint,
        int Template, string Outcome, string LossReason, bool Finished, bool FirstMove, int Throws, int Stars, bool HintBought,
        bool WonWithHint, Kunaido.Game.Enemies.Enemy? MetFriend, Vector3 MetFriendAt, bool CloseUp, Vector3 CloseUpAt);

    private KeptLevel? Keep() => levelObj == null ? null : new KeptLevel(levelObj, level, player, enemies, hint, templateNumber, outcome,
        lossReason, finished, firstMove, throws, stars, hintBought, wonWithHint, metFriend, metFriendAt,
        playerCamera != null && playerCamera.enabled, playerCamera != null ? playerCamera.transform.position : Vector3.Zero);

    /// <summary>Takes the replay's copy away at once: it must not act beside the kept level for the rest of the frame.</summary>
    private void DropCopy()
    {
        if (levelObj == null || levelObj == kept?.Root) return;
        levelObj.SetActive(false);
        World.Destroy(levelObj);
        levelObj = null;
    }

    /// <summary>A level loaded while a decided one is kept aside: the kept one goes for good.</summary>
    private void DiscardKept()
    {
        if (kept == null) return;
        World.Destroy(kept.Root);
        kept = null;
    }

    /// <summary>The level is decided during a replay: only its outcome is noted.</summary>
    private bool DecideWatched(string result)
    {
        if (!watching) return false;
        if (Decide(result)) finished = true;
        return true;
    }
}
