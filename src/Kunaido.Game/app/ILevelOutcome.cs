namespace Kunaido.Game.App;

/// <summary>
/// What the ninja, the opponents and the hazards may ask of the level being judged: look at the ninja's rest,
/// end the level won or lost, and hold or release the end while a sequence of theirs plays.
/// </summary>
public interface ILevelOutcome
{
    public const string OutcomeNone = "none";
    public const string OutcomeVictory = "victory";
    public const string OutcomeLoss = "loss";

    /// <summary>"none" until the level is decided, then "victory" or "loss".</summary>
    string outcome { get; }

    /// <summary>Judges the ninja where it has come to rest.</summary>
    void CheckAction();

    void victory();

    /// <param name="reason">What the loss screen and the attempt record say caught the ninja.</param>
    void Loss(string reason);

    /// <summary>
    /// An enemy struck down by something other than the ninja (a saw, a dog) dies as a struck enemy does:
    /// once its death has played, the level is won if no foe is left and the ninja rests, and lost if a
    /// friend died with it; otherwise play goes on.
    /// </summary>
    void EnemyDown(float deathTime);

    /// <summary>Takes the level out of play while a deciding sequence runs.</summary>
    void Finish();

    void CancelFinish();

    /// <summary>Where the camera settles for the end of the level.</summary>
    void SetEndGameCameraPosition(Vector3 pos);
}
