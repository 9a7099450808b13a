using System.Collections;
using Kunaido.Engine.Audio;

namespace Kunaido.Game.Enemies;

public partial class Enemy
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    /// <summary>The loss screen's line when this enemy caught the ninja as it came to rest.</summary>
    public string CatchReason => sexy ? LossReasons.Charmed : scarePlayer ? LossReasons.Scared : teleportKill ? LossReasons.Vanished : LossReasons.Seen;

    /// <summary>The loss screen's line when this one had to live and was struck down.</summary>
    public string StruckReason => isFriend ? LossReasons.Friend : LossReasons.WrongOne;

    /// <summary>The loss screen's line when this enemy's shot ended the level.</summary>
    protected virtual string ShotReason => LossReasons.Shuriken;

    /// <summary>
    /// The shot of archers and shinobi, started once the level is provisionally finished: confirm the
    /// sight, strike the ninja down, send the weapon, and lose the level.
    /// </summary>
    protected IEnumerator shotSequence(GameObject? rangeWeapon, ParticleSystem? shotPS, AudioClip? shotClip)
    {
        yield return Utility.Countdown(Time, Here.Config.shotConfirmTime);
        var play = Here.Outcome;
        var ninja = Here.Ninja;
        if (play == null || ninja == null) yield break;
        if (!CheckPlayer())
        {
            // Release the provisional finish, unless something else has decided the level meanwhile.
            if (play.outcome == ILevelOutcome.OutcomeNone)
            {
                play.CancelFinish();
                ninja.isDied = false;
            }
            yield break;
        }

        activeVision(false);
        var me = transform.position;
        ninja.Lose(me);
        play.SetEndGameCameraPosition(ninja.transform.position + new Vector3(0, 0, -10));
        var d = ninja.transform.position - me - new Vector3(0, 1, 0);
        d = d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.UnitX;
        float shotAngle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        bool ninjaRight = ninja.transform.position.X > me.X;
        Attack(ninjaRight);
        shotClip ??= Here.Config.archerrshot;
        Shared.Sound?.PlaySfx(shotClip);
        onAtkEvent.Invoke();

        float facing = spriteRenderer != null ? Utility.Sign(spriteRenderer.transform.localScale.X) : 1f;
        if (rangeWeapon != null)
        {
            rangeWeapon.transform.position = me + new Vector3(facing, Here.Config.shotHeight, 0);
            rangeWeapon.transform.eulerAngles = new Vector3(0, 0, shotAngle);
            rangeWeapon.SetActive(true);
            if (shotPS != null)
            {
                shotPS.transform.position = rangeWeapon.transform.position;
                shotPS.transform.eulerAngles = new Vector3(0, 0, shotAngle);
                shotPS.Play();
            }
        }
        else if (shotPS != null)
        {
            shotPS.transform.position = me + new Vector3(facing, Here.Config.shotHeight, 0);
            shotPS.transform.eulerAngles = new Vector3(0, 0, shotAngle);
            shotPS.Play();
        }
        yield return null;

        if (rangeWeapon != null) rangeWeapon.transform.position = ninja.transform.position - d * Here.Config.shotShortfall;
        yield return Utility.Countdown(Time, Here.Config.finishDelayTime);
        Win(ninja.transform.position.X > transform.position.X);
        play.Loss(ShotReason);
    }
}
