/*
 * Runs a panel element's entrance and exit as coroutines on the component. Activation starts
 * AppearEntrance.Play, which gets its settings through IAppearing; Close stops whatever is running
 * and starts the exit in its place. Both work from originPos, taken on waking or set by ChangePos,
 * and both can drive the alpha of one CanvasGroup.
 */
using System.Collections;
using Kunaido.Engine.UI;

namespace Kunaido.Game.Presentation;

/// <summary>
/// Makes a panel element enter (fade its group in, play its animations from their start values to the
/// resting pose) each time it becomes active, and leave on request. Everything runs in real time, so a
/// paused game still animates its screens.
/// </summary>
public sealed class UIAppear : Component, IAppearing
{
    /// <summary>
    /// UiKit.Appear sets this and fading by their names as strings, so renaming either field means
    /// changing those strings too.
    /// </summary>
    [Field] private float appearDelay;
    public float duration = 0.5f;
    public float closeDuration;
    [Field] private bool fading;
    [Field] private AppearAnim[] anims = Array.Empty<AppearAnim>();
    [Field] private CanvasGroup? canvasGroup;
    [Field] private ActionList onStartEvt = new();
    [Field] private ActionList onFinishEvt = new();
    private Vector3 originPos;

    public CanvasGroup? Group => canvasGroup;
    public Vector3 OriginPos => originPos;

    protected override void Awake()
    {
        // Uses the assigned group, then one on the object, and adds one only if neither exists.
        canvasGroup ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        originPos = transform.localPosition;
    }

    protected override void OnEnable() => StartCoroutine(AppearEntrance.Play(this, appearDelay, endOpaque: true, null, 0));

    protected override void OnDisable()
    {
        foreach (var a in anims) a.Stop();
    }

    public void Appear(Action? appearedCallback = null, float appearedCallbackDelay = 0)
    {
        if (!gameObject.activeInHierarchy) gameObject.SetActive(true);
        StartCoroutine(AppearEntrance.Play(this, appearDelay, endOpaque: true, appearedCallback, appearedCallbackDelay));
    }

    public void Close(bool disable) => Close(null, disable, 0);

    public void Close(Action? onClosedCallback, bool disable, float delay)
    {
        // On an inactive object nothing happens and the callback is not called, so callers cannot
        // rely on it to continue.
        if (!gameObject.activeInHierarchy) return;
        // Ends an entrance still in progress, which would otherwise go on raising the alpha while
        // the exit lowers it.
        StopAllCoroutines();
        StartCoroutine(disappearing(onClosedCallback, disable, delay));
    }

    /// <summary>
    /// Null becomes an empty array, which the loops over anims depend on.
    /// </summary>
    public void SetAnims(AppearAnim[] newAnims) => anims = newAnims ?? Array.Empty<AppearAnim>();

    public void ChangePos(Vector2 localPos) => originPos = new Vector3(localPos, 0);

    private void SetAlpha(float a)
    {
        if (canvasGroup != null) canvasGroup.alpha = a;
    }

    AppearAnim[] IAppearing.Anims => anims;
    Vector3 IAppearing.RestingPos => originPos;
    float IAppearing.Duration => duration;
    bool IAppearing.Fades => fading;
    ActionList IAppearing.OnStart => onStartEvt;
    ActionList IAppearing.OnFinish => onFinishEvt;
    void IAppearing.SetAlpha(float a) => SetAlpha(a);

    private IEnumerator disappearing(Action? callback, bool disable, float delay)
    {
        if (delay > 0) yield return new WaitForSecondsRealtime(delay);
        foreach (var anim in anims) anim.StartExit(transform, originPos, closeDuration, realTime: true);
        // Starts from the current alpha, so closing during an entrance does not jump to full
        // opacity first.
        float a = canvasGroup?.alpha ?? 1;
        if (fading)
        {
            // With closeDuration 0 the loop is skipped and the division is never reached. With 0.2
            // and frames of 0.05 each step takes 0.25, so an alpha of 0.4 goes to 0.15, then 0.
            for (double t = 0; t < closeDuration; t += Time.unscaledDeltaTime)
            {
                a = MathF.Max(0, a - 1f / closeDuration * Time.unscaledDeltaTime);
                SetAlpha(a);
                yield return null;
            }
        }
        // Frame times need not add up to the duration exactly, so the alpha is forced to 0.
        SetAlpha(0);
        // Deactivation comes before the callback, which therefore finds the element already
        // inactive if disable was asked for.
        if (disable) gameObject.SetActive(false);
        callback?.Invoke();
    }
}
