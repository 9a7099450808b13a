using System.Collections;
using System.Globalization;
using Kunaido.Game.Enemies;

namespace Kunaido.Game.LevelPlay;

// Deciding how a level ends: whenever the ninja rests, does an enemy see it, and else can it strike one.
// Each answer plays as a timed sequence and ends in victory or Loss.
public sealed partial class GamePlay : ILevelOutcome, IPlayedLevel
{
    /// <summary>The shared objects of the world this component lives in.</summary>
    private GameContext Shared => GameContext.Of(World);

    public const string OutcomeNone = ILevelOutcome.OutcomeNone;
    public const string OutcomeVictory = ILevelOutcome.OutcomeVictory;
    public const string OutcomeLoss = ILevelOutcome.OutcomeLoss;

    private Enemy[] enemies = Array.Empty<Enemy>();

    /// <summary>The active enemies of the current level, in hierarchy order.</summary>
    public IReadOnlyList<Enemy> Enemies => enemies;

    /// <summary>How the current level ended: <see cref="OutcomeNone"/> while it is being played.</summary>
    public string outcome { get; private set; } = OutcomeNone;

    /// <summary>Raised with <see cref="OutcomeVictory"/> or <see cref="OutcomeLoss"/> once per level, when it is decided.</summary>
    public event Action<string>? OutcomeDecided;

    partial void FindOpponents()
    {
        enemies = GetComponentsInChildren<Enemy>();
        outcome = OutcomeNone;
        lossReason = LossReasons.Unknown;
        metFriend = null;
    }

    /// <summary>Judges the ninja's resting place; the ready states call it each time the ninja comes to rest.</summary>
    public void CheckAction()
    {
        if (finished || !firstMove) return;
        var p = player;
        if (p == null || !p.IsAlive) return;
        foreach (var e in enemies)
        {
            if (!e.IsAlive || !e.CheckPlayer()) continue;
            World.Log.Info("CheckAction");
            finished = true;
            p.isDied = true;
            StartCoroutine(enemyWin(e, p, levelObj));
            return;
        }
        StartCoroutine(checkEnemy(levelObj));
    }

    private IEnumerator checkEnemy(GameObject? forLevel)
    {
        yield return new WaitForSeconds(Config.strikeCheckDelay);
        var p = player;
        if (!StillPlaying(forLevel) || p == null || !p.IsAlive) yield break;
        // Every foe already fell to a saw or a dog while the ninja was on its way: resting wins.
        if (!finished && AllFoesDown())
        {
            WinAtRest(p);
            yield break;
        }
        // The level's opponents are its enemies; what the ninja may strike is one of them.
        if (p.CheckEnemy() is not Enemy e) yield break;
        // A friend already met from this very spot is not met again: the reaction would return the ninja to
        // rest and meet it once more, for ever, and the player could never throw again.
        if (e.isFriend && e == metFriend && Vector3.DistanceSquared(p.transform.position, metFriendAt) < SamePlaceSquared) yield break;
        if (e.isFriend)
        {
            metFriend = e;
            metFriendAt = p.transform.position;
        }
        StartCoroutine(playerWin(e, p, forLevel));
    }

    public void EnemyDown(float deathTime) => StartCoroutine(enemyDown(deathTime, levelObj));

    private IEnumerator enemyDown(float deathTime, GameObject? forLevel)
    {
        yield return Utility.Countdown(Time, deathTime);
        if (!StillPlaying(forLevel) || finished) yield break;
        if (!isFrienOk())
        {
            Loss(LossReasons.Friend);
            yield break;
        }
        var p = player;
        // A ninja on its way (pulled, falling) or in a strike of its own is judged when it comes to rest.
        if (p == null || !p.IsAlive || p.isDied || p.locked || p.stateMachine.currentState is not PlayerReadyState) yield break;
        if (AllFoesDown()) WinAtRest(p);
    }

    /// <summary>The level had foes, and every one of them is dead.</summary>
    private bool AllFoesDown()
    {
        bool any = false;
        foreach (var e in enemies)
        {
            if (!e.canFight || !e.canKill || e.isFriend) continue;
            if (!e.died) return false;
            any = true;
        }
        return any;
    }

    private void WinAtRest(Player p)
    {
        World.Log.Info("checkFinish");
        finished = true;
        p.Lock(true);
        p.Laugh();
        SetEndGameCameraPosition(p.transform.position + new Vector3(1, 0, -10));
        foreach (var friend in enemies)
            if (friend.isFriend) friend.Win(X(p) > X(friend));
        victory();
    }

    private const float SamePlaceSquared = 0.25f * 0.25f;
    private Enemy? metFriend;
    private Vector3 metFriendAt;

    private IEnumerator enemyWin(Enemy e, Player p, GameObject? forLevel)
    {
        p.Lock(true);
        yield return Utility.Countdown(Time, actionStepTime);
        if (!StillPlaying(forLevel)) yield break;
        float dist = X(e) - X(p);
        int sidePlayer = dist >= 0 ? 1 : -1;

        if (level != null && level.lossChuyenCanh)
        {
            level.startScene?.SetActive(false);
            var pictures = level.lossScenes;
            for (int i = 0; i < pictures.Length; i++)
            {
                if (i > 0) pictures[i - 1]?.SetActive(false);
                pictures[i]?.SetActive(true);
                if (i == pictures.Length - 1) p.Lose(e.transform.position);
                yield return Utility.Countdown(Time, i == 0 ? finishDelayTime : actionStepTime);
                if (!StillPlaying(forLevel)) yield break;
            }
            yield return Utility.Countdown(Time, finishDelayTime);
            if (!StillPlaying(forLevel)) yield break;
            Loss(e.CatchReason);
            yield break;
        }

        yield return Utility.Countdown(Time, actionStepTime);
        if (!StillPlaying(forLevel)) yield break;
        if (!e.teleportKill) p.Look(sidePlayer > 0);
        e.Look(sidePlayer < 0);
        e.CatchPlayer();
        if (e.sexy) p.BeSmitten();
        else if (e.scarePlayer) p.BeScared();

        if (e.isMelee)
        {
            e.SmokeOut();
            if (e.teleportKill)
            {
                yield return Utility.Countdown(Time, actionStepTime);
                if (!StillPlaying(forLevel)) yield break;
                var at = p.transform.position;
                // Near the middle it appears behind the ninja; near an edge, on the side it came from.
                var config = Config;
                float middle = config.teleportMiddleHalfWidth, side = config.teleportSideOffset;
                float o = at.X * at.X <= middle * middle ? (p.lookRight ? -side : side) : sidePlayer * side;
                e.transform.position = new Vector3(at.X + o, at.Y - config.teleportDrop, 0);
                e.SmokeIn();
                yield return Utility.Countdown(Time, actionStepTime);
                if (!StillPlaying(forLevel)) yield break;
                p.Look(sidePlayer > 0);
            }
        }

        yield return Utility.Countdown(Time, actionStepTime);
        if (!StillPlaying(forLevel)) yield break;
        bool rightEnemy = X(p) > X(e);
        p.Lose(e.transform.position);
        yield return Utility.Countdown(Time, finishDelayTime);
        if (!StillPlaying(forLevel)) yield break;
        EndCamera(p, rightEnemy);
        Loss(e.CatchReason);
    }

    private IEnumerator playerWin(Enemy e, Player p, GameObject? forLevel)
    {
        p.Lock(true);
        var weapon = p.hasRangeWeapon ? p.eTypeItem : eTypeItem.None;
        bool shurikenOnArmour = e.eTypeEnemy == eTypeEnemy.EnemyArmor && weapon == eTypeItem.Shuriken;
        // A shuriken bounces off armour: the guard must not count as dead, or the level would be won by it.
        if (!e.isFriend && !shurikenOnArmour) e.Prepare2Die();
        int sideEnemy = X(p) - X(e) >= 0 ? 1 : -1;
        if (sideEnemy == SkeletonFacing(p))
        {
            yield return Utility.Countdown(Time, actionStepTime);
            if (!StillPlaying(forLevel)) yield break;
            p.Look(sideEnemy == -1);
        }
        if (e.isFriend) e.CatchPlayer();
        yield return Utility.Countdown(Time, actionStepTime);
        if (!StillPlaying(forLevel)) yield break;

        bool rightEnemy = X(p) > X(e);
        if ((e.forceWin && !shurikenOnArmour) || e.forceLose) finished = true;

        if (finished)
        {
            if (level != null && level.winChuyenCanh)
            {
                ForcedStrike(p, e, rightEnemy);
                yield return PlayPictures(level.startScene, level.winScenes, p, forLevel);
                if (!StillPlaying(forLevel)) yield break;
                yield return Utility.Countdown(Time, finishDelayTime);
                if (!StillPlaying(forLevel)) yield break;
                p.Laugh(e.transform.position);
                EndCamera(p, rightEnemy);
                victory();
                yield break;
            }
            if (e.forceLose)
            {
                ForcedStrike(p, e, rightEnemy);
                if (level != null)
                {
                    yield return PlayPictures(level.startScene, level.lossScenes, p, forLevel);
                    if (!StillPlaying(forLevel)) yield break;
                }
                yield return Utility.Countdown(Time, finishDelayTime);
                if (!StillPlaying(forLevel)) yield break;
                p.Cry();
                EndCamera(p, rightEnemy);
                Loss(e.StruckReason);
                yield break;
            }
        }

        var enemyPos = e.transform.position;
        if (e.isFriend)
        {
            if (e.scarePlayer) p.Scared(ref rightEnemy, enemyPos);
            else p.Laugh(enemyPos);
            e.Lose(rightEnemy);
            yield return Utility.Countdown(Time, finishDelayTime);
        }
        else if (p.hasRangeWeapon)
        {
            p.Attack(enemyPos, e.canFight);
            // An armoured enemy shrugs off a shuriken: no death, no wait.
            if (!shurikenOnArmour)
            {
                float t = e.Lose(rightEnemy);
                yield return Utility.Countdown(Time, t);
            }
        }
        else
        {
            p.Attack(enemyPos, e.canFight, enemyPos + new Vector3(0, 1, 0));
            float t = e.Lose(rightEnemy);
            yield return Utility.Countdown(Time, t);
        }
        if (!StillPlaying(forLevel)) yield break;

        if (!isFrienOk())
        {
            Loss(LossReasons.Friend);
            yield break;
        }
        checkFinish();
        if (finished)
        {
            if (p.isDied) yield break;
            p.Laugh(e.transform.position);
            EndCamera(p, rightEnemy);
            bool cheerRight = X(p) > X(e);
            foreach (var friend in enemies)
                if (friend.isFriend) friend.Win(cheerRight);
            victory();
            yield break;
        }

        if (p.hasRangeWeapon) p.HideRangeWeapon();
        // Back in a resting state, the ninja's ready entry checks again and so chains the next strike.
        p.BackToRest();
        p.Lock(false);
    }

    /// <summary>Hides the start picture and shows the ending's pictures in turn; the ninja goes back to rest after the first.</summary>
    private IEnumerator PlayPictures(GameObject? start, GameObject[] pictures, Player p, GameObject? forLevel)
    {
        start?.SetActive(false);
        for (int i = 0; i < pictures.Length; i++)
        {
            if (i > 0) pictures[i - 1]?.SetActive(false);
            pictures[i]?.SetActive(true);
            yield return Utility.Countdown(Time, i == 0 ? finishDelayTime : actionStepTime);
            if (!StillPlaying(forLevel)) yield break;
            if (i == 0) p.BackToRest();
        }
    }

    private static void ForcedStrike(Player p, Enemy e, bool rightEnemy)
    {
        var at = e.transform.position;
        p.Attack(at, e.canFight, at + new Vector3(0, 1, 0));
        e.Lose(rightEnemy);
    }

    /// <summary>False, with the camera on the dead friend, when a friend died along with an enemy.</summary>
    private bool isFrienOk()
    {
        foreach (var e in enemies)
        {
            if (!e.isFriend || !e.died) continue;
            var at = e.transform.position;
            SetEndGameCameraPosition(new Vector3(at.X, at.Y + 1, at.Z - 10));
            return false;
        }
        return true;
    }

    /// <summary>Marks the level finished once no hostile enemy that can fight and be killed is left alive.</summary>
    private void checkFinish()
    {
        if (finished) return;
        foreach (var e in enemies)
            if (e.canFight && e.canKill && !e.isFriend && !e.died) return;
        World.Log.Info("checkFinish");
        finished = true;
    }

    /// <summary>The ninja sets off its bomb: every hostile enemy that can fight dies, wherever it stands.</summary>
    public void Explose()
    {
        var p = player;
        if (p == null || !p.IsAlive) return;
        var remainEnemies = new List<Enemy>();
        var sum = Vector2.Zero;
        foreach (var e in enemies)
        {
            if (e.isFriend || !e.canFight || e.died) continue;
            remainEnemies.Add(e);
            sum += new Vector2(e.transform.position.X, e.transform.position.Y);
        }
        // Only bystanders in reach: nothing to blow up, and the ninja keeps its bomb.
        if (remainEnemies.Count == 0) return;
        var bomPos = sum / remainEnemies.Count;
        StartCoroutine(playerDanhBomLieuChet(remainEnemies, bomPos, p, levelObj));
    }

    private IEnumerator playerDanhBomLieuChet(List<Enemy> remainEnemies, Vector2 bomPos, Player p, GameObject? forLevel)
    {
        World.Log.Info("playerDanhBomLieuChet");
        finished = true;
        p.Lock(true);
        yield return Utility.Countdown(Time, actionStepTime);
        if (!StillPlaying(forLevel)) yield break;
        var at = new Vector3(bomPos, 0);
        p.Attack(at, false);
        p.DanhBom(bomPos);
        foreach (var e in remainEnemies)
        {
            e.Prepare2Die();
            e.Lose(bomPos.X > X(e));
        }
        yield return Utility.Countdown(Time, finishDelayTime);
        if (!StillPlaying(forLevel)) yield break;
        p.Laugh(at);
        SetEndGameCameraPosition(new Vector3(bomPos.X, bomPos.Y, -10));
        victory();
    }

    /// <summary>Ends the level in victory: "EndLevel" now, the record and the screen one second later.</summary>
    public void victory()
    {
        if (outcome != OutcomeNone) return;
        // A hint still shown from an earlier try was bought all the same; the first level's is free.
        bool hinted = hintBought || (hint != null && hint.gameObject.activeSelf && opendLevelId != 0 && !watching);
        stars = Mastery.Stars(throws, templateNumber >= 0 ? Mastery.Par(Content, templateNumber) : null, hinted);
        wonWithHint = hinted;
        if (DecideWatched(OutcomeVictory) || !Decide(OutcomeVictory)) return;
        canControlUI = false;
        World.Events.Emit(GameEvents.EndLevel);
        StartCoroutine(winSequence());
    }

    private IEnumerator winSequence()
    {
        yield return new WaitForSeconds(Config.victoryScreenDelay);
        var user = User;
        if (ownLevel != null)
        {
            // A player's level advances nothing; the editor's trial shows its own result.
            if (!ownLevel.Trial) Shared.Hub?.victoryUI?.Show(true);
        }
        else if (user != null && opendLevelId == user.currentLevelId)
        {
            if (opendLevelId == 0) Prefs.SetInt(PrefKeys.TutFirstPlay, 1);
            string levelNumber = (opendLevelId + 1).ToString(CultureInfo.InvariantCulture);
            World.GetService<GameServices>()?.Attribution.SendEvent("af_level_achieved",
                new Dictionary<string, string> { ["af_level"] = levelNumber });
            Shared.Bridge?.LogLevelCompleteWithParameter(opendLevelId + 1, Time.time - startTime);
            Shared.Bridge?.SetUserProperty("level", (opendLevelId + 2).ToString(CultureInfo.InvariantCulture));
            user.FinishCurrentLevel(true);
            Shared.Hub?.victoryUI?.Show(false);
        }
        else
        {
            Shared.Hub?.victoryUI?.Show(true);
        }
        if (ownLevel != null) yield break;
        // Once the screen's entrance is under way, NEXT's level is read, so the swap behind the fade reads no file.
        yield return new WaitForSeconds(NextLevelReadDelay);
        PrepareNextLevel();
    }

    /// <summary>Seconds after the victory screen opens that the next level is read: past the frames of its entrance.</summary>
    private const float NextLevelReadDelay = 0.5f;

    /// <summary>Ends the level in defeat: "EndLevel", the loss counted and reported, the loss screen.</summary>
    /// <summary>What caught the ninja in the level just lost, for the loss screen.</summary>
    public string lossReason { get; private set; } = LossReasons.Unknown;

    /// <summary><see cref="Loss()"/>, saying what caught the ninja (the first reason of a level counts).</summary>
    public void Loss(string reason)
    {
        if (outcome == OutcomeNone) lossReason = reason;
        Loss();
    }

    public void Loss()
    {
        if (DecideWatched(OutcomeLoss) || !Decide(OutcomeLoss)) return;
        canControlUI = false;
        World.Events.Emit(GameEvents.EndLevel);
        finished = true;
        if (ownLevel != null)
        {
            if (!ownLevel.Trial) Shared.Hub?.lossUI?.Show(false);
            return;
        }
        var prefs = Prefs;
        string key = PrefKeys.FailLevel(opendLevelId);
        int failCount = prefs.GetInt(key, 0) + 1;
        prefs.SetInt(key, failCount);
        Shared.Bridge?.LogLevelFailWithParameter(opendLevelId + 1, failCount);
        Shared.Hub?.lossUI?.Show(false);
    }

    /// <summary>
    /// Records the level's outcome; false when it was already decided. Two killers in one level (spikes
    /// touched twice, a saw and an archer) must not count two losses or end the level twice.
    /// </summary>
    private bool Decide(string result)
    {
        if (outcome != OutcomeNone) return false;
        outcome = result;
        OutcomeDecided?.Invoke(result);
        return true;
    }

    /// <summary>
    /// Whether the level a sequence was started for is still the one being played and still undecided: a
    /// strike under way when a trap, a saw or a dog ends the level stops instead of playing on under its screen.
    /// </summary>
    private bool StillPlaying(GameObject? forLevel) =>
        forLevel == levelObj && (forLevel == null || !forLevel.IsDestroyRequested) && outcome == OutcomeNone;

    /// <summary>The close-up at the end: one unit toward the enemy's side of the ninja, ten units back.</summary>
    private void EndCamera(Player p, bool rightEnemy)
    {
        var at = p.transform.position;
        SetEndGameCameraPosition(new Vector3(at.X + (rightEnemy ? -1 : 1), at.Y, at.Z - 10));
    }

    /// <summary>The horizontal scale of the ninja's skeleton, which its animation data fixes (normally 1).</summary>
    private static float SkeletonFacing(Player p)
    {
        var skeleton = p.skeletonAnimation;
        return skeleton != null ? skeleton.transform.localScale.X : 1f;
    }

    private static float X(Component c) => c.transform.position.X;
}
