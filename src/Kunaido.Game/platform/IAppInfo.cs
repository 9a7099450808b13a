namespace Kunaido.Game.Platform;

/// <summary>The app's package identifier and version.</summary>
public interface IAppInfo
{
    string Identifier { get; }
    string Version { get; }
}
