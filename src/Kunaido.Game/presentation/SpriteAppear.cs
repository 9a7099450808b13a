/*
 * Lets a sprite make the same kind of entrance as a panel element by exposing its settings through
 * IAppearing. Appear works out the delay and starts AppearEntrance.Play as a coroutine, which
 * receives this component and can read its animations, resting position and duration and set its
 * alpha. Activation triggers Appear when playOnActivate is set, and deactivation stops the
 * animations.
 */
namespace Kunaido.Game.Presentation;

/// <summary>The entrance of a panel element, for a world sprite: the sprite's alpha fades instead of a group.</summary>
public sealed class SpriteAppear : Component, IAppearing
{
    /// <summary>
    /// The wait before the entrance, or its upper bound when randomDelay is set: with 2, a draw of
    /// 0.25 waits 0.5.
    /// </summary>
    [Field] private float appearDelay;
    public float duration = 0.5f;
    public float closeDuration;
    [Field] private bool randomDelay;
    [Field] private bool playOnActivate = true;
    [Field] private bool fading;
    [Field] private SpriteRenderer? spriteRenderer;
    [Field] private AppearAnim[] anims = Array.Empty<AppearAnim>();
    [Field] private ActionList onStartEvt = new();
    [Field] private ActionList onFinishEvt = new();
    private Vector3 originPos;
    private Color color = Color.white;

    protected override void Awake()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        // Where the object stands on waking becomes its resting position, so place it before then
        // or call ChangePos.
        originPos = transform.localPosition;
        color = Color.white;
    }

    protected override void OnEnable()
    {
        if (playOnActivate) Appear();
    }

    protected override void OnDisable()
    {
        foreach (var a in anims) a.Stop();
    }

    public void Appear(Action? appearedCallback = null, float appearedCallbackDelay = 0)
    {
        if (!gameObject.activeInHierarchy) gameObject.SetActive(true);
        // Drawn now, so each activation of a random-delay sprite waits its own time.
        float delay = randomDelay ? World.Random.NextSingle() * appearDelay : appearDelay;
        color = Color.white;
        StartCoroutine(AppearEntrance.Play(this, delay, endOpaque: false, appearedCallback, appearedCallbackDelay));
    }

    public void SetAnims(AppearAnim[] newAnims) => anims = newAnims ?? Array.Empty<AppearAnim>();

    /// <summary>
    /// Changes only the stored resting position, with z set to 0; the transform is not moved here.
    /// </summary>
    public void ChangePos(Vector2 localPos) => originPos = new Vector3(localPos, 0);

    private void SetAlpha(float a)
    {
        color = color with { a = a };
        // Writes the whole colour, which is white apart from alpha, so any tint set on the
        // renderer is replaced.
        if (spriteRenderer != null) spriteRenderer.color = color;
    }

    AppearAnim[] IAppearing.Anims => anims;
    Vector3 IAppearing.RestingPos => originPos;
    float IAppearing.Duration => duration;
    bool IAppearing.Fades => fading;
    ActionList IAppearing.OnStart => onStartEvt;
    ActionList IAppearing.OnFinish => onFinishEvt;
    void IAppearing.SetAlpha(float a) => SetAlpha(a);
}
