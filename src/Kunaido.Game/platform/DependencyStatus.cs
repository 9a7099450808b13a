namespace Kunaido.Game.Platform;

/// <summary>The analytics service's answer to its start-up check.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableOther }
