using Cinder.Engine.Widgets;
using TQPopup;
using static Cinder.Game.State.DefineEnum;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>
/// The screens a player meets, in each of the six languages, read off the headless draw list: no
/// text is drawn over another, and the faults players reported stay mended (a caption under its
/// icon, a label shrunk to nothing, the boss fight's score under the buff buttons, the one-hit tip
/// left over the lobby, chapters that all show one face).
/// </summary>
public sealed class PlayerPathLayoutTests
{
    public static TheoryData<TQCountryCode> Languages =>
        new(TQCountryCode.KR, TQCountryCode.US, TQCountryCode.ES, TQCountryCode.JP, TQCountryCode.FR, TQCountryCode.TW);

    private static bool AnyPopupOpen => PopupManager.instance.PopupList.Any(x => x.SceneObject.ActiveInHierarchy);

    /// <summary>Each screen's overlapping lines, by screen.</summary>
    private static void Look(Player p, string screen, List<string> faults)
    {
        foreach (var o in p.TextOverlaps()) faults.Add($"{screen}: {o}");
    }

    private static void CloseAll(Player p)
    {
        for (int i = 0; i < 6 && AnyPopupOpen; i++) { p.Back(); p.Step(40); }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void No_text_is_drawn_over_another_on_any_screen(TQCountryCode language)
    {
        using var p = new Player(Player.RecordAt(60, d => { d.BossTicket = 5; d.m_nMonsterKillCount = 100000; }), textLanguage: language);
        p.EnterGame(60);
        var faults = new List<string>();
        Look(p, "lobby", faults);

        for (int tab = 0; tab < 6; tab++)
        {
            p.TapWhenFree(p.View.TabButtons[tab]!.GetComponent<UIWidget>()!);
            p.Step(40);
            Look(p, "tab " + tab, faults);
        }

        // The screens the lobby's buttons open, each closed again with the back key.
        foreach (var (button, screen) in new[] { ("PreferenceButton", "settings"), ("PlayRewardButton", "play reward"),
                     ("FreeStoneButton", "free magic stones"), ("MissionButton", "missions") })
        {
            p.TapWhenFree(p.Shown(button));
            p.Step(40);
            Look(p, screen, faults);
            CloseAll(p);
        }

        p.TapWhenFree(p.Shown("BossStageButton"));
        p.Step(40);
        Look(p, "boss stages", faults);
        p.TapWhenFree(p.Shown("EnterButton"));
        Assert.True(p.StepUntil(() => p.State == GameState.PLAY && p.Dm.eGameMode == GameMode.Boss, 1200), "the boss fight did not start");
        p.Step(240);
        Look(p, "boss fight", faults);

        Assert.True(faults.Count == 0, $"{faults.Count} lines drawn over others in {language}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void In_a_wave_before_the_skills_open_the_buff_buttons_leave_the_skills_unlock_notes_readable(TQCountryCode language)
    {
        // Wave 3: every skill is still locked, so each skill button shows the wave that opens it.
        using var p = new Player(Player.RecordAt(3), textLanguage: language);
        p.EnterGame(60);
        p.TapWhenFree(p.Shown("PlayStartButton"));
        Assert.True(p.StepUntil(() => p.State == GameState.PLAY, 1200), "the wave did not start after PLAY");
        p.Step(120);
        // The damage numbers float over the monsters they hit, as they should; every other line reads clear.
        var faults = p.TextOverlaps().Where(f => !System.Text.RegularExpressions.Regex.IsMatch(f, @"^'[0-9,.+\-]+' partly over a picture")).ToList();
        Assert.True(faults.Count == 0, $"{faults.Count} lines drawn over others in {language}:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void In_French_the_play_reward_caption_is_read_at_its_size_not_shrunk_to_nothing()
    {
        using var p = new Player(Player.RecordAt(12), textLanguage: TQCountryCode.FR);
        p.EnterGame(60);
        var caption = p.Shown("PlayRewardLabel");
        var lines = p.TextsIn(caption);
        Expect.That("the play reward's caption as drawn", Player.Squeeze(p.Dm.Texts!.GetText("Popup_PlayReward_Text")), string.Concat(lines.Select(l => l.Text)));
        // A 15-pixel caption reads at 12 pixels at least (it had shrunk to 8 to keep to one line).
        foreach (var l in lines) Expect.AtLeast($"the height of '{l.Text}' as drawn", 12f, l.Box.Height);
    }

    [Fact]
    public void In_Spanish_each_goal_row_of_the_lobby_reads_on_one_line()
    {
        using var p = new Player(Player.RecordAt(12), textLanguage: TQCountryCode.ES);
        p.EnterGame(60);
        var titles = Cinder.Engine.Scene.SceneObject.FindObjectsOfType<UILabel>().Where(l => l.SceneObject.Name == "ClearTitle" && l.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(3, titles.Count);
        foreach (var t in titles)
        {
            string shown = p.TextAt(t);
            Expect.Not($"the goal '{t.Text}' breaks over two lines ({shown})", shown.Contains('|'));
            Expect.That("the goal as drawn", Player.Squeeze(t.Text), shown);
        }
    }

    [Fact]
    public void In_the_boss_fight_the_score_and_the_gauge_are_not_under_the_buff_buttons()
    {
        using var p = new Player(Player.RecordAt(60, d => d.BossTicket = 5));
        p.EnterGame(60);
        Expect.True("the buff buttons stand in the lobby", p.FindShown("Buff0") != null);
        p.TapWhenFree(p.Shown("BossStageButton"));
        p.Step(40);
        p.TapWhenFree(p.Shown("EnterButton"));
        Assert.True(p.StepUntil(() => p.State == GameState.PLAY && p.Dm.eGameMode == GameMode.Boss, 1200), "the boss fight did not start");
        p.Step(120);
        var bar = ComponentLookup.Object("BossBottomUI");
        var parts = bar.GetComponentsInChildren<UIWidget>().Where(w => w.SceneObject.ActiveInHierarchy && w is UISprite or UILabel { Text.Length: > 0 }).ToList();
        Assert.NotEmpty(parts);
        var buttons = Cinder.Engine.Scene.SceneObject.FindObjectsOfType<UIButton>()
            .Where(b => b.SceneObject.ActiveInHierarchy && b.SceneObject.Name.StartsWith("Buff")).Select(b => b.GetComponent<UIWidget>()!).ToList();
        foreach (var part in parts)
        foreach (var button in buttons)
            Expect.Not($"the boss bar's {part.SceneObject.Name} lies under {button.SceneObject.Name}", DrawnBounds.Overlap(DrawnBounds.Box(part), DrawnBounds.Box(button)));
    }

    [Fact]
    public void The_one_hit_tip_is_read_in_the_lobby_after_the_loss_then_leaves_the_goal_rows_clear()
    {
        // Far beyond a new hero: the first blow fells it from full health.
        using var p = new Player(Player.RecordAt(600));
        p.EnterGame(60);
        string tip = Player.Squeeze(p.Dm.Texts!.GetText("OnepunchDieTipText")).Replace("\n", "");
        string Screen() => string.Concat(p.Texts().Select(t => t.Text));
        p.Tap("PlayStartButton");
        Assert.True(p.StepUntil(() => Player.ShownRevivalChoice != null, 3000), "the hero did not fall");
        Expect.True("the fall was one hit from full health", p.View.OnepunchDieFlag);
        p.Tap("GiveUpButton");
        Assert.True(p.StepUntil(() => p.State == GameState.WAIT, 2000), "the lost wave did not come back to the lobby");
        p.Step(60);
        Expect.True("the one-hit tip shows in the lobby after the loss", Screen().Contains(tip));
        // A few seconds later it has gone, and the goal row under it reads again.
        p.Step((int)(60 * WaveDirectorPart.OnePunchTipLobbySeconds) + 30);
        Expect.Not("the one-hit tip still shows over the lobby", Screen().Contains(tip));
        Expect.True("the lobby's first goal row reads", Screen().Contains(Player.Squeeze(p.Dm.Texts!.GetText("StageRewardCountOnce"))));
    }

    [Fact]
    public void Neighbouring_story_chapters_show_different_faces()
    {
        using var p = new Player(Player.RecordAt(60));
        p.EnterGame(60);
        p.TapWhenFree(p.View.TabButtons[0]!.GetComponent<UIWidget>()!);
        p.Step(40);
        var faces = Cinder.Engine.Scene.SceneObject.FindObjectsOfType<Cinder.Game.Flow.StoryCellObject>()
            // the chapters in view: a finger on the portrait meets the chapter's own cell
            .Where(c => c.SceneObject.ActiveInHierarchy && c.StorySprite is { } s && Player.UnderFinger(s) is { } under && under.Transform.IsChildOf(c.Transform))
            .OrderBy(c => c.m_nCellData!.m_StoryInfo.nIndex).Select(c => (c.m_nCellData!.m_StoryInfo.nIndex, c.StorySprite!.SpriteName)).ToList();
        Assert.True(faces.Count >= 2, "fewer than two chapters show");
        for (int i = 1; i < faces.Count; i++)
            Expect.Not($"chapters {faces[i - 1].nIndex} and {faces[i].nIndex} show one face ({faces[i].SpriteName})", faces[i - 1].SpriteName == faces[i].SpriteName);
    }
}
