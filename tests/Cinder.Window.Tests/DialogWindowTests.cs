/*
 * Opens the dialogs one after another in a real window, once in English and once in Japanese, and
 * judges each from its screenshot. For each language a new window is made, the player's data is
 * reset and the texts are loaded before the first popup is created. The local function Show then
 * creates a popup, fills it, lets it settle, checks card and label pixels, and closes it before
 * the next one opens. A last pass compares neighbouring shots, so the order of the Show calls
 * matters to the result.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using TQPopup;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Window.Tests;

/// <summary>Every dialog in the real window, in two languages, as a player sees it at 720 x 1280.</summary>
public class DialogWindowTests
{
    private static bool Dark(Color32 c) => c.R < 110 && c.G < 90 && c.B < 110;

    [WindowFact]
    public void Each_dialog_draws_its_card_texts_and_buttons_in_english_and_in_japanese()
    {
        foreach (var (code, name) in new[] { (TQCountryCode.US, "en"), (TQCountryCode.JP, "ja") })
        {
            using var w = new WindowEngine();
            WindowKit.PlayerLook();
            // The language goes into the preferences as well as into m_eCountryCode below, and
            // both are in place before the texts are read and initialised.
            Prefs.SetInt(TQTextLanguage.TextManager.LanguagePreference, (int)code);
            var dm = DataManager.instance;
            dm.DataAllReset();
            dm.LocalDataRead();
            dm.m_eCountryCode = code;
            dm.ReadTextData();
            TQTextLanguage.TextManager.instance.TextInitialize();
            dm.ReadDataFile(false, null);
            dm.PlayRewardInitialize();
            dm.UniqueID = "7f3c-22";
            DialogTemplates.Register();
            var layer = WindowKit.Layer();
            w.Step(2);
            var texts = TQTextLanguage.TextManager.instance;
            var popups = layer.Popups;

            // The two lists grow together: kinds[i] is the type seen in shots[i]. They start empty
            // for each language, so shots are compared only within one language.
            var shots = new List<Picture>();
            var kinds = new List<PopupType>();
            // The set-up action runs before any frame is stepped, so the texts and values it gives
            // are in the popup by the time of the shot. The shot count numbers the picture, the
            // first in English being dialog-00-SelectPopup-en.png.
            void Show(PopupType type, Action<PopupBase>? setUp = null)
            {
                var popup = popups.CreatePopup<PopupBase>(type)!;
                Assert.NotNull(popup);
                setUp?.Invoke(popup);
                w.Step(40);
                var shot = w.Shot($"dialog-{shots.Count:00}-{type}-{name}.png");
                shots.Add(shot);
                kinds.Add(type);
                Assert.True(shot.AllOpaque());
                var card = WindowKit.Box(popup.MainBackgroundSprite!);
                Assert.True(card.Width > 500 && card.Height > 400, $"{type}: the card is {card.Width} x {card.Height}");
                // At least a quarter of the card must be light: a card of 600 x 500 needs more
                // than 75000 such pixels, which a missing or dark background would not reach.
                int cream = shot.Count(card, c => c.R > 200 && c.G > 180 && c.B > 150);
                Assert.True(cream > card.Width * card.Height * 0.25, $"{type} {name}: {cream} cream pixels on the card");
                // Every shown label with text left strokes of its own colour on the screen.
                foreach (var label in popup.SceneObject.GetComponentsInChildren<UILabel>())
                {
                    // Hidden and empty labels draw nothing, so they would fail the stroke count
                    // below without being wrong.
                    if (!label.SceneObject.ActiveInHierarchy || label.Text.Length == 0) continue;
                    var box = WindowKit.Box(label);
                    var ink = label.Color.ToColor32();
                    // The three channel differences are added up, so an edge pixel off by 25 in
                    // each channel (75) still counts as ink and one off by 30 in each (90) does
                    // not.
                    int strokes = shot.Count(box, c => Math.Abs(c.R - ink.R) + Math.Abs(c.G - ink.G) + Math.Abs(c.B - ink.B) < 90);
                    Assert.True(strokes > 15, $"{type} {name}: {label.SceneObject.Name} (\"{label.Text}\") drew {strokes} pixels");
                }
                // Closing takes several frames, and the popup stays in PopupList until it is done;
                // waiting keeps it out of the next dialog's shot.
                popup.ClosePopup();
                // Closed once its closing animation has run (at most 40 frames); the next one opens then.
                Assert.True(w.StepUntil(() => !popups.PopupList.Contains(popup), 40), $"{type} {name}: still open 40 frames after closing");
            }

            Show(PopupType.SelectPopup, p => ((SelectPopup)p).Setting(texts.GetText(TextKeys.BonusGetText),
                texts.GetText(TextKeys.PlayRewardMoreGetText), false, null, null, true));
            Show(PopupType.ReviewPopup, p =>
            {
                var r = (ReviewPopup)p;
                r.Setting("", texts.GetText(TextKeys.FirstReviewCommonText), false, null, null);
                r.ButtonTextSetting(TextKeys.FirstReviewYesButtonText, TextKeys.FirstReviewNoButtonText);
            });
            Show(PopupType.CheckTextPopup, p => ((CheckTextPopup)p).Setting(string.Format(texts.GetText(TextKeys.Skill23Refund), 3, 60)));
            Show(PopupType.ExitPopup);
            Show(PopupType.AppUpdatePopup);
            Show(PopupType.VocPopup);
            Show(PopupType.BuffAdPopup, _ => { });
            // The popup is given no set-up, so the buff type has to be in DataManager before Show
            // creates it. The call above shows the same dialog with the type the reset left; two
            // neighbours of one kind are not compared with each other.
            dm.m_eNowBuffType = StoreBuffType.AutoHeal;
            Show(PopupType.BuffAdPopup);
            Show(PopupType.HudleRewardPopup, p => ((HudleRewardPopup)p).RewardSetting(
            [
                new() { eRewardType = HudleRewardType.Gold, eRewardValue = 50000 },
                new() { eRewardType = HudleRewardType.WeaponMaterial, eRewardValue = 10 },
                new() { eRewardType = HudleRewardType.ShieldMaterial, eRewardValue = 10 },
                new() { eRewardType = HudleRewardType.MagicStone, eRewardValue = 30 },
            ]));
            // Setting reads the state of DataManager, so the time is changed before each Show: the
            // same dialog is drawn at 25 and then at 90.
            dm.PlayRewardTime = 25;
            Show(PopupType.PlayRewardPopup, p => ((PlayRewardPopup)p).Setting());
            dm.PlayRewardTime = 90;
            Show(PopupType.PlayRewardPopup, p => ((PlayRewardPopup)p).Setting());
            Show(PopupType.PreferencesPopup, p => ((PreferencesPopup)p).Setting());
            // This second showing calls SoundButtonClick in place of Setting, so the dialog is
            // also checked in the state that click leaves.
            Show(PopupType.PreferencesPopup, p => ((PreferencesPopup)p).SoundButtonClick());
            Show(PopupType.LanguagePopup);

            // The dialogs do not all look alike.
            for (int i = 1; i < shots.Count; i++)
                if (kinds[i] != kinds[i - 1])
                    Assert.True(shots[i].DifferenceFrom(shots[i - 1]) > 0.005, $"{name}: dialog {i} looks like dialog {i - 1}");
        }
    }
}
