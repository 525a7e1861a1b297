/*
 * Draws and drives one drone's upgrade cell, and registers the template such cells are made from.
 * EnsureRegistered has to run before a list loads that template; Build then wires the parts, with
 * DroneUpgrade as the button's action. SetSkillCellInfo binds a drone record and redraws the cell,
 * splitting on the type: below MiniDrones it uses DrondInfoRefresh, otherwise DrawPlus. Either
 * path settles GoldCheckFlag, which GoldCheckUpdate then reads to choose the button picture and
 * padlock. DroneUpgrade takes the payment, has DataManager apply the purchase, asks the drone list
 * to refresh and redraws from the same record.
 */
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
public class DroneCellObject : SkillCellLayout.UpgradeCell, ICellLayout
{
    /// <summary>
    /// Types 0 to 9 are mini drones and 10 upward are plus drones, so a plus drone's type minus
    /// MiniDrones gives the mini drone it depends on: type 13 belongs to type 3.
    /// </summary>
    public const int MiniDrones = 10;

    /// <summary>
    /// Redraws after a purchase read this same record without fetching it again, so a new level or
    /// open flag shows only if it was written into this object.
    /// </summary>
    public DronelInfo? mDroneInfo;
    public UILabel? LockLabel;
    public SceneObject? PlusSpriteObject;
    public string m_strItem1 = "", m_strItem2 = "";
    public int index;
    public DataManager? DM;
    public bool m_bUpgradeComplete, m_bUnlockFlag;
    public string attackStringFormat = "";
    /// <summary>
    /// True while no other drone holds this one locked, whatever the player can afford. The drawing
    /// methods set it and GoldCheckUpdate reads it.
    /// </summary>
    public bool GoldCheckFlag = true;

    /// <summary>
    /// Fetches the manager on first use, so the cell can be drawn even if OnCreate has not set DM
    /// yet.
    /// </summary>
    private DataManager Dm => DM ??= DataManager.instance;

    protected override void OnCreate()
    {
        DM = DataManager.instance;
        attackStringFormat = UIBuild.Text("Common_CharacterStat_Att") + " {0}";
        if (LevelUpCompleteLabel != null) LevelUpCompleteLabel.Text = UIBuild.Text("SkillUpgradeMaxText");
        var texts = TQTextLanguage.TextManager.instance;
        foreach (var l in new[] { LevelLabel, TextLabel, UpgradeButtonLabel, AbilityNowLabel, AbilityPlusLabel, LockLabel, SkillNameLabel,
                     LevelUpCompleteLabel, GoldLabel })
            texts.SetFont(l);
    }

    /// <summary>
    /// With no record bound this yields 0, which would pass for a mini drone, so the public methods
    /// that use it test mDroneInfo for null first.
    /// </summary>
    private int Type => (int)(mDroneInfo?.eDroneType ?? 0);
    private DefineEnum.MiniDroneType Kind => mDroneInfo?.eDroneType ?? DefineEnum.MiniDroneType.MiniDrone1;
    private static void SetText(UILabel? l, string text) { if (l != null) l.Text = text; }

    /// <summary>
    /// A drone without a record counts as level 0, so it cannot satisfy a needed level above 0 for
    /// the drone after it.
    /// </summary>
    private int LevelOf(int drone) => Dm.GetMiniDroneInfo((DefineEnum.MiniDroneType)drone)?.nDroneLevel ?? 0;
    private bool OpenOf(int drone) => Dm.GetMiniDroneInfo((DefineEnum.MiniDroneType)drone)?.bDroneUnlockFlag ?? false;

    /// <summary>Whether mini drone <paramref name="t"/> waits for the one before it to reach its level.</summary>
    private bool LockedByPrevious(int t) => t > 0 && t < MiniDrones && LevelOf(t - 1) < CommonHeader.MiniDroneUnlockNeedLevel[t];

    private static string MiniName(int number) => UIBuild.Text("MiniDroneTitle" + number);

    /// <summary>Binds the cell to a drone and draws it.</summary>
    public void SetSkillCellInfo(DronelInfo? droneInfo)
    {
        mDroneInfo = droneInfo;
        if (droneInfo == null) return;
        int t = Type;
        if (t < MiniDrones)
        {
            UIBuild.Show(PlusSpriteObject, false);
            // For t = 3 the lock holds while type 2's level is below MiniDroneUnlockNeedLevel[3].
            // Type 0 has no predecessor and is never locked this way.
            if (LockedByPrevious(t))
            {
                UIBuild.Show(GoldSpriteObject, false);
                UIBuild.Show(CashSpriteObject, false);
                UIBuild.Show(GoldLabel, false);
                UIBuild.Show(UpgradeButtonLabel, false);
                UIBuild.Show(LockLabel, true);
                // Title keys count from 1 and types from 0, so MiniName(t) names the drone before
                // this one: t = 3 gives "MiniDroneTitle3", the title of type 2.
                SetText(LockLabel, UIBuild.Format("MiniDroneUnlockText", MiniName(t), CommonHeader.MiniDroneUnlockNeedLevel[t]));
                GoldCheckFlag = false;
            }
            else
            {
                UIBuild.Show(GoldSpriteObject, true);
                UIBuild.Show(GoldLabel, true);
                UIBuild.Show(UpgradeButtonLabel, true);
                UIBuild.Show(CashSpriteObject, false);
                UIBuild.Show(LockLabel, false);
                if (t > 0) UIBuild.SetButtonSprite(UpgradeButtonSprite, UpgradeButton, UIBuild.GrowthButtonOn);
                GoldCheckFlag = true;
            }
            DrondInfoRefresh();
        }
        else DrawPlus(t);
        // Has to come after the drawing: it reads the GoldCheckFlag just set, and its choice of
        // button picture replaces the one set in the unlocked branch.
        GoldCheckUpdate();
    }

    /// <summary>The labels of a mini drone.</summary>
    public void DrondInfoRefresh()
    {
        if (mDroneInfo == null) return;
        int t = Type;
        // Plus drones get their labels from DrawPlus; going on here would run past the mini
        // drones' numbering.
        if (t >= MiniDrones) return;
        SetText(GoldLabel, UIBuild.Text("Gold"));
        // Types 0 to 9 map to pictures 35 to 44.
        if (SkillSprite != null) SkillSprite.SpriteName = "ui_upgrade_" + (t + 35);
        SetText(TextLabel, UIBuild.Text("MiniDroneComment" + (t + 1)));
        SetText(SkillNameLabel, MiniName(t + 1));
        var dm = Dm;
        // An opened drone shows its current attack and the next one. An unopened one has no level
        // to show, so the opening cost takes the price's place and the attack at step 1 stands
        // alone as the value on offer.
        if (mDroneInfo.bDroneUnlockFlag)
        {
            SetText(UpgradeButtonLabel, UIBuild.Money(dm.GetMiniDroneLevelUpCost(Kind, 0)));
            SetText(LevelLabel, "LV." + mDroneInfo.nDroneLevel);
            SetText(AbilityNowLabel, UIBuild.Money(dm.GetMiniDroneAttValue(Kind, 0)));
            SetText(AbilityPlusLabel, "▶" + UIBuild.Money(dm.GetMiniDroneAttValue(Kind, 1)));
        }
        else
        {
            UIBuild.Show(UpgradeButton, true);
            SetText(UpgradeButtonLabel, UIBuild.Money(CommonHeader.DroneOpenCost[t]));
            SetText(LevelLabel, "");
            SetText(AbilityNowLabel, UIBuild.Money(dm.GetMiniDroneAttValue(Kind, 1)));
            SetText(AbilityPlusLabel, "");
        }
    }

    private void DrawPlus(int t)
    {
        var dm = Dm;
        int mini = t - MiniDrones;
        UIBuild.Show(PlusSpriteObject, true);
        // Type 10 maps to picture 35 and type 19 to 44, the same pictures as their mini drones;
        // the plus mark shown above is what tells the two apart.
        if (SkillSprite != null) SkillSprite.SpriteName = "ui_upgrade_" + (t + 25);
        SetText(GoldLabel, UIBuild.Text("Common_MagicStone"));
        UIBuild.Show(GoldSpriteObject, false);
        // The table holds only the increase, and 100 is added for the display: an increase of 20
        // would read "120%".
        string unbought = UIBuild.Plain(CommonHeader.MiniDronePlusAttIncreaseValue[mini] + 100) + "%";
        // The lock here depends on whether the matching mini drone is open, not on the previous
        // plus drone or on any level.
        if (OpenOf(mini))
        {
            UIBuild.Show(CashSpriteObject, true);
            UIBuild.Show(GoldLabel, true);
            UIBuild.Show(UpgradeButtonLabel, true);
            UIBuild.Show(LockLabel, false);
            GoldCheckFlag = true;
            SetText(UpgradeButtonLabel, UIBuild.Money(dm.GetMiniDroneLevelUpCost(Kind, 0)));
            // The record's own flag tells a bought plus drone from one that can be bought but has
            // no level yet.
            if (mDroneInfo!.bDroneUnlockFlag)
            {
                SetText(AbilityNowLabel, dm.GetMiniDroneAttValue(Kind, 0) + "%");
                SetText(AbilityPlusLabel, "▶" + dm.GetMiniDroneAttValue(Kind, 1) + "%");
                SetText(LevelLabel, "LV." + mDroneInfo.nDroneLevel);
            }
            else
            {
                UIBuild.Show(UpgradeButton, true);
                SetText(LevelLabel, "");
                SetText(AbilityNowLabel, unbought);
                SetText(AbilityPlusLabel, "");
            }
        }
        else
        {
            UIBuild.Show(CashSpriteObject, false);
            UIBuild.Show(GoldLabel, false);
            UIBuild.Show(UpgradeButtonLabel, false);
            UIBuild.Show(LockLabel, true);
            // t - 9 is the mini drone's index plus one, to suit keys that count from 1: type 12
            // belongs to type 2, titled "MiniDroneTitle3".
            SetText(LockLabel, UIBuild.Format("MiniDronePlusUnlockText", MiniName(t - 9)));
            SetText(AbilityNowLabel, unbought);
            SetText(AbilityPlusLabel, "");
            SetText(LevelLabel, "");
            GoldCheckFlag = false;
        }
        SetText(TextLabel, UIBuild.Text("MiniDronePlusComment" + (t - 9)));
        SetText(SkillNameLabel, UIBuild.Text("MiniDronePlusTitle" + (t - 9)));
    }

    /// <summary>
    /// Refresh 1 redraws the whole cell, locks included; refresh 0 only judges the button again,
    /// which is enough when just the money has moved. Other values do nothing.
    /// </summary>
    public override void UpdateData(int refreshType)
    {
        if (refreshType == 1) SetSkillCellInfo(mDroneInfo);
        else if (refreshType == 0) GoldCheckUpdate();
    }

    /// <summary>The button's picture: grey while locked or short of the price.</summary>
    public void GoldCheckUpdate()
    {
        if (mDroneInfo == null) return;
        // Looks up the child by the name Build gives it, so the two strings must stay equal or the
        // padlock no longer follows the lock.
        UpgradeButton?.Transform.Find("LockIcon")?.SceneObject.SetActive(!GoldCheckFlag);
        var dm = Dm;
        // Mini drones are paid for in gold and plus drones in magic stones, so the balance
        // compared with the price depends on the type.
        long held = Type < MiniDrones ? dm.m_nGold : dm.m_nMagicStone;
        long price = dm.GetMiniDroneLevelUpCost(Kind, 0);
        UIBuild.SetButtonSprite(UpgradeButtonSprite, UpgradeButton,
            held < price || !GoldCheckFlag ? UIBuild.GrowthButtonOff : UIBuild.GrowthButtonOn);
    }

    /// <summary>
    /// Goes through the full binding because the lock state is worked out there and in DrawPlus,
    /// not in GoldCheckUpdate.
    /// </summary>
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
            // A press on a locked drone still arrives here; it costs nothing and gets a toast
            // naming the drone to level and the level it needs.
            if (LockedByPrevious(t))
                TQPopup.PopupManager.instance.CreateToast(UIBuild.Format("MiniDroneButyFailedText", MiniName(t), CommonHeader.MiniDroneUnlockNeedLevel[t]), false);
            else if (mDroneInfo.bDroneUnlockFlag)
            {
                // Kept in a local so that the test and the charge use the same amount.
                long price = dm.GetMiniDroneLevelUpCost(Kind, 0);
                if (dm.m_nGold >= price)
                {
                    dm.UseGold(price);
                    dm.BuyMiniDrone(Kind);
                    // Other cells need the refresh too: this drone's level may release the next
                    // mini drone, and its opening releases its plus drone.
                    registry.UpgradeAllCell(DefineEnum.ListViewType.DroneRefresh);
                    dm.MiniDroneEffectSpriteChange(Kind);
                    EffectManager.instance.IconFlash(SkillSprite);
                    TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.Sound_LevelUp);
                }
            }
            else
            {
                // Opening has its own price table, indexed by type from 0. BuyMiniDrone is the
                // same call that levels an open drone.
                long price = CommonHeader.DroneOpenCost[t];
                if (dm.m_nGold >= price)
                {
                    dm.UseGold(price);
                    dm.BuyMiniDrone(Kind);
                    registry.UpgradeAllCell(DefineEnum.ListViewType.DroneRefresh);
                    // The effect plays on the drone in the battle view, and is skipped when the
                    // view is not an IMiniDroneView or has no object for this drone.
                    var drone = (dm.GM as IMiniDroneView)?.MiniDroneObject(t);
                    if (drone != null) EffectManager.instance.UIEffect(DefineEnum.EffectType.SkillUseButtonEffect, drone, Vector3.Zero);
                    TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.Sound_EquipLevelUp);
                }
            }
        }
        else
        {
            int mini = t - MiniDrones;
            if (OpenOf(mini))
            {
                int price = CommonHeader.MiniDronePlusCostValue[mini];
                // Being short of magic stones opens the store offer, whereas being short of gold
                // above ends without a message.
                if (dm.m_nMagicStone < price) TQPopup.PopupManager.instance.CreatePopup<TQPopup.PopupBase>(DefineEnum.PopupType.GotoStorePopup);
                else
                {
                    dm.UseMagicStone(price);
                    dm.BuyMiniDrone(Kind);
                    registry.UpgradeAllCell(DefineEnum.ListViewType.DroneRefresh);
                    EffectManager.instance.IconFlash(SkillSprite);
                    TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.Sound_LevelUp);
                }
            }
            else TQPopup.PopupManager.instance.CreateToast(UIBuild.Format("MiniDronePlusBuyFailedText", MiniName(t - 9)), false);
        }
        // Runs after every outcome, refused presses included, so the cell and the tab's new mark
        // match the current state.
        SetSkillCellInfo(mDroneInfo);
        dm.SetNewButtonActive(DefineEnum.GameNewButtonUIType.DRONE, dm.isUpgradePossibleDrone());
    }

    /// <summary>Nothing: a drone levels in <see cref="DroneUpgrade"/>.</summary>
    public void SkillUpgradeProcess() { }

    public void Relayout(int width) => SkillCellLayout.PlaceShared(SceneObject, width);

    public const string Template = "Cell/DroneCellObject";

    public static void EnsureRegistered()
    {
        // The test lets several callers ask for the template while it is registered once.
        if (!Resources.HasTemplate(Template)) Resources.RegisterTemplate(Template, Build);
    }

    private static void Build(SceneObject root)
    {
        // The component is added before the parts because BuildParts needs its DroneUpgrade method
        // for the button.
        var cell = root.AddComponent<DroneCellObject>();
        var p = SkillCellLayout.BuildParts(root, cell.DroneUpgrade);
        var plus = UIBuild.Sprite(root, "PlusSpriteObject", "mark_plus", 40, 40, 5, atlas: UIBuild.GrowthAtlas);
        plus.SceneObject.SetActive(false);
        var lockLabel = UIBuild.Label(root, "LockLabel", "", 21, 240, 30, 4, UIBuild.Ember, align: UILabelAlignment.Left, languageFont: true);
        lockLabel.SceneObject.SetActive(false);
        // A locked drone's button shows a padlock where the price would be.
        UIBuild.Sprite(p.ButtonSprite.SceneObject, "LockIcon", "icon_lock", 44, 44, 6, atlas: UIBuild.GrowthAtlas).SceneObject.SetActive(false);
        // Hands the shared parts to the cell; the lock label and plus mark belong to this kind of
        // cell alone and are assigned separately below.
        cell.Take(p);
        cell.LockLabel = lockLabel;
        cell.PlusSpriteObject = plus.SceneObject;
        SkillCellLayout.PlaceShared(root, SkillCellLayout.DefaultWidth);
    }
}
