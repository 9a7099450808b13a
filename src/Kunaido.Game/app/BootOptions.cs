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

    public bool StartsInGame => Level != null || Template != null;
}
