namespace Kunaido.Game.App;

/// <summary>What the host asks of one run: where content and data live and where play starts.</summary>
public sealed record BootOptions
{
    public required string ContentDir { get; init; }
    public required string DataDir { get; init; }

    /// <summary>Start in the game scene at this play position (no splash).</summary>
    public int? Level { get; init; }

    /// <summary>Start in the game scene with this level template, bypassing the level table.</summary>
    public int? Template { get; init; }

    public string? RemoteConfigUrl { get; init; }
    public int? OpenedFromNotification { get; init; }

    /// <summary>Seed for the local advert network's fill decisions, so scripted runs repeat.</summary>
    public int Seed { get; init; }

    /// <summary>Keep the debug log on after start-up (the start-up normally turns it off for the run).</summary>
    public bool KeepLog { get; init; }

    /// <summary>Called once, when the first level of the run opens (scripted input counts its frames from there).</summary>
    public Action? LevelOpened { get; init; }

    /// <summary>Ends the run (the pause menu's Quit); without it Quit is not offered.</summary>
    public Action? Quit { get; init; }

    /// <summary>The run plays a recorded attempt: it is not recorded as a new one.</summary>
    public bool Replaying { get; init; }

    /// <summary>Open the level editor: on this file, on level template <see cref="EditTemplate"/>, or on a new level.</summary>
    public bool Edit { get; init; }
    public string? EditFile { get; init; }
    public int? EditTemplate { get; init; }

    /// <summary>Play this player's level file (under levels/ in the data folder).</summary>
    public string? PlayFile { get; init; }

    /// <summary>The editor or the own-level player opens the first level, not the level controller.</summary>
    public bool OpensOwnLevel => Edit || PlayFile != null;

    /// <summary>Footage capture: the game scene gets the capture keys (zoom, hide the interface).</summary>
    public bool Capture { get; init; }

    public bool StartsInGame => Level != null || Template != null || OpensOwnLevel;
}
