/*
 * Presses the buttons that cost coins or adverts and checks both sides of each deal: the balance
 * in the saved record and the thing delivered in the level. The tests start from a returning
 * player and call BackToPlay before they touch the buttons over the level. After a purchase the
 * record is polled with Until, because the charge may take a moment to reach it; where nothing
 * should change it is read directly. A hint is expected to cost 500 coins, or 200 where a test
 * writes its own game.json.
 */
using Kunaido.Engine.Skeleton;

namespace Kunaido.Game.Tests.Journeys;

/// <summary>What the player pays for, in coins or adverts, is delivered and kept; what cannot be paid says why.</summary>
[Collection(Journey.Collection)]
public class PaidServicesJourneyTests
{
    [Fact]
    public void A_bought_hint_stays_shown_through_the_settings_the_level_list_and_the_outfits_until_the_level_is_won()
    {
        using var j = new Journey(level: 1, before: Journey.Returning(currentLevelId: 1));
        j.BackToPlay();
        Assert.False(j.Play.HintLine!.gameObject.activeSelf);
        j.Press(j.Hud("Hint"));
        // The default returning player has 2000 coins, so a hint at 500 leaves 1500.
        Assert.True(j.Until(() => j.Saved().coin == 1500, 2));
        Assert.True(j.Play.HintLine!.gameObject.activeSelf);

        j.Press(j.Hud("Settings"));
        j.Expect("settings");
        j.Press("Levels");
        j.Expect("levels");
        j.Press("Back Button");
        j.Expect("none", 5);
        j.BackToPlay();
        j.Press(j.Hud("Outfit"));
        j.Expect("outfits");
        j.Press("Back Button");
        j.Expect("none", 5);

        Assert.Equal(1, j.Play.opendLevelId);
        Assert.True(j.Play.HintLine!.gameObject.activeSelf, "the bought hint is gone");
        // The button stays disabled while the hint is shown, so the same hint cannot be paid for
        // twice.
        Assert.False(j.Hud("Hint").interactable);
        Assert.Equal(1500, j.Saved().coin);

        Assert.Equal("victory", j.PlayLine($"Level {j.TemplateAt(1)}.input"));
        j.Expect("victory", 5);
        j.BackToPlay();
        // A purchase lasts for one level: position 2 opens with its line hidden and the button on
        // sale again.
        Assert.Equal(2, j.Play.opendLevelId);
        Assert.False(j.Play.HintLine!.gameObject.activeSelf);
        Assert.True(j.Hud("Hint").interactable);
    }

    [Fact]
    public void An_outfit_bought_on_the_outfit_screen_is_worn_by_the_ninja_of_the_next_level()
    {
        using var j = new Journey(level: 0, before: Journey.Returning(coin: 100_000));
        j.BackToPlay();
        j.Press(j.Hud("Outfit"));
        j.Expect("outfits");
        // Takes the first visible skin that is sold for coins and not yet owned, so the test
        // depends on no particular outfit or price. First throws if there is none.
        var tile = j.World.FindAllActive<OutfitBtn>().First(b => b.type == EOutfit.skin && b.unlockType == EUnlock.Coin && !b.bought);
        int price = tile.coinPrize;
        j.Press(tile.GetComponentsInChildren<AnimatedButton>().First(b => b.gameObject.name == "Buy"));
        Assert.True(j.Until(() => j.Saved().coin == 100_000 - price, 2));
        Assert.Contains(tile.id, j.Saved().unlockedSkins);
        j.Press("Back Button");
        j.Expect("none", 5);

        Assert.Equal("victory", j.PlayLine("Level 0.input"));
        j.Expect("victory", 5);
        j.BackToPlay();
        Assert.Equal(1, j.Play.opendLevelId);
        // Buying also puts the skin on: no separate press to wear it was made.
        Assert.Equal(tile.id, j.Saved().currentSkin);
        var skeleton = j.Play.player!.skeletonAnimation!.Skeleton;
        Assert.Equal(SkinPlayerChange.SkinPrefix + tile.id, skeleton.Skin?.Name);
    }

    [Fact]
    public void With_no_advert_ready_every_rewarded_button_says_so_and_grants_or_charges_nothing()
    {
        using var j = new Journey(level: 0, adverts: Journey.NeverFill, before: Journey.Returning());
        j.BackToPlay();

        j.Press(j.Hud("Skip"));
        Assert.Equal(Notice.NoAdvertReady, j.Notice);
        // The notice has to go away by itself within these three seconds.
        j.Seconds(3);
        Assert.Null(j.Notice);
        Assert.Equal(0, j.Saved().currentLevelId);
        Assert.Equal("none", j.Screen);

        j.Press(j.Hud("Outfit"));
        j.Expect("outfits");
        j.Press("Free Coins");
        Assert.Equal(Notice.NoAdvertReady, j.Notice);
        j.Press("Back Button");
        j.Expect("none", 5);

        Assert.Equal("victory", j.PlayLine("Level 0.input"));
        j.Expect("victory", 5);
        // Gives the win's own coins time to arrive, so that they are not taken for a reward from
        // the button pressed next.
        j.Seconds(1);
        int coins = j.Saved().coin;
        j.Press("Reward Button");
        Assert.Equal(Notice.NoAdvertReady, j.Notice);
        j.Seconds(1);
        Assert.Equal(coins, j.Saved().coin);
        Assert.Equal("victory", j.Screen);
        Assert.Equal(0, j.AdvertsSeen);
    }

    [Fact]
    public void The_hint_costs_what_the_shipped_tunables_say_on_its_button_and_at_the_press()
    {
        using var content = new LinkedContent();
        content.Write("game.json", "{\"bonuses\": [100, 200, 300, 400, 500, 700, 1000], \"hintPrice\": 200}");
        // With 250 coins the player can afford 200 but not 500, so a balance of 50 shows that the
        // press charged the price from the file.
        using var j = new Journey(level: 1, before: Journey.Returning(currentLevelId: 1, coin: 250), contentDir: content.Dir);
        j.BackToPlay();
        Assert.Equal("200", j.Hud("Hint").GetComponentInChildren<Kunaido.Engine.UI.Text>(includeInactive: true)!.text);
        j.Press(j.Hud("Hint"));
        Assert.True(j.Until(() => j.Saved().coin == 50, 2));
        Assert.True(j.Play.HintLine!.gameObject.activeSelf);
    }

    [Fact]
    public void The_first_level_shows_its_hint_free_and_offers_none_to_buy_until_the_next_level()
    {
        using var j = new Journey(level: 0, before: Journey.Returning());
        j.BackToPlay();
        Assert.True(j.Play.HintLine!.gameObject.activeSelf);
        var hint = j.Hud("Hint");
        Assert.False(hint.interactable, "a hint already shown is offered for sale");
        // A raw tap at the button's centre, because the button is disabled. The unchanged balance
        // and the missing notice show that the tap did nothing.
        j.Tap(Kunaido.Engine.UI.RectTransform.Require(hint.gameObject).screenBounds.center);
        j.Seconds(0.5f);
        Assert.Equal(UserConfig.NewUserCoins, j.Saved().coin);
        Assert.Null(j.Notice);

        Assert.Equal("victory", j.PlayLine("Level 0.input"));
        j.Expect("victory", 5);
        j.BackToPlay();
        Assert.Equal(1, j.Play.opendLevelId);
        Assert.False(j.Play.HintLine!.gameObject.activeSelf);
        Assert.True(j.Hud("Hint").interactable);
    }

    [Fact]
    public void The_hint_with_too_few_coins_says_so_and_points_to_the_free_coins()
    {
        // One coin short of the price, the closest balance that must still be refused.
        using var j = new Journey(level: 1, before: Journey.Returning(currentLevelId: 1, coin: 499));
        j.BackToPlay();
        j.Press(j.Hud("Hint"));
        Assert.Equal("A hint costs 500 coins — FREE coins are in Outfits", j.Notice);
        Assert.Contains("FREE", j.Notice);
        Assert.False(j.Play.HintLine!.gameObject.activeSelf);
        Assert.Equal(499, j.Saved().coin);
    }
}
