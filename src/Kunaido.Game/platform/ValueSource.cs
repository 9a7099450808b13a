namespace Kunaido.Game.Platform;

/// <summary>Where a configuration value comes from: nowhere (the type's zero), a default, or the fetched document.</summary>
public enum ValueSource { StaticValue, DefaultValue, RemoteValue }
