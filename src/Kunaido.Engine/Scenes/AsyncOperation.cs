/*
 * Carries a background load's state between SceneManager, which advances and completes it, and the
 * caller, who may hold back activation.
 */
namespace Kunaido.Engine.Scenes;

/// <summary>A background scene load. Progress stops at 0.9 until activation is allowed.</summary>
public sealed class AsyncOperation
{
    public const float HeldProgress = 0.9f;

    internal AsyncOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        // Set before the event, so handlers already see progress 1 and isDone true.
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
