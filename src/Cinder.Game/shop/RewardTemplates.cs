/*
 * Builds the widget trees of seven reward popups in code, without any of their behaviour. Each
 * builder makes a window on the root it is given, hangs sprites, labels and buttons on it, adds
 * the popup component to the root, hands it the widgets through its fields, and connects the
 * clicks last. Amounts and messages are built as empty labels for the popup to fill. The equipment
 * and rune reels differ in pictures, atlas, title and popup class, so both go through one generic
 * builder. Nothing is kept between calls; what lasts is the tree and the references the popup
 * holds.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;

namespace Cinder.Game.Shop;

/// <summary>
/// The templates of the timed and found rewards: the treasure chest, the comeback gold and the
/// two free-magic-stone views, in the popup template folder under their class names. Cream cards
/// on a dimmed backdrop with an ember ribbon; amounts in amber, gold buttons take a reward.
/// </summary>
public static class RewardTemplates
{
    /// <summary>
    /// Four pictures, with the common flag off, so the atlas of each picture is looked up by its
    /// own name.
    /// </summary>
    internal static void BuildEquipmentMaterial(SceneObject root) =>
        BuildReel<EquipmentMaterialPopup>(root, ["equipment_ui_11", "equipment_ui_12", "equipment_ui_13", "equipment_ui_14"], false, "Store_Cash_6_Title", "ui_cash_15");

    /// <summary>
    /// Five pictures with the common flag on: they are read from UIBuild.Atlas without a lookup, so
    /// a picture added here has to be in that atlas.
    /// </summary>
    internal static void BuildRuneBuy(SceneObject root) =>
        BuildReel<RuneBuyPopup>(root, ["ui_runic_1", "ui_runic_2", "ui_runic_3", "ui_runic_4", "ui_runic_5"], true, "Store_Cash_7_Title", "ui_cash_16");

    /// <summary>
    /// Offsets are relative to the parent object, so a child of a band or button is placed from
    /// that band's or button's position, not from the window's.
    /// </summary>
    private static Vector3 At(float x, float y) => new(x, y, 0);

    /// <summary>
    /// Used on the amber amounts and the reel's digits; the ink outline sets the light figures off
    /// from the band behind them.
    /// </summary>
    private static void Outline(UILabel l)
    {
        l.Effect = UILabelEffect.Outline8;
        l.EffectColor = UIBuild.Ink;
        l.EffectDistance = new Vector2(2, 2);
    }

    /// <summary>A band with a caption on the left and an amount on the right.</summary>
    private static (UILabel Caption, UILabel Amount) AmountRow(SceneObject parent, string name, float y, string icon)
    {
        // Offsets inside the row count from the band's centre. The band is 560 wide and so reaches
        // from -280 to 280; the caption box covers -260 to 20, the icon 48 to 92 and the amount 90
        // to 270. Widening one of them means moving its neighbour.
        var band = UIBuild.Sprite(parent, name + "Band", "row_band", 560, 76, 3, At(0, y), sliced: true, atlas: UIBuild.Dialogs);
        var caption = UIBuild.Paragraph(band.SceneObject, name + "Label", "", 28, 280, 56, -120, 2);
        caption.Alignment = UILabelAlignment.Left;
        // The icon's name comes from the caller, so its atlas is looked up by that name instead of
        // being fixed to the dialog atlas like the band.
        UIBuild.Sprite(band.SceneObject, name + "Icon", icon, 44, 44, 5, At(70, 2), atlas: UIBuild.AtlasOf(icon));
        var amount = UIBuild.Paragraph(band.SceneObject, name + "GoldLabel", "", 32, 180, 56, 180, 2, UIBuild.Amber);
        amount.Alignment = UILabelAlignment.Right;
        Outline(amount);
        return (caption, amount);
    }

    internal static void BuildTreasure(SceneObject root)
    {
        // The window holds two button layouts in the same row: three narrow buttons (stones, get,
        // ad) and two wide ones (get, ad). They overlap, so just one layout can be on screen at a
        // time. The choice is not made here; the popup receives the scene object of all five
        // buttons and can switch them.
        var f = UIBuild.PopupWindow(root, 640, 860, cardTakesTouches: true);
        var w = f.Window;
        var title = UIBuild.Ribbon(w, "TitleLabel", 460, 412);
        UIBuild.Sprite(w, "Chest", "treasure_box", 200, 150, 4, At(0, 285), atlas: UIBuild.Dialogs);
        // The rows stand 85 apart and are 76 high, which leaves a gap of 9. The upgrade band below
        // reaches up to -60, and the last row ends at -43, so a fourth row does not fit without
        // moving that band.
        var plain = AmountRow(w, "Gold", 165, "icon_coin");
        var ad = AmountRow(w, "AdAfter", 80, "icon_coin");
        var stones = AmountRow(w, "MagicStoneUse", -5, "icon_gem");
        UIBuild.Sprite(w, "UpgradeBand", "row_band", 560, 170, 3, At(0, -145), sliced: true, atlas: UIBuild.Dialogs);
        var upgrade = UIBuild.Paragraph(w, "UpgradeLabel", "", 26, 520, 150, 0, -145);

        // Three buttons of 186 at steps of 196 leave gaps of 10 and span -289 to 289 of the 640
        // wide window.
        var stoneButton = UIBuild.CaptionButton(w, "MagicStoneButton", "btn_teal", 186, 92, -196, -330, fontSize: 28);
        var get = UIBuild.CaptionButton(w, "GetButton", "btn_gray", 186, 92, 0, -330, fontSize: 28);
        var adButton = UIBuild.CaptionButton(w, "ADButton", "btn_gold", 186, 92, 196, -330, fontSize: 28);
        // Two buttons of 250 at -140 and 140 leave a gap of 30 in the middle.
        var get2 = UIBuild.CaptionButton(w, "GetButton2", "btn_gray", 250, 92, -140, -330);
        var ad2 = UIBuild.CaptionButton(w, "ADButton2", "btn_gold", 250, 92, 140, -330);
        // The icons are children of their buttons, so they appear and vanish with them. The offset
        // follows the button's width: -70 on a 186 wide button and -100 on a 250 wide one both put
        // the icon's centre about 25 from the left edge.
        UIBuild.Sprite(stoneButton.Button.SceneObject, "StoneIcon", "icon_gem", 34, 34, 8, At(-70, 28));
        UIBuild.Sprite(adButton.Button.SceneObject, "AdIcon", "icon_video", 38, 38, 8, At(-70, 28), atlas: UIBuild.Dialogs);
        UIBuild.Sprite(ad2.Button.SceneObject, "AdIcon", "icon_video", 38, 38, 8, At(-100, 28), atlas: UIBuild.Dialogs);

        // The click handlers are methods of this instance, so the component has to exist before
        // the clicks are connected. Its fields are still unset while it is being added and are
        // filled in the lines that follow.
        var popup = root.AddComponent<TreasurePopup>();
        popup.TitleLabel = title;
        (popup.GoldLabel, popup.GoldGoldLabel) = plain;
        (popup.AdAfterLabel, popup.AdAfterGoldLabel) = ad;
        (popup.MagicStoneUseLabel, popup.MagicStoneGoldLabel) = stones;
        popup.UpgradeLabel = upgrade;
        // Scene objects are handed over here, not the button components, so that a button can be
        // switched on or off together with its icon.
        popup.MagicStoneButton = stoneButton.Button.SceneObject;
        popup.GetButton = get.Button.SceneObject;
        popup.ADButton = adButton.Button.SceneObject;
        popup.GetButton2 = get2.Button.SceneObject;
        popup.ADButton2 = ad2.Button.SceneObject;
        popup.MagicStoneButtonLabel = stoneButton.Caption;
        popup.GetButtonLabel = get.Caption;
        popup.ADButtonLabel = adButton.Caption;
        popup.GetButton2Label = get2.Caption;
        popup.AdButton2Label = ad2.Caption;
        popup.MainBackgroundSprite = f.Card;
        // Both get buttons share one handler and both ad buttons another, so the handlers serve
        // either layout. Taking the reward with magic stones exists in the three-button layout
        // alone.
        stoneButton.Button.AddClick(popup.MagicStoneClick);
        get.Button.AddClick(popup.GetButtonClick);
        get2.Button.AddClick(popup.GetButtonClick);
        adButton.Button.AddClick(popup.AdButtonClick);
        ad2.Button.AddClick(popup.AdButtonClick);
    }

    /// <summary>
    /// The window has no close cross; the OK button is the one control built here.
    /// </summary>
    internal static void BuildOfflineMoney(SceneObject root)
    {
        var f = UIBuild.PopupWindow(root, 580, 560, cardTakesTouches: true);
        var w = f.Window;
        UIBuild.Sprite(w, "Coins", "icon_coin", 120, 120, 4, At(0, 170));
        var text = UIBuild.Paragraph(w, "TextLabel", "", 30, 500, 120, 0, 40);
        var band = UIBuild.Sprite(w, "MoneyBand", "row_band", 460, 90, 3, At(0, -80), sliced: true, atlas: UIBuild.Dialogs);
        // The label is a child of the band, so it moves with it: its offset of 2 on a band at -80
        // puts it at -78 in the window.
        var money = UIBuild.Paragraph(band.SceneObject, "MoneyLabel", "", 48, 420, 70, 0, 2, UIBuild.Amber);
        Outline(money);
        var ok = UIBuild.CaptionButton(w, "OkButton", "btn_teal", 260, 88, 0, -200);
        var popup = root.AddComponent<OfflineMoneyPopup>();
        popup.TextLabel = text;
        popup.MoneyLabel = money;
        popup.OkLabel = ok.Caption;
        popup.MainBackgroundSprite = f.Card;
        ok.Button.AddClick(popup.ClickYesButton);
    }

    internal static void BuildFreeStoneHub(SceneObject root)
    {
        var f = UIBuild.PopupWindow(root, 640, 820, cardTakesTouches: true);
        var w = f.Window;
        var title = UIBuild.Ribbon(w, "TitleLabel", 460, 397);
        var cross = UIBuild.CloseCross(w, 290, 380);
        // Added before the rows, unlike in the other builders: the click array binds methods of
        // this instance, and the loop writes the labels and badges straight into its arrays.
        var popup = root.AddComponent<FreeMagicStonePopup>();
        popup.TitleLabel = title;
        // Icons and clicks are matched by index with the rows. Index 1, for example, gives the
        // object Button2 with icon_video and ClickButton2, so reordering one array means
        // reordering the other.
        string[] icons = ["icon_factory", "icon_video", "icon_offerwall"];
        Action[] clicks = [popup.ClickButton1, popup.ClickButton2, popup.ClickButton3];
        for (int i = 0; i < 3; i++)
        {
            // Gives 215, 0 and -215 for the three rows. With bands 190 high that leaves gaps of
            // 25.
            float y = 215 - i * 215;
            var band = UIBuild.Sprite(w, "Button" + (i + 1), "row_band", 580, 190, 3, At(0, y), sliced: true, atlas: UIBuild.Dialogs);
            // The band itself takes the press, so the whole row is the button and not just its
            // icon.
            UIBuild.Press(band).AddClick(clicks[i]);
            UIBuild.Sprite(band.SceneObject, "Icon", icons[i], 120, 120, 5, At(-205, 0), atlas: UIBuild.AtlasOf(icons[i]));
            var t = UIBuild.Paragraph(band.SceneObject, "TitleLabel", "", 34, 380, 50, 70, 45, UIBuild.Ember);
            t.Alignment = UILabelAlignment.Left;
            var c = UIBuild.Paragraph(band.SceneObject, "CommentLabel", "", 26, 380, 90, 70, -25);
            c.Alignment = UILabelAlignment.Left;
            // Written by index, so the popup must already own arrays with room for three titles
            // and three comments, and for two badges, as soon as it has been added.
            popup.ButtonTitleLabels[i] = t;
            popup.ButtonCommentLabels[i] = c;
            // The first two rows get a badge, so NotiSprites has no entry for the third. A badge
            // starts hidden and stays so until other code switches it on.
            if (i < 2)
            {
                var badge = UIBuild.Sprite(band.SceneObject, "Noti", "badge_dot", 44, 44, 8, At(260, 65), atlas: UIBuild.Dialogs);
                badge.SceneObject.SetActive(false);
                popup.NotiSprites[i] = badge.SceneObject;
            }
        }
        popup.MainBackgroundSprite = f.Card;
        cross.AddClick(popup.ExitButton);
    }

    internal static void BuildFreeStoneDetail(SceneObject root)
    {
        var f = UIBuild.PopupWindow(root, 600, 700, cardTakesTouches: true);
        var w = f.Window;
        var title = UIBuild.Ribbon(w, "TitleLabel", 440, 337);
        var cross = UIBuild.CloseCross(w, 270, 320);
        // The factory icon is the starting picture. The popup gets the sprite itself; a different
        // picture set by name alone has to come from the dialog atlas as well.
        var icon = UIBuild.Sprite(w, "SourceSprite", "icon_factory", 150, 150, 4, At(0, 195), atlas: UIBuild.Dialogs);
        var comment = UIBuild.Paragraph(w, "CommentLabel", "", 28, 520, 100, 0, 60);
        var band = UIBuild.Sprite(w, "StateBand", "row_band", 520, 150, 3, At(0, -85), sliced: true, atlas: UIBuild.Dialogs);
        // Both state lines sit on the band, at 35 and -25 from its centre, which is -50 and -110
        // in the window.
        var count = UIBuild.Paragraph(band.SceneObject, "TodayCountLabel", "", 28, 480, 50, 0, 35, UIBuild.Teal);
        var remain = UIBuild.Paragraph(band.SceneObject, "ReaminTimeLabel", "", 30, 480, 50, 0, -25);
        var claim = UIBuild.CaptionButton(w, "ClaimButton", "btn_gold", 280, 96, 0, -250);
        var popup = root.AddComponent<FreeMagicStonePopup2>();
        popup.TitleLabel = title;
        popup.SourceSprite = icon;
        popup.CommentLabel = comment;
        popup.TodayCountLabel = count;
        popup.ReaminTimeLabel = remain;
        popup.ButtonLabel = claim.Caption;
        popup.buttonObject = claim.Button.SceneObject;
        // Looks for the sprite on the same object as the button. The popup thus holds the button's
        // object for switching it and its sprite for changing the look.
        popup.ButtonSprite = claim.Button.GetComponent<UISprite>();
        popup.MainBackgroundSprite = f.Card;
        claim.Button.AddClick(popup.ClickButton1);
        cross.AddClick(popup.ExitButton);
    }

    /// <summary>
    /// T picks the popup class; all fields filled below belong to the shared ReelGamblePopup base,
    /// so one builder serves every reel. The number of pictures sets the length of the sprite and
    /// transform arrays.
    /// </summary>
    private static void BuildReel<T>(SceneObject root, string[] pictures, bool common, string titleKey, string product) where T : ReelGamblePopup, new()
    {
        var f = UIBuild.PopupWindow(root, 580, 700, cardTakesTouches: true);
        var w = f.Window;
        var title = UIBuild.Ribbon(w, "TitleLabel", 440, 337);
        title.Text = UIBuild.Text(titleKey);
        UIBuild.Font(title);
        var box = UIBuild.Sprite(w, "Product", null, 110, 110, 4, At(0, 215));
        // The product picture belongs to the store's atlas, which is loaded by path. The sprite is
        // therefore made without a name and gets its atlas first, then its picture.
        box.Atlas = Resources.Load<UIAtlas>("UI/Store");
        box.SpriteName = product;
        // The reel sits at the window's centre: its clip region is kept there.
        var window = UIBuild.Sprite(w, "EquipBackgroundSprite", "frame_slot", 176, 176, 4, At(0, 0), sliced: true);
        var clip = UIBuild.Child(w, "Reel", At(0, 0));
        var panel = clip.AddComponent<UIPanel>();
        panel.Clipping = UIClipping.Rect;
        // The region is centred on the panel and 160 square, so it lies 8 inside the 176 frame on
        // each side, and a 140 picture at rest shows whole with 10 to spare. Pictures moved beyond
        // it are cut off.
        panel.BaseClipRegion = new System.Numerics.Vector4(0, 0, 160, 160);
        var sprites = new UISprite?[pictures.Length];
        var transforms = new Transform?[pictures.Length];
        for (int i = 0; i < pictures.Length; i++)
        {
            // No position is given, so the pictures are not laid out here; the popup receives
            // their transforms and can place and move them.
            var s = UIBuild.Sprite(clip, "Kind" + i, null, 140, 140, 5);
            s.Atlas = common ? UIBuild.Atlas : UIBuild.AtlasOf(pictures[i]);
            s.SpriteName = pictures[i];
            // The same index in both arrays means the same picture: one entry to change its look,
            // the other to move it.
            sprites[i] = s;
            transforms[i] = s.Transform;
        }
        var digits = new UILabel?[6];
        UIBuild.Sprite(w, "CountBand", "row_band", 420, 90, 3, At(0, -145), sliced: true, atlas: UIBuild.Dialogs);
        for (int k = 0; k < 6; k++)
        {
            // Digit 0 is the rightmost: x runs 125, 75, 25, -25, -75, -125 as k goes from 0 to 5.
            // An index is thus a power of ten, and six places hold counts up to 999999.
            var l = UIBuild.Paragraph(w, "Digit" + k, "", 52, 56, 76, 125 - k * 50, -145, UIBuild.Amber, 5);
            Outline(l);
            digits[k] = l;
        }
        var result = UIBuild.Paragraph(w, "GetLabel", "", 28, 520, 70, 0, -225);
        var get = UIBuild.CaptionButton(w, "GetButton", "btn_gold", 260, 88, 0, -295);
        var popup = root.AddComponent<T>();
        popup.EquipBackgroundSprite = window;
        popup.EquipmentMaterialSprites = sprites;
        popup.EquipmentMaterialsTransform = transforms;
        popup.CellPanel = panel;
        popup.MaterialCountLabel = digits;
        popup.GetLabel = result;
        popup.GetButtonLabel = get.Caption;
        popup.MainBackgroundSprite = f.Card;
        get.Button.AddClick(popup.GetMaterial);
    }

    internal static void BuildGoldBuy(SceneObject root)
    {
        var f = UIBuild.PopupWindow(root, 580, 620, cardTakesTouches: true);
        var w = f.Window;
        // Light and coin share one centre, with the light given the lower layer number, so it
        // shines from behind. The popup gets the light twice, as a scene object and as a sprite,
        // but the coin just as a transform.
        var light = UIBuild.Sprite(w, "BackLight", "gold_backlight", 360, 360, 3, At(0, 110), atlas: UIBuild.Dialogs);
        var gold = UIBuild.Sprite(w, "GoldSprite", "ui_cash_8", 170, 170, 5, At(0, 110), atlas: UIBuild.Dialogs);
        var band = UIBuild.Sprite(w, "GoldBand", "row_band", 480, 90, 4, At(0, -120), sliced: true, atlas: UIBuild.Dialogs);
        var label = UIBuild.Paragraph(band.SceneObject, "GoldLabel", "", 32, 450, 70, 0, 2);
        var close = UIBuild.CaptionButton(w, "CloseButton", "btn_teal", 260, 88, 0, -235);
        var popup = root.AddComponent<GoldBuyPopup>();
        popup.GoldSprite = gold.Transform;
        popup.GoldLabel = label;
        popup.BackLight = light.SceneObject;
        popup.Sprite = light;
        popup.CloseLabel = close.Caption;
        popup.MainBackgroundSprite = f.Card;
        close.Button.AddClick(popup.CompleteButtonClick);
    }
}
