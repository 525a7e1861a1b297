/*
 * Draws the popup, toast and loading cover in a real window and judges them by the pixels of
 * screenshots. Both tests open a WindowEngine, apply WindowKit.PlayerLook, take the layer from
 * WindowKit.Layer and step frames between actions, because a picture shows only what the stepped
 * frames have drawn. One test stacks the three in Korean and in French and checks colours and
 * sorting order. The other closes and opens the cover once per picture and compares whole
 * screenshots.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;

namespace Cinder.Window.Tests;

public class PresentationWindowTests
{
    [WindowFact]
    public void A_text_popup_over_a_toast_over_the_loading_cover_in_korean_and_in_french()
    {
        foreach (var (code, name) in new[] { (DefineEnum.TQCountryCode.KR, "korean"), (DefineEnum.TQCountryCode.FR, "french") })
        {
            // Declared inside the loop, so the window is disposed at the end of each pass and
            // French starts on a window of its own.
            using var w = new WindowEngine();
            WindowKit.PlayerLook();
            // The logo scene's language steps, with the choice stored.
            Prefs.SetInt(TQTextLanguage.TextManager.LanguagePreference, (int)code);
            var dm = DataManager.instance;
            // The country code is set before the texts are read and initialised, so that GetText
            // below answers in this pass's language.
            dm.m_eCountryCode = (DefineEnum.TQCountryCode)Prefs.GetInt(TQTextLanguage.TextManager.LanguagePreference);
            dm.ReadTextData();
            var texts = TQTextLanguage.TextManager.instance;
            texts.TextInitialize();

            var layer = WindowKit.Layer();
            w.Step(2);
            layer.Scenes.SceneChange(DefineEnum.SceneType.Game, true); // no game view: the cover stays up
            w.Step(2);
            layer.Popups.CreateToast(texts.GetText(TextKeys.MagicStoneLack), false);
            w.Step(10);
            layer.Popups.CreateTextPopup(texts.GetText(TextKeys.RebootText), false, DefineEnum.PopupAddType.Overlap);
            // The toast is 40 frames old at the shot, 10 before the popup and 30 after, and must
            // still be up then.
            w.Step(30);
            var shot = w.Shot($"popup-toast-cover-{name}.png");

            Assert.True(shot.AllOpaque());
            Assert.True(shot.DistinctColours() > 150, $"{name}: only {shot.DistinctColours()} colours");
            var popup = (TextPopup)layer.Popups.PopupList[0];
            var toast = layer.Popups.ToastPopups.Storage[1]!;
            Assert.True(toast.SceneObject.ActiveSelf);

            // The card is cream, and its message and button caption left strokes in their boxes.
            var card = WindowKit.Box(popup.MainBackgroundSprite!);
            var cream = shot.Count(card, c => c.R > 200 && c.G > 180 && c.B > 150);
            Assert.True(cream > card.Width * card.Height * 0.3, $"{name}: the card shows {cream} cream pixels");
            var message = WindowKit.Box(popup.TextLabel!);
            Assert.True(shot.Count(message, c => c.R < 110 && c.G < 90 && c.B < 110) > 200, $"{name}: no dark strokes of the message");
            Assert.True(popup.TextLabel!.PrintedSize.X > 150);

            // The toast's bar lies under the card, its ends showing beside it; the cover's shutters show around both, dimmed.
            var bar = WindowKit.Box(toast.BackgroundSprite!);
            // The strip of the toast left of the card, trimmed by 4 at the sides and 20 at top and
            // bottom. With the bar at X 20 and the card at X 60 it runs from 24 to 56, 32 wide.
            // The check below needs more than 10, so the bar must stick out by more than 18.
            var leftEnd = RectF.FromMinMax(bar.X + 4, bar.Y + 20, card.X - 4, bar.YMax - 20);
            Assert.True(leftEnd.Width > 10, $"{name}: the toast is no wider than the card");
            Assert.True(shot.Count(leftEnd, c => c.R < 60 && c.G < 50 && c.B < 70) > leftEnd.Width * leftEnd.Height * 0.6,
                $"{name}: the toast's end does not show beside the card");
            Assert.Contains(layer.Popups.PopupList, p => p == popup);
            // Both comparisons are strict: a toast sharing the popup's order would fail even if
            // the picture happened to look right.
            Assert.True(toast.m_Panel!.SortingOrder > 11 && toast.m_Panel.SortingOrder < popup.m_Panel!.SortingOrder);
            var side = new RectF(8, 200, 60, 200);
            Assert.True(shot.Count(side, c => c.B > c.R + 5 || (c.R > 40 && c.G > 40)) > 1000, $"{name}: the cover does not show at the side");
        }
    }

    [WindowFact]
    public void The_sliding_cover_closes_over_the_view_in_each_of_its_pictures()
    {
        using var w = new WindowEngine();
        WindowKit.PlayerLook();
        var layer = WindowKit.Layer();
        w.Step(2);
        var open = w.Shot("cover-open.png");
        Picture? previous = null;
        for (int picture = 0; picture < 3; picture++)
        {
            layer.Scenes.loadingWallSetting(picture);
            layer.Scenes.ChangeView(null, null);
            // Half a second at 60 frames a second, so the 150 frames at the end of the pass give
            // the cover 2.5 s to open before the next picture.
            w.Step(30); // 0.5 s: closed, the load not yet called
            var shot = w.Shot($"cover-{TQSceneManager.WallPictures[picture]}.png");
            Assert.True(shot.DistinctColours() > 20, $"{TQSceneManager.WallPictures[picture]}: {shot.DistinctColours()} colours");
            Assert.True(shot.DifferenceFrom(open) > 0.9, "the cover does not cover the view");
            // The first pass has nothing to compare with; after that picture 1 is held against 0
            // and picture 2 against 1.
            if (previous != null) Assert.True(shot.DifferenceFrom(previous) > 0.5, "two pictures look the same");
            previous = shot;
            w.Step(150); // opens again and rests
        }
        Assert.True(w.Shot("cover-open-again.png").DifferenceFrom(open) < 0.01, "the cover did not slide away");
    }
}
