/*
 * Runs a panel's closing sequence as a coroutine: an optional delay, the start event, every listed
 * element's exit at once, a wait for the longest of them, then deactivation, the close event and
 * the caller's callback. Ignoring the events silences both closing events, but the callback still
 * runs.
 */
using System.Collections;

namespace Kunaido.Game.Presentation;

/// <summary>Closes a panel: all its elements leave together, then the panel goes away after the longest exit.</summary>
public sealed class ClosePanel : Component
{
    [Field] private List<UIAppear> uIAppears = new();
    [Field] private ActionList onOpenEvt = new();
    [Field] private ActionList onStartCloseEvt = new();
    [Field] private ActionList onCloseEvt = new();

    public IReadOnlyList<UIAppear> Elements => uIAppears;

    protected override void Awake()
    {
        // Scans the children only when no list was set, inactive ones included. An element added
        // before Awake also makes the list non-empty and so prevents the scan.
        if (uIAppears.Count == 0) uIAppears.AddRange(GetComponentsInChildren<UIAppear>(includeInactive: true));
    }

    protected override void OnEnable() => onOpenEvt.Invoke();

    public void close(bool ignoreMainEvt = false)
    {
        if (gameObject.activeInHierarchy) StartCoroutine(closing(null, ignoreMainEvt, 0));
    }

    public void Close(Action? finishCallback, bool ignoreMainEvt = false, float closeDelay = 0)
    {
        if (gameObject.activeInHierarchy) StartCoroutine(closing(finishCallback, ignoreMainEvt, closeDelay));
        else finishCallback?.Invoke();
    }

    public void ActiveAll()
    {
        gameObject.SetActive(true);
        // Elements may have been switched off one by one, so activating the panel alone would not
        // bring them back.
        foreach (var ui in uIAppears) ui.gameObject.SetActive(true);
    }

    public void UpdateUIAppear(UIAppear ui, bool add)
    {
        if (add && !uIAppears.Contains(ui)) uIAppears.Add(ui);
        else if (!add) uIAppears.Remove(ui);
    }

    private IEnumerator closing(Action? finishCallback, bool ignoreEvt, float closeDelay)
    {
        // Counted in double so that a wait of n frames' worth of time takes n frames, not n + 1.
        for (double t = closeDelay; t > 0; t -= Time.deltaTime) yield return null;
        if (!ignoreEvt) onStartCloseEvt.Invoke();
        float longest = 0;
        foreach (var ui in uIAppears)
        {
            ui.Close(null, false, 0);
            // With exits of 0.3 and 0.5 seconds the wait is 0.5; with no elements it stays 0 and
            // the panel goes at once.
            longest = MathF.Max(longest, ui.closeDuration);
        }
        for (double t = longest; t > 0; t -= Time.deltaTime) yield return null;
        // No yield follows, so the event and the callback still run in this same step, after the
        // panel is hidden.
        gameObject.SetActive(false);
        if (!ignoreEvt) onCloseEvt.Invoke();
        finishCallback?.Invoke();
    }
}
