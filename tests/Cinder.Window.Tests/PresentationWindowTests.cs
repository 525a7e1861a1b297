using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;

namespace Cinder.Window.Tests;

public class PresentationWindowTests
{
    private sealed class TitleView : SceneBase { }

    private static RectF Box(UIWidget w)
    {
        var c = w.WorldCorners;
        var a = UIRoot.ToolkitToDesign(new Vector2(c[0].X, c[0].Y));
        var b = UIRoot.ToolkitToDesign(new Vector2(c[2].X, c[2].Y));
        return RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static int Count(Picture p, RectF box, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)box.Y); y < Math.Min(p.Height, (int)box.YMax); y++)
        for (int x = Math.Max(0, (int)box.X); x < Math.Min(p.Width, (int)box.XMax); x++)
            if (test(p.AtDesign(x, y))) n++;
        return n;
    }

    [WindowFact]
    public void A_text_popup_over_a_toast_over_the_loading_cover_in_korean_and_in_french()
    {
        foreach (var (code, name) in new[] { (DefineEnum.TQCountryCode.KR, "korean"), (DefineEnum.TQCountryCode.FR, "french") })
        {
            using var w = new WindowEngine();
            Time.TargetFrameRate = 60; // the tweens run on real time: let them see a player's frames
            RenderSystem.ClearColor = Color.FromBytes(0x3d, 0x2a, 0x5c);
            // The logo scene's language steps, with the choice stored.
            Prefs.SetInt(TQTextLanguage.TextManager.LanguagePreference, (int)code);
            var dm = DataManager.instance;
            dm.m_eCountryCode = (DefineEnum.TQCountryCode)Prefs.GetInt(TQTextLanguage.TextManager.LanguagePreference);
            dm.ReadTextData();
            var texts = TQTextLanguage.TextManager.instance;
            texts.TextInitialize();

            var root = UIRoot.Create();
            var title = new Cinder.Engine.Scene.SceneObject("TitleView").AddComponent<TitleView>();
            var layer = PresentationLayer.Build(root, title, null);
            w.Step(2);
            layer.Scenes.SceneChange(DefineEnum.SceneType.Game, true); // no game view: the cover stays up
            w.Step(2);
            layer.Popups.CreateToast(texts.GetText(TextKeys.MagicStoneLack), false);
            w.Step(10);
            layer.Popups.CreateTextPopup(texts.GetText(TextKeys.RebootText), false, DefineEnum.PopupAddType.Overlap);
            w.Step(30);
            var shot = w.Shot($"popup-toast-cover-{name}.png");

            Assert.True(shot.AllOpaque());
            Assert.True(shot.DistinctColours() > 150, $"{name}: only {shot.DistinctColours()} colours");
            var popup = (TextPopup)layer.Popups.PopupList[0];
            var toast = layer.Popups.ToastPopups.Storage[1]!;
            Assert.True(toast.SceneObject.ActiveSelf);

            // The card is cream, and its message and button caption left strokes in their boxes.
            var card = Box(popup.MainBackgroundSprite!);
            var cream = Count(shot, card, c => c.R > 200 && c.G > 180 && c.B > 150);
            Assert.True(cream > card.Width * card.Height * 0.3, $"{name}: the card shows {cream} cream pixels");
            var message = Box(popup.TextLabel!);
            Assert.True(Count(shot, message, c => c.R < 110 && c.G < 90 && c.B < 110) > 200, $"{name}: no dark strokes of the message");
            Assert.True(popup.TextLabel!.PrintedSize.X > 150);

            // The toast's bar lies under the card, its ends showing beside it; the cover's shutters show around both, dimmed.
            var bar = Box(toast.BackgroundSprite!);
            var leftEnd = RectF.FromMinMax(bar.X + 4, bar.Y + 20, card.X - 4, bar.YMax - 20);
            Assert.True(leftEnd.Width > 10, $"{name}: the toast is no wider than the card");
            Assert.True(Count(shot, leftEnd, c => c.R < 60 && c.G < 50 && c.B < 70) > leftEnd.Width * leftEnd.Height * 0.6,
                $"{name}: the toast's end does not show beside the card");
            Assert.Contains(layer.Popups.PopupList, p => p == popup);
            Assert.True(toast.m_Panel!.SortingOrder > 11 && toast.m_Panel.SortingOrder < popup.m_Panel!.SortingOrder);
            var side = new RectF(8, 200, 60, 200);
            Assert.True(Count(shot, side, c => c.B > c.R + 5 || (c.R > 40 && c.G > 40)) > 1000, $"{name}: the cover does not show at the side");
        }
    }

    [WindowFact]
    public void The_sliding_cover_closes_over_the_view_in_each_of_its_pictures()
    {
        using var w = new WindowEngine();
        Time.TargetFrameRate = 60;
        RenderSystem.ClearColor = Color.FromBytes(0x3d, 0x2a, 0x5c);
        var root = UIRoot.Create();
        var layer = PresentationLayer.Build(root, new Cinder.Engine.Scene.SceneObject("TitleView").AddComponent<TitleView>(), null);
        w.Step(2);
        var open = w.Shot("cover-open.png");
        Picture? previous = null;
        for (int picture = 0; picture < 3; picture++)
        {
            layer.Scenes.loadingWallSetting(picture);
            layer.Scenes.ChangeView(null, null);
            w.Step(30); // 0.5 s: closed, the load not yet called
            var shot = w.Shot($"cover-{TQSceneManager.WallPictures[picture]}.png");
            Assert.True(shot.DistinctColours() > 20, $"{TQSceneManager.WallPictures[picture]}: {shot.DistinctColours()} colours");
            Assert.True(shot.DifferenceFrom(open) > 0.9, "the cover does not cover the view");
            if (previous != null) Assert.True(shot.DifferenceFrom(previous) > 0.5, "two pictures look the same");
            previous = shot;
            w.Step(150); // opens again and rests
        }
        Assert.True(w.Shot("cover-open-again.png").DifferenceFrom(open) < 0.01, "the cover did not slide away");
    }
}
