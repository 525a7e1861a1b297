using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Growth;

/// <summary>
/// One drone of the Drone tab: a mini drone (opened, then levelled with gold; each opens once the
/// one before it has reached a level) or a plus drone (bought and levelled with magic stones once
/// its mini drone is open), with its picture, level, attack now and next, and price.
/// </summary>
public class DroneCellObject : SkillCellLayout.UpgradeCell, IGrowthCellLayout
{
    public const int MiniDrones = 10;

    public DronelInfo? mDroneInfo;
    public UILabel? LockLabel;
    public SceneObject? PlusSpriteObject;
    public string m_strItem1 = "", m_strItem2 = "";
    public int index;
    public DataManager? DM;
    public bool m_bUpgradeComplete, m_bUnlockFlag;
    public string attackStringFormat = "";
    public bool GoldCheckFlag = true;

    private DataManager Dm => DM ??= DataManager.instance;

    protected override void OnCreate()
    {
        DM = DataManager.instance;
        attackStringFormat = GrowthUI.Text("Common_CharacterStat_Att") + " {0}";
        if (LevelUpCompleteLabel != null) LevelUpCompleteLabel.Text = GrowthUI.Text("SkillUpgradeMaxText");
        var texts = TQTextLanguage.TextManager.instance;
        foreach (var l in new[] { LevelLabel, TextLabel, UpgradeButtonLabel, AbilityNowLabel, AbilityPlusLabel, LockLabel, SkillNameLabel,
                     LevelUpCompleteLabel, GoldLabel })
            texts.SetFont(l);
    }

    private int Type => (int)(mDroneInfo?.eDroneType ?? 0);
    private DefineEnum.MiniDroneType Kind => mDroneInfo?.eDroneType ?? DefineEnum.MiniDroneType.MiniDrone1;
    private static void SetText(UILabel? l, string text) { if (l != null) l.Text = text; }

    private int LevelOf(int drone) => Dm.GetMiniDroneInfo((DefineEnum.MiniDroneType)drone)?.nDroneLevel ?? 0;
    private bool OpenOf(int drone) => Dm.GetMiniDroneInfo((DefineEnum.MiniDroneType)drone)?.bDroneUnlockFlag ?? false;

    /// <summary>Whether mini drone <paramref name="t"/> waits for the one before it to reach its level.</summary>
    private bool LockedByPrevious(int t) => t > 0 && t < MiniDrones && LevelOf(t - 1) < CommonHeader.MiniDroneUnlockNeedLevel[t];

    private static string MiniName(int number) => GrowthUI.Text("MiniDroneTitle" + number);

    /// <summary>Binds the cell to a drone and draws it.</summary>
    public void SetSkillCellInfo(DronelInfo? droneInfo)
    {
        mDroneInfo = droneInfo;
        if (droneInfo == null) return;
        int t = Type;
        if (t < MiniDrones)
        {
            GrowthUI.Show(PlusSpriteObject, false);
            if (LockedByPrevious(t))
            {
                GrowthUI.Show(GoldSpriteObject, false);
                GrowthUI.Show(CashSpriteObject, false);
                GrowthUI.Show(GoldLabel, false);
                GrowthUI.Show(UpgradeButtonLabel, false);
                GrowthUI.Show(LockLabel, true);
                SetText(LockLabel, GrowthUI.Format("MiniDroneUnlockText", MiniName(t), CommonHeader.MiniDroneUnlockNeedLevel[t]));
                GoldCheckFlag = false;
            }
            else
            {
                GrowthUI.Show(GoldSpriteObject, true);
                GrowthUI.Show(GoldLabel, true);
                GrowthUI.Show(UpgradeButtonLabel, true);
                GrowthUI.Show(CashSpriteObject, false);
                GrowthUI.Show(LockLabel, false);
                if (t > 0) GrowthUI.SetButtonSprite(UpgradeButtonSprite, UpgradeButton, GrowthUI.ButtonOn);
                GoldCheckFlag = true;
            }
            DrondInfoRefresh();
        }
        else DrawPlus(t);
        GoldCheckUpdate();
    }

    /// <summary>The labels of a mini drone.</summary>
    public void DrondInfoRefresh()
    {
        if (mDroneInfo == null) return;
        int t = Type;
        if (t >= MiniDrones) return;
        SetText(GoldLabel, GrowthUI.Text("Gold"));
        if (SkillSprite != null) SkillSprite.SpriteName = "ui_upgrade_" + (t + 35);
        SetText(TextLabel, GrowthUI.Text("MiniDroneComment" + (t + 1)));
        SetText(SkillNameLabel, MiniName(t + 1));
        var dm = Dm;
        if (mDroneInfo.bDroneUnlockFlag)
        {
            SetText(UpgradeButtonLabel, GrowthUI.Money(dm.GetMiniDroneLevelUpCost(Kind, 0)));
            SetText(LevelLabel, "LV." + mDroneInfo.nDroneLevel);
            SetText(AbilityNowLabel, GrowthUI.Money(dm.GetMiniDroneAttValue(Kind, 0)));
            SetText(AbilityPlusLabel, "▶" + GrowthUI.Money(dm.GetMiniDroneAttValue(Kind, 1)));
        }
        else
        {
            GrowthUI.Show(UpgradeButton, true);
            SetText(UpgradeButtonLabel, GrowthUI.Money(CommonHeader.DroneOpenCost[t]));
            SetText(LevelLabel, "");
            SetText(AbilityNowLabel, GrowthUI.Money(dm.GetMiniDroneAttValue(Kind, 1)));
            SetText(AbilityPlusLabel, "");
        }
    }

    private void DrawPlus(int t)
    {
        var dm = Dm;
        int mini = t - MiniDrones;
        GrowthUI.Show(PlusSpriteObject, true);
        if (SkillSprite != null) SkillSprite.SpriteName = "ui_upgrade_" + (t + 25);
        SetText(GoldLabel, GrowthUI.Text("Common_MagicStone"));
        GrowthUI.Show(GoldSpriteObject, false);
        string unbought = GrowthUI.Plain(CommonHeader.MiniDronePlusAttIncreaseValue[mini] + 100) + "%";
        if (OpenOf(mini))
        {
            GrowthUI.Show(CashSpriteObject, true);
            GrowthUI.Show(GoldLabel, true);
            GrowthUI.Show(UpgradeButtonLabel, true);
            GrowthUI.Show(LockLabel, false);
            GoldCheckFlag = true;
            SetText(UpgradeButtonLabel, GrowthUI.Money(dm.GetMiniDroneLevelUpCost(Kind, 0)));
            if (mDroneInfo!.bDroneUnlockFlag)
            {
                SetText(AbilityNowLabel, dm.GetMiniDroneAttValue(Kind, 0) + "%");
                SetText(AbilityPlusLabel, "▶" + dm.GetMiniDroneAttValue(Kind, 1) + "%");
                SetText(LevelLabel, "LV." + mDroneInfo.nDroneLevel);
            }
            else
            {
                GrowthUI.Show(UpgradeButton, true);
                SetText(LevelLabel, "");
                SetText(AbilityNowLabel, unbought);
                SetText(AbilityPlusLabel, "");
            }
        }
        else
        {
            GrowthUI.Show(CashSpriteObject, false);
            GrowthUI.Show(GoldLabel, false);
            GrowthUI.Show(UpgradeButtonLabel, false);
            GrowthUI.Show(LockLabel, true);
            SetText(LockLabel, GrowthUI.Format("MiniDronePlusUnlockText", MiniName(t - 9)));
            SetText(AbilityNowLabel, unbought);
            SetText(AbilityPlusLabel, "");
            SetText(LevelLabel, "");
            GoldCheckFlag = false;
        }
        SetText(TextLabel, GrowthUI.Text("MiniDronePlusComment" + (t - 9)));
        SetText(SkillNameLabel, GrowthUI.Text("MiniDronePlusTitle" + (t - 9)));
    }

    public override void UpdateData(int refreshType)
    {
        if (refreshType == 1) SetSkillCellInfo(mDroneInfo);
        else if (refreshType == 0) GoldCheckUpdate();
    }

    /// <summary>The button's picture: grey while locked or short of the price.</summary>
    public void GoldCheckUpdate()
    {
        if (mDroneInfo == null) return;
        UpgradeButton?.Transform.Find("LockIcon")?.SceneObject.SetActive(!GoldCheckFlag);
        var dm = Dm;
        long held = Type < MiniDrones ? dm.m_nGold : dm.m_nMagicStone;
        long price = dm.GetMiniDroneLevelUpCost(Kind, 0);
        GrowthUI.SetButtonSprite(UpgradeButtonSprite, UpgradeButton,
            held < price || !GoldCheckFlag ? GrowthUI.ButtonOff : GrowthUI.ButtonOn);
    }

    public void UnlockCheck() => SetSkillCellInfo(mDroneInfo);

    /// <summary>The button: opens, levels or buys the drone.</summary>
    public void DroneUpgrade()
    {
        if (mDroneInfo == null) return;
        var dm = Dm;
        var registry = ListManager.GetInstance();
        int t = Type;
        if (t < MiniDrones)
        {
            if (LockedByPrevious(t))
                GrowthUI.Toast(GrowthUI.Format("MiniDroneButyFailedText", MiniName(t), CommonHeader.MiniDroneUnlockNeedLevel[t]));
            else if (mDroneInfo.bDroneUnlockFlag)
            {
                long price = dm.GetMiniDroneLevelUpCost(Kind, 0);
                if (dm.m_nGold >= price)
                {
                    dm.UseGold(price);
                    dm.BuyMiniDrone(Kind);
                    registry.UpgradeAllCell(DefineEnum.ListViewType.DroneRefresh);
                    dm.MiniDroneEffectSpriteChange(Kind);
                    GrowthUI.IconFlash(SkillSprite);
                    GrowthUI.Sound(TQSound.eSound.Sound_LevelUp);
                }
            }
            else
            {
                long price = CommonHeader.DroneOpenCost[t];
                if (dm.m_nGold >= price)
                {
                    dm.UseGold(price);
                    dm.BuyMiniDrone(Kind);
                    registry.UpgradeAllCell(DefineEnum.ListViewType.DroneRefresh);
                    var drone = (dm.GM as IMiniDroneView)?.MiniDroneObject(t);
                    if (drone != null) EffectManager.instance.UIEffect(DefineEnum.EffectType.SkillUseButtonEffect, drone, Vector3.Zero);
                    GrowthUI.Sound(TQSound.eSound.Sound_EquipLevelUp);
                }
            }
        }
        else
        {
            int mini = t - MiniDrones;
            if (OpenOf(mini))
            {
                int price = CommonHeader.MiniDronePlusCostValue[mini];
                if (dm.m_nMagicStone < price) GrowthUI.GotoStore();
                else
                {
                    dm.UseMagicStone(price);
                    dm.BuyMiniDrone(Kind);
                    registry.UpgradeAllCell(DefineEnum.ListViewType.DroneRefresh);
                    GrowthUI.IconFlash(SkillSprite);
                    GrowthUI.Sound(TQSound.eSound.Sound_LevelUp);
                }
            }
            else GrowthUI.Toast(GrowthUI.Format("MiniDronePlusBuyFailedText", MiniName(t - 9)));
        }
        SetSkillCellInfo(mDroneInfo);
        dm.SetNewButtonActive(DefineEnum.GameNewButtonUIType.DRONE, dm.isUpgradePossibleDrone());
    }

    /// <summary>Nothing: a drone levels in <see cref="DroneUpgrade"/>.</summary>
    public void SkillUpgradeProcess() { }

    public void Relayout(int width) => SkillCellLayout.PlaceShared(SceneObject, width);

    public const string Template = "Cell/DroneCellObject";

    public static void EnsureRegistered()
    {
        if (!Resources.HasTemplate(Template)) Resources.RegisterTemplate(Template, Build);
    }

    private static void Build(SceneObject root)
    {
        var cell = root.AddComponent<DroneCellObject>();
        var p = SkillCellLayout.BuildParts(root, cell.DroneUpgrade);
        var plus = GrowthUI.Sprite(root, "PlusSpriteObject", "mark_plus", 40, 40, 5);
        plus.SceneObject.SetActive(false);
        var lockLabel = GrowthUI.Label(root, "LockLabel", "", 21, 240, 30, 4, GrowthUI.Ember);
        lockLabel.SceneObject.SetActive(false);
        // A locked drone's button shows a padlock where the price would be.
        GrowthUI.Sprite(p.ButtonSprite.SceneObject, "LockIcon", "icon_lock", 44, 44, 6).SceneObject.SetActive(false);
        cell.Take(p);
        cell.LockLabel = lockLabel;
        cell.PlusSpriteObject = plus.SceneObject;
        SkillCellLayout.PlaceShared(root, SkillCellLayout.DefaultWidth);
    }
}
