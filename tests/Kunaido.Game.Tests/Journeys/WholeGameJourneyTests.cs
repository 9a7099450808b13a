using Kunaido.Game.App;

namespace Kunaido.Game.Tests.Journeys;

/// <summary>The whole game through the real hub, as a new player meets it.</summary>
[Collection(Journey.Collection)]
public class WholeGameJourneyTests
{
    [Fact]
    public void A_fresh_player_takes_the_bonus_reads_the_tutorial_wins_every_level_in_order_and_leaves_the_list_into_play()
    {
        using var j = new Journey();
        // The splash and the loading bar, then the first level with the day's bonus over it.
        j.Expect("daily", 20);
        int start = j.User.coin;
        j.Press("Claim Button");
        j.Expect("tutorial");
        Assert.True(j.User.coin > start, "the bonus paid nothing");
        j.Press("OK", 10);
        j.Expect("none");

        int levels = j.TableLength;
        for (int p = 0; p < levels; p++)
        {
            Assert.Equal(p, j.Play.opendLevelId);
            int coins = j.User.coin;
            Assert.Equal("victory", j.PlayLine($"Level {j.TemplateAt(p)}.input"));
            j.Expect("victory", 5);
            Assert.Equal(p + 1, j.Saved().currentLevelId);
            if (p < levels - 1) j.BackToPlay();
            else
            {
                // The end of the table: the list of everything done. When the last victory fills the collection
                // meter, the prize comes up over the victory screen first and is put away.
                if (j.Until(() => j.Screen == "unlock", 4))
                {
                    j.ScreensMet.Add("unlock");
                    j.Press("Lose It Button");
                    j.Until(() => j.Screen != "unlock", 5);
                }
                if (j.Screen != "levels") j.Press("Continue Button");
                // The rating prompt comes due at some table lengths and stands over the list until answered.
                if (j.Until(() => j.Screen is "rate" or "levels", 5) && j.Screen == "rate")
                {
                    j.ScreensMet.Add("rate");
                    j.Press("Later Button");
                }
                j.Expect("levels");
            }
            Assert.True(j.Saved().coin > coins, $"level {p + 1} paid no coins");
        }

        j.Press("Back Button");
        j.Expect("none", 5);
        j.BackToPlay();
        Assert.Equal(levels - 1, j.Play.opendLevelId);
        Assert.Equal(levels, j.Saved().currentLevelId);
        Assert.Equal(0, j.World.ErrorCount);
        // Along the way every screen between levels came up and was put away.
        Assert.Superset(new HashSet<string> { "daily", "tutorial", "victory", "advert", "rate", "unlock", "levels", "none" }, j.ScreensMet);
    }
}
