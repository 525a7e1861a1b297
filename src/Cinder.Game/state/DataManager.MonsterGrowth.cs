using Cinder.Engine;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.State;

// Monster lookups for the boss stage and wave totals, and the generated extension of the monster
// table: one block of 170 rows per 1000 waves beyond the authored rows.
public sealed partial class DataManager
{
    /// <summary>Rows of the monster table that make one level of 1000 waves.</summary>
    public const int MonsterBlockRows = 170;

    private const int MonsterAttackCycle = 17;

    /// <summary>
    /// The wave whose monster is the boss of a boss stage (counted from 1): stages 1 to 10 take waves
    /// 50 to 500, and every further ten stages repeat them (11 takes 50, 20 takes 500).
    /// </summary>
    public static int BossStageWave(int stage)
    {
        int g = CommonHeader.WorldGap;
        if (stage < 1) return g * stage;
        return ((stage - 1) % 10 + 1) * g;
    }

    /// <summary>The monster row of the boss wave of the chosen boss stage (the last wave row of that wave wins).</summary>
    public MonsterStat GetBossMonsterBasicStat()
    {
        int w = BossStageWave(BossStageIndex);
        int m = 0;
        foreach (var row in vWaveData)
            if (row.nWave == w) m = row.nMonsterIndex;
        if ((uint)m < (uint)vMonsterStat.Count) return vMonsterStat[m];
        Log.Error($"Boss stage {BossStageIndex}: monster row {m} of wave {w} is not in the monster table");
        return EmptyMonsterRow();
    }

    /// <summary>The boss-stage record of the chosen boss stage.</summary>
    public WorldBossMonsterInfo GetBossMonsterStat()
    {
        int i = BossStageIndex - 1;
        if ((uint)i < (uint)vWorldBossMonsterInfo.Count) return vWorldBossMonsterInfo[i];
        Log.Error($"Boss stage {BossStageIndex} has no record in the boss table ({vWorldBossMonsterInfo.Count} stages)");
        return new WorldBossMonsterInfo
        {
            strMonsterName = "", strTemplateName = "", strTemplateSkinName = "", strMissileTemplateName = "",
            strComment = "", strMonsterMent = "", strHeroMent = "",
        };
    }

    private static MonsterStat EmptyMonsterRow() =>
        new() { strTemplateName = "", strTemplateSkinName = "", strMissileTemplateName = "" };

    /// <summary>The number of wave rows of the current wave.</summary>
    public int GetWaveMaxMonsterCount() => vGameWaveData.Count;

    /// <summary>The summed maximum gold of the monsters of the frontier wave, one per wave row.</summary>
    public int GetLastWaveTotalGold()
    {
        int wave = m_nLastPlayWave;
        long sum = 0;
        foreach (var row in vWaveData)
        {
            if (row.nWave != wave) continue;
            if ((uint)row.nMonsterIndex < (uint)vMonsterStat.Count) sum += vMonsterStat[row.nMonsterIndex].nGoldMax;
        }
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// The skeleton resource paths of the monster templates the shared-template service holds in its
    /// cache; set by that service. Nothing is cached while it is unset.
    /// </summary>
    public Func<IEnumerable<string>>? CachedMonsterSkeletonPaths;

    /// <summary>
    /// Has the skeletal runtime read the skeleton of every cached monster template now, so that the
    /// first spawn does not pay for it. Answers how many were read; a missing one is logged and skipped.
    /// </summary>
    public int UseMonsterSkeletonDataLoad()
    {
        int loaded = 0;
        var paths = CachedMonsterSkeletonPaths?.Invoke();
        if (paths == null) return 0;
        foreach (var path in paths)
            if (!string.IsNullOrEmpty(path) && Cinder.Engine.Skeletal.SkeletonData.Load(path) != null) loaded++;
        return loaded;
    }

    /// <summary>
    /// Appends generated monster rows until the table covers the frontier wave: one block of 170 rows
    /// per missing 1000 waves. Attack follows a 17-row cycle from the newest rows; HP grows by 5 % a row;
    /// all of it in saturating 64-bit arithmetic.
    /// </summary>
    public void NextLevelMonsterStatDataSetting()
    {
        int need = CeilDiv(m_nLastPlayWave, 1000);
        int have = CeilDiv(vMonsterStat.Count, MonsterBlockRows);
        if (have >= need) return;
        if (vMonsterStat.Count < MonsterBlockRows)
        {
            Log.Error($"The monster table has {vMonsterStat.Count} rows, fewer than one block of {MonsterBlockRows}; no rows are generated");
            return;
        }
        for (int block = 0; block < need - have; block++)
        {
            int start = vMonsterStat.Count;
            for (int i = 0; i < MonsterBlockRows; i++)
            {
                // Each block grows from the row before it, so a second block in one call keeps climbing.
                int x = start + i;
                var source = vMonsterStat[i];
                var previous = vMonsterStat[x - 1];
                var r = source;
                r.nIndex = x;
                r.nAtt = MonsterAttCalulate(i);
                r.nHp = SaturatingScale(previous.nHp, 1.05f);
                r.nDropItemCount = previous.nDropItemCount + (x % 4 == 0 ? 1 : 0);
                r.nGoldMin = (int)Math.Min((long)x * CH.MonsterGoldMinAcc + 10, int.MaxValue);
                r.nGoldMax = (int)Math.Min((long)x * CH.MonsterGoldMaxAcc + 50, int.MaxValue);
                r.GoldRevisionValue = 0;
                vMonsterStat.Add(r);
            }
        }
    }

    /// <summary>The attack of the next generated row, from the last two rows of the table.</summary>
    private long MonsterAttCalulate(int index)
    {
        var last = vMonsterStat[^1].nAtt;
        int k = index % MonsterAttackCycle;
        if (k == 0)
        {
            var before = vMonsterStat.Count > 1 ? vMonsterStat[^2].nAtt : last;
            return SaturatingAdd(last, -Truncate(CH.MonsterAttackRepeatValue1 * (float)before));
        }
        float step = k switch
        {
            5 or 10 => CH.MonsterAttackRepeatValue6_11,
            15 or 16 => CH.MonsterAttackRepeatValue16_17,
            _ => CH.MonsterAttackRepeatValueOther,
        };
        return SaturatingAdd(last, Truncate(step * (float)last));
    }

    private static int CeilDiv(int a, int b) => a <= 0 ? 0 : (a + b - 1) / b;

    /// <summary>Toward zero, held within the 64-bit range (products are worked in float).</summary>
    private static long Truncate(double v) =>
        v >= long.MaxValue ? long.MaxValue : v <= long.MinValue ? long.MinValue : double.IsNaN(v) ? 0 : (long)v;

    private static long SaturatingScale(long v, float factor) => Truncate((float)v * factor);

    private static long SaturatingAdd(long a, long b)
    {
        long s = a + b;
        // Overflow when both have the same sign and the sum's sign differs.
        if (((a ^ s) & (b ^ s)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return s;
    }
}
