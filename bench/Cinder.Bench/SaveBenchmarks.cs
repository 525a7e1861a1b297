using BenchmarkDotNet.Attributes;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Storage;
using TQModel;

namespace Cinder.Bench;

/// <summary>
/// Writing and reading the save record of a player at wave 1,200 with the project's built tables,
/// each including the encryption and the flush of the preference file. Goal: under 5 ms each.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string _folder = "";
    private DataManager _state = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "cinder-save-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        EngineCore.Reset(new HeadlessBackend());
        Application.DataFolder = _folder;
        Settings.Set(NTPClient.HostsSetting, new string('x', 300) + ".invalid");

        _state = DataManager.instance;
        _state.DataAllReset();
        _state.LocalDataRead();
        _state.ReadDataFile(false, null);
        FillPlayer(_state, wave: 1200);
        _state.SaveDataFile();
        Console.WriteLine($"// record at wave 1200: {Prefs.GetString(DataManager.SaveDataPreference).Length} Base64 characters, {_state.m_vStageInfoList.Count} stages");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineCore.Reset();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public void SaveDataFile()
    {
        _state.m_nGold++; // a changed record, so the store writes and flushes
        _state.SaveDataFile();
    }

    [Benchmark]
    public void ReadDataFile() => _state.ReadDataFile(false, null);

    /// <summary>A long-played game: the frontier at the wave, every progress row set.</summary>
    internal static void FillPlayer(DataManager d, int wave)
    {
        d.m_nNowWave = wave;
        d.m_nLastPlayWave = wave;
        d.m_nGold = 123_456_789_012L;
        d.UniqueID = "bench-player";
        foreach (var stage in d.m_vStageInfoList.Values)
        {
            stage.nStageClearCount = 3;
            stage.StageRewardFlag[0] = true;
        }
        foreach (var s in d.m_vHeroSkillData) s.nSkillLevel = 50;
        foreach (var a in d.m_vAchievementData.Values) a.nRewardConditionCount = 1000;
        foreach (var k in d.m_vMonsterDeathCountData.Keys.ToList()) d.m_vMonsterDeathCountData[k] = 500;
        foreach (var s in d.vWorldBossStageData.Values) s.nAccScore = 1_000_000;
        for (int k = 0; k < 20; k++) d.m_vBuyList[k] = (IAPProduct)(k % 20);
    }
}
