using System.Collections;
using Kunaido.Engine.Skeleton;

namespace Kunaido.Game.App;

/// <summary>
/// Covers the screen, runs the caller's action while it is covered (0.5 s after the start) and uncovers
/// it again 0.5 s later. Every change of level or panel that must not be seen goes through it.
/// </summary>
public sealed class FadeScreen : Component
{
    public const float CoverSeconds = 0.5f;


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
        yield return new WaitForSeconds(CoverSeconds);
        action?.Invoke();
        yield return new WaitForSeconds(CoverSeconds);
        blockObj?.SetActive(false);
        fadeAnim?.AnimationState.SetAnimation(0, "fade_out", false);
    }
}
