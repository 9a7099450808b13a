using System.Collections;
using Kunaido.Engine.Tweening;
using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>
/// The coin counter, the one way the game's flows change the balance. Grants with an origin send ten
/// coins flying to the icon; the balance changes when the first arrives and the label counts to it.
/// </summary>
public sealed class CoinUI : Component
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    public Text? coinText;
    public Image? coinImg;
    public ITemplate? coinUITemplate;
    public ParticleSystem? coin_vfx;
    private ObjectPool? pool;

    public static CoinUI? instance => GameContext.Current?.Coins;

    protected override void Awake()
    {
        GameContext.Of(World).Claim(this);
        pool = new ObjectPool(World);
    }

    // The hub writes the balance when it first becomes active; a counter built after it shows it here.
    protected override void Start()
    {
        if (Shared.User?.userData is { } user) SetCoinTxt(user.coin);
    }

    public void SetCoinTxt(int coin)
    {
        if (coinText != null) coinText.text = coin.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Changes the balance by <paramref name="coinAdd"/>; coins fly from <paramref name="tfOrigin"/> when given:
    /// a user-interface element or an object of the level, whichever it is, seen where it is on the screen.
    /// </summary>
    public void AddGold(int coinAdd, Transform? tfOrigin, Action? callback)
    {
        if (tfOrigin != null && coinUITemplate != null && coinImg != null && gameObject.activeInHierarchy
            && LocalPointOf(tfOrigin) is Vector2 origin)
        {
            float unitsPerWorld = CanvasUnitsPerWorldUnit();
            int flying = Config.flyingCoins;
            for (int k = 0; k < flying; k++) Fly(k, flying, origin, unitsPerWorld, coinAdd, callback);
            return;
        }
        if (gameObject.activeInHierarchy) StartCoroutine(EffectCoinMoneyPanel(coinAdd));
        else Shared.User?.userData.AddCoin(coinAdd);
    }

    private void Fly(int k, int flying, Vector2 origin, float unitsPerWorld, int coinAdd, Action? callback)
    {
        var config = Config;
        var coin = pool!.Take(coinUITemplate!, transform);
        coin.name = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (coin.GetComponent<RectTransform>() is { } box)
        {
            box.anchorMin = box.anchorMax = box.pivot = new Vector2(0.5f, 0.5f);
        }
        coin.transform.SetAsLastSibling();
        // The scatter is in world units around the origin, whatever the screen's scale.
        var rnd = World.Random;
        float w = config.coinScatterWidth, h = config.coinScatterHeight;
        float x = origin.X + (-w / 2 + rnd.NextSingle() * w) * unitsPerWorld;
        float y = origin.Y + (-h / 2 + rnd.NextSingle() * h) * unitsPerWorld;
        float z = coin.transform.localPosition.Z;
        coin.transform.localPosition = new Vector3(x, y, z);
        coin.transform.localScale = Vector3.Zero;
        coin.transform.ScaleTo(1f, config.coinGrowTime).SetEase(Ease.OutBack).SetDelay(k * config.coinStagger).OnComplete(() =>
        {
            // The icon's place is read when the coin sets off, so a counter that moved meanwhile is still met.
            var target = coinImg != null && coinImg.IsAlive ? LocalPointOf(coinImg.transform) ?? Vector2.Zero : Vector2.Zero;
            coin.transform.LocalMoveTo(new Vector3(target, z), config.coinFlightTime).SetEase(Ease.Linear).SetDelay(config.coinFlightDelay).OnComplete(() =>
            {
                if (k == 0 && IsAlive && gameObject.activeInHierarchy) StartCoroutine(EffectCoinMoneyPanel(coinAdd));
                else if (k == 0) Shared.User?.userData.AddCoin(coinAdd);
                pool.Give(coin);
                if (k == flying - 1) callback?.Invoke();
            });
        });
    }

    /// <summary>Where an element or a level object shows, as an offset from the centre of this counter's box.</summary>
    public Vector2? LocalPointOf(Transform target)
    {
        var own = RectTransform.Require(gameObject);
        Vector2 screen;
        if (target.gameObject.GetComponent<RectTransform>() is { } rt) screen = rt.screenBounds.center;
        else if (World.FindMainCamera() is { } cam)
        {
            var p = cam.WorldToScreenPoint(target.position);
            screen = new Vector2(p.X, p.Y);
        }
        else return null;
        if (!own.ScreenToCanvas(screen, out var local)) return null;
        return local - own.canvasRect.center;
    }

    /// <summary>How many of this counter's canvas units one world unit spans on the screen.</summary>
    private float CanvasUnitsPerWorldUnit()
    {
        const float fallback = 100f;
        if (World.FindMainCamera() is not { orthographicSize: > 0 } cam || World.Screen.height <= 0) return fallback;
        float pixels = World.Screen.height / (2f * cam.orthographicSize);
        var m = RectTransform.Require(gameObject).canvasToScreen;
        float scale = new Vector2(m.M11, m.M12).Length();
        return scale > 0 ? pixels / scale : fallback;
    }

    private GameConfig Config => Shared.Config;

    public IEnumerator EffectCoinMoneyPanel(int coinAdd)
    {
        if (coinAdd > 0)
        {
            coin_vfx?.Play();
            Shared.Sound?.PlaySfx(Shared.Config.coinClip, 0, false);
        }
        var user = Shared.User?.userData;
        if (user == null) yield break;
        int shown = user.coin;
        user.AddCoin(coinAdd);
        int magnitude = Math.Abs(coinAdd);
        var step = new WaitForSeconds(Config.coinCountStep);
        if (magnitude > 9)
        {
            int tenth = coinAdd / 10;
            for (int i = 0; i < 10; i++)
            {
                yield return step;
                shown += i == 9 ? coinAdd - 9 * tenth : tenth;
                SetCoinTxt(shown);
            }
        }
        else
        {
            int sign = Math.Sign(coinAdd);
            for (int i = 0; i < magnitude; i++)
            {
                yield return step;
                shown += sign;
                SetCoinTxt(shown);
            }
        }
    }
}
