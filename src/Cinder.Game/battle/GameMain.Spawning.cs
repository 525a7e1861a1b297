using Cinder.Engine.Scene;

namespace Cinder.Game.Battle;

// The wave's spawning and pacing, forwarded to the wave director: the rows of the wave table, the
// loading-page monsters, the menu locks, the lobby badges and the automatic player.
public sealed partial class GameMain
{
    public float AutoUpgradeTickTime => Waves.AutoUpgradeTickTime;
    public float AutoAchievementTickTime => Waves.AutoAchievementTickTime;
    public float AutoEquipemntTickTime => Waves.AutoEquipemntTickTime;
    public float AutoSkillUpgrade => Waves.AutoSkillUpgrade;
    public int nMonsterCreateCount => Waves.nMonsterCreateCount;

    public void MonsterCreateProcess() => Waves.MonsterCreateProcess();
    public void initMonster() => Waves.initMonster();
    public void WaveLimitProcess(bool FirstFlag) => Waves.WaveLimitProcess(FirstFlag);
    public void LockOpenProcess() => Waves.LockOpenProcess();
    public void NotiProcess() => Waves.NotiProcess();
    public void AIProcess() => Waves.AIProcess();

    // ----- what the spawning asks of the screen -----
    void IWaveDirectorHost.TreasureSpawnCheck() => HeroBattle.TreasureSpawnCheck();
    void IWaveDirectorHost.BossWarning() => StartRoutine(BossSpriteReset());
    SceneObject?[] IWaveDirectorHost.LoadinMonster => LoadinMonster;
    Transform? IWaveDirectorHost.LoadingMonsterParent => Cover.LoadingMonsterParent ?? CharacterParent;
    SceneObject?[] IWaveDirectorHost.WaveLimitLockObject => WaveLimitLockObject;
    SceneObject?[] IWaveDirectorHost.LockObjects => LockObjects;
}
