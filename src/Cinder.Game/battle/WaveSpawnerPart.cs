using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Game.State;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Battle;

/// <summary>What the wave spawner asks of the game view around it.</summary>
public interface IWaveSpawnerHost
{
    /// <summary>The treasure decision taken before a row's monsters are made.</summary>
    void TreasureCheck();

    /// <summary>A boss-graded monster came: the boss warning shows.</summary>
    void BossWarning();
}

/// <summary>
/// The wave spawner: the rows of the wave table fire on the wave clock, each making its monsters
/// from the pool with its grade and level applied. It sits on the game view's object; the view
/// calls it from its battle frame and starts it again with each wave.
/// </summary>
public sealed class WaveSpawnerPart : Component
{
    private IWaveSpawnerHost _host = null!;

    private static DataManager DM => DataManager.instance;

    private int _emptyWaveLogged = -1;

    /// <summary>The rows of this wave already made into monsters.</summary>
    public int RowsMade { get; private set; }

    /// <summary>Boss warning banners asked for (one per boss-graded monster spawned).</summary>
    public int BossBannerRequests { get; private set; }

    public static WaveSpawnerPart Build(SceneObject host, IWaveSpawnerHost view)
    {
        var part = host.AddComponent<WaveSpawnerPart>();
        part._host = view;
        return part;
    }

    /// <summary>A new wave: its rows are made from the first again.</summary>
    public void StartWave() => RowsMade = 0;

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
        for (int i = RowsMade; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!(row.fCreateTime < DM.m_fWaveStartTime)) continue;
            _host.TreasureCheck();
            if ((uint)row.nMonsterIndex < (uint)DM.vMonsterStat.Count)
            {
                var record = DM.vMonsterStat[row.nMonsterIndex];
                for (int n = 0; n < record.nCreateMonsterCount; n++) SpawnOne(row, record);
            }
            else Log.Warn($"TarquellGames Wave row {row.nIndex} names monster {row.nMonsterIndex}, which the monster table does not hold");
            RowsMade++;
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
            stat.nAtt = FloatToLong(stat.nAtt * ch.BossMonsterAttackAcc[grade - 1]);
            stat.nHp = FloatToLong(stat.nHp * ch.BossMonsterHpAcc[grade - 1]);
            scale = stat.fMonsterScale * ch.BossMonstserScaleAcc[grade - 1];
        }

        int L = row.nMonsterLevel, D = L;
        bool big = stat.strTemplateName == "BigZombie";
        var decrease = big ? DefineEnum.SkillType.BigZombieLvDecrease : DefineEnum.SkillType.ZombieLvDecrease;
        if (dm.GetSkillOpenFlag(decrease)) D = Math.Max(1, (int)(L - dm.GetSkillAbility(decrease)));
        level = D;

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
        obj.Transform.LocalScale = Vector3.One;
        monster.UnitCreateNumber = DM.m_nMonsterCreatedIndex;
        obj.Transform.LocalPosition = new Vector3(DM.ScreenSize.X + 100f, 0, 0);

        bool boss = row.eStrongType != DefineEnum.MonsterStrongType.Normal;
        monster.bBossMonsterFlag = boss;
        if (boss)
        {
            BossBannerRequests++;
            _host.BossWarning();
        }
        monster.CrazySetting();

        var stat = ScaleForRow(row, record, DM.CH, DM, out float scale, out int level);
        int grade = (int)row.eStrongType;
        if (grade >= 0 && grade <= 3) obj.Transform.LocalScale = new Vector3(scale, scale, 1);
        monster.mMonsterLevel = level;
        monster.SetUpStat(stat);
        DM.MonsterManager.Add(monster);
        DM.m_nMonsterCreatedIndex += 1;
    }
}
