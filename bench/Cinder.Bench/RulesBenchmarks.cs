using BenchmarkDotNet.Attributes;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;

namespace Cinder.Bench;

/// <summary>The game-state rules on the hot paths of a battle, over the built tables, headless.</summary>
[MemoryDiagnoser]
public class RulesBenchmarks
{
    private sealed class Hero : IHero
    {
        public TQStatus Stat { get; } = new();
        public void ResetCondition() { }
        public void SetSeatSkin(string skinName) { }
    }

    private DataManager _dm = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineCore.Reset(new HeadlessBackend(1.0 / 60.0));
        Application.DataFolder = Path.Combine(Path.GetTempPath(), "cinder-bench-" + Guid.NewGuid().ToString("N"));
        _dm = DataManager.instance;
        _dm.DataAllReset();
        _dm.LocalDataRead();
        _dm.HeroManager.Add(new Hero());
        _dm.m_nLastPlayWave = 300;
        _dm.m_nHeroAttLevel = _dm.m_nHeroHpLevel = 250;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineCore.Reset();
        try { Directory.Delete(Application.DataFolder, true); } catch (IOException) { }
    }

    /// <summary>Every stat written into the hero's record with equipment and rune bonuses (entering a wave).</summary>
    [Benchmark]
    public long ApplyHeroStats()
    {
        _dm.GameHeroDataInit(false);
        return _dm.HeroManager[0].Stat.HPMax;
    }

    /// <summary>One kill counted: the kill line, the hunt mission and the platform checks.</summary>
    [Benchmark]
    public void CountKill() => _dm.UpAddAchievementCount(DefineEnum.AchievementConditionType.MonsterKill);

    /// <summary>A wave of 30 monsters dying, the last death clearing the frontier wave.</summary>
    [Benchmark]
    public int WaveClear30()
    {
        int frontier = _dm.m_nLastPlayWave;
        _dm.m_nNowWave = frontier;
        _dm.m_nWaveInMaxMonsterCount = 30;
        _dm.m_nWaveinDieMonsterCount = 0;
        for (int i = 0; i < 30; i++) _dm.GameClearCheck();
        _dm.m_nLastPlayWave = frontier; // the same wave again next time
        return _dm.m_nSelectWave;
    }
}
