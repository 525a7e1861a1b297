/*
 * Checks the world-boss screens against the saved stage rows: which stages the list offers, what
 * entering costs, what a result pays and stores, and how the notice animates. Each test opens a
 * StoreWorld, writes the battle's outcome into DataManager and lets the popups read it from there,
 * so those fields must be set before a popup is evaluated. The helpers step about half a second
 * after opening so that assertions meet a settled popup. Stage numbers start at 1, while
 * vWorldBossStageData, vWorldBossMonsterInfo and vWorldBossStageRewardData are indexed from 0.
 */
using Cinder.Engine;
using Cinder.Engine.Scene;
using TQPopup;
using Cinder.Game.Presentation;

namespace Cinder.Game.Tests;

/// <summary>The world-boss stage list, its result popup and the boss notice, headless with the real tables and save.</summary>
public class BossStageTests
{
    /// <summary>
    /// Passing the folder kept from an earlier world starts the new one from that save, which is
    /// how a test checks what was really stored. Without it the world starts a new game.
    /// </summary>
    private static StoreWorld New(string? kept = null) => new(kept, newGameReset: true);

    private static BossStagePopup OpenList(StoreWorld w)
    {
        var list = w.Popups.CreatePopup<BossStagePopup>(DefineEnum.PopupType.BossStagePopup)!;
        w.Step(30);
        return list;
    }

    private static List<BossStageCellObject> Cells(BossStagePopup list) =>
        list.CellObjectList.Select(o => o.GetComponent<BossStageCellObject>()!).ToList();

    /// <summary>
    /// Sets just the clear flag in memory, leaving stars, score and reward count alone. A list that
    /// is already open does not follow until its Setting is called again.
    /// </summary>
    private static void Clear(DataManager dm, params int[] stages)
    {
        foreach (int s in stages) dm.vWorldBossStageData[s - 1].bStageClearFlag = true;
    }

    /// <summary>
    /// Gives the index of the first active mark, or -1 when the cell shows none of that kind, which
    /// is how a rune stage is told from a material stage.
    /// </summary>
    private static int ShownIndex(SceneObject?[] marks) => Array.FindIndex(marks, m => m!.ActiveSelf);

    /// <summary>
    /// Stands in for the end of a battle. The five inputs go into DataManager first because Setting
    /// takes the outcome from there. The frames stepped afterwards also let the popup run its own
    /// update, so a second payment there would show in the amounts the tests compare.
    /// </summary>
    private static BossResultPopup OpenResult(StoreWorld w, int stage, bool cleared, bool giveUp = false, long score = 12345)
    {
        w.Dm.BossStageIndex = stage;
        w.Dm.BossClearFlag = cleared;
        w.Dm.mBossGiveUp = giveUp;
        w.Dm.BossStageScore = score;
        var result = w.Popups.CreatePopup<BossResultPopup>(DefineEnum.PopupType.BossResultPopup)!;
        result.Setting();
        w.Step(30);
        return result;
    }

    [Fact]
    public void The_list_shows_each_stage_whose_predecessor_is_cleared_highest_first_with_its_boss_cost_stars_and_doubled_reward()
    {
        using var w = New();
        var list = OpenList(w);
        Assert.Equal(13, w.Dm.vWorldBossStageData.Count);
        Assert.Equal([1], Cells(list).Select(c => c.mStageIndex));
        var one = Cells(list)[0];
        Assert.Equal("Stage 1", one.CellTitle!.Text);
        Assert.Equal("bossSprite1", one.MonsterSprite!.SpriteName);
        Assert.Equal((-w.Dm.vWorldBossMonsterInfo[0].nNeedTicketValue).ToString(), one.TicketCountLabel!.Text);
        Assert.Equal(w.T(TextKeys.BossStageCell_EnterText), one.JoinLabel!.Text);
        Assert.All(one.StarObjects, s => Assert.Equal("ui_boss_26", s!.SpriteName));
        Assert.True(one.GoldSpriteObject!.ActiveSelf); // stage 1 is a gold stage
        Assert.True(one.OpenParent!.ActiveSelf);
        Assert.False(one.LockParent!.ActiveSelf);
        Assert.True(one.MonsterSprite.Width <= one.BasicRect!.Width && one.MonsterSprite.Height <= one.BasicRect.Height);

        // Stages 1 to 3 cleared (and 5, whose predecessor is not): 4, 3, 2, 1 from the top, 6 because 5 is cleared.
        Clear(w.Dm, 1, 2, 3, 5);
        w.Dm.vWorldBossStageData[1].nStarValue = 2;
        w.Dm.vWorldBossStageData[1].nAccScore = 1234567;
        w.Dm.vWorldBossStageData[2].nStarValue = 3;
        w.Dm.vWorldBossStageRewardData[1] = 7; // material stage: 7 mod 4 = helmet
        w.Dm.vWorldBossStageRewardData[2] = 7; // rune stage: 7 mod 5 = escape
        list.Setting();
        var cells = Cells(list);
        // Stage 1 is listed without a condition, and 2, 3, 4 and 6 because 1, 2, 3 and 5 are
        // cleared. Stage 5 stays out although its own flag is set, since 4 is not cleared: only
        // the predecessor counts.
        Assert.Equal([6, 4, 3, 2, 1], cells.Select(c => c.mStageIndex));
        Assert.Equal(5, list.CellPanel!.Transform.ChildCount); // the old cells are gone
        // Y falls towards the bottom, so each cell sits one cell height plus a gap of 7 below the
        // one before it.
        for (int i = 1; i < cells.Count; i++)
            Assert.Equal(cells[i - 1].Transform.LocalPosition.Y - BossTemplates.CellHeight - 7, cells[i].Transform.LocalPosition.Y, 3);

        // The cells run 6, 4, 3, 2, 1, so index 3 is stage 2 and index 2 is stage 3. Two stars
        // give two filled pictures and an empty one, while three stars switch all three to a
        // different picture.
        var two = cells[3];
        Assert.Equal("1,234,567", two.PrevTitle!.Text);
        Assert.Equal(["ui_boss_27", "ui_boss_27", "ui_boss_26"], two.StarObjects.Select(s => s!.SpriteName));
        Assert.Equal(3, ShownIndex(two.MaterialObjects));
        Assert.Equal(-1, ShownIndex(two.RuneObjects));
        Assert.False(two.GoldSpriteObject!.ActiveSelf);
        var three = cells[2];
        Assert.All(three.StarObjects, s => Assert.Equal("ui_boss_28", s!.SpriteName));
        Assert.Equal(2, ShownIndex(three.RuneObjects));
        Assert.Equal(-1, ShownIndex(three.MaterialObjects));
    }

    /// <summary>
    /// The pictures repeat every ten stages, with a last digit of 0 standing for 10: stage 13 uses
    /// picture 3, and stage 20 uses picture 10 rather than 0.
    /// </summary>
    [Theory]
    [InlineData(1, "bossSprite1")]
    [InlineData(10, "bossSprite10")]
    [InlineData(11, "bossSprite1")]
    [InlineData(13, "bossSprite3")]
    [InlineData(20, "bossSprite10")]
    public void Boss_pictures_follow_the_stage_s_last_digit(int stage, string sprite) =>
        Assert.Equal(sprite, BossStageCellObject.MonsterSpriteName(stage));

    [Fact]
    public void Entering_spends_the_tickets_once_and_hands_over_to_the_boss_stage_and_too_few_tickets_only_say_so()
    {
        using var w = New();
        var list = OpenList(w);
        var cell = Cells(list)[0];
        int cost = cell.mTicketCount;
        Assert.True(cost > 0);

        // One ticket short: nothing may be spent, the mode stays Single, the list stays open and a
        // toast gives the reason.
        w.Dm.BossTicket = cost - 1;
        cell.ClickEnterBossStage();
        w.Step();
        Assert.Equal(cost - 1, w.Dm.BossTicket);
        Assert.Equal(DefineEnum.GameMode.Single, w.Dm.eGameMode);
        Assert.True(w.Popups.IsActivePopup(DefineEnum.PopupType.BossStagePopup));
        Assert.Contains(w.Popups.ToastPopups.Storage, t => t != null && t.SceneObject.ActiveSelf && t.TextLabel!.text == w.T(TextKeys.BossLessTicketText));

        w.Dm.BossTicket = cost;
        int plays = w.Dm.BossStagePlayCount;
        // JoinLabel is only the text, so the tap goes to its parent, which carries the button's
        // widget. The direct call that follows acts as a second press before the list has closed,
        // and the play count must still rise by just one.
        w.Tap(cell.JoinLabel!.SceneObject.Transform.Parent!.SceneObject.GetComponent<Cinder.Engine.Widgets.UIWidget>()!);
        cell.ClickEnterBossStage(); // a second tap while the list closes
        w.Step(40);
        Assert.Equal(0, w.Dm.BossTicket);
        Assert.Equal(plays + 1, w.Dm.BossStagePlayCount);
        Assert.Equal(1, w.Dm.BossStageIndex);
        Assert.Equal(DefineEnum.GameMode.Boss, w.Dm.eGameMode);
        Assert.False(w.Popups.IsActivePopup(DefineEnum.PopupType.BossStagePopup));
        Assert.Equal(": 0", OpenList(w).BossTicketLabel!.Text);
    }

    /// <summary>
    /// The mode is set after the list has opened, as if the player had come from a boss stage or
    /// from the waves. Both ways out must close the list and end in Single, so leaving from the
    /// waves changes no mode.
    /// </summary>
    [Theory]
    [InlineData(DefineEnum.GameMode.Boss, false)]
    [InlineData(DefineEnum.GameMode.Boss, true)]
    [InlineData(DefineEnum.GameMode.Single, false)]
    [InlineData(DefineEnum.GameMode.Single, true)]
    public void Leaving_the_list_in_a_boss_stage_returns_to_the_waves_by_the_button_or_the_back_key(DefineEnum.GameMode mode, bool backKey)
    {
        using var w = New();
        var list = OpenList(w);
        w.Dm.eGameMode = mode;
        if (backKey) Assert.True(w.Popups.AndroidBackKeyPopupCheck());
        else list.ClickClose();
        w.Step(40);
        Assert.Equal(DefineEnum.GameMode.Single, w.Dm.eGameMode);
        Assert.False(w.Popups.IsActivePopup(DefineEnum.PopupType.BossStagePopup));
    }

    [Fact]
    public void A_first_clear_pays_once_saves_at_once_and_the_rebuilt_list_opens_the_next_stage()
    {
        // Held without using because this world has to be disposed in the middle of the test,
        // before a second one opens on its kept data folder.
        var w = New();
        var row = w.Dm.vWorldBossMonsterInfo[0];
        Assert.Equal(DefineEnum.BossRewardType.Gold, row.RewardType);
        long gold = w.Dm.m_nGold;
        int stones = w.Dm.m_nMagicStone;
        int weapon = w.Dm.m_vHeroItemData[0].nItemCount;

        int saves = w.Dm.SavesWritten;
        var result = OpenResult(w, 1, cleared: true, score: 5000);
        Assert.True(w.Dm.SavesWritten > saves);
        Assert.Equal(w.T(TextKeys.BossResultPopup_ClearText), result.PopupTitleLabel!.Text);
        // Stage 1 is a gold stage, so the rolled gold is doubled: the amount is even and lies
        // between twice the row's bounds. Weapon material is not the stage's reward and keeps its
        // plain range. The 3 magic stones are fixed for a first clear.
        Assert.Equal(0, result.Gold % 2);
        Assert.InRange(result.Gold, 2 * row.Gold.Min, 2 * row.Gold.Max);
        Assert.InRange(result.WMaterial, row.WeaponMaterial.Min, row.WeaponMaterial.Max);
        Assert.Equal(3, result.MagicStone);
        Assert.True(result.GoldSpriteObject!.ActiveSelf);
        Assert.True(result.StarBackground!.ActiveSelf);
        Assert.Equal("0", result.PrevScoreLabel!.Text);
        Assert.Equal("5,000", result.NowScoreLabel!.Text);
        Assert.Equal(string.Format("{0:#,##0}", result.Gold), result.RewardLabels[9]!.Text);
        var stage = w.Dm.vWorldBossStageData[0];
        Assert.True(stage.bStageClearFlag);
        Assert.Equal(3, stage.nStarValue);
        Assert.Equal(5000, stage.nAccScore);
        Assert.Equal(1, w.Dm.vWorldBossStageRewardData[0]);
        // The rewards are paid with the result, and stored with it.
        Assert.Equal(gold + result.Gold, w.Dm.m_nGold);
        Assert.Equal(stones + 3, w.Dm.m_nMagicStone);
        Assert.Equal(weapon + result.WMaterial, w.Dm.m_vHeroItemData[0].nItemCount);
        var kept = w.KeepDataFolder();

        // OK tapped twice while it closes: the list opens rebuilt, nothing is paid twice.
        result.ClickOkButton();
        result.ClickOkButton();
        w.Step(40);
        Assert.Equal(gold + result.Gold, w.Dm.m_nGold);
        Assert.Equal(stones + 3, w.Dm.m_nMagicStone);
        var list = w.Popups.GetPopup<BossStagePopup>(DefineEnum.PopupType.BossStagePopup)!;
        Assert.Equal([2, 1], Cells(list).Select(c => c.mStageIndex));
        Assert.Equal("5,000", Cells(list)[1].PrevTitle!.Text);
        long paidGold = w.Dm.m_nGold;
        w.Dispose();

        using var again = New(kept);
        // The second world has only the save to go by, so matching gold, stones, score, stars and
        // reward count show that the payment and the stage record were both written. The list must
        // also offer stage 2 again from the stored clear flag.
        var saved = again.Dm.vWorldBossStageData[0];
        Assert.Equal(paidGold, again.Dm.m_nGold);
        Assert.Equal(5000, saved.nAccScore);
        Assert.True(saved.bStageClearFlag);
        Assert.Equal(3, saved.nStarValue);
        Assert.Equal(5000, saved.nAccScore);
        Assert.Equal(1, again.Dm.vWorldBossStageRewardData[0]);
        Assert.Equal(paidGold, again.Dm.m_nGold);
        Assert.Equal(stones + 3, again.Dm.m_nMagicStone);
        Assert.Equal([2, 1], Cells(OpenList(again)).Select(c => c.mStageIndex));
    }

    /// <summary>
    /// Stars follow the share of the boss's HP taken: 70% gives 2, 50% gives 1 and 20% gives none.
    /// They never drop below what the stage already had, so 3 stars survive a 90% try and 2 survive
    /// a 40% one.
    /// </summary>
    [Theory]
    [InlineData(0, 0.70f, 2)]
    [InlineData(1, 0.70f, 2)]
    [InlineData(0, 0.50f, 1)]
    [InlineData(0, 0.20f, 0)]
    [InlineData(3, 0.90f, 3)]
    [InlineData(2, 0.40f, 2)]
    public void A_failure_halves_the_rolls_keeps_the_stone_chance_and_raises_stars_by_the_hp_taken(int starsBefore, float taken, int starsAfter)
    {
        using var w = New();
        var row = w.Dm.vWorldBossMonsterInfo[0];
        w.Dm.vWorldBossStageData[0].nStarValue = starsBefore;
        w.Dm.vWorldBossStageData[0].nAccScore = 100;
        w.Dm.BossStageMaxHp = 1000;
        // The popup works from the HP left, so the share taken is turned round: 0.70 of 1000
        // leaves 300.
        w.Dm.BossStageNowHp = (long)Math.Round(1000 * (1 - taken));
        var result = OpenResult(w, 1, cleared: false, score: 50);
        Assert.Equal(w.T(TextKeys.BossResultPopup_FailedText), result.PopupTitleLabel!.Text);
        // A failure halves both bounds by integer division and doubles nothing, so even this gold
        // stage keeps its gold mark hidden.
        Assert.InRange(result.Gold, row.Gold.Min / 2, row.Gold.Max / 2);
        Assert.InRange(result.WMaterial, row.WeaponMaterial.Min / 2, row.WeaponMaterial.Max / 2);
        Assert.InRange(result.MagicStone, 0, 1);
        Assert.False(result.GoldSpriteObject!.ActiveSelf);
        Assert.Equal(starsAfter, w.Dm.vWorldBossStageData[0].nStarValue);
        Assert.False(w.Dm.vWorldBossStageData[0].bStageClearFlag);
        // A failed try still counts as a reward turn and still adds its score: 100 stored plus 50
        // now gives 150, while the popup's previous score shows the 100 from before.
        Assert.Equal(1, w.Dm.vWorldBossStageRewardData[0]);
        Assert.Equal("100", result.PrevScoreLabel!.Text);
        Assert.Equal(150, w.Dm.vWorldBossStageData[0].nAccScore);
    }

    [Fact]
    public void A_give_up_shows_zeros_and_changes_nothing_and_a_repeat_clear_pays_no_first_clear_stones()
    {
        using var w = New();
        OpenResult(w, 1, cleared: true, score: 10).ClickOkButton();
        w.Step(40);
        w.Popups.CloseAllPopup();
        w.Step(40);
        long gold = w.Dm.m_nGold;
        // OpenResult passes its default score of 12345 here, so a stored score still at 10 shows
        // that a give-up ignores the battle's score. The reward count stays at 1 too, so the turn
        // of the doubled reward is not used up.
        var result = OpenResult(w, 1, cleared: false, giveUp: true);
        Assert.All(result.RewardLabels, l => Assert.Equal("0", l!.Text));
        Assert.Equal("0", result.PrevScoreLabel!.Text);
        Assert.Equal("0", result.NowScoreLabel!.Text);
        Assert.Equal(gold, w.Dm.m_nGold);
        Assert.Equal(1, w.Dm.vWorldBossStageRewardData[0]);
        Assert.Equal(10, w.Dm.vWorldBossStageData[0].nAccScore);
        Assert.False(result.StarBackground!.ActiveSelf);
        result.ClickOkButton();
        w.Step(40);
        Assert.Equal(gold, w.Dm.m_nGold);

        // A second clear: the stones only by the row's percent chance, never the three of a first clear.
        w.Popups.CloseAllPopup();
        w.Step(40);
        var second = OpenResult(w, 1, cleared: true);
        Assert.InRange(second.MagicStone, 0, 1);
        // The star background goes with the magic stones, so on a repeat clear it shows only when
        // the chance roll gave one.
        Assert.Equal(second.MagicStone > 0, second.StarBackground!.ActiveSelf);
        Assert.Equal(2, w.Dm.vWorldBossStageRewardData[0]);
    }

    /// <summary>
    /// A popup nobody evaluates does it by itself within its first frames, and an opener that does
    /// call Setting must not cause a second payment. The reward count, the gold and ResultsPaid are
    /// compared together because a double evaluation would move all three.
    /// </summary>
    [Fact]
    public void The_game_view_s_popups_open_the_list_and_a_result_is_evaluated_once_per_opening_even_if_the_opener_forgets()
    {
        using var w = New();
        w.Dm.BossTicket = 4;
        new PopupManagerPopups().Open(DefineEnum.PopupType.BossStagePopup);
        w.Step(30);
        var list = w.Popups.GetPopup<BossStagePopup>(DefineEnum.PopupType.BossStagePopup)!;
        Assert.Equal(": 4", list.BossTicketLabel!.Text);
        Assert.Equal(w.T(TextKeys.BossStagePopup_TitleText), list.BossTitleLabel!.Text);
        w.Popups.CloseAllPopup();
        w.Step(30);

        w.Dm.BossStageIndex = 1;
        w.Dm.BossClearFlag = true;
        w.Dm.mBossGiveUp = false;
        long gold = w.Dm.m_nGold;
        var result = w.Popups.CreatePopup<BossResultPopup>(DefineEnum.PopupType.BossResultPopup)!;
        w.Step(3); // no Setting call: the popup evaluates itself
        Assert.Equal(1, w.Dm.vWorldBossStageRewardData[0]);
        Assert.Equal(gold + result.Gold, w.Dm.m_nGold);
        result.Setting(); // a late second call pays nothing more
        w.Step(3);
        Assert.Equal(1, w.Dm.vWorldBossStageRewardData[0]);
        Assert.Equal(gold + result.Gold, w.Dm.m_nGold);
        Assert.Equal(1, result.ResultsPaid);

        // The battle view's way: open, then evaluate; the first frame adds nothing.
        result.ClickOkButton();
        w.Step(40);
        w.Popups.CloseAllPopup();
        w.Step(40);
        var screen = new BattleScreenServices();
        screen.CreatePopup(DefineEnum.PopupType.BossResultPopup);
        screen.BossResultSetting();
        w.Step(3);
        Assert.Equal(2, w.Dm.vWorldBossStageRewardData[0]);
        // Read through the first reference on purpose: the manager reopens the same popup object,
        // so its count reaches 2, and the once-only rule has to start afresh with each opening.
        Assert.Equal(2, result.ResultsPaid);
    }

    /// <summary>
    /// The turn picks within the stage's kind by remainder. Amounts lists four materials at 0 to 3,
    /// five runes at 4 to 8 and gold at 9. Rune turn 4 gives 4 mod 5 = 4, so index 8; turn 5 gives
    /// 0, so index 4; material turn 7 gives 7 mod 4 = 3. Gold has a single entry, so its turn does
    /// not matter.
    /// </summary>
    [Theory]
    [InlineData(DefineEnum.BossRewardType.Rune, 4, 8)]  // heal rune
    [InlineData(DefineEnum.BossRewardType.Rune, 5, 4)]  // speed rune
    [InlineData(DefineEnum.BossRewardType.Material, 7, 3)] // helmet
    [InlineData(DefineEnum.BossRewardType.Gold, 3, 9)]
    public void The_stage_s_turn_picks_the_doubled_amount(DefineEnum.BossRewardType type, int order, int doubled)
    {
        using var w = New();
        var result = w.Popups.CreatePopup<BossResultPopup>(DefineEnum.PopupType.BossResultPopup)!;
        // All ten amounts start equal, so the one that reads 10 afterwards is the one that was
        // doubled, and a second doubled entry would stand out.
        result.WMaterial = result.AMaterial = result.SMaterial = result.HMaterial = 5;
        result.SRune = result.CRune = result.ERune = result.ARune = result.HRune = 5;
        result.Gold = 5;
        result.RewardTwiceSetting(type, order);
        var amounts = result.Amounts();
        for (int i = 0; i < 10; i++) Assert.Equal(i == doubled ? 10 : 5, amounts[i]);
    }

    [Fact]
    public void The_boss_notice_fades_in_rises_holds_a_second_and_removes_itself_after_one_point_three()
    {
        using var w = New();
        var toast = BossToastPopup.Create()!;
        w.Step(2);
        Assert.Equal(w.T(TextKeys.BossIngame_LevelUpText), toast.TextLabel1!.Text);
        Assert.Equal(w.T(TextKeys.BossIngame_RewardUpText), toast.TextLabel2!.Text);
        // The starting height is taken after two frames, once the notice is set up, and the rise
        // is measured against it.
        float y0 = toast.Transform.LocalPosition.Y;
        int frames = 0;
        // The limit of 400 frames stops the loop if the notice never removes itself, and the check
        // after it then fails. Frame 30 is half a second in, when the fade must be complete, and
        // by frame 40 the notice must have risen by more than 20 units.
        while (!toast.IsDestroyed && frames < 400)
        {
            w.Step();
            frames++;
            if (frames == 30) Assert.Equal(1f, toast.BackgroundSprite!.Alpha, 2);
            if (frames == 40) Assert.True(toast.Transform.LocalPosition.Y > y0 + 20);
        }
        Assert.True(toast.IsDestroyed);
        // Frames are turned into seconds by the fixed step. The tolerance of a tenth either side
        // of 1.3 covers the two frames stepped before counting began.
        Assert.InRange(frames * Time.FixedDeltaTime, 1.2f, 1.4f);
    }
}
