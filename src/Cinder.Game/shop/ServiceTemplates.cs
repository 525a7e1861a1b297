/*
 * Builds the widget trees of three service popups. Each builder makes a window on the given root,
 * adds its widgets, then adds the popup component, fills its fields and connects the clicks. The
 * component must come before the clicks, because the handlers are its own methods. What happens on
 * a tap is decided in the popup classes.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;

namespace Cinder.Game.Shop;

/// <summary>The templates of the online-service popups: the coupon screen, its result and the sibling-game banner.</summary>
public static class ServiceTemplates
{
    internal static void BuildCoupon(SceneObject root)
    {
        var f = UIBuild.PopupWindow(root, 620, 520, cardTakesTouches: true);
        var title = UIBuild.Ribbon(f.Window, "CouponTitleLabel", 440, 247);
        UIBuild.Sprite(f.Window, "Ticket", "icon_ticket_code", 96, 96, 5, new Vector3(0, 120, 0), atlas: UIBuild.Dialogs);
        var field = UIBuild.Field(f.Window, "CouponLabel", 540, 96, 0, 0, "", 34);
        // Relies on the field having been built with a label; without one this line throws.
        field.Label!.Alignment = UILabelAlignment.Center;
        // Longer input is cut off at 32 characters, so a longer code could not be entered.
        field.CharacterLimit = 32;
        var cancel = UIBuild.CaptionButton(f.Window, "CancelButton", "btn_gray", 250, 88, -135, -170);
        var ok = UIBuild.CaptionButton(f.Window, "OkButton", "btn_teal", 250, 88, 135, -170);
        var popup = root.AddComponent<CouponPopup>();
        popup.CouponLabel = field;
        popup.CouponTitleLabel = title;
        popup.CancelLabel = cancel.Caption;
        popup.OkLabel = ok.Caption;
        popup.MainBackgroundSprite = f.Card;
        // OK goes to the popup's own coupon handler, while cancel closes the popup directly
        // without touching the typed text.
        ok.Button.AddClick(popup.CouponOkClick);
        cancel.Button.AddClick(popup.ClosePopup);
    }

    internal static void BuildCouponText(SceneObject root)
    {
        var f = UIBuild.PopupWindow(root, 620, 640, cardTakesTouches: true);
        var title = UIBuild.Ribbon(f.Window, "TitleLabel", 440, 307);
        var today = UIBuild.Sprite(f.Window, "TodaySprite", "icon_star", 88, 88, 5, new Vector3(0, 200, 0));
        var text = UIBuild.Paragraph(f.Window, "TextLabel", "", 30, 540, 340, 0, 10);
        // A second text over the same area as the first, hidden at the start. Both end at -160,
        // but this one reaches up to 140 and so stays below the star, whose lower edge is at 156,
        // while the plain text reaches 180. The popup gets both labels and the star and can swap
        // them.
        var todayText = UIBuild.Paragraph(f.Window, "TodayLabel", "", 30, 540, 300, 0, -10);
        todayText.SceneObject.SetActive(false);
        var ok = UIBuild.CaptionButton(f.Window, "OkButton", "btn_teal", 260, 88, 0, -240);
        var popup = root.AddComponent<CouponTextPopup>();
        popup.TextLabel = text;
        popup.TodayLabel = todayText;
        popup.TitleLabel = title;
        popup.CloseLabel = ok.Caption;
        popup.TodaySprite = today.SceneObject;
        popup.MainBackgroundSprite = f.Card;
        ok.Button.AddClick(popup.OkButton);
    }

    internal static void BuildBanner(SceneObject root)
    {
        var f = UIBuild.PopupWindow(root, 600, 860, cardTakesTouches: true);
        var banner = UIBuild.Sprite(f.Window, "BannerSprite", "banner_quillmarsh", 560, 760, 5, new Vector3(0, -20, 0), atlas: UIBuild.Dialogs);
        // The whole picture is the button. The cross is centred at 392, above the picture's upper
        // edge at 360, which keeps closing apart from opening the banner.
        var press = UIBuild.Press(banner);
        var close = UIBuild.CloseCross(f.Window, 262, 392);
        var popup = root.AddComponent<BannerPopup>();
        popup.BannerSprite = banner;
        popup.MainBackgroundSprite = f.Card;
        press.AddClick(popup.ClickBannerButton);
        close.AddClick(popup.ExitButton);
    }
}
