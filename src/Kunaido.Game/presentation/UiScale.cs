namespace Kunaido.Game.Presentation;

/// <summary>
/// The player's interface scale, in percent, kept with the other preferences. It enlarges the screens and
/// panels; the in-level rows grow only as far as they fit beside the level.
/// </summary>
public static class UiScale
{
    public const int Default = 100;

    /// <summary>The scales the player may choose, smallest first.</summary>
    public static readonly int[] Choices = { 100, 125, 150 };

    /// <summary>The chosen scale; a stored value that is no choice (a hand-edited file) reads as the default.</summary>
    public static int Percent(World world)
    {
        int stored = PrefKeys.Store(world).GetInt(PrefKeys.uiScale, Default);
        return Array.IndexOf(Choices, stored) >= 0 ? stored : Default;
    }

    public static float Factor(World world) => Percent(world) / 100f;

    public static void SetPercent(World world, int percent)
    {
        if (Array.IndexOf(Choices, percent) < 0)
            throw new ArgumentOutOfRangeException(nameof(percent), percent, "the interface scale is 100, 125 or 150 percent");
        PrefKeys.Store(world).SetInt(PrefKeys.uiScale, percent);
    }

    /// <summary>The factor for a world without preferences (a bare test scene) is the default.</summary>
    public static float FactorOrDefault(World world) => world.GetService<PreferenceStore>() is null ? 1f : Factor(world);
}
