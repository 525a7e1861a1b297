using Cinder.Engine;
using Cinder.Engine.Widgets;
using TQPopup;

namespace Cinder.Window.Tests;

public class BossWindowTests
{
    private sealed class TitleView : SceneBase { }

    /// <summary>Where the screenshots are kept after the run (the window folder is removed).</summary>
    private static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "cinder-boss-shots");

    private static Picture Keep(WindowEngine w, string name)
    {
        var shot = w.Shot(name);
        Directory.CreateDirectory(ShotFolder);
        File.Copy(shot.Path, Path.Combine(ShotFolder, name), overwrite: true);
        return shot;
    }

    [WindowFact]
    public void The_boss_stage_list_the_result_and_the_boss_notice_draw_in_the_window()
    {
        using var w = new WindowEngine();
        Time.TargetFrameRate = 60;
        RenderSystem.ClearColor = Color.FromBytes(0x3d, 0x2a, 0x5c);
        var dm = DataManager.instance;
        dm.m_eCountryCode = DefineEnum.TQCountryCode.US;
        dm.ReadTextData();
        TQTextLanguage.TextManager.instance.TextInitialize();
        dm.DataAllReset();
        dm.LocalDataRead();
        dm.BossTicket = 7;

        var root = UIRoot.Create();
        var title = new Cinder.Engine.Scene.SceneObject("TitleView").AddComponent<TitleView>();
        var layer = PresentationLayer.Build(root, title, null);
        w.Step(3);

        // Stages 1 to 3 cleared with their stars and scores: the list shows 4, 3, 2, 1.
        for (int k = 0; k < 3; k++)
        {
            var s = dm.vWorldBossStageData[k];
            s.bStageClearFlag = true;
            s.nStarValue = 3 - k;
            s.nAccScore = 987654321L / (k + 1);
        }
        dm.vWorldBossStageRewardData[1] = 2;
        dm.vWorldBossStageRewardData[2] = 3;
        var list = layer.Popups.CreatePopup<BossStagePopup>(DefineEnum.PopupType.BossStagePopup)!;
        w.Step(40);
        Assert.Equal([4, 3, 2, 1], list.CellObjectList.Select(o => o.GetComponent<BossStageCellObject>()!.mStageIndex));
        var shot = Keep(w, "boss-list.png");
        Assert.True(shot.AllOpaque());
        Assert.True(shot.DistinctColours() > 150);

        // A failed fight on stage 4 with 70 % of the boss's HP taken.
        layer.Popups.CloseAllPopup();
        w.Step(30);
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
        Assert.Equal(2, dm.vWorldBossStageData[3].nStarValue);

        // Its first clear: three stones, the doubled reward marked, then OK shows the list with stage 5.
        layer.Popups.CloseAllPopup();
        w.Step(30);
        dm.BossClearFlag = true;
        var clear = layer.Popups.CreatePopup<BossResultPopup>(DefineEnum.PopupType.BossResultPopup)!;
        clear.Setting();
        w.Step(40);
        var clearShot = Keep(w, "boss-result-clear.png");
        Assert.True(clearShot.DifferenceFrom(failShot) > 0.005);
        Assert.Equal(3, clear.MagicStone);
        clear.ClickOkButton();
        w.Step(40);
        Assert.Equal(5, list.CellObjectList[0].GetComponent<BossStageCellObject>()!.mStageIndex);
        Keep(w, "boss-list-after.png");

        layer.Popups.CloseAllPopup();
        w.Step(30);
        var toast = BossToastPopup.Create()!;
        w.Step(30);
        Keep(w, "boss-notice.png");
        w.Step(80);
        Assert.True(toast.IsDestroyed);
    }
}
