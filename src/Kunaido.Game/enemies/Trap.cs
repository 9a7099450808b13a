using System.Collections;

namespace Kunaido.Game.Enemies;

/// <summary>A step trap: the first time the ninja steps in, its parts spring to their places and strike it down.</summary>
public sealed class Trap : Component
{
    /// <summary>The level being played in this component's world.</summary>
    private LevelContext Here => new(World);

    public Transform[] objMove = Array.Empty<Transform>();
    public Vector3[] positionTarget = Array.Empty<Vector3>();
    public Vector3 characterDie;
    public bool activation;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (activation) return;
        var ninja = other.gameObject.GetComponent<Player>();
        if (ninja == null) return;
        activation = true;
        StartCoroutine(trapSequence(ninja));
    }

    private IEnumerator trapSequence(Player ninja)
    {
        if (objMove.Length > 0)
        {
            yield return Utility.Countdown(Time, Here.Config.actionStepTime);
            for (int i = 0; i < objMove.Length && i < positionTarget.Length; i++)
                if (objMove[i] != null) objMove[i].position = positionTarget[i];
        }
        // Whoever caught the ninja while the parts moved ends the level; the trap only springs.
        if (!ninja.IsAlive || ninja.isDied || Here.Finished) yield break;
        ninja.Lose(characterDie);
        var play = Here.Outcome;
        if (play == null) yield break;
        play.SetEndGameCameraPosition(ninja.transform.position + new Vector3(1, 0, -10));
        play.Loss(LossReasons.Trap);
    }
}
