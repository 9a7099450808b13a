namespace Kunaido.Game.Progress;

/// <summary>
/// What a user record reaches outside itself: where it saves, the event bus for "ChangeSkin", and the two
/// coin notifications (the coin sound and the hub's balance display bind to them). Not saved.
/// </summary>
public sealed class UserDataContext
{
    public UserDataContext(SaveStore store, EventBus? events = null)
    {
        Store = store;
        Events = events;
    }

    public SaveStore Store { get; }
    public EventBus? Events { get; }

    /// <summary>A positive amount was added: the configuration's coin clip plays here.</summary>
    public ActionList CoinGained { get; } = new();

    /// <summary>The balance changed through <see cref="UserData.AddCoin(int, bool)"/>.</summary>
    public ActionList CoinChanged { get; } = new();
}
