namespace Kunaido.Game.App;

/// <summary>
/// What caught the ninja, in the one short line the loss screen shows: what whoever ends a level through
/// <see cref="ILevelOutcome.Loss"/> passes.
/// </summary>
public static class LossReasons
{
    public const string Seen = "Seen by a guard!";
    public const string Charmed = "Charmed by the kunoichi!";
    public const string Scared = "Scared stiff!";
    public const string Vanished = "Struck from the shadows!";
    public const string Arrow = "Shot by the archer!";
    public const string Shuriken = "Hit by a shuriken!";
    public const string Saw = "Cut by the saw!";
    public const string Spikes = "Fell on the spikes!";
    public const string Trap = "Caught in a trap!";
    public const string Friend = "A friend got hurt!";
    public const string WrongOne = "That one had to live!";
    public const string FellOut = "Fell out of the fight!";
    public const string Unknown = "Try another way!";
}
