/*
 * Says why a fetch failed; ConfigInfo holds Unknown before the first fetch and after a success.
 */
namespace Kunaido.Game.Platform;

public enum FetchFailureReason { Unknown, Invalid, Throttled, Error }
