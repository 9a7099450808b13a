/*
 * Shows the loss screen on a booted game and follows it from the lone skip offer to the level
 * list, which must open without changing the saved coins or level.
 */
namespace Kunaido.Game.Tests.Progress;

[Collection(MetaRun.Collection)]
public class LossScreenTests
{
    [Fact]
    public void Only_the_skip_offer_shows_for_three_seconds_then_retry_and_the_level_list_grow_in()
    {
        using var run = new MetaRun();
        var loss = run.Hub.lossUI!;
        Assert.False(loss.gameObject.activeSelf);
        // Switched off beforehand, so the next check proves that Show turns it on again.
        loss.skipBtn!.interactable = false;
        loss.Show(false);
        Assert.True(loss.skipBtn.interactable);
        // Just short of three seconds both buttons still have zero scale; by 3.5 seconds they are
        // full size.
        run.Seconds(2.9f);
        Assert.Equal(Vector3.Zero, loss.continueBtn!.localScale);
        Assert.Equal(Vector3.Zero, loss.levelBtn!.localScale);
        run.Seconds(0.6f);
        Assert.Equal(Vector3.One, loss.continueBtn.localScale);
        Assert.Equal(Vector3.One, loss.levelBtn.localScale);

        run.Tap(loss.levelBtn.gameObject.GetComponent<AnimatedButton>()!);
        run.Seconds(0.6f);
        Assert.False(loss.gameObject.activeSelf);
        Assert.True(run.Hub.levelListPanel!.gameObject.activeInHierarchy);
        Assert.Equal(2000, run.Saved().coin);
        Assert.Equal(0, run.Saved().currentLevelId);
    }
}
