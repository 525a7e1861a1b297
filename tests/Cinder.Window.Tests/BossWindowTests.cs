/*
 * Drives the boss stage popups in a real window, first on their own and then through a running
 * game. The first test writes stage records straight into DataManager, opens the list, result and
 * notice popups on a bare layer, and checks the rows, stars and stones they produce. The second
 * starts a game session and taps its way from the lobby to the list, into a fight, to the result
 * and back. Both work on the process-wide DataManager instance, so the values set before a popup
 * is created decide what it shows, and the steps depend on the order they run in.
 */
using Cinder.Engine;
using Cinder.Engine.Widgets;
using TQPopup;

namespace Cinder.Window.Tests;

public class BossWindowTests
{
    /// <summary>Screenshots are kept in this temp folder after the run.</summary>
    private const string ShotFolder = "cinder-boss-shots";

    private static Picture Keep(WindowEngine w, string name) => WindowKit.Keep(w, ShotFolder, name);

    [WindowFact]
    public void The_boss_stage_list_the_result_and_the_boss_notice_draw_in_the_window()
    {
        using var w = new WindowEngine();
        WindowKit.PlayerLook();
        var dm = WindowKit.EnglishPlayer(reset: true);
        dm.BossTicket = 7;

        var layer = WindowKit.Layer();
        w.Step(3);

        // Stages 1 to 3 cleared with their stars and scores: the list shows 4, 3, 2, 1.
        for (int k = 0; k < 3; k++)
        {
            // Index k holds stage k + 1: stage 1 gets 3 stars and 987654321 points, stage 2 gets 2
            // stars and 493827160, stage 3 gets 1 star and 329218107, the divisions dropping their
            // fractions.
            var s = dm.vWorldBossStageData[k];
            s.bStageClearFlag = true;
            s.nStarValue = 3 - k;
            s.nAccScore = 987654321L / (k + 1);
        }
        dm.vWorldBossStageRewardData[1] = 2;
        dm.vWorldBossStageRewardData[2] = 3;
        var list = layer.Popups.CreatePopup<BossStagePopup>(DefineEnum.PopupType.BossStagePopup)!;
        w.Step(40);
        // Three cleared stages open the fourth, and the rows run from the highest stage down, so
        // the newest stage is row 0 and stage 1 the last row.
        Assert.Equal([4, 3, 2, 1], list.CellObjectList.Select(o => o.GetComponent<BossStageCellObject>()!.mStageIndex));
        var shot = Keep(w, "boss-list.png");
        Assert.True(shot.AllOpaque());
        Assert.True(shot.DistinctColours() > 150);

        // A failed fight on stage 4 with 70 % of the boss's HP taken.
        layer.Popups.CloseAllPopup();
        w.Step(30);
        // BossStageIndex counts from 1 while the stage data counts from 0, so this fight's result
        // lands in vWorldBossStageData[3].
        dm.BossStageIndex = 4;
        dm.BossClearFlag = false;
        dm.mBossGiveUp = false;
        dm.BossStageScore = 4321000;
        dm.BossStageMaxHp = 1000;
        dm.BossStageNowHp = 300;
        var failed = layer.Popups.CreatePopup<BossResultPopup>(DefineEnum.PopupType.BossResultPopup)!;
        failed.Setting();
        w.Step(40);
        var failShot = Keep(w, "boss-result-failed.png");
        // With 300 of 1000 HP left, 700 were taken, and Setting has stored 2 stars for it although
        // the stage was not cleared.
        Assert.Equal(2, dm.vWorldBossStageData[3].nStarValue);

        // Its first clear: three stones, the doubled reward marked, then OK shows the list with stage 5.
        layer.Popups.CloseAllPopup();
        w.Step(30);
        // Only the clear flag changes; stage, score and HP stay as the failed fight left them, so
        // a difference between the two shots comes from the clear.
        dm.BossClearFlag = true;
        var clear = layer.Popups.CreatePopup<BossResultPopup>(DefineEnum.PopupType.BossResultPopup)!;
        clear.Setting();
        w.Step(40);
        var clearShot = Keep(w, "boss-result-clear.png");
        Assert.True(clearShot.DifferenceFrom(failShot) > 0.005);
        Assert.Equal(3, clear.MagicStone);
        clear.ClickOkButton();
        w.Step(40);
        // The reference taken before the popups were closed is read again, so this also relies on
        // the OK button bringing back the same list object with its rows rebuilt.
        Assert.Equal(5, list.CellObjectList[0].GetComponent<BossStageCellObject>()!.mStageIndex);
        Keep(w, "boss-list-after.png");

        layer.Popups.CloseAllPopup();
        w.Step(30);
        var toast = BossToastPopup.Create()!;
        w.Step(30);
        Keep(w, "boss-notice.png");
        w.Step(80);
        // Nothing closes the notice here: it has to destroy itself within the 110 frames stepped
        // since it was created.
        Assert.True(toast.IsDestroyed);
    }

    [WindowFact]
    public void The_lobby_s_boss_button_opens_the_list_a_stage_is_fought_and_its_result_leads_back_to_the_list()
    {
        using var w = new WindowEngine();
        using var game = new GameViewSession(w, 12, d => d.BossTicket = 3);
        var view = game.View;
        var dm = DataManager.instance;
        w.Step(40);
        WindowKit.Tap(w, view.LockObjects[6]!); // the lobby's boss button
        w.Step(40);
        var popups = PopupManager.instance;
        var list = popups.GetPopup<BossStagePopup>(DefineEnum.PopupType.BossStagePopup);
        Assert.NotNull(list);
        Keep(w, "game-boss-list.png");

        // The last row is the lowest stage. Its price is read before the tap, because the tap
        // spends the tickets and leaves the list.
        int cost = list!.CellObjectList[^1].GetComponent<BossStageCellObject>()!.mTicketCount;
        WindowKit.Tap(w, list.CellObjectList[^1].GetComponent<BossStageCellObject>()!.OpenParent!.Transform.Find("EnterButton")!.SceneObject);
        Assert.Equal(3 - cost, dm.BossTicket);
        Assert.Equal(DefineEnum.GameMode.Boss, dm.eGameMode);
        Assert.True(w.StepUntil(() => dm.m_eGameState == DefineEnum.GameState.PLAY, 900), "the boss stage did not start");
        w.Step(120);
        Keep(w, "game-boss-fight.png");

        // The fight ends as a loss with some of the boss's HP taken: the result opens over the stage.
        dm.BossStageScore = 54321;
        // Setting the state by hand ends the fight without playing it out; the game's own loop
        // then has 60 frames to open the result.
        dm.m_eGameState = DefineEnum.GameState.Result;
        Assert.True(w.StepUntil(() => popups.IsActivePopup(DefineEnum.PopupType.BossResultPopup), 60), "no result popup");
        w.Step(40);
        var result = popups.GetPopup<BossResultPopup>(DefineEnum.PopupType.BossResultPopup)!;
        // One payment only, and the reward count of stage 1, at index 0, goes up to 1: a result
        // paid twice would fail here.
        Assert.Equal(1, result.ResultsPaid);
        Assert.Equal(1, dm.vWorldBossStageRewardData[0]);
        Keep(w, "game-boss-result.png");
        WindowKit.Tap(w, result.SceneObject.GetComponentsInChildren<UIButton>(true).Single(b => b.SceneObject.Name == "OKButton").SceneObject);
        w.Step(40);
        Assert.True(popups.IsActivePopup(DefineEnum.PopupType.BossStagePopup));
        // Leaving the list goes back to the waves.
        var stages = popups.GetPopup<BossStagePopup>(DefineEnum.PopupType.BossStagePopup)!;
        // The search includes inactive objects, so the button must also be active in the hierarchy
        // to be one a player could tap.
        WindowKit.Tap(w, stages.SceneObject.GetComponentsInChildren<UIButton>(true).First(b => b.SceneObject.Name == "CloseButton" && b.SceneObject.ActiveInHierarchy).SceneObject);
        Assert.Equal(DefineEnum.GameMode.Single, dm.eGameMode);
        w.Step(120);
        Keep(w, "game-boss-back.png");
    }
}
