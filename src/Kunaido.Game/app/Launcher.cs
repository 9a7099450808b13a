using System.Collections;
using Kunaido.Engine.Tweening;
using Kunaido.Engine.UI;

namespace Kunaido.Game.App;

/// <summary>
/// The start scene: a splash for 6 s of real time, then the loading bar while the game scene loads in
/// the background; the switch happens once loading is done and the bar has filled.
/// </summary>
public sealed class Launcher : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    public const float SplashSeconds = 6f;
    public const int GameSceneIndex = 1;

    public Image? loadingImg;
    public GameObject? vfx;
    public GameObject? loadingObj;
    private bool activatedOnce;

    protected override void Awake()
    {
        if (World.GetService<BootOptions>()?.KeepLog != true) World.Log.Enabled = false;
    }

    protected override void OnEnable()
    {
        if (activatedOnce) return;
        activatedOnce = true;
        loadingObj?.SetActive(false);
        vfx?.SetActive(true);
        StartCoroutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        yield return new WaitForSecondsRealtime(SplashSeconds);
        loadingObj?.SetActive(true);
        vfx?.SetActive(false);
        var prefs = World.GetService<PreferenceStore>();
        if (prefs != null && prefs.GetInt(PrefKeys.IsFirstPlay, 0) != 0) Shared.AppOpen.ShowAdIfAvailable();
        else prefs?.SetInt(PrefKeys.IsFirstPlay, 1);
        Shared.Remote?.LoadLevelData();
        yield return new WaitForSecondsRealtime(1f);
        StartCoroutine(LoadScene(GameSceneIndex));
    }

    private IEnumerator LoadScene(int buildIndex)
    {
        var op = World.Scenes.LoadSceneAsync(buildIndex);
        op.allowSceneActivation = false;
        while (!op.isDone)
        {
            if (op.progress == AsyncOperation.HeldProgress)
            {
                yield return new WaitForSecondsRealtime(1f);
                if (loadingImg != null)
                {
                    var img = loadingImg;
                    Tween.To(() => img.fillAmount, v => img.fillAmount = v, 1f, 0.5f)
                        .SetEase(Ease.Linear).SetUpdate(true)
                        .OnComplete(() => op.allowSceneActivation = true);
                }
                else op.allowSceneActivation = true;
                // Should the activation not have happened a second later, the same step runs again.
                yield return new WaitForSecondsRealtime(1f);
            }
            else yield return null;
        }
    }
}
