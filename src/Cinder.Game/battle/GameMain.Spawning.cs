using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

// The wave's pacing around its spawner (WaveSpawnerPart): the loading-page monsters, the menu
// locks, the lobby badges and the automatic player.
public sealed partial class GameMain : IWaveSpawnerHost
{
    public float AutoUpgradeTickTime, AutoAchievementTickTime, AutoEquipemntTickTime, AutoSkillUpgrade;

    /// <summary>The wave's spawner: the rows of the wave table made into monsters on the wave clock.</summary>
    public WaveSpawnerPart Spawner { get; private set; } = null!;

    /// <summary>The rows of this wave already made into monsters.</summary>
    public int nMonsterCreateCount => Spawner.RowsMade;

    /// <summary>The monsters the spawner made this wave (for the HUD and the tests).</summary>
    public int SpawnedThisWave => DM.m_nMonsterCreatedIndex;

    /// <summary>Boss warning banners asked for (one per boss-graded monster spawned).</summary>
    public int BossBannerRequests => Spawner.BossBannerRequests;

    public void MonsterCreateProcess() => Spawner.MonsterCreateProcess();

    void IWaveSpawnerHost.TreasureCheck() => HeroBattle.TreasureSpawnCheck();

    void IWaveSpawnerHost.BossWarning() => StartRoutine(BossSpriteReset());

    /// <summary>The four monsters standing on the loading page.</summary>
    public void initMonster()
    {
        int[] rows = [0, 4, 5, 9];
        var template = Resources.LoadTemplate(DataManager.BattleTemplatePath.Monster);
        for (int i = 0; i < rows.Length; i++)
        {
            if (template == null || rows[i] >= DM.vMonsterStat.Count) continue;
            // They stand on the loading page itself, so that the cover does not hide them.
            var obj = SceneObject.Instantiate(template, _loadingMonsterParent ?? CharacterParent);
            obj.SetActive(true);
            obj.Transform.LocalPosition = LoadingMonsterPlace(i, obj.Transform.LocalPosition.Z);
            obj.Transform.LocalScale = Vector3.One;
            obj.GetComponentInChildren<MonsterObject>(true)?.SetUpStat(DM.vMonsterStat[rows[i]]);
            LoadinMonster[i] = obj;
        }
    }

    /// <summary>Where loading-page monster <paramref name="i"/> stands: in a row across the loading page.</summary>
    private static Vector3 LoadingMonsterPlace(int i, float z) => new(150 + i * 140, 40, z);

    /// <summary>The menu locks that open with the last played wave.</summary>
    public void WaveLimitProcess(bool FirstFlag)
    {
        var limits = DM.CH.WaveLockLimit;
        for (int i = 0; i < WaveLimitLockObject.Length && i < limits.Length; i++)
        {
            var lockObj = WaveLimitLockObject[i];
            if (lockObj == null || limits[i] > DM.m_nLastPlayWave) continue;
            bool wasShown = lockObj.ActiveSelf;
            bool effect;
            switch (i)
            {
                case 0:
                case 5:
                    effect = !wasShown;
                    lockObj.SetActive(true);
                    break;
                case 1:
                    bool kr = DM.m_eCountryCode == Cinder.Game.State.DefineEnum.TQCountryCode.KR;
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
        var target = i < LockObjects.Length ? LockObjects[i] : null;
        if (target == null) return;
        var at = target.Transform.Position;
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
        HeroBattle.GatherAttackerFairyTime(t);

        if (AutoUpgradeTickTime > DM.CH.AIAutoStatUpgradeTime)
        {
            bool bought = DM.HeroStatAutoUpgrade();
            AutoUpgradeTickTime = 0;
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
        if (Hero is { } h && h.Stat.HPMax > 0)
        {
            float r = (float)h.Stat.HP / h.Stat.HPMax;
            AIAttackHealHpPercent = r;
            if (r < DM.CH.AIHealMinPercent)
            {
                AutoHealBuff(true);
                AutoAttackBuff(false);
            }
            else if (r > DM.CH.AIAttackMaxPercent)
            {
                AutoHealBuff(false);
                AutoAttackBuff(true);
            }
        }
        if (AutoEquipemntTickTime > DM.CH.AIAutoEquipmenetUpgradeTime)
        {
            DM.EquipmentAutoUpgrade();
            AutoEquipemntTickTime = 0;
        }
    }
}
