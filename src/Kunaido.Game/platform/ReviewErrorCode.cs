/*
 * Outcomes of a review request, carried by ReviewFlowResult; NoError is zero.
 */
namespace Kunaido.Game.Platform;

public enum ReviewErrorCode { NoError, StoreNotFound, StoreNotSignedIn, NetworkUnavailable, ErrorRequestingFlow, ErrorLaunchingFlow }
