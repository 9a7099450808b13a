using Kunaido.Engine.Storage;
using Kunaido.Game.Platform;
using Kunaido.Game.Services;

namespace Kunaido.Game.Tests.Play;

/// <summary>
/// Ends a run's work off the game's thread before its data folder goes. The analytics readiness check waits
/// for a pool thread and then writes in the folder; on a loaded machine it can start after the run's last
/// frame, and a folder deleted under it makes it fail (an error) or come back (a leak).
/// </summary>
internal static class ServiceWork
{
    /// <summary>A bound against hanging, not a timing: the work is waited on, however long the pool takes.</summary>
    public static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    /// <summary>Waits for the readiness check, then stops the services and the writer (what is queued is written).</summary>
    public static void End(World world, GameServices? services = null)
    {
        Exception? failed = null;
        var readiness = world.FindFirstActive<AnalyticsManager>()?.Readiness;
        if (readiness != null)
        {
            try
            {
                if (!readiness.Wait(HangGuard)) failed = new TimeoutException($"the analytics readiness check did not end within {HangGuard}");
            }
            catch (AggregateException e) { failed = e.InnerException ?? e; }
        }
        (services ?? world.GetService<GameServices>())?.Dispose();
        world.GetService<BackgroundWriter>()?.Dispose();
        if (failed != null) throw new InvalidOperationException("the run's service work failed: " + failed.Message, failed);
    }
}
