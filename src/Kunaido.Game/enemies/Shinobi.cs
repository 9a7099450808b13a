/*
 * Alternates an enemy between two positions on a timer until it sees the ninja. Start launches the
 * teleport coroutine, and Update checks sight each frame. On a sighting Update stops the
 * coroutine, finishes the play and starts the shot, so the shooter stays where it stands.
 */
using System.Collections;
using Kunaido.Engine.Audio;

namespace Kunaido.Game.Enemies;

/// <summary>A ninja enemy that teleports between two places, and shoots the ninja it sees like an archer.</summary>
public sealed class Shinobi : Enemy
{
    public Vector3[] teleportPos = Array.Empty<Vector3>();
    public int currentPos;
    public float timeDuration = 2f;
    public bool changeDir;
    public FieldOfView? field;
    public Coroutine? teleportSequence;
    public GameObject? rangeWeapon;
    public ParticleSystem? shotPS;
    public AudioClip? shotClip;

    protected override void Start()
    {
        base.Start();
        currentPos = 0;
        if (teleportPos.Length > 0) transform.position = teleportPos[0];
        teleportSequence = StartCoroutine(teleport(changeDir));
    }

    /// <summary>
    /// The turn flag and the wait are read once at the start, so later changes to their fields
    /// don't affect a running sequence.
    /// </summary>
    private IEnumerator teleport(bool turn)
    {
        float wait = timeDuration;
        while (true)
        {
            yield return new WaitForSeconds(wait);
            if (died || Here.Finished) yield break;
            SmokeIn();
            currentPos = currentPos == 0 ? 1 : 0;
            // With a single place, index 1 is out of range: the enemy stays put but still smokes
            // and may turn.
            if (currentPos < teleportPos.Length) transform.position = teleportPos[currentPos];
            if (!turn) continue;
            if (spriteRenderer != null)
            {
                var s = spriteRenderer.transform.localScale;
                spriteRenderer.transform.localScale = s with { X = s.X == 1 ? -1 : 1 };
            }
            if (field != null) field.aimAngle = field.aimAngle == 0 ? 180 : 0;
        }
    }

    protected override void Update()
    {
        if (died || Here.Finished || !CheckPlayer()) return;
        var play = Here.Outcome;
        // Without an outcome object, teleporting continues and the next frame tries again.
        if (play == null) return;
        StopCoroutine(teleportSequence);
        teleportSequence = null;
        play.Finish();
        StartCoroutine(shotSequence(rangeWeapon, shotPS, shotClip));
    }
}
