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
    public const int FlyingCoins = 10;
    public const float CountStepSeconds = 0.02f;

    [ThreadStatic] private static CoinUI? first;

    public Text? coinText;
    public Image? coinImg;
    public ITemplate? coinUITemplate;
    public ParticleSystem? coin_vfx;
    private ObjectPool? pool;

    public static CoinUI? instance => first is { IsAlive: true } c && c.World == World.Current ? c : null;

    protected override void Awake()
    {
        if (instance == null) first = this;
        pool = new ObjectPool(World);
    }

    public void SetCoinTxt(int coin)
    {
        if (coinText != null) coinText.text = coin.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Changes the balance by <paramref name="coinAdd"/>; coins fly from <paramref name="tfOrigin"/> when given.</summary>
    public void AddGold(int coinAdd, Vector3? tfOrigin, Action? callback)
    {
        if (tfOrigin is Vector3 origin && coinUITemplate != null && coinImg != null && gameObject.activeInHierarchy)
        {
            for (int k = 0; k < FlyingCoins; k++) Fly(k, origin, coinAdd, callback);
            return;
        }
        if (gameObject.activeInHierarchy) StartCoroutine(EffectCoinMoneyPanel(coinAdd));
        else UserConfig.instance?.userData.AddCoin(coinAdd);
    }

    private void Fly(int k, Vector3 origin, int coinAdd, Action? callback)
    {
        var coin = pool!.Take(coinUITemplate!, transform);
        coin.name = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var rnd = World.Random;
        float x = origin.X - 0.75f + rnd.NextSingle() * 1.5f;
        float y = origin.Y - 1f + rnd.NextSingle() * 2f;
        coin.transform.position = new Vector3(x, y, transform.position.Z);
        coin.transform.localScale = Vector3.Zero;
        var target = coinImg!.transform;
        coin.transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack).SetDelay(k * 0.05f).OnComplete(() =>
            coin.transform.MoveTo(target.position, 0.25f).SetEase(Ease.Linear).SetDelay(0.15f).OnComplete(() =>
            {
                if (k == 0 && IsAlive && gameObject.activeInHierarchy) StartCoroutine(EffectCoinMoneyPanel(coinAdd));
                else if (k == 0) UserConfig.instance?.userData.AddCoin(coinAdd);
                pool.Give(coin);
                if (k == FlyingCoins - 1) callback?.Invoke();
            }));
    }

    public IEnumerator EffectCoinMoneyPanel(int coinAdd)
    {
        if (coinAdd > 0)
        {
            coin_vfx?.Play();
            SoundManager.instance?.PlaySfx(GameManager.instance?.gameConfig.coinClip, 0, false);
        }
        var user = UserConfig.instance?.userData;
        if (user == null) yield break;
        int shown = user.coin;
        user.AddCoin(coinAdd);
        int magnitude = Math.Abs(coinAdd);
        if (magnitude > 9)
        {
            int step = coinAdd / 10;
            for (int i = 0; i < 10; i++)
            {
                yield return new WaitForSeconds(CountStepSeconds);
                shown += i == 9 ? coinAdd - 9 * step : step;
                SetCoinTxt(shown);
            }
        }
        else
        {
            int sign = Math.Sign(coinAdd);
            for (int i = 0; i < magnitude; i++)
            {
                yield return new WaitForSeconds(CountStepSeconds);
                shown += sign;
                SetCoinTxt(shown);
            }
        }
    }
}
