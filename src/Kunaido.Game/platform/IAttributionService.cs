namespace Kunaido.Game.Platform;

/// <summary>The attribution analytics service. May be called from any thread.</summary>
public interface IAttributionService
{
    void SendEvent(string name, IReadOnlyDictionary<string, string>? values = null);
}
