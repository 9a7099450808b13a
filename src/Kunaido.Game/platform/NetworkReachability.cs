/*
 * Network states; LocalAppOpenAdSdk fails a load with code 2 on NotReachable.
 */
namespace Kunaido.Game.Platform;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }
