using Cinder.Content.Tables;

namespace Cinder.Content.Tests;

/// <summary>
/// A newcomer played against the authored tables: fires as the game's hero was measured to, buys the cheapest of
/// attack, HP and defence (weighted toward attack) whenever the gold allows, and steps back a wave
/// after a loss. The other sources of power (equipment, runes, drones, fairies) are folded into the
/// model's power boost. The README's balance model describes the same walk.
/// </summary>
public class TablePacingTests
{
    private static readonly float[] GradeAtt = [1, 4, 7, 12];
    private static readonly float[] GradeHp = [1, 120, 150, 200];

    private sealed record WorldTime(int World, double Minutes, int Losses);

    private static List<WorldTime> Play(DataManager dm, int worlds)
    {
        var ch = CommonHeader.GetInstance();
        var hero = dm.vHeroStat[0];
        var costs = dm.vCharacterUpgradeData[0];
        var byWave = dm.vWaveData.GroupBy(r => r.nWave).ToDictionary(g => g.Key, g => g.ToList());
        long gold = 10000;           // the welcome gift
        int att = 1, hp = 1, def = 1, wave = 1, losses = 0;
        double seconds = 0, worldStart = 0;
        var result = new List<WorldTime>();
        while (wave <= worlds * CommonHeader.WorldGap)
        {
            // The hero's fire a second as measured in the game (its shots, sword and criticals: about
            // 22.7 times a level's attack, plus a fixed part), with the other sources folded into the boost.
            double dps = (34000.0 * att + 39000) * TableGenerator.PowerBoost(wave);
            double heroHp = hero.nHp + ch.HeroStatHPAcc * (hp - 1);
            double heroDef = hero.nDef + ch.HeroStatDefAcc * (def - 1);
            double fight = 0, damage = 0, earned = 0;
            foreach (var row in byWave[wave])
            {
                var m = dm.vMonsterStat[row.nMonsterIndex];
                int g = (int)row.eStrongType;
                double mhp = m.nHp * GradeHp[g], matt = m.nAtt * GradeAtt[g];
                mhp += m.HpRevisionValue * mhp * row.nMonsterLevel * 0.01;
                matt += m.AttRevisionValue * matt * row.nMonsterLevel * 0.01;
                double coin = (m.nGoldMin + m.nGoldMax) / 2.0 * (1 + m.GoldRevisionValue * row.nMonsterLevel * 0.01);
                for (int i = 0; i < m.nCreateMonsterCount; i++)
                {
                    fight += mhp / dps;
                    damage += Math.Max(10, matt - heroDef) * (mhp / dps) * 0.5;
                    earned += coin;
                }
            }
            seconds += fight + 15;   // the curtain, the walk in, spawn gaps, the banners and the lobby (measured: about 15 s a wave)
            if (damage > heroHp)
            {
                losses++;
                gold += (long)(earned * 0.5);
                wave = Math.Max(1, wave - 1);
            }
            else
            {
                gold += (long)earned;
                if (wave % CommonHeader.WorldGap == 0)
                {
                    result.Add(new WorldTime(wave / CommonHeader.WorldGap, (seconds - worldStart) / 60, losses));
                    worldStart = seconds;
                    losses = 0;
                }
                wave++;
            }
            while (true)
            {
                long a = costs.nAttValue + 5000L * (att - 1), h = costs.nHpValue + 5000L * (hp - 1), d = costs.nDefValue + 5000L * (def - 1);
                var (_, price, stat) = new (double weight, long price, int stat)[] { (a * 1.0, a, 0), (h * 1.5, h, 1), (d * 2.5, d, 2) }.MinBy(c => c.weight);
                if (gold < price) break;
                gold -= price;
                if (stat == 0) att++;
                else if (stat == 1) hp++;
                else def++;
            }
        }
        return result;
    }

    [Fact]
    public void The_first_world_takes_a_newcomer_twelve_to_eighteen_minutes_then_the_climb_slows_smoothly_to_wave_300_at_about_four_hours()
    {
        using var f = new TableReaderTests.TableFixture();
        var dir = TableGeneratorTests.TablesDir();
        foreach (var schema in TableSchemas.All)
            f.PutBytes(schema.Name, TableCompiler.Compile(schema, TsvTable.Parse(schema.Name, File.ReadAllText(Path.Combine(dir, schema.Name + ".tsv")))));
        f.Dm.LocalDataRead();

        var worlds = Play(f.Dm, 24);
        Assert.Equal(24, worlds.Count);
        string times = string.Join(", ", worlds.Select(w => $"world {w.World}: {w.Minutes:F1} min, {w.Losses} losses"));
        Assert.True(worlds[0].Minutes is >= 12 and <= 18, "the first world: " + times);
        // This walk is rougher than the game played headless (the pacing bench): it fires without
        // pause, so its marks are wider than the targets of wave 100 at 45 minutes and 300 at 4 hours.
        double toWave100 = worlds.Take(2).Sum(w => w.Minutes), toWave300 = worlds.Take(6).Sum(w => w.Minutes);
        Assert.True(toWave100 is >= 30 and <= 50, $"wave 100 after {toWave100:F0} min: " + times);
        Assert.True(toWave300 is >= 180 and <= 300, $"wave 300 after {toWave300:F0} min: " + times);
        // Up to wave 300 every world takes longer than the one before, and no world jumps.
        for (int i = 1; i < 6; i++)
            Assert.True(worlds[i].Minutes > worlds[i - 1].Minutes && worlds[i].Minutes < 1.6 * worlds[i - 1].Minutes, $"world {i + 1}: " + times);
        Assert.All(worlds.Take(6), w => Assert.True(w.Losses < 30, $"world {w.World}: {w.Losses} losses; " + times));
        // Later worlds stay reachable: none turns into a wall.
        Assert.All(worlds.Skip(6), w => Assert.True(w.Minutes < 240 && w.Losses < 60, $"world {w.World}: {w.Minutes:F0} min, {w.Losses} losses; " + times));
    }
}
