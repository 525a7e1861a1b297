/*
 * Shows one package offer at a time and starts its purchase. Opening takes the offer's number and
 * hands it to PackageSetting, which hides the five panels, shows the one that fits and fills it
 * from the store tables and the player's equipment in DataManager. AttDefInit fills the two-slot
 * offers and GrowInit the four-slot ones; both leave pictures and frames to EquipmentSetting.
 * PackageSetting also records the offer in ePackageType, which BuyPackage later reads to choose
 * the product, so an offer has to be set before the buy button is used. The widgets are reused
 * from offer to offer and may be null.
 */
using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Growth;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The offer of one package, shown in detail: the equipment before and after, the fairies, the
/// buff durations or the gold amount, and a buy button. One object shows every offer; each offer
/// shows its own panel and hides the others.
/// </summary>
public sealed class PackagePopup : PopupBase, IPopupOpening
{
    public const string buffStringFormat = "{0} {1}min";
    /// <summary>
    /// The bracketed hex codes colour the text up to the closing [-]: black for the current state
    /// here, red for the upgraded values in the formats below.
    /// </summary>
    public const string attdefStringFormat = "[000000]{0} Lv.{1}[-]";
    public const string attdefAfterStringFormat = "[000000]{0} Lv.[-][FF0000]{1}[-]";
    public const string attdefAbilityStringFormat = "[000000]{0} {1}%[-]";
    public const string attdefAfterAbilityStringFormat = "[000000]{0} [-][FF0000]{1}%[-]";
    public const string growLevelStringFormat = "[000000]{0} lv.{1} → [-][FF0000]lv.{2}[-]";
    public const string growAbilityStringFormat = "[000000]{0} {1}% → [-][FF0000]{2}%[-]";

    /// <summary>The widgets of one equipment slot, before and after.</summary>
    public sealed class SlotView
    {
        public UISprite? BeforeBackground, AfterBackground, BeforeSprite, AfterSprite;
        public UILabel? BeforeLevelLabel, BeforeAbilityLabel, AfterLevelLabel, AfterAbilityLabel;
    }

    /// <summary>
    /// Written by PackageSetting and read by BuyPackage, so the product bought follows the last
    /// offer set.
    /// </summary>
    public DefineEnum.PackagePopupType ePackageType;
    public UILabel? TitleLabel, CommentLabel, BuyButtonLabel;

    public SceneObject? AttackPackagePanel;
    /// <summary>
    /// Att1 holds the weapon or the armour and Att2 the helmet or the shield, depending on the
    /// offer, so whatever one offer changes on these widgets the next one has to set again.
    /// </summary>
    public SlotView Att1 = new(), Att2 = new();
    /// <summary>
    /// These two show the amounts of the package's items 2 and 3, whatever their kind; the icons
    /// beside them are picked from the same items.
    /// </summary>
    public UILabel? AttGoldLabel, AttCashLabel;
    public UISprite? AttGoldIcon, AttCashIcon;

    public SceneObject? GrowPackagePanel;
    /// <summary>
    /// In the four-element arrays the index is the equipment slot's number, as GrowInit casts it.
    /// </summary>
    public UISprite?[] GrowBeforeBackground = new UISprite?[4], GrowAfterBackground = new UISprite?[4];
    public UISprite?[] GrowBeforeSprite = new UISprite?[4], GrowAfterSprite = new UISprite?[4];
    public UILabel?[] GrowLevelLabel = new UILabel?[4], GrowAbilityLabel = new UILabel?[4];

    public SceneObject? BikeHeliPackagePanel;
    /// <summary>
    /// Element 0 is shown for package 9 and element 1 for the other packages that use this panel.
    /// </summary>
    public UISprite?[] HeliSprite = new UISprite?[2], BikeSprite = new UISprite?[2];
    public UILabel?[] HeliBikeTitleLabel = new UILabel?[3], HeliBikeAbilityLabel = new UILabel?[3];

    public SceneObject? BuffPackagePanel;
    public UILabel? BuffLabel1, BuffLabel2, BuffLabel3, BuffLabel4;

    public SceneObject? GoldPackagePanel;
    public UILabel? GoldPackageGoldLabel;

    private DataManager DM => DataManager.instance;

    public override void InitializePopup()
    {
        BindWindowParts(DefineEnum.PopupAnimationType.Scale2);
        UIBuild.Font(TitleLabel, CommentLabel, BuyButtonLabel, AttGoldLabel, AttCashLabel, BuffLabel1, BuffLabel2, BuffLabel3, BuffLabel4, GoldPackageGoldLabel);
        foreach (var v in new[] { Att1, Att2 })
            UIBuild.Font(v.BeforeLevelLabel, v.BeforeAbilityLabel, v.AfterLevelLabel, v.AfterAbilityLabel);
        UIBuild.Font(GrowLevelLabel);
        UIBuild.Font(GrowAbilityLabel);
    }

    /// <summary>
    /// A boxed enum does not match a test for int, so both forms are tested. Any other argument,
    /// null included, changes nothing and the widgets keep what they last showed.
    /// </summary>
    public void Opening(object? argument)
    {
        if (argument is DefineEnum.PackagePopupType type) PackageSetting(type);
        else if (argument is int k) PackageSetting((DefineEnum.PackagePopupType)k);
    }

    private static string T(string key) => UIBuild.Text(key);

    public void PackageSetting(DefineEnum.PackagePopupType eType)
    {
        // Stored before the branches below, because the buff and gold offers return early and
        // BuyPackage needs their type as well.
        ePackageType = eType;
        foreach (var p in new[] { AttackPackagePanel, GrowPackagePanel, BikeHeliPackagePanel, BuffPackagePanel, GoldPackagePanel }) p?.SetActive(false);
        int k = (int)eType;
        switch (eType)
        {
            case DefineEnum.PackagePopupType.BuffPackage1 or DefineEnum.PackagePopupType.BuffPackage2:
            {
                BuffPackagePanel?.SetActive(true);
                // The buff offers come from rows 6 and 7 of the cash store table and not from the
                // package table: type 11 reads row 6, the other type row 7. A table too short for
                // the row is logged, and the labels keep their earlier texts.
                int rowIndex = k == 11 ? 6 : 7;
                if (rowIndex >= DM.vStoreCashInfo.Count) { Log.Error($"TarquellGames The store table has no buff row {rowIndex}"); return; }
                var row = DM.vStoreCashInfo[rowIndex];
                Set(TitleLabel, T(row.strTitle));
                // The reward is in seconds and the division drops the remainder, so 1800 shows as
                // 30 min and 90 as 1 min. The same duration goes on all four buff lines.
                int m = row.nRewardValue / 60;
                Set(BuffLabel1, string.Format(buffStringFormat, T(TextKeys.StoreCell_GameSpeedUpTitleText), m));
                Set(BuffLabel2, string.Format(buffStringFormat, T(TextKeys.StoreCell_GoldGetTitleText), m));
                Set(BuffLabel3, string.Format(buffStringFormat, T(TextKeys.StoreCell_AutoAttackTitleText), m));
                Set(BuffLabel4, string.Format(buffStringFormat, T(TextKeys.StoreCell_AutoHealTitleText), m));
                Set(CommentLabel, T(row.strComment));
                Set(BuyButtonLabel, StoreRules.PriceLabel(k == 11 ? IAPProduct.PACKAGE_BUFF01 : IAPProduct.PACKAGE_BUFF02, row.nPrice, row.fUSPrice));
                return;
            }
            case DefineEnum.PackagePopupType.GoldPackage:
            {
                GoldPackagePanel?.SetActive(true);
                Set(TitleLabel, T(TextKeys.GoldPackageTitleText));
                Set(CommentLabel, T(TextKeys.GoldPackageTitleText));
                // The amount is worked out from the last played wave when the offer is set, so it
                // can differ from one opening to the next.
                Set(GoldPackageGoldLabel, string.Format(CultureInfo.InvariantCulture, CommonHeader.GoldFormat, StoreRules.GoldPackageAmount(DM.m_nLastPlayWave)));
                string price = Purchaser.Price(IAPProduct.PACKAGE_GOLD);
                // The store's own price text wins; while it is null or empty, a fixed text stands
                // in, in won for country code KR and in dollars for the rest.
                Set(BuyButtonLabel, !string.IsNullOrEmpty(price) ? price : DM.m_eCountryCode == Cinder.Game.State.DefineEnum.TQCountryCode.KR ? "￦1170" : "$0.99");
                return;
            }
        }
        // The buff and gold offers have returned by now, so k is from here on a row of the package
        // table. A number outside it is logged and leaves all five panels hidden.
        if (k < 0 || k >= DM.vPackageProductData.Count) { Log.Error($"TarquellGames The store table has no package {k}"); return; }
        var package = DM.vPackageProductData[k];
        Set(TitleLabel, T(package.strPackageTitle));
        var W = Cinder.Game.State.DefineEnum.EquipmentType.Weapon;
        var A = Cinder.Game.State.DefineEnum.EquipmentType.Armor;
        var S = Cinder.Game.State.DefineEnum.EquipmentType.Shield;
        var H = Cinder.Game.State.DefineEnum.EquipmentType.Helmet;
        // Levels added by the three sizes of an offer: steps for the two-slot packages, growSteps
        // for the four-slot ones.
        int[] steps = [3, 10, 20];
        int[] growSteps = [20, 30, 40];
        // The cases are tried from the top, so "<= 5" means 3 to 5 and "<= 8" means 6 to 8.
        // Package 4, for example, raises armour and shield by steps[1], 10 levels, and package 7
        // raises all four slots by growSteps[1], 30 levels.
        switch (k)
        {
            case <= 2: AttackPackagePanel?.SetActive(true); AttDefInit(W, H, package, steps[k]); break;
            case <= 5: AttackPackagePanel?.SetActive(true); AttDefInit(A, S, package, steps[k - 3]); break;
            case <= 8: GrowPackagePanel?.SetActive(true); GrowInit(package, growSteps[k - 6]); break;
            default:
                BikeHeliPackagePanel?.SetActive(true);
                bool first = k == 9;
                HeliSprite[0]?.SceneObject.SetActive(first); BikeSprite[0]?.SceneObject.SetActive(first);
                HeliSprite[1]?.SceneObject.SetActive(!first); BikeSprite[1]?.SceneObject.SetActive(!first);
                for (int i = 0; i < 3; i++) Set(HeliBikeTitleLabel[i], ItemText(package, i));
                // The first two ability lines are pet texts chosen by package, with 20 filled in
                // for package 9 only; the third is the text of the package's item 3.
                Set(HeliBikeAbilityLabel[0], first ? string.Format(T(TextKeys.PetAbilityText8), 20) : T(TextKeys.PetAbilityText11));
                Set(HeliBikeAbilityLabel[1], first ? string.Format(T(TextKeys.PetAbilityText2), 20) : T(TextKeys.PetAbilityText5));
                Set(HeliBikeAbilityLabel[2], ItemText(package, 3));
                Set(CommentLabel, T(package.strPackageLittleTitle));
                break;
        }
        // Product numbers run 6 ahead of package numbers, so package 0 is product 6. BuyPackage
        // adds the same 6; changing one without the other would show the price of one product and
        // buy another. The buff and gold offers name their products directly, so those enum
        // members must keep the same distance.
        Set(BuyButtonLabel, StoreRules.PriceLabel((IAPProduct)(k + 6), package.nPrice, package.fUSPrice));
    }

    /// <summary>An item's line; empty when the package has fewer items.</summary>
    private static string ItemText(PackageProductData package, int i) =>
        i < package.PackageProductInfo.Count ? T(package.PackageProductInfo[i].strComment) : "";

    /// <summary>
    /// A package with fewer items gives 0 here, so its plate shows 0 instead of failing on the
    /// index.
    /// </summary>
    private static int ItemValue(PackageProductData package, int i) =>
        i < package.PackageProductInfo.Count ? package.PackageProductInfo[i].eProductValue : 0;

    /// <summary>
    /// The star serves both for a missing item and for a kind without an icon of its own.
    /// </summary>
    private static string ItemIcon(PackageProductData package, int i) =>
        i >= package.PackageProductInfo.Count ? "icon_star" : package.PackageProductInfo[i].eProductType switch
        {
            DefineEnum.PackageProductType.Gold => "icon_coin",
            DefineEnum.PackageProductType.MagicStone => "icon_gem",
            DefineEnum.PackageProductType.CharBIKELVUP => "icon_heart",
            DefineEnum.PackageProductType.CharDEFLVUP => "icon_shield",
            DefineEnum.PackageProductType.CharATTLVUP => "icon_sword",
            _ => "icon_star",
        };

    private static void Set(UILabel? l, string text)
    {
        if (l != null) l.Text = text;
    }

    /// <summary>
    /// Gives text keys, not texts, so callers pass both through T. A slot other than weapon, armour
    /// or shield gets the helmet's keys.
    /// </summary>
    private static (string Name, string Stat) SlotTexts(DefineEnum.EquipmentType slot) => slot switch
    {
        DefineEnum.EquipmentType.Weapon => (TextKeys.MaterialText_Weapon, TextKeys.Common_CharacterStat_Att),
        DefineEnum.EquipmentType.Armor => (TextKeys.MaterialText_Armor, TextKeys.Common_CharacterStat_Hp),
        DefineEnum.EquipmentType.Shield => (TextKeys.MaterialText_Shield, TextKeys.Common_CharacterStat_Def),
        _ => (TextKeys.MaterialText_Helmet, TextKeys.Common_CharacterStat_Critical),
    };

    /// <summary>An ability as shown: whole numbers, the helmet's in thousandths as a decimal.</summary>
    public static string Ability(DefineEnum.EquipmentType slot, int value) =>
        slot == Cinder.Game.State.DefineEnum.EquipmentType.Helmet ? (value / 1000f).ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    public void AttDefInit(DefineEnum.EquipmentType equipType1, DefineEnum.EquipmentType equipType2, PackageProductData packageInfo, int Level)
    {
        foreach (var (slot, view) in new[] { (equipType1, Att1), (equipType2, Att2) })
        {
            var (name, stat) = SlotTexts(slot);
            var current = DM.GetEquipToIndex(slot);
            // nTypeIndex counts from 0 and the player sees levels from 1, so index 9 reads Lv.10.
            Set(view.BeforeLevelLabel, string.Format(attdefStringFormat, T(name), current.nTypeIndex + 1));
            Set(view.BeforeAbilityLabel, string.Format(attdefAbilityStringFormat, T(stat), Ability(slot, current.nAbilityValue)));
            EquipmentSetting(slot, current.nTypeIndex, current.nImageIndex, view.BeforeSprite, view.BeforeBackground);
            // The upgraded state is looked up as a table row, and the level, ability and picture
            // shown all come from that row. From index 9 with 3 levels added, the row for index 12
            // reads Lv.13.
            var after = DM.GetEquipLocalData(slot, current.nTypeIndex + Level);
            Set(view.AfterLevelLabel, string.Format(attdefAfterStringFormat, T(name), after.nTypeIndex + 1));
            Set(view.AfterAbilityLabel, string.Format(attdefAfterAbilityStringFormat, T(stat), Ability(slot, after.nAbilityValue)));
            EquipmentSetting(slot, after.nTypeIndex, after.nImageIndex, view.AfterSprite, view.AfterBackground);
        }
        Set(AttGoldLabel, ItemValue(packageInfo, 2).ToString(CultureInfo.InvariantCulture));
        Set(AttCashLabel, ItemValue(packageInfo, 3).ToString(CultureInfo.InvariantCulture));
        // Each plate's icon says what its number counts.
        if (AttGoldIcon != null) AttGoldIcon.SpriteName = ItemIcon(packageInfo, 2);
        if (AttCashIcon != null) AttCashIcon.SpriteName = ItemIcon(packageInfo, 3);
        Set(CommentLabel, T(packageInfo.strPackageLittleTitle));
    }

    public void GrowInit(PackageProductData packageInfo, int Level)
    {
        // The counter is both the slot and the index into the widget arrays, which relies on the
        // equipment types being numbered 0 to 3. Before and after share one label here, unlike in
        // AttDefInit.
        for (int k = 0; k < 4; k++)
        {
            var slot = (DefineEnum.EquipmentType)k;
            var (name, stat) = SlotTexts(slot);
            var current = DM.GetEquipToIndex(slot);
            var after = DM.GetEquipLocalData(slot, current.nTypeIndex + Level);
            Set(GrowLevelLabel[k], string.Format(growLevelStringFormat, T(name), current.nTypeIndex + 1, after.nTypeIndex + 1));
            Set(GrowAbilityLabel[k], string.Format(growAbilityStringFormat, T(stat), Ability(slot, current.nAbilityValue), Ability(slot, after.nAbilityValue)));
            EquipmentSetting(slot, current.nTypeIndex, current.nImageIndex, GrowBeforeSprite[k], GrowBeforeBackground[k]);
            EquipmentSetting(slot, after.nTypeIndex, after.nImageIndex, GrowAfterSprite[k], GrowAfterBackground[k]);
        }
        Set(CommentLabel, T(packageInfo.strPackageLittleTitle));
    }

    /// <summary>The grade frame of an equipment level: one frame per 100 weapon levels or 50 levels of the other slots.</summary>
    public static string? GradeFrame(DefineEnum.EquipmentType slot, int level)
    {
        int b = slot == Cinder.Game.State.DefineEnum.EquipmentType.Weapon ? 100 : 50;
        // The level counts from 0, hence the + 1, and the divisor is a double so that the fraction
        // survives for rounding up. Weapon level 99 gives 100/100, grade 1; level 100 gives 1.01,
        // grade 2. For other slots the step falls between 49 and 50. Past grade 5, from weapon
        // level 500 or 250 elsewhere, the result is null.
        int g = (int)Math.Ceiling((level + 1) / (double)b);
        return g switch { 1 => "ui_itemupgrade_2", 2 => "ui_itemupgrade_11", 3 => "ui_itemupgrade_12", 4 => "ui_itemupgrade_13", 5 => "ui_itemupgrade_14", _ => null };
    }

    /// <summary>
    /// Shows a slot's equipment picture in its grade frame: the picture at its own pixel size, fitted
    /// to the frame's width, then the weapon turned 25 degrees, the helmet at 0.8 and the armour and
    /// shield at 0.6. A picture the equipment sheet lacks leaves the slot's icon in place.
    /// </summary>
    public void EquipmentSetting(DefineEnum.EquipmentType eType, int level, object? imageName, UISprite? picture, UISprite? background)
    {
        if (picture != null)
        {
            // An image name that is not a string reaches the lookup as null.
            if (ResourceManager.GetInstance().EquipmentPicture(imageName as string) is { } sprite)
            {
                picture.Sprite = sprite;
                // Has to come before the fitting: both sides are scaled by one factor, so without
                // this reset a new picture would keep the proportions of the one shown before.
                picture.MakePixelPerfect();
                if (background != null && picture.Width > 0)
                {
                    // The 0.05 is taken off the factor, so the margin is 5% of the picture's own
                    // width. A 200 by 160 picture in a frame 100 wide gets 0.45, about 90 by 72; a
                    // shield is then cut by 0.6 to 54 by 43. The width test above keeps a zero out
                    // of the division.
                    float f = background.Width / (float)picture.Width - 0.05f;
                    picture.SetSize((int)(picture.Width * f), (int)(picture.Height * f));
                }
                float scale = eType switch
                {
                    DefineEnum.EquipmentType.Helmet => 0.8f,
                    DefineEnum.EquipmentType.Armor or DefineEnum.EquipmentType.Shield => 0.6f,
                    _ => 1f,
                };
                if (scale != 1f) picture.SetSize((int)(picture.Width * scale), (int)(picture.Height * scale));
            }
            else
            {
                picture.SpriteName = eType switch
                {
                    DefineEnum.EquipmentType.Weapon => "icon_sword",
                    DefineEnum.EquipmentType.Armor => "icon_heart",
                    DefineEnum.EquipmentType.Shield => "icon_shield",
                    _ => "icon_star",
                };
            }
            // Set for every slot and for the fallback icon too: Att1 shows a weapon in one offer
            // and armour in the next, which would otherwise stay tilted.
            picture.Transform.LocalRotation = eType == Cinder.Game.State.DefineEnum.EquipmentType.Weapon ? 25f : 0f;
        }
        // Runs even without a picture widget. A level beyond the last grade leaves the frame's
        // sprite as it was.
        if (background != null && GradeFrame(eType, level) is { } frame) background.SpriteName = frame;
    }

    /// <summary>
    /// Only starts the purchase: it neither closes the popup nor lowers the flags and the
    /// indicator. They are raised before the request goes out, so they already hold if an answer
    /// comes back at once.
    /// </summary>
    public void BuyPackage()
    {
        var store = TQStore.StoreManager.instance;
        store.mPackageFlag = true;
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.ButtonClick);
        Indicator.SetIndicator(true);
        store.m_bNowBuyFlag = true;
        Purchaser.BuyProduct((IAPProduct)((int)ePackageType + 6));
    }
}
