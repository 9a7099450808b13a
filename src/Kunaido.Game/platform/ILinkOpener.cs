namespace Kunaido.Game.Platform;

/// <summary>Opens a link with the system's handler.</summary>
public interface ILinkOpener
{
    /// <summary>False when the link was refused or no handler could be started.</summary>
    bool OpenURL(string url);
}
