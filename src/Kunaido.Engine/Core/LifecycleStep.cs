namespace Kunaido.Engine.Core;

/// <summary>The component steps the engine calls; the names appear in the log when a step throws.</summary>
internal enum LifecycleStep
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
}
