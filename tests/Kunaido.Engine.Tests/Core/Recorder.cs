/*
 * Provides the probe component for lifecycle tests: its overrides note the step, and two hooks let
 * a test act from inside Awake or Update. Several recorders can share one journal, which then
 * shows their relative order.
 */
using System.Collections;

namespace Kunaido.Engine.Tests.Core;

/// <summary>Writes every lifecycle step into a shared journal as "name:Step".</summary>
public class Recorder : Component
{
    public List<string> journal = new();
    public Action<Recorder>? onAwake;
    public Action<Recorder>? onUpdate;
    public int field;
    /// <summary>
    /// Stays -1 until Start copies field into it.
    /// </summary>
    public int fieldSeenInStart = -1;

    private void Note(string step) => journal.Add($"{name}:{step}");

    protected internal override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() { fieldSeenInStart = field; Note("Start"); }
    /// <summary>
    /// The step is noted before the hook runs, so entries the hook adds come after it.
    /// </summary>
    protected internal override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    public IEnumerator Run(IEnumerator body) => body;
}
