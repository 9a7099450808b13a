using Kunaido.Engine.Audio;

namespace Kunaido.Game.Enemies;

/// <summary>An archer: shoots the ninja as soon as it stays in sight for a moment, even in flight.</summary>
public sealed class CungThu : Enemy
{
    public GameObject? rangeWeapon;
    public ParticleSystem? shotPS;
    public AudioClip? shotClip;

    protected override string ShotReason => LossReasons.Arrow;

    protected override void Update()
    {
        if (died || Here.Finished || !CheckPlayer()) return;
        var play = Here.Outcome;
        if (play == null) return;
        play.Finish();
        StartCoroutine(shotSequence(rangeWeapon, shotPS, shotClip));
    }
}
