/*
 * Turns the rows of the wave table into live monsters as the wave clock passes each row's create
 * time, and steps the menu locks, badges and automatic player around that. StartWave rewinds the
 * row counter, after which MonsterCreateProcess is meant to be called again and again: it hands
 * due rows to SpawnOne, which gets its stats from ScaleForRow and adds the monster to the
 * MonsterManager. WaveLimitProcess and NotiProcess derive what the menu shows from the game data.
 * AIProcess gathers scaled time in its own timers and acts when one passes its limit.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Game.State;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Battle;

// The wave's spawning and pacing: the rows of the wave table made into monsters on the wave clock,
// the loading-page monsters, the menu locks, the lobby badges and the automatic player.
public sealed partial class WaveDirectorPart
{
    /// <summary>
    /// Gathered in game time, so at double GameSpeed the limit is reached in half the real time.
    /// </summary>
    public float AutoUpgradeTickTime { get; private set; }
    public float AutoAchievementTickTime { get; private set; }
    public float AutoEquipemntTickTime { get; private set; }
    public float AutoSkillUpgrade { get; private set; }

    /// <summary>
    /// The wave number last warned about, so that repeated calls on the same empty wave write one
    /// log line.
    /// </summary>
    private int _emptyWaveLogged = -1;

    /// <summary>The rows of this wave already made into monsters.</summary>
    public int nMonsterCreateCount { get; private set; }

    /// <summary>Boss warning banners asked for (one per boss-graded monster spawned).</summary>
    public int BossBannerRequests { get; private set; }

    /// <summary>
    /// Must run before a new wave's first spawn step; otherwise the counter left by the last wave
    /// would skip that many rows.
    /// </summary>
    public void StartWave() => nMonsterCreateCount = 0;

    public void MonsterCreateProcess()
    {
        var rows = DM.vGameWaveData;
        if (rows.Count == 0)
        {
            // A wave without rows can never be cleared by kills: go back to the lobby instead of standing still.
            if (_emptyWaveLogged != DM.m_nNowWave)
            {
                _emptyWaveLogged = DM.m_nNowWave;
                Log.Warn($"TarquellGames Wave {DM.m_nNowWave} has no rows in the wave table; back to the lobby");
            }
            DM.m_eGameState = DefineEnum.GameState.END;
            return;
        }
        // The counter is also the index of the next row, so rows must be in ascending create time.
        // With rows at 0, 2, 2 and 5 and a counter of 1, a clock of 2.1 makes rows 1 and 2 and
        // leaves the counter at 3. A later row due before an earlier one would move the counter
        // past the wrong row.
        for (int i = nMonsterCreateCount; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!(row.fCreateTime < DM.m_fWaveStartTime)) continue;
            View.TreasureSpawnCheck();
            // The unsigned cast turns a negative index into a huge one, so a single comparison
            // rejects both ends of the range.
            if ((uint)row.nMonsterIndex < (uint)DM.vMonsterStat.Count)
            {
                var record = DM.vMonsterStat[row.nMonsterIndex];
                for (int n = 0; n < record.nCreateMonsterCount; n++) SpawnOne(row, record);
            }
            else Log.Warn($"TarquellGames Wave row {row.nIndex} names monster {row.nMonsterIndex}, which the monster table does not hold");
            // A row counts once it is due, even when its index was bad or SpawnOne gave up; it is
            // not tried again.
            nMonsterCreateCount++;
        }
    }

    /// <summary>The record a row's monster gets: grade multipliers first, then growth with level.</summary>
    public static MonsterStat ScaleForRow(WaveData row, MonsterStat stat, CommonHeader ch, DataManager dm, out float scale, out int level)
    {
        int grade = (int)row.eStrongType;
        scale = 1f;
        if (row.eStrongType == DefineEnum.MonsterStrongType.Normal) scale = stat.fMonsterScale;
        else if (grade >= 1 && grade <= 3)
        {
            // Grades 1 to 3 read entries 0 to 2 of the multiplier tables. Any other grade except
            // Normal keeps its stats and a scale of 1.
            stat.nAtt = FloatToLong(stat.nAtt * ch.BossMonsterAttackAcc[grade - 1]);
            stat.nHp = FloatToLong(stat.nHp * ch.BossMonsterHpAcc[grade - 1]);
            scale = stat.fMonsterScale * ch.BossMonstserScaleAcc[grade - 1];
        }

        // L is the row's level and D the level after the decrease skill, truncated and held at 1
        // or more: level 50 with an ability of 10.5 gives 39. Attack and HP grow with D but gold
        // with L, so the skill weakens monsters without cutting their reward.
        int L = row.nMonsterLevel, D = L;
        bool big = stat.strTemplateName == "BigZombie";
        var decrease = big ? DefineEnum.SkillType.BigZombieLvDecrease : DefineEnum.SkillType.ZombieLvDecrease;
        if (dm.GetSkillOpenFlag(decrease)) D = Math.Max(1, (int)(L - dm.GetSkillAbility(decrease)));
        level = D;

        // The revision value is a percentage per level: attack 100, revision 2 and level 10 add
        // 20, giving 120. The grade multiplier is already in the base, so the growth compounds
        // with it.
        stat.nAtt += FloatToLong(stat.AttRevisionValue * stat.nAtt * D * 0.01f);
        stat.nHp += FloatToLong(stat.HpRevisionValue * stat.nHp * D * 0.01f);
        stat.nGoldMin += FloatToInt(stat.GoldRevisionValue * stat.nGoldMin * L * 0.01f);
        stat.nGoldMax += FloatToInt(stat.GoldRevisionValue * stat.nGoldMax * L * 0.01f);
        return stat;
    }

    /// <summary>A single-precision value truncated to 64 bits, held at the ends of the range.</summary>
    public static long FloatToLong(float v) =>
        float.IsNaN(v) ? 0 : v >= 9.2233715E18f ? long.MaxValue : v <= -9.2233715E18f ? long.MinValue : (long)v;

    /// <summary>A single-precision value truncated to 32 bits, held at the ends of the range.</summary>
    public static int FloatToInt(float v) =>
        float.IsNaN(v) ? 0 : v >= 2147483520f ? int.MaxValue : v <= -2147483648f ? int.MinValue : (int)v;

    private void SpawnOne(WaveData row, MonsterStat record)
    {
        var obj = DM.GetMonsterObject();
        if (obj == null) return;
        obj.SetActive(true);
        var monster = obj.GetComponentInChildren<MonsterObject>(true);
        if (monster == null)
        {
            obj.SetActive(false);
            return;
        }
        // Gives a known size to a monster whose grade falls outside 0 to 3, since the scaling
        // further down passes it over.
        obj.Transform.LocalScale = Vector3.One;
        monster.UnitCreateNumber = DM.m_nMonsterCreatedIndex;
        obj.Transform.LocalPosition = new Vector3(DM.ScreenSize.X + 100f, 0, 0);

        bool boss = row.eStrongType != DefineEnum.MonsterStrongType.Normal;
        monster.bBossMonsterFlag = boss;
        if (boss)
        {
            BossBannerRequests++;
            View.BossWarning();
        }
        monster.CrazySetting();

        var stat = ScaleForRow(row, record, DM.CH, DM, out float scale, out int level);
        int grade = (int)row.eStrongType;
        if (grade >= 0 && grade <= 3) obj.Transform.LocalScale = new Vector3(scale, scale, 1);
        monster.mMonsterLevel = level;
        monster.SetUpStat(stat);
        DM.MonsterManager.Add(monster);
        // Advances only after a complete spawn, so an early return uses up no creation number.
        DM.m_nMonsterCreatedIndex += 1;
    }

    /// <summary>The four monsters standing on the loading page.</summary>
    public void initMonster()
    {
        int[] rows = [0, 4, 5, 9];
        var template = Resources.LoadTemplate(DataManager.BattleTemplatePath.Monster);
        var standing = View.LoadinMonster;
        for (int i = 0; i < rows.Length; i++)
        {
            if (template == null || rows[i] >= DM.vMonsterStat.Count) continue;
            // They stand on the loading page itself, so that the cover does not hide them.
            var obj = SceneObject.Instantiate(template, View.LoadingMonsterParent);
            obj.SetActive(true);
            // The places start at x 150 and step by 140: 150, 290, 430, 570. A skipped row leaves
            // its place empty and does not shift the others.
            obj.Transform.LocalPosition = LoadingMonsterPlace(i, obj.Transform.LocalPosition.Z);
            obj.Transform.LocalScale = Vector3.One;
            obj.GetComponentInChildren<MonsterObject>(true)?.SetUpStat(DM.vMonsterStat[rows[i]]);
            standing[i] = obj;
        }
    }

    /// <summary>Where loading-page monster <paramref name="i"/> stands: in a row across the loading page.</summary>
    private static Vector3 LoadingMonsterPlace(int i, float z) => new(150 + i * 140, 40, z);

    /// <summary>The menu locks that open with the last played wave.</summary>
    public void WaveLimitProcess(bool FirstFlag)
    {
        var limits = DM.CH.WaveLockLimit;
        var locks = View.WaveLimitLockObject;
        for (int i = 0; i < locks.Length && i < limits.Length; i++)
        {
            var lockObj = locks[i];
            // A limit equal to the last played wave already opens. Locks not yet reached are left
            // as they stand, not closed again.
            if (lockObj == null || limits[i] > DM.m_nLastPlayWave) continue;
            // Read before the switch changes the object, because the effect and the tickets depend
            // on a real change; a repeated call then does nothing more. FirstFlag sets the same
            // state silently, without effect or tickets.
            bool wasShown = lockObj.ActiveSelf;
            bool effect;
            switch (i)
            {
                case 0:
                case 5:
                    // These entries are shown when reached, whereas the default case hides a
                    // cover, so the effect test is reversed.
                    effect = !wasShown;
                    lockObj.SetActive(true);
                    break;
                case 1:
                    bool kr = DM.m_eCountryCode == DefineEnum.TQCountryCode.KR;
                    effect = kr && !wasShown;
                    lockObj.SetActive(kr);
                    break;
                default:
                    effect = wasShown;
                    lockObj.SetActive(false);
                    if (i == 6 && !FirstFlag && wasShown) DM.AddTicket(10, false);
                    break;
            }
            if (!FirstFlag && effect) LockOpenEffect(i);
        }
    }

    private void LockOpenEffect(int i)
    {
        var buttons = View.LockObjects;
        var target = i < buttons.Length ? buttons[i] : null;
        if (target == null) return;
        var at = target.Transform.Position;
        // Moves the effect left by half the widget's width, 100 units for a width of 200.
        if (i == 6 && target.GetComponent<Cinder.Engine.Widgets.UIWidget>() is { } w) at -= new Vector3(w.Width / 2f, 0, 0);
        DM.Effects?.PlayEffect(DefineEnum.EffectType.SkillUseButtonEffect, at);
        Sound("Sound_LevelUp");
    }

    public void LockOpenProcess() => WaveLimitProcess(false);

    public void NotiProcess()
    {
        DM.SetNewButtonActive(DefineEnum.GameNewButtonUIType.EQUIPMENT, DM.isEquipUpgradePossible());
        DM.SetNewButtonActive(DefineEnum.GameNewButtonUIType.DRONE, DM.isSkillUpgradePossible());
        DM.SetNewButtonActive(DefineEnum.GameNewButtonUIType.MISSION, DM.GetIsPossibleAchievementReward());
    }

    /// <summary>The automatic player: next waves, skills, upgrades, achievements, and the fairies by HP.</summary>
    public void AIProcess()
    {
        DM.AutoNextFlag = true;
        DM.AutoSkillCheckFlag = true;
        float t = Time.DeltaTime * DM.GameSpeed;
        AutoUpgradeTickTime += t;
        AutoAchievementTickTime += t;
        AutoEquipemntTickTime += t;
        AutoSkillUpgrade += t;
        View.GatherAttackerFairyTime(t);

        if (AutoUpgradeTickTime > DM.CH.AIAutoStatUpgradeTime)
        {
            bool bought = DM.HeroStatAutoUpgrade();
            AutoUpgradeTickTime = 0;
            // Skills are upgraded only when no hero stat could be bought, so stats come first.
            if (!bought)
            {
                DM.SkillAutoUpgrade();
                AutoSkillUpgrade = 0;
            }
        }
        if (AutoAchievementTickTime > DM.CH.AIAutoAchievementTime)
        {
            DM.GetCompleteAchievement(null, false);
            AutoAchievementTickTime = 0;
        }
        // The check on HPMax prevents a division by zero, and the cast keeps the ratio from being
        // cut to a whole number. Between the two limits neither branch runs, so the current buffs
        // stay: with limits of 0.3 and 0.7, a hero healing from 0.2 goes on healing until above
        // 0.7.
        if (View.Hero is { } h && h.Stat.HPMax > 0)
        {
            float r = (float)h.Stat.HP / h.Stat.HPMax;
            AIAttackHealHpPercent = r;
            if (r < DM.CH.AIHealMinPercent)
            {
                View.AutoHealBuff(true);
                View.AutoAttackBuff(false);
            }
            else if (r > DM.CH.AIAttackMaxPercent)
            {
                View.AutoHealBuff(false);
                View.AutoAttackBuff(true);
            }
        }
        if (AutoEquipemntTickTime > DM.CH.AIAutoEquipmenetUpgradeTime)
        {
            DM.EquipmentAutoUpgrade();
            AutoEquipemntTickTime = 0;
        }
    }
}
