using System.Collections;
using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Game.Foundation;

namespace Cinder.Game.State;

// The battle effects that last longer than a frame: shakes, the sword lock, the emergency escape,
// the two sequences after the hero's death and the story-button timer. Each is a routine stepped
// once per frame; only the shakes and the sword lock run at the battle's speed.
public sealed partial class DataManager
{
    /// <summary>Emergency escapes running now; the escape state ends with the last of them.</summary>
    private int _escapesRunning;

    /// <summary>Frame time at the battle's speed (0 while paused).</summary>
    private float BattleFrameTime => Time.DeltaTime * GameSpeed;

    /// <summary>The camera shake; the caller runs it on its own object.</summary>
    public IEnumerator CameraShake(float EndTime, float Shake)
    {
        float t = 0f;
        while (t < EndTime)
        {
            var cam = BattleView?.camTransform;
            if (cam != null) cam.LocalPosition = Rng.InsideUnitSphere * Shake;
            t += BattleFrameTime;
            yield return null;
        }
        var camera = BattleView?.camTransform;
        if (camera != null) camera.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// Shakes an object about its place after a short delay, then puts it back; the caller runs it.
    /// Every monster hit starts one, so its steps come from a small store instead of a new iterator
    /// a hit; a shake that ends goes back to it (one stopped part-way is dropped).
    /// </summary>
    public IEnumerator ObjectShake(Transform trans, float EndTime, float Shake)
    {
        var shake = _spareObjectShakes.Count > 0 ? _spareObjectShakes.Pop() : new ObjectShakeSteps(this);
        shake.Begin(trans, EndTime, Shake);
        return shake;
    }

    private readonly Stack<ObjectShakeSteps> _spareObjectShakes = new();

    /// <summary>The shake's steps, frame by frame as an iterator would take them (its first step at its start).</summary>
    private sealed class ObjectShakeSteps(DataManager dm) : RoutineSteps
    {
        private Transform? _trans;
        private float _end, _shake, _t;
        private Vector3 _home;
        private int _phase; // 0 not begun, 1 the delay, 2 shaking, 3 done

        public void Begin(Transform trans, float endTime, float shake)
        {
            _trans = trans;
            _end = endTime;
            _shake = shake;
            _t = 0f;
            _home = default;
            _phase = 0;
        }

        public override bool MoveNext()
        {
            switch (_phase)
            {
                case 0:
                    _t = 0f;
                    _phase = 1;
                    goto case 1;
                case 1:
                    if (_t < 0.03f)
                    {
                        _t += dm.BattleFrameTime;
                        return true;
                    }
                    _home = _trans!.LocalPosition;
                    _phase = 2;
                    goto case 2;
                case 2:
                    if (_t < _end)
                    {
                        _trans!.LocalPosition = _home + Rng.InsideUnitSphere * _shake;
                        _t += dm.BattleFrameTime;
                        return true;
                    }
                    _trans!.LocalPosition = _home;
                    _phase = 3;
                    _trans = null;
                    dm._spareObjectShakes.Push(this);
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>Sword hits do not reach monsters for the stun time.</summary>
    public void SwordLockMonster() => StartRoutine(SwordLock());

    public IEnumerator SwordLock()
    {
        if (BattleView is { } view) view.SwordNoToMonsterFlag = true;
        float t = 0f;
        while (t < CH.HeroStunTime)
        {
            t += BattleFrameTime;
            yield return null;
        }
        if (BattleView is { } after) after.SwordNoToMonsterFlag = false;
    }

    /// <summary>
    /// Runs an emergency escape of <paramref name="EscapeTime"/> seconds (0: the default length) and
    /// staggers every monster for 0.5 s.
    /// </summary>
    public void EmergencyEscape(float EscapeTime)
    {
        StartRoutine(EmergencyEscapeCo(EscapeTime));
        foreach (var m in SnapshotMonsters()) m.Emergency(0.5f);
    }

    /// <summary>The default escape length: 0.2 s in a boss stage; 0.5 s in normal waves, lengthened by the escape-plus skill.</summary>
    public float EmergencyEscapeLength()
    {
        if (eGameMode != Cinder.Game.State.DefineEnum.GameMode.Single) return 0.2f;
        float l = 0.5f;
        if (GetBuySkillType(DefineEnum.SkillType.EmergencyPlus)) l += l * GetSkillAbility(DefineEnum.SkillType.EmergencyPlus) * 0.01f;
        return l;
    }

    private IEnumerator EmergencyEscapeCo(float escapeCompleteTime)
    {
        float t = 0f;
        HoldOnMonsterCount = 0;
        mEmergencyFlag = true;
        _escapesRunning++;
        BattleView?.EmergencyEffect?.SetActive(true);
        float l = EmergencyEscapeLength();
        if (eGameMode == Cinder.Game.State.DefineEnum.GameMode.Single)
        {
            Sounds?.PlayAfterFadeOutStop("Sound_Bike", false, 0.5f, 1f, l);
            Sounds?.PlayAfterFadeOutStop("Sound_Wind", false, 1f, 1f, l);
        }
        if (escapeCompleteTime == 0f) escapeCompleteTime = l;
        while (true)
        {
            t += Time.DeltaTime;
            if (t >= escapeCompleteTime) break;
            yield return null;
        }
        // Overlapping escapes: the escape state lasts until the last one ends.
        _escapesRunning = Math.Max(0, _escapesRunning - 1);
        if (_escapesRunning > 0) yield break;
        mEmergencyFlag = false;
        BattleView?.EmergencyEffect?.SetActive(false);
        mEmergencyItemUseFlag = false;
    }

    /// <summary>Writes the escape-ticket count into the escape button's counter.</summary>
    public void EmergencyEscapeRefesh()
    {
        var label = BattleView?.EmergencyMoneyCountLabel;
        if (label != null) label.text = "x" + EmergencyEscapeTicket.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The fairies ride off to the left for a second when the hero dies for good.</summary>
    public void HeroDieBikeGoOut() => StartRoutine(HeroDieBikeGoOutCo());

    private IEnumerator HeroDieBikeGoOutCo()
    {
        float t = 0f;
        while (true)
        {
            float dt = Time.DeltaTime;
            t += dt;
            if (t >= 1f) yield break;
            var view = BattleView;
            MoveLeft(view?.HealerFairy, dt * CommonHeader.CommonFixedSpeed);
            MoveLeft(view?.AttackerFairy, dt * CommonHeader.CommonFixedSpeed);
            yield return null;
        }
    }

    private static void MoveLeft(Transform? t, float distance)
    {
        if (t == null || t.SceneObject.IsDestroyed) return;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X - distance, p.Y, p.Z);
    }

    /// <summary>After the hero's death, the first 61 monster rows run over the field, one every 0.04 s.</summary>
    public void HeroDieMonsterCreate() => _deathHorde = StartRoutine(HeroDieMonsterCreateCo());

    private Routine? _deathHorde;

    /// <summary>
    /// Clears the field of a battle that is over: the death horde stops running in (a quick way
    /// out of a lost wave or boss stage would otherwise leave its late runners alive in the lobby
    /// and at the next try), and every monster on the field goes back to its pool.
    /// </summary>
    public void ClearBattleMonsters()
    {
        StopRoutine(_deathHorde);
        _deathHorde = null;
        ClearFieldMonsters();
        MonsterPoolClear();
    }

    /// <summary>Monsters of the death horde.</summary>
    public const int DeathHordeCount = 61;

    private IEnumerator HeroDieMonsterCreateCo()
    {
        int k = 0;
        float t = 0f;
        while (k < DeathHordeCount)
        {
            t += Time.DeltaTime;
            if (t >= 0.04f)
            {
                if (k >= vMonsterStat.Count) yield break;
                var row = vMonsterStat[k];
                row.nMove = 18f;
                row.nMoveAniSpeed = 1.8f;
                var obj = GetMonsterObject();
                var monster = obj?.GetComponent<IMonster>();
                if (obj != null && monster != null)
                {
                    obj.SetActive(true);
                    obj.Transform.LocalScale = new Vector3(row.fMonsterScale, row.fMonsterScale, 1f);
                    monster.SetUpStat(row);
                    MonsterManager.Add(monster);
                }
                t = 0f;
                k++;
                if (k >= DeathHordeCount) yield break;
            }
            yield return null;
        }
    }

    /// <summary>The story button's exclamation timer: counts frame time up to its limit, then ends.</summary>
    public IEnumerator StoryNewButtonTimeProcess()
    {
        float limit = CH.StoryExclamationIconActiveTime;
        while (fStoryNewButtonTime < limit)
        {
            fStoryNewButtonTime += Time.DeltaTime;
            yield return null;
        }
        fStoryNewButtonTime = limit;
    }
}
