using System.Collections;
using Kunaido.Engine.UI;

namespace Kunaido.Game.App;

/// <summary>An overlay bar that fills in two runs with a pause between, then fades away.</summary>
public sealed class FakeLoading : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    public float speed = 60f;
    public ActionList onLoadedEvt = new();
    private CanvasGroup? canvasGroup;
    private Slider? slider;
    private bool activatedOnce;

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        slider = GetComponentInChildren<Slider>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        if (activatedOnce) return;
        activatedOnce = true;
        if (canvasGroup != null) canvasGroup.alpha = 1;
        if (slider != null)
        {
            slider.maxValue = 100;
            slider.value = 0;
        }
        StartCoroutine(Fill());
    }

    private IEnumerator Fill()
    {
        // Counted in double so that float drift never adds a frame to a wait.
        for (double t = 0.2f; t > 0; t -= Time.deltaTime) yield return null;
        float bar = 0;
        Show(bar);
        float stop = 8f + World.Random.NextSingle() * 4f;
        while (bar < stop)
        {
            bar += speed * Time.deltaTime;
            Show(bar);
            yield return null;
        }
        for (double t = 0.8f + World.Random.NextSingle() * 0.4f; t > 0; t -= Time.deltaTime) yield return null;
        while (bar < 100)
        {
            bar += speed * Time.deltaTime;
            Show(bar);
            yield return null;
        }
        Shared.Fade?.Fade(new ActionList(() => gameObject.SetActive(false)));
        onLoadedEvt.Invoke();
    }

    private void Show(float value)
    {
        if (slider != null) slider.value = value;
    }
}
