/*
 * Follows one payout of 100 coins from the victory screen's bonus coin to the counter. It samples
 * three moments after AddGold: at 0.3 seconds the coins are still around the origin and the
 * balance is unchanged, at 0.62 the balance has risen, and at 1.12 the flight is over and the
 * label and save agree.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Game.Tests.Progress;

[Collection(MetaRun.Collection)]
public class CoinFlightTests
{
    private static Vector2 OnScreen(Component c) => RectTransform.Require(c.gameObject).screenBounds.center;

    [Fact]
    public void Coins_fly_from_the_origin_on_screen_to_the_counter_and_the_balance_changes_when_the_first_lands()
    {
        using var run = new MetaRun();
        var counter = CoinUI.instance!;
        var origin = run.Victory;
        origin.Show(false);
        origin.CancelInvoke(); // only its place is wanted, not its own grant
        run.Frames(40);
        var from = OnScreen(origin.bonusCoin!.gameObject.GetComponent<RectTransform>()!);
        var to = OnScreen(counter.coinImg!);

        counter.AddGold(100, origin.bonusCoin, null);
        run.Seconds(0.3f);
        var coins = Enumerable.Range(1, 10).Select(n => counter.transform.Find(n.ToString())!.gameObject.GetComponent<RectTransform>()!).ToList();
        // Grown in a scatter of 1.5 by 2 world units (100 pixels each at this screen) around the origin.
        foreach (var coin in coins.Take(3))
        {
            var at = OnScreen(coin);
            // Half of 150 pixels across is 75 and half of 200 high is 100; one pixel is added for
            // rounding.
            Assert.InRange(at.X, from.X - 76, from.X + 76);
            Assert.InRange(at.Y, from.Y - 101, from.Y + 101);
        }
        Assert.Equal(2000, run.User.coin);

        run.Seconds(0.32f);
        Assert.Equal(2100, run.User.coin);
        run.Seconds(0.5f);
        // A coin counts as arrived when it is hidden or within two pixels of the counter's icon.
        Assert.True(coins.All(c => !c.gameObject.activeSelf || Vector2.Distance(OnScreen(c), to) < 2f));
        Assert.Equal("2100", counter.coinText!.text);
        Assert.Equal(2100, run.Saved().coin);
    }
}
