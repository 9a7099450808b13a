/*
 * Jitters a transform's local position around a stored rest point until a countdown runs out.
 * Awake settles which transform to move, and OnEnable records its rest point. ShakeCamera only
 * arms the countdown; Update does the moving and finally restores the rest point.
 */
namespace Kunaido.Game.App;

/// <summary>Shakes the camera about its rest position for a while; a new shake starts the timer over.</summary>
public sealed class CameraShake : Component
{

    public Transform? cameraTransform;
    public Vector3 orignalCameraPos;
    public float shakeDuration = 2f;
    public float shakeAmount = 0.7f;
    public bool canShake;
    public float _shakeTimer;
    private bool restStored;

    public static CameraShake? instance => GameContext.Current?.Shake;

    protected override void Awake()
    {
        GameContext.Of(World).Claim(this);
        cameraTransform ??= transform;
    }

    protected override void OnEnable()
    {
        // Stored only once, since re-enabling in mid-shake would otherwise take a displaced
        // position as the rest point.
        if (restStored || cameraTransform == null) return;
        orignalCameraPos = cameraTransform.localPosition;
        restStored = true;
    }

    public void ShakeCamera()
    {
        if (World.GetService<PreferenceStore>() != null && Assists.ReducedMotion(World)) return;
        canShake = true;
        _shakeTimer = shakeDuration;
    }

    protected override void Update()
    {
        if (!canShake || cameraTransform == null) return;
        if (_shakeTimer > 0)
        {
            // Offsetting from the rest point, not the current position, keeps the jitter within
            // shakeAmount instead of letting it drift.
            cameraTransform.localPosition = orignalCameraPos + InsideUnitSphere(World.Random) * shakeAmount;
            _shakeTimer -= Time.deltaTime;
        }
        else
        {
            _shakeTimer = 0;
            cameraTransform.localPosition = orignalCameraPos;
            canShake = false;
        }
    }

    private static Vector3 InsideUnitSphere(Random random)
    {
        while (true)
        {
            // Draws from the enclosing cube and retries points outside the sphere, about half of
            // them, which keeps the spread even.
            var v = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
