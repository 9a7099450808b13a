using System.Collections;
using Kunaido.Engine.Skeleton;

namespace Kunaido.Game.App;

/// <summary>
/// Covers the screen, runs the caller's action while it is covered (the cover time after the start) and
/// uncovers it again the cover time later. Every change of level or panel that must not be seen goes through it.
/// </summary>
public sealed class FadeScreen : Component
{
    public SkeletonGraphic? fadeAnim;
    public GameObject? blockObj;
    private bool activatedOnce;

    public static FadeScreen? instance => GameContext.Current?.Fade;

    protected override void Awake()
    {
        GameContext.Of(World).Claim(this);
    }

    protected override void OnEnable()
    {
        if (activatedOnce) return;
        activatedOnce = true;
        gameObject.SetActive(false);
    }

    public void Fade(ActionList? action = null)
    {
        gameObject.SetActive(true);
        StartCoroutine(Fading(action));
    }

    private IEnumerator Fading(ActionList? action)
    {
        blockObj?.SetActive(true);
        fadeAnim?.AnimationState.SetAnimation(0, "fade_in", false);
        var cover = new WaitForSeconds(GameContext.Of(World).Config.fadeCoverTime);
        yield return cover;
        action?.Invoke();
        yield return cover;
        blockObj?.SetActive(false);
        fadeAnim?.AnimationState.SetAnimation(0, "fade_out", false);
    }
}
