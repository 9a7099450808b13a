namespace Kunaido.Engine.UI;

/// <summary>A click handler that can be switched off; the pointer shows no hand over it while it is.</summary>
public interface IClickable
{
    bool IsClickable { get; }
}
