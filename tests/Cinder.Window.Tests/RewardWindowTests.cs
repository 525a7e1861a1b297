/*
 * Opens the reward screens one after another on a single loaded game view and checks on
 * screenshots that they drew. Both tests hand a language and a file-name tag to Run, which fixes
 * the network clock, seeds the player and then alternates two local helpers: Shot settles, saves
 * and checks a picture, CloseAll clears the popups for the next screen. The developer setting and
 * the clock hooks are static, so a finally block resets them even when an assertion fails.
 */
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using TQPopup;

namespace Cinder.Window.Tests;

/// <summary>The reward, gamble and offerwall screens in the real window, in English and Korean.</summary>
public class RewardWindowTests
{
    /// <summary>
    /// Only lower bounds, so plain white counts as cream too.
    /// </summary>
    private static bool Cream(Color32 c) => c.R > 215 && c.G > 195 && c.B > 160;

    /// <summary>Cream covers a good part of the screen's middle: a card is up.</summary>
    private static bool CardUp(Picture p)
    {
        int cream = 0, all = 0;
        for (int x = 160; x <= 560; x += 40)
            for (int y = 440; y <= 840; y += 40, all++)
                if (Cream(p.AtDesign(x, y))) cream++;
        // The grid is 11 by 11 points around (360, 640), 121 in all. A quarter must be cream: 31
        // points pass (124 >= 121), 30 do not (120).
        return cream * 4 >= all;
    }

    [WindowFact]
    public void In_English_the_reward_popups_draw_their_cards_and_texts() => Run(DefineEnum.TQCountryCode.US, "en");

    [WindowFact]
    public void In_Korean_the_reward_popups_draw_their_cards_and_texts() => Run(DefineEnum.TQCountryCode.KR, "ko");

    private static void Run(DefineEnum.TQCountryCode language, string tag)
    {
        using var w = new WindowEngine();
        Settings.Set(GameMain.DeveloperToolsSetting, "true");
        var now = new DateTime(2026, 12, 26, 20, 0, 0);
        var oldNow = DataManager.NetworkTimeNow;
        var oldLoaded = DataManager.NetworkTimeLoaded;
        DataManager.NetworkTimeNow = () => now;
        DataManager.NetworkTimeLoaded = () => true;
        try
        {
            // Disposed on leaving the try block, so the game view goes while the fixed clock is
            // still in place, and before the window does.
            using var game = new GameViewSession(w, 60, d =>
            {
                d.m_eCountryCode = language;
                TQTextLanguage.TextManager.instance.TextInitialize();
                d.m_nMagicStone = 12;
                d.ComebackRewardFlag = true;
                // Measured from the fixed clock, so the gap is 95 minutes on every run, whatever
                // the real time is.
                d.ServerRealTime = now.AddMinutes(-95);
            });
            var view = game.View;
            var dm = DataManager.instance;
            var popups = PopupManager.instance;
            w.Step(30);

            void Shot(string name)
            {
                w.Step(40);
                var p = w.Shot($"{name}-{tag}.png");
                Assert.True(p.DistinctColours() > 60, $"{name} looks blank");
                Assert.True(CardUp(p), $"{name}: no card at the centre");
            }
            // Lifts the pause as well as closing the popups, so the next screen starts with the
            // game running.
            void CloseAll()
            {
                popups.CloseAllPopup();
                dm.GamePause(false);
                w.Step(40);
            }

            dm.m_nWaveInMaxGoldCount = 1234;
            view.CreateTreasureBox();
            w.Step(5);
            view.TreasureBackupObject!.GetComponent<TreasureScript>()!.ClickTreasure();
            Shot("treasure");
            CloseAll();

            Cinder.Tests.Support.ComponentLookup.Object("ComebackGold").SetActive(true);
            view.ClickComebackGoldButton();
            Shot("comeback");
            CloseAll();

            view.ClickOfferwall();
            Shot("free-stones-hub");
            // Opened without a CloseAll after the hub, so the one below clears both.
            popups.CreatePopup<FreeMagicStonePopup2>(DefineEnum.PopupType.FreeMagicStonePopup2)!.Setting(DefineEnum.FreeFactoryType.MagicStone_AD);
            Shot("free-stones-video");
            CloseAll();

            var m = popups.CreatePopup<EquipmentMaterialPopup>(DefineEnum.PopupType.EquipmentMaterialPopup)!;
            m.Opening(new[] { 10, 50 });
            w.Step(120);
            // Saved without a check while the reel is under way; the checked picture comes 280
            // frames later, 240 here and 40 inside Shot.
            w.Shot($"material-reel-{tag}.png");
            w.Step(60 * 4);
            Shot("material-result");
            CloseAll();
            var r = popups.CreatePopup<RuneBuyPopup>(DefineEnum.PopupType.RuneBuyPopup)!;
            r.Opening(false);
            w.Step(60 * 7);
            Shot("rune-result");
            CloseAll();
            var g = popups.CreatePopup<GoldBuyPopup>(DefineEnum.PopupType.GoldBuyPopup)!;
            g.Opening(400000);
            w.Step(60);
            Shot("gold-chest");
            w.Step(60 * 3);
            CloseAll();

            OfferwallPanel.Show(DesktopOfferwall.FrontPlacement);
            Shot("offerwall");
            // The offerwall is closed through its own Current panel rather than through CloseAll.
            OfferwallPanel.Current!.Close();
            w.Step(10);

            // The panel is looked up before it is activated, hence includeInactive; Single fails
            // if there is none or more than one.
            var cheat = SceneObject.FindObjectsOfType<CheetPopup>(includeInactive: true).Single();
            cheat.SceneObject.SetActive(true);
            w.Step(20);
            Assert.True(w.Shot($"cheat-panel-{tag}.png").DistinctColours() > 60);
        }
        finally
        {
            Settings.Set(GameMain.DeveloperToolsSetting, null);
            DataManager.NetworkTimeNow = oldNow;
            DataManager.NetworkTimeLoaded = oldLoaded;
        }
    }
}
