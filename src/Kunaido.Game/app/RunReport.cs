/*
 * Collects a run's end state from the world into a RunSummary and serialises it to JSON text. Play
 * and user data may each be missing: their values then stay null, which the summary's attributes
 * omit, so a report can be made before any level is open.
 */
using System.Text.Json;

namespace Kunaido.Game.App;

/// <summary>The one JSON line a headless run ends with: where play stands and what the player would see.</summary>
public static class RunReport
{
    public static string Json(World world, int frames)
    {
        var play = GameContext.Of(world).Play;
        var user = GameContext.Of(world).User?.userData;
        var summary = new RunSummary
        {
            frames = frames,
            position = play?.opendLevelId,
            outcome = play?.outcome,
            coin = user?.coin,
            currentLevelId = user?.currentLevelId,
            errors = world.ErrorCount,
            screen = ScreenNames.Current(world),
            hash = PlayHash.Compute(world),
            stars = play?.stars,
        };
        if (play?.player is { IsAlive: true } ninja)
        {
            var at = ninja.transform.position;
            // Rounded to three decimals, so 1.23456 is reported as 1.235; without a current state
            // the name is an empty string, not null.
            summary.player = new RunSummary.Ninja
            {
                x = MathF.Round(at.X, 3),
                y = MathF.Round(at.Y, 3),
                state = ninja.stateMachine?.currentState?.GetType().Name ?? "",
            };
        }
        return JsonSerializer.Serialize(summary, AppJson.Default.RunSummary);
    }
}
