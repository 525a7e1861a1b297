using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using K = Cinder.Game.Presentation.DialogKit;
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
    internal static void BuildEquipmentMaterial(SceneObject root) =>
        BuildReel<EquipmentMaterialPopup>(root, ["equipment_ui_11", "equipment_ui_12", "equipment_ui_13", "equipment_ui_14"], false, "Store_Cash_6_Title", "ui_cash_15");

    internal static void BuildRuneBuy(SceneObject root) =>
        BuildReel<RuneBuyPopup>(root, ["ui_runic_1", "ui_runic_2", "ui_runic_3", "ui_runic_4", "ui_runic_5"], true, "Store_Cash_7_Title", "ui_cash_16");

    private static Vector3 At(float x, float y) => new(x, y, 0);

    private static void Outline(UILabel l)
    {
        l.Effect = UILabelEffect.Outline8;
        l.EffectColor = K.Ink;
        l.EffectDistance = new Vector2(2, 2);
    }

    /// <summary>A band with a caption on the left and an amount on the right.</summary>
    private static (UILabel Caption, UILabel Amount) AmountRow(SceneObject parent, string name, float y, string icon)
    {
        var band = K.Sprite(parent, name + "Band", "row_band", 560, 76, 3, At(0, y), sliced: true);
        var caption = K.Text(band.SceneObject, name + "Label", "", 28, 280, 56, -120, 2);
        caption.Alignment = UILabelAlignment.Left;
        K.Sprite(band.SceneObject, name + "Icon", icon, 44, 44, 5, At(70, 2));
        var amount = K.Text(band.SceneObject, name + "GoldLabel", "", 32, 180, 56, 180, 2, K.Amber);
        amount.Alignment = UILabelAlignment.Right;
        Outline(amount);
        return (caption, amount);
    }

    internal static void BuildTreasure(SceneObject root)
    {
        var f = K.Window(root, 640, 860);
        var w = f.Window;
        var title = K.Ribbon(w, "TitleLabel", 460, 412);
        K.Sprite(w, "Chest", "treasure_box", 200, 150, 4, At(0, 285));
        var plain = AmountRow(w, "Gold", 165, "icon_coin");
        var ad = AmountRow(w, "AdAfter", 80, "icon_coin");
        var stones = AmountRow(w, "MagicStoneUse", -5, "icon_gem");
        K.Sprite(w, "UpgradeBand", "row_band", 560, 170, 3, At(0, -145), sliced: true);
        var upgrade = K.Text(w, "UpgradeLabel", "", 26, 520, 150, 0, -145);

        var stoneButton = K.Button(w, "MagicStoneButton", "btn_teal", 186, 92, -196, -330, fontSize: 28);
        var get = K.Button(w, "GetButton", "btn_gray", 186, 92, 0, -330, fontSize: 28);
        var adButton = K.Button(w, "ADButton", "btn_gold", 186, 92, 196, -330, fontSize: 28);
        var get2 = K.Button(w, "GetButton2", "btn_gray", 250, 92, -140, -330);
        var ad2 = K.Button(w, "ADButton2", "btn_gold", 250, 92, 140, -330);
        K.Sprite(stoneButton.Button.SceneObject, "StoneIcon", "icon_gem", 34, 34, 8, At(-70, 28));
        K.Sprite(adButton.Button.SceneObject, "AdIcon", "icon_video", 38, 38, 8, At(-70, 28));
        K.Sprite(ad2.Button.SceneObject, "AdIcon", "icon_video", 38, 38, 8, At(-100, 28));

        var popup = root.AddComponent<TreasurePopup>();
        popup.TitleLabel = title;
        (popup.GoldLabel, popup.GoldGoldLabel) = plain;
        (popup.AdAfterLabel, popup.AdAfterGoldLabel) = ad;
        (popup.MagicStoneUseLabel, popup.MagicStoneGoldLabel) = stones;
        popup.UpgradeLabel = upgrade;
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
        stoneButton.Button.AddClick(popup.MagicStoneClick);
        get.Button.AddClick(popup.GetButtonClick);
        get2.Button.AddClick(popup.GetButtonClick);
        adButton.Button.AddClick(popup.AdButtonClick);
        ad2.Button.AddClick(popup.AdButtonClick);
    }

    internal static void BuildOfflineMoney(SceneObject root)
    {
        var f = K.Window(root, 580, 560);
        var w = f.Window;
        K.Sprite(w, "Coins", "icon_coin", 120, 120, 4, At(0, 170));
        var text = K.Text(w, "TextLabel", "", 30, 500, 120, 0, 40);
        var band = K.Sprite(w, "MoneyBand", "row_band", 460, 90, 3, At(0, -80), sliced: true);
        var money = K.Text(band.SceneObject, "MoneyLabel", "", 48, 420, 70, 0, 2, K.Amber);
        Outline(money);
        var ok = K.Button(w, "OkButton", "btn_teal", 260, 88, 0, -200);
        var popup = root.AddComponent<OfflineMoneyPopup>();
        popup.TextLabel = text;
        popup.MoneyLabel = money;
        popup.OkLabel = ok.Caption;
        popup.MainBackgroundSprite = f.Card;
        ok.Button.AddClick(popup.ClickYesButton);
    }

    internal static void BuildFreeStoneHub(SceneObject root)
    {
        var f = K.Window(root, 640, 820);
        var w = f.Window;
        var title = K.Ribbon(w, "TitleLabel", 460, 397);
        var cross = K.CloseCross(w, 290, 380);
        var popup = root.AddComponent<FreeMagicStonePopup>();
        popup.TitleLabel = title;
        string[] icons = ["icon_factory", "icon_video", "icon_offerwall"];
        Action[] clicks = [popup.ClickButton1, popup.ClickButton2, popup.ClickButton3];
        for (int i = 0; i < 3; i++)
        {
            float y = 215 - i * 215;
            var band = K.Sprite(w, "Button" + (i + 1), "row_band", 580, 190, 3, At(0, y), sliced: true);
            UIBuild.Press(band).AddClick(clicks[i]);
            K.Sprite(band.SceneObject, "Icon", icons[i], 120, 120, 5, At(-205, 0));
            var t = K.Text(band.SceneObject, "TitleLabel", "", 34, 380, 50, 70, 45, K.Ember);
            t.Alignment = UILabelAlignment.Left;
            var c = K.Text(band.SceneObject, "CommentLabel", "", 26, 380, 90, 70, -25);
            c.Alignment = UILabelAlignment.Left;
            popup.ButtonTitleLabels[i] = t;
            popup.ButtonCommentLabels[i] = c;
            if (i < 2)
            {
                var badge = K.Sprite(band.SceneObject, "Noti", "badge_dot", 44, 44, 8, At(260, 65));
                badge.SceneObject.SetActive(false);
                popup.NotiSprites[i] = badge.SceneObject;
            }
        }
        popup.MainBackgroundSprite = f.Card;
        cross.AddClick(popup.ExitButton);
    }

    internal static void BuildFreeStoneDetail(SceneObject root)
    {
        var f = K.Window(root, 600, 700);
        var w = f.Window;
        var title = K.Ribbon(w, "TitleLabel", 440, 337);
        var cross = K.CloseCross(w, 270, 320);
        var icon = K.Sprite(w, "SourceSprite", "icon_factory", 150, 150, 4, At(0, 195));
        var comment = K.Text(w, "CommentLabel", "", 28, 520, 100, 0, 60);
        var band = K.Sprite(w, "StateBand", "row_band", 520, 150, 3, At(0, -85), sliced: true);
        var count = K.Text(band.SceneObject, "TodayCountLabel", "", 28, 480, 50, 0, 35, K.Teal);
        var remain = K.Text(band.SceneObject, "ReaminTimeLabel", "", 30, 480, 50, 0, -25);
        var claim = K.Button(w, "ClaimButton", "btn_gold", 280, 96, 0, -250);
        var popup = root.AddComponent<FreeMagicStonePopup2>();
        popup.TitleLabel = title;
        popup.SourceSprite = icon;
        popup.CommentLabel = comment;
        popup.TodayCountLabel = count;
        popup.ReaminTimeLabel = remain;
        popup.ButtonLabel = claim.Caption;
        popup.buttonObject = claim.Button.SceneObject;
        popup.ButtonSprite = claim.Button.GetComponent<UISprite>();
        popup.MainBackgroundSprite = f.Card;
        claim.Button.AddClick(popup.ClickButton1);
        cross.AddClick(popup.ExitButton);
    }

    private static void BuildReel<T>(SceneObject root, string[] pictures, bool common, string titleKey, string product) where T : ReelGamblePopup, new()
    {
        var f = K.Window(root, 580, 700);
        var w = f.Window;
        var title = K.Ribbon(w, "TitleLabel", 440, 337);
        title.Text = UIBuild.Text(titleKey);
        UIBuild.Font(title);
        var box = K.Sprite(w, "Product", null, 110, 110, 4, At(0, 215));
        box.Atlas = Resources.Load<UIAtlas>("UI/Store");
        box.SpriteName = product;
        // The reel sits at the window's centre: its clip region is kept there.
        var window = K.Sprite(w, "EquipBackgroundSprite", "frame_slot", 176, 176, 4, At(0, 0), sliced: true);
        var clip = UIBuild.Child(w, "Reel", At(0, 0));
        var panel = clip.AddComponent<UIPanel>();
        panel.Clipping = UIClipping.Rect;
        panel.BaseClipRegion = new System.Numerics.Vector4(0, 0, 160, 160);
        var sprites = new UISprite?[pictures.Length];
        var transforms = new Transform?[pictures.Length];
        for (int i = 0; i < pictures.Length; i++)
        {
            var s = K.Sprite(clip, "Kind" + i, null, 140, 140, 5);
            s.Atlas = common ? UIBuild.Atlas : K.AtlasOf(pictures[i]);
            s.SpriteName = pictures[i];
            sprites[i] = s;
            transforms[i] = s.Transform;
        }
        var digits = new UILabel?[6];
        K.Sprite(w, "CountBand", "row_band", 420, 90, 3, At(0, -145), sliced: true);
        for (int k = 0; k < 6; k++)
        {
            var l = K.Text(w, "Digit" + k, "", 52, 56, 76, 125 - k * 50, -145, K.Amber, 5);
            Outline(l);
            digits[k] = l;
        }
        var result = K.Text(w, "GetLabel", "", 28, 520, 70, 0, -225);
        var get = K.Button(w, "GetButton", "btn_gold", 260, 88, 0, -295);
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
        var f = K.Window(root, 580, 620);
        var w = f.Window;
        var light = K.Sprite(w, "BackLight", "gold_backlight", 360, 360, 3, At(0, 110));
        var gold = K.Sprite(w, "GoldSprite", "ui_cash_8", 170, 170, 5, At(0, 110));
        var band = K.Sprite(w, "GoldBand", "row_band", 480, 90, 4, At(0, -120), sliced: true);
        var label = K.Text(band.SceneObject, "GoldLabel", "", 32, 450, 70, 0, 2);
        var close = K.Button(w, "CloseButton", "btn_teal", 260, 88, 0, -235);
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
