/*
 * Tells a finished fetch, successful or failed, from one still pending.
 */
namespace Kunaido.Game.Platform;

public enum LastFetchStatus { Success, Failure, Pending }
