using System.Collections;
using Kunaido.Engine.Timing;

namespace Kunaido.Engine.Core;

/// <summary>
/// Base of every behaviour. The engine calls the lifecycle steps in the order the scene tree and the
/// frame impose; derived classes override only the steps they need.
/// </summary>
public abstract class Component
{
    private GameObject? owner;
    private bool enabledFlag = true;
    internal bool awoken;
    internal bool enableCalled;
    internal bool started;
    internal bool destroyed;
    internal ComponentHooks hooks;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public World World => gameObject.World;
    public Time Time => gameObject.World.Time;
    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }
    public string tag => gameObject.tag;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !destroyed && owner != null && owner.IsAlive;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            World.Lifecycle.RefreshComponent(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && owner is { activeInHierarchyFlag: true } && !destroyed;

    internal void Bind(GameObject go)
    {
        owner = go;
        hooks = HookCache.For(GetType());
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter2D(Physics.Collider2D other) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Runs the routine at once up to its first wait; it then belongs to this component.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) => World.Coroutines.Stop(routine);
    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    /// <summary>Calls the named parameterless method of this component after the delay, in scaled time.</summary>
    public void Invoke(string methodName, float delaySeconds) => World.Coroutines.Invoke(this, methodName, delaySeconds);
    public void CancelInvoke(string methodName) => World.Coroutines.CancelInvoke(this, methodName);
    public void CancelInvoke() => World.Coroutines.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => World.Coroutines.IsInvoking(this, methodName);

    public override string ToString() => $"{(owner?.name ?? "?")} ({GetType().Name})";
}
