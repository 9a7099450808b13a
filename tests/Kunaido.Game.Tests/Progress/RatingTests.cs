/*
 * Checks when the rating prompt appears and what each answer leaves behind. The count moves on
 * with each continue press after a win, or with a direct call to CheckRate, and the tenth opens
 * the panel. Confirming a rating sets the rate_game preference to 1, which stops later prompts; a
 * high rating also opens a link, recorded by MetaRun's Links.
 */
namespace Kunaido.Game.Tests.Progress;

[Collection(MetaRun.Collection)]
public class RatingTests
{
    /// <summary>Wins a replayed level and presses the continue button once it has grown in.</summary>
    private static void ContinuePress(MetaRun run)
    {
        var victory = run.Victory;
        victory.Show(true);
        run.Seconds(3.5f);
        run.Tap(victory.continueBtn!);
        run.Seconds(0.6f);
    }

    [Fact]
    public void The_prompt_shows_on_the_tenth_continue_press_and_never_after_a_confirmed_rating()
    {
        using var run = new MetaRun();
        var rate = run.Hub.rateGamePanel!;
        for (int i = 1; i < 10; i++)
        {
            ContinuePress(run);
            Assert.False(rate.gameObject.activeSelf, $"shown after press {i}");
        }
        ContinuePress(run);
        Assert.True(rate.gameObject.activeInHierarchy);
        Assert.Equal(0, rate.ratePoint);
        Assert.False(rate.rateBtn!.interactable);
        Assert.True(GamePlay.instance!.paused || !GamePlay.instance.canControlUI);

        run.Seconds(1f);
        // Stars: tapping star 4 then star 1 leaves only the first lit; tapping it again changes nothing.
        run.Tap(rate.toggles[3]);
        Assert.Equal(new[] { true, true, true, true, false }, rate.toggles.Select(t => t.isOn));
        run.Tap(rate.toggles[0]);
        run.Tap(rate.toggles[0]);
        Assert.Equal(new[] { true, false, false, false, false }, rate.toggles.Select(t => t.isOn));
        Assert.True(rate.rateBtn.interactable);

        // Index 2 is the third star. Three stars are enough to open the link, while the two stars
        // in the next test are not.
        run.Tap(rate.toggles[2]);
        run.Tap(rate.rateBtn);
        Assert.True(run.Until(() => run.Links.Opened.Count == 1, 2));
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.rate_game));
        Assert.True(rate.rated);
        run.Seconds(0.5f);
        Assert.False(rate.gameObject.activeSelf);

        // Twenty-five calls pass the count of ten twice, so a prompt that merely started counting
        // again would show.
        for (int i = 0; i < 25; i++) rate.CheckRate();
        Assert.False(rate.gameObject.activeSelf);
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.rate_game));
    }

    [Fact]
    public void One_or_two_stars_store_the_rating_without_a_review_and_later_dismisses_without_rating()
    {
        using var run = new MetaRun();
        var rate = run.Hub.rateGamePanel!;
        // Calls CheckRate directly in place of ten wins and continue presses, which keeps the test
        // short.
        for (int i = 0; i < 10; i++) rate.CheckRate();
        run.Seconds(1f);
        Assert.True(rate.gameObject.activeInHierarchy);
        run.Tap(run.Hub.rateGamePanel!.transform.Find("Later Button")!.gameObject.GetComponent<AnimatedButton>()!);
        run.Seconds(0.5f);
        Assert.False(rate.gameObject.activeSelf);
        Assert.Equal(0, run.Prefs.GetInt(PrefKeys.rate_game));

        // Later stores no rating, so ten more calls bring the prompt back.
        for (int i = 0; i < 10; i++) rate.CheckRate();
        run.Seconds(1f);
        run.Tap(rate.toggles[1]);
        run.Tap(rate.rateBtn!);
        run.Seconds(1f);
        // Two stars open no link, yet the rating is stored just like a high one.
        Assert.Empty(run.Links.Opened);
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.rate_game));
    }
}
