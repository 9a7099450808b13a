namespace Kunaido.Game.Platform;

/// <summary>
/// The remote configuration service: fetched values become active only when activated. The fetch task
/// faults when the fetch fails; <see cref="Info"/> then says why.
/// </summary>
public interface IRemoteConfigService
{
    Task FetchAsync(TimeSpan cacheExpiration);
    Task<bool> ActivateAsync();
    ConfigValue GetValue(string key);
    ConfigInfo Info { get; }
}
