namespace Kunaido.Game.Editor;

/// <summary>Opens the player's level file that the command line named (<c>--play FILE</c>), or says why it cannot.</summary>
public sealed class OwnLevelLauncher : Component
{
    protected override void Start()
    {
        if (World.GetService<BootOptions>()?.PlayFile is not { } file) return;
        Play(World, file);
    }

    /// <summary>Plays a level file of the levels folder; a bad file is counted as an error and shown, and nothing is played.</summary>
    public static bool Play(World world, string nameOrPath)
    {
        PlayerLevel level;
        try { level = PlayerLevels.Of(world).Load(nameOrPath); }
        catch (LevelFileException e)
        {
            world.Log.Error(e.Message);
            GameContext.Of(world).Hub?.messageScreen?.Show("Cannot play this level", PlayerLevels.Of(world).Shorten(e.Message));
            return false;
        }
        GameContext.Of(world).Play?.PlayOwnLevel(level.Template, level.Title, trial: false);
        return true;
    }
}
