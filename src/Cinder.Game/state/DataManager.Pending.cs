
// First forms of operations whose full rules belong to the growth, achievement, save and list
// code. Each is kept deliberately small; whoever builds the full rule replaces it and removes it here.
public sealed partial class DataManager
{
    /// <summary>The list registry's refresh of one list kind; the registry sets itself here.</summary>
    public static Action<DefineEnum.ListViewType>? ListUpgradeAllCell { get; set; }

    /// <summary>Raised when a lasting grant asks for the save record to be written.</summary>
    public event Action? SaveRequested;

    /// <summary>Raised for each achievement event counted.</summary>
    public event Action<DefineEnum.AchievementConditionType>? AchievementCounted;

    private void UpgradeAllCell(DefineEnum.ListViewType kind) => ListUpgradeAllCell?.Invoke(kind);

    /// <summary>Writes the save record.</summary>
    public void SaveDataFile() => SaveRequested?.Invoke();

    // ----- first forms of battle rules: missile looks, buffs and HUD coin flights -----

    /// <summary>Restyles every hero missile for the attack level.</summary>
    public void HeroAttackMissileSpriteChange() { }

    /// <summary>Restyles every bonus missile for the sword level.</summary>
    public void DroneMissileSpriteChange() { }

    /// <summary>Extends a store buff by <paramref name="time"/> seconds (granted buffs).</summary>
    public void UseBuffItem(DefineEnum.StoreBuffType eType, int time, bool adFlag)
    {
        var buff = m_vStoreBuffData[(int)eType];
        buff.fTime += time;
        buff.bUseFlag = true;
    }

    /// <summary>The HUD coin flight: here the whole amount arrives at once.</summary>
    public System.Collections.IEnumerator TimeGapCreateCoin(float time, int gold, Cinder.Engine.Scene.SceneObject? parentObject,
        bool magicstone, DefineEnum.CoinGetType type)
    {
        if (type == DefineEnum.CoinGetType.MagicStone) AddMagicStone(gold, false);
        else StoreAndAchievAddGold(gold);
        yield break;
    }
}
