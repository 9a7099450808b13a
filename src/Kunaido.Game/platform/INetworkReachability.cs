/*
 * Lets callers ask what kind of network, if any, is reachable.
 */
namespace Kunaido.Game.Platform;

public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}
