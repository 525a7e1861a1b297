/*
 * Drives popups, lobby pieces and growth screens by taps and the back key, then compares what is
 * drawn with the game's own data. The tests build a Player from a prepared record, enter the
 * lobby, tap a widget and step frames until a condition holds or a frame limit runs out. Open
 * popups are read from the shared PopupManager list, whose order and leftovers matter to several
 * checks. Expected texts pass through Player.Squeeze before they are compared with drawn text, so
 * a new check on wording needs the same treatment. Only the ranking strip test runs against a
 * local server, which has to be up before the game launches.
 */
using System.Globalization;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;
using TQPopup;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>
/// Popups and lobby pieces as a new player meets them: which layer the back key closes, what a
/// popup says after it paid, what a closing popup still draws, and what lies over the world map,
/// entered from the logo and tapped at the widgets' centres; what the player sees is read off the
/// draw list.
/// </summary>
public sealed class PlayerPathPopupLayerTests
{
    /// <summary>
    /// A popup counts as open only when it is both listed and active in the scene; one that is
    /// listed but hidden is treated as closed.
    /// </summary>
    private static bool IsOpen(PopupType type) => PopupManager.instance.PopupList.Any(x => x.ePopupType == type && x.SceneObject.ActiveInHierarchy);

    private static string Text(string key) => TQTextLanguage.TextManager.instance.GetText(key);

    private static List<string> Drawn(Player p) => p.Texts().Select(t => t.Text).ToList();

    /// <summary>
    /// Climbs from the transform itself through its parents and returns the nearest panel, or null
    /// when no ancestor has one. A label inside a scrolling list therefore yields the list's panel
    /// and not the popup's.
    /// </summary>
    private static UIPanel? PanelOf(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
            if (x.SceneObject.GetComponent<UIPanel>() is { } panel) return panel;
        return null;
    }

    [Fact]
    public void A_claimed_play_time_reward_reads_claimed_and_Escape_while_its_coins_fly_closes_it_as_they_land()
    {
        // Enough play time is stored for the first rung to be claimable at once; the check on the
        // ready text below depends on it.
        using var p = new Player(Player.RecordAt(12, dm => dm.PlayRewardTime = 100000));
        p.EnterGame();
        p.TapWhenFree(p.Shown("PlayRewardButton"));
        Assert.True(p.StepUntil(() => IsOpen(PopupType.PlayRewardPopup), 120), "the play-time reward button opened nothing");
        p.Step(30);
        // The rung is read before the claim, so its reward count can be added to the old gold at
        // the end whatever the claim does to the current rung.
        var row = p.Dm.NowPlayRewardData(0);
        Expect.That("the first rung's reward", PlayRewardType.Gold, row.eRewardType);
        string ready = Player.Squeeze(Text("Popup_PlayReward_GetText"));
        Expect.True("the popup says the reward is ready before the claim", Drawn(p).Contains(ready));
        long gold = p.Dm.m_nGold;

        p.TapWhenFree(p.Shown("GetButton"));
        // This flag stands for coins in flight. The back key must not close the popup while it is
        // set, so it is checked again right after the key and once more when the popup has gone.
        Expect.True("the claim's coins fly", p.Dm.m_bPlayRewardWaitingFlag);
        Expect.Not("the popup still says the reward is ready after it was claimed", Drawn(p).Contains(ready));
        Expect.True("the popup says the reward was claimed", Drawn(p).Contains(Player.Squeeze(Text("Popup_PlayReward_ClaimedText"))));

        // Escape while the coins are in the air: the popup goes once they have landed.
        p.Back();
        Expect.True("the coins still fly after Escape", p.Dm.m_bPlayRewardWaitingFlag);
        Assert.True(p.StepUntil(() => !IsOpen(PopupType.PlayRewardPopup), 300), "Escape during the coins never closed the popup");
        Expect.Not("the coins are still flying when the popup closed", p.Dm.m_bPlayRewardWaitingFlag);
        p.Step(30);
        Expect.That("gold after the claim", gold + row.nRewardCount, p.Dm.m_nGold);
        // Joining the types makes a failure name the popup left behind. Hidden entries count here
        // too, unlike in IsOpen.
        Expect.That("popups open after Escape", "", string.Join(",", PopupManager.instance.PopupList.Select(x => x.ePopupType)));
        Expect.That("the game state after Escape (the lobby)", GameState.WAIT, p.State);
        Expect.Not("the game is still paused after the popup closed", p.Dm.m_bGamePause);
    }

    [Fact]
    public void Escape_over_the_stone_factorys_ad_closes_the_ad_and_leaves_the_popup_under_it()
    {
        using var p = new Player(Player.RecordAt(12));
        p.EnterGame();
        p.TapWhenFree(p.Shown("FreeStoneButton"));
        Assert.True(p.StepUntil(() => IsOpen(PopupType.FreeMagicStonePopup), 120), "the free stones button opened nothing");
        p.Step(30);
        // The stone factory's row opens its detail with an advertisement over it.
        p.TapWhenFree(p.Shown("Button1"));
        Assert.True(p.StepUntil(() => IsOpen(PopupType.FreeMagicStonePopup2), 120), "the stone factory's row opened no detail");
        // The advertisement is tracked by its own static Current, not by the popup list, so it
        // needs a wait of its own after the detail has opened.
        Assert.True(p.StepUntil(() => AdStandInScreen.Current != null, 60), "no advertisement over the stone factory");
        p.Step(5);

        p.Back();
        p.Step(40);
        Expect.True("the advertisement is still on screen after Escape", AdStandInScreen.Current == null);
        // One press may remove one layer only: with the advertisement gone, both the detail and
        // the list under it must still be open.
        Expect.True("the stone factory's detail closed under the advertisement", IsOpen(PopupType.FreeMagicStonePopup2));
        Expect.True("the free stones popup closed", IsOpen(PopupType.FreeMagicStonePopup));

        p.Back();
        Assert.True(p.StepUntil(() => !IsOpen(PopupType.FreeMagicStonePopup2), 120), "the second Escape did not close the detail");
        p.Step(30);
        // The second press takes the detail alone. A key press handled by two layers at once would
        // close this popup as well.
        Expect.True("the second Escape closed the free stones popup too", IsOpen(PopupType.FreeMagicStonePopup));
    }

    [Theory]
    [InlineData("MissionButton", PopupType.MissionPopup)]
    [InlineData("LanguageButton", PopupType.LanguagePopup)]
    public void A_closing_list_popup_draws_none_of_its_rows_without_its_frame(string button, PopupType screen)
    {
        using var p = new Player(Player.RecordAt(12));
        p.EnterGame();
        // The language button lives in the settings, so that popup has to be opened first and
        // stays underneath during the test.
        if (screen == PopupType.LanguagePopup)
        {
            p.TapWhenFree(p.Shown("PreferenceButton"));
            Assert.True(p.StepUntil(() => IsOpen(PopupType.PreferencesPopup), 120), "the gear did not open the settings");
            p.Step(30);
        }
        // Taken after the settings are up, so their lines are also known as belonging to the
        // screens below.
        var before = Drawn(p).ToHashSet();
        p.TapWhenFree(p.Shown(button));
        Assert.True(p.StepUntil(() => IsOpen(screen), 120), $"{button} did not open {screen}");
        p.Step(40);
        // The last entry of this type is the one opened most recently.
        var popup = PopupManager.instance.PopupList.Last(x => x.ePopupType == screen);
        // The list's lines: labels drawn by a panel of their own inside the popup (a scrolling list);
        // the window's lines: labels drawn by the popup's panel (its title, its buttons).
        var own = popup.GetComponent<UIPanel>();
        var rows = new HashSet<string>();
        var window = new HashSet<string>();
        bool lists = false;
        foreach (var l in popup.SceneObject.GetComponentsInChildren<UILabel>())
        {
            // Hidden labels and those with nothing left after squeezing are never readable, and an
            // empty text would match nothing useful.
            if (!l.SceneObject.ActiveInHierarchy || Player.Squeeze(l.Text).Length == 0) continue;
            var panel = PanelOf(l.Transform);
            // One label under a separate panel that clips to a rectangle is enough to prove the
            // popup has a scrolling list; without one the test would pass while checking nothing.
            lists |= panel != own && panel?.Clipping == UIClipping.Rect;
            (panel == own ? window : rows).Add(Player.Squeeze(l.Text));
        }
        Assert.True(lists, $"{screen} has no list");
        rows.ExceptWith(before); // a line the screens under it draw as well is not the list's own
        // A text used both in a row and in the window could not tell which of them is still drawn,
        // so it is kept out of the rows.
        rows.ExceptWith(window);
        // Read inside the popup's frame (the screens under it show through its dimmed backdrop).
        List<string> InFrame() => p.TextsIn(popup.MainBackgroundSprite!).Select(t => t.Text).ToList();
        var open = InFrame();
        Expect.True($"{screen}'s rows are drawn while it is open", open.Any(rows.Contains));
        // Keeps only window lines really seen in the frame while open. If none remained, any row
        // drawn during the close would be reported wrongly.
        window.IntersectWith(open);
        Assert.True(window.Count > 0, $"{screen} draws no line of its own");

        // Each frame of the close: a row is readable only while the window around it still is.
        p.Back();
        // The draw list is read before each step, so frame 0 is the state the back key left. The
        // loop ends early once the popup is inactive, and the wait after it covers a slower close.
        for (int f = 0; f < 40 && popup.SceneObject.ActiveInHierarchy; f++)
        {
            var drawn = InFrame();
            // One surviving window line is enough to excuse the rows; the failure is a row with no
            // such line beside it.
            var row = drawn.FirstOrDefault(rows.Contains);
            if (row != null && !drawn.Any(window.Contains))
                Assert.Fail($"frame {f} of the close: the row \"{row}\" is drawn with nothing of the window around it");
            p.Step();
        }
        Assert.True(p.StepUntil(() => !IsOpen(screen), 120), $"Escape did not close {screen}");
        p.Step();
        // Looks at the whole screen instead of the frame. Lines the lower screens also draw were
        // removed from the rows earlier, so a match here is a leftover of the closed popup.
        Expect.That($"rows of {screen} drawn after it closed", "", string.Join(",", Drawn(p).Where(rows.Contains)));
    }
}

/// <summary>The lobby's pieces a player finds again after a world-boss stage, and the ranking strip over the world map.</summary>
public sealed class PlayerPathLobbyPiecesTests
{
    /// <summary>
    /// Prefers a widget on the object itself and falls back to one among its children, since some
    /// tappable objects carry their picture on a child.
    /// </summary>
    private static void TapObject(Player p, SceneObject o) => p.TapWhenFree(o.GetComponent<UIWidget>() ?? o.GetComponentInChildren<UIWidget>()!);

    [Fact]
    public void The_pack_banner_is_back_in_the_lobby_after_a_boss_stage_given_up_from_its_pause()
    {
        using var p = new Player(Player.RecordAt(12, dm => dm.BossTicket = 5));
        p.EnterGame();
        Assert.True(p.StepUntil(() => p.State == GameState.WAIT, 1200), "the lobby did not come up");
        Expect.True("the pack banner shows in the lobby", p.FindShown("PackageBanner") != null);
        var game = p.View;
        // The seventh lock object is the lobby's way to the boss stages, as the wait on the next
        // line confirms.
        TapObject(p, game.LockObjects[6]!);
        Assert.True(p.StepUntil(() => SceneObject.FindObjectsOfType<BossStageCellObject>().Any(), 120), "the stage list did not open");
        p.Step(30);
        // Single makes the test fail if stage 1 is missing or listed twice, instead of tapping
        // whichever cell comes first.
        var cell = SceneObject.FindObjectsOfType<BossStageCellObject>().Single(c => c.mStageIndex == 1);
        TapObject(p, cell.OpenParent!.Transform.Find("EnterButton")!.SceneObject);
        Assert.True(p.StepUntil(() => p.State == GameState.PLAY && p.Dm.eGameMode == GameMode.Boss, 600), "the boss stage did not start");
        p.Step(30);
        Expect.Not("the pack banner shows during the boss stage", p.FindShown("PackageBanner") != null);

        // Pause, then give up: the result, its OK, the stage list closed with Escape, and the lobby.
        Assert.True(p.StepUntil(() => !p.Dm.m_bGamePause && p.FindShown("PauseButton") != null, 900), "no pause button in the boss stage");
        p.TapWhenFree(p.Shown("PauseButton"));
        p.TapWhenFree(p.Shown("GoHomeButton"));
        Assert.True(p.StepUntil(() => SceneObject.FindObjectsOfType<BossResultPopup>().Any(x => x.SceneObject.ActiveInHierarchy), 900), "no result after giving up");
        p.Step(60);
        var result = SceneObject.FindObjectsOfType<BossResultPopup>().Single(x => x.SceneObject.ActiveInHierarchy);
        TapObject(p, result.SceneObject.GetComponentsInChildren<UIButton>(true).Single(b => b.SceneObject.Name == "OKButton").SceneObject);
        Assert.True(p.StepUntil(() => PopupManager.instance.PopupList.Any(x => x.ePopupType == PopupType.BossStagePopup && x.SceneObject.ActiveInHierarchy), 300), "OK did not go back to the stage list");
        p.Step(30);
        p.Back();
        // Mode, state and popup list must all be back together: any one alone can be right while
        // the return to the lobby is still under way. The message prints all three to show which
        // one held it up.
        Assert.True(p.StepUntil(() => p.Dm.eGameMode == GameMode.Single && p.State == GameState.WAIT && PopupManager.instance.PopupList.Count == 0, 1200),
            $"the lobby did not come back (mode {p.Dm.eGameMode}, state {p.State}, popups {PopupManager.instance.PopupList.Count})");
        p.Step(60);
        var banner = p.FindShown("PackageBanner");
        Assert.True(banner != null, "the pack banner is gone from the lobby after the boss stage");
        // Being drawn is not enough, so the banner is tapped too; it must still open its popup
        // after the trip through the boss stage.
        p.TapWhenFree(banner!);
        Assert.True(p.StepUntil(() => PopupManager.instance.PopupList.Any(x => x.ePopupType == PopupType.PackagePopup), 120), "the pack banner opens no pack after the boss stage");
    }

    [Fact]
    public void The_ranking_strip_slides_in_whole_and_leaves_the_first_stage_node_of_each_map_page_to_the_finger()
    {
        // Built without launching, so that the server exists before the game makes its first
        // request. The finally block disposes the player before the using declaration disposes the
        // server, so the game never outlives the server it talks to.
        var p = new Player(Player.RecordAt(25, dm => dm.UniqueID = "ranking-strip-player"), launch: false);
        using var server = new LocalServer();
        try
        {
            p.Launch();
            p.EnterGame();
            var strip = PlayerPathRankingStripTests.RankingPlate();
            // The strip comes in once the server has answered the rank (4 s later, in half a second).
            Assert.True(NetPump.StepUntil(p.Engine, () => ComponentLookup.Named<UITweenPosition>("RankingStrip") is { Enabled: false } t && t.Transform.LocalPosition == t.To
                && t.To != t.From, 60 * 20), $"the ranking strip never slid in (at {ComponentLookup.Named<UITweenPosition>("RankingStrip").Transform.LocalPosition}, from {ComponentLookup.Named<UITweenPosition>("RankingStrip").From} to {ComponentLookup.Named<UITweenPosition>("RankingStrip").To}, rank {p.Dm.mNowRanking}; server saw {string.Join(" ", server.Journal.Entries.Select(e => e.Path))})");
            // The wait above ends only when the tween is disabled and rests at its To. It also
            // demands that To differ from From, or a strip that never had a slide set up would
            // pass as arrived.
            p.Step(5);
            var box = Player.Box(strip);
            var screen = new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight);
            // The edges are inclusive: a strip flush with the border still counts as whole.
            Expect.True($"the strip {box} lies whole on the screen", box.X >= screen.X && box.XMax <= screen.XMax && box.Y >= screen.Y && box.YMax <= screen.YMax);
            var title = Player.Squeeze(TQTextLanguage.TextManager.instance.GetText("DungeonRankText"));
            Expect.True("the strip's title is drawn whole", p.Texts().Any(t => t.Text == title));

            // The map opens on the page of wave 25, whose first node is wave 21; the page before is a tap on its left arrow away.
            bool OnScreen(UIWidget w) => Player.Box(w).Center is var c && c.X > 0 && c.X < Screen.DesignWidth && c.Y > 0 && c.Y < Screen.DesignHeight;
            // Nodes of other map pages can exist off screen, so a node counts only if its widget's
            // centre lies inside the design area; null means it is not in view yet.
            UIWidget? NodeOf(int wave) => SceneObject.FindObjectsOfType<StageObject>().Where(s => s.mStageIndex == wave && s.SceneObject.ActiveInHierarchy)
                .Select(s => s.GetComponent<UIWidget>() ?? s.GetComponentInChildren<UIWidget>()!).FirstOrDefault(OnScreen);
            // The order matters: 21 is on the page the map opens on, and 11 is reached from there
            // by one tap on the arrow.
            foreach (int first in new[] { 21, 11 })
            {
                if (first == 11)
                {
                    var back = SceneObject.FindObjectsOfType<UIWidget>().First(w => w.SceneObject.Name == "PrevWorld" && w.SceneObject.ActiveInHierarchy && OnScreen(w));
                    p.TapWhenFree(back);
                }
                // Waits for the finger to meet something at the node as well, because the page may
                // still be moving when the node first comes into view.
                Assert.True(p.StepUntil(() => NodeOf(first) != null && Player.UnderFinger(NodeOf(first)!) != null, 300), $"the node of wave {first} did not come on screen");
                p.Step(10);
                var widget = NodeOf(first)!;
                // NodeOf may have returned a child's widget, so the stage object is looked up on
                // the widget first and then among its parents.
                var node = widget.SceneObject.GetComponent<StageObject>() ?? widget.SceneObject.GetComponentInParent<StageObject>()!;
                Expect.Not($"the strip lies over the node of wave {first}", DrawnBounds.Overlap(box, Player.Box(widget)));
                var under = Player.UnderFinger(widget);
                // A hit on the node or on anything beneath it in the hierarchy counts; a hit
                // elsewhere means another object takes the tap, and the message names it.
                Assert.True(under != null && (under == node.SceneObject || under.Transform.IsChildOf(node.Transform)),
                    $"a finger on the node of wave {first} lands on \"{under?.Name}\"");
            }
        }
        finally { p.Dispose(); }
    }
}

/// <summary>What the growth screens tell a player: the attacker fairy's bonus and what Auto upgrade bought.</summary>
public sealed class PlayerPathGrowthWordsTests
{
    private static string Text(string key) => TQTextLanguage.TextManager.instance.GetText(key);

    /// <summary>
    /// Keeps the digits alone, so "1,234" gives 1234. It suits whole, non-negative numbers only:
    /// "12.5" would give 125, a minus sign is lost, and a text without digits makes the parse
    /// throw.
    /// </summary>
    private static long Number(string shown) => long.Parse(new string(shown.Where(char.IsDigit).ToArray()), CultureInfo.InvariantCulture);

    [Fact]
    public void The_gunship_names_the_stat_its_bonus_raises_and_the_hero_card_shows_the_bonus_under_that_stat()
    {
        using var p = Player.Enter(Player.RecordAt(25, dm =>
        {
            // Opens the attacker fairy at index 1, the same index the cell lookup uses later. The
            // raised sword level gives the percentage a value to work on.
            dm.vAttackerFairyInfo[1].ePurchaseState = FairyState.Open;
            dm.m_nHeroSwordLevel = 40;
        }), settle: 60);
        // A fraction, not a count of percent: it is multiplied directly with the sword value
        // below.
        float share = p.Dm.GetFairyAbility(FairyType.Attaker, FairyAbilityType.AddAttack10Percent);
        Assert.True(share > 0, "the owned gunship gives no percent bonus");

        // The Skills tab's fairy page: the gunship's line says which of the hero's stats its percent is on.
        p.Tap(p.View.TabButtons[2]!, settle: 2);
        p.Step(20);
        var skill = (SkillTabScript)p.View.mSkillTabScript!;
        p.Tap(skill.TabButtons[2]!.SceneObject, settle: 2);
        p.Step(20);
        var gunship = SceneObject.FindObjectsOfType<FairyCellObject>().Single(c => c.SceneObject.ActiveInHierarchy && c.eType == FairyType.Attaker && c.m_nIndex == 1);
        var line = string.Concat(p.TextsIn(gunship.GetComponent<UIWidget>() ?? gunship.GetComponentInChildren<UIWidget>()!).Select(t => t.Text));
        Expect.True($"the gunship's line \"{line}\" gives a percent", line.Contains('%'));
        // The hero card's caption of that stat (its format's words, without the number).
        string sword = Player.Squeeze(Text("CharacterInfo_BlessAbility").Replace("{0:#,##0}", "")).Trim();
        Expect.True($"the gunship's line \"{line}\" names the {sword} stat its bonus raises", line.Contains(sword, StringComparison.OrdinalIgnoreCase));
        // The number placeholder is removed literally, so the caption's format must contain
        // exactly that text for the bare stat name to remain.
        string attack = Player.Squeeze(Text("CharacterInfo_AttackAbility").Replace("{0:#,##0}", "")).Trim();
        // The opposite check catches a line that names both stats, which the check for sword alone
        // would let through.
        Expect.Not($"the gunship's line \"{line}\" says it raises {attack}", line.Contains(attack, StringComparison.OrdinalIgnoreCase));

        // The Hero tab's card: the fairy's share is the percent of the sword value, under Sword.
        p.Tap(p.View.TabButtons[1]!, settle: 2);
        p.Step(30);
        var card = SceneObject.FindObjectsOfType<CharacerCellUpObject>().Single(c => c.SceneObject.ActiveInHierarchy);
        long swordValue = p.Dm.GetHeroStatToLevel(HeroStatType.SwordAtt);
        // Reads what is drawn for the label at this index, not the label's stored text. Index 2 is
        // the sword line and index 3 the fairy line under it.
        string Shown(int i) => string.Concat(p.TextsIn(card.StatLabelList[i]!).Select(t => t.Text));
        Expect.That("the card's sword line", swordValue, Number(Shown(2)));
        // With a sword value of 250 and a share of 0.1 the line must read 25. The share is widened
        // to double before multiplying, and the product is rounded, not cut off.
        Expect.That("the card's fairy line under the sword", (long)Math.Round(swordValue * (double)share), Number(Shown(3)));
    }

    [Fact]
    public void Auto_upgrade_buys_the_cheapest_levels_while_gold_lasts_and_shows_what_it_bought()
    {
        const long purse = 400_000;
        using var p = Player.Enter(Player.RecordAt(25, dm => dm.m_nGold = purse), settle: 60);
        p.Tap(p.View.TabButtons[1]!, settle: 2);
        p.Step(30);
        // The order carries meaning twice: equal prices go to the earlier stat, and the position
        // plus one picks the summary text at the end.
        var stats = new[] { HeroStatType.Att, HeroStatType.SwordAtt, HeroStatType.Hp, HeroStatType.Def, HeroStatType.CtPower, HeroStatType.Heal };
        var before = stats.Select(s => p.Dm.GetHeroStatLevel(s)).ToArray();

        // The rule worked by hand on the prices the cells show: the cheapest next level, again and again.
        var levels = (int[])before.Clone();
        long gold = purse, spent = 0;
        var bought = new int[stats.Length];
        while (true)
        {
            // No stat chosen and the highest possible price, so the first real price below it wins
            // the opening comparison.
            int best = -1;
            long price = long.MaxValue;
            for (int i = 0; i < stats.Length; i++)
            {
                // The game's levels do not change during this rehearsal, so the second argument is
                // how many levels have been bought on paper: 0 asks for the next level, 1 for the
                // one after it.
                long c = p.Dm.GetHeroStatToUpgradeCostData(stats[i], levels[i] - before[i]);
                // The strict comparison leaves a tie with the stat found first.
                if (c < price) { price = c; best = i; }
            }
            // When the cheapest level is too dear, so are the others. With 600 gold and prices of
            // 300 and 500, the 300 is bought; if that stat's next level costs 350, the remaining
            // 300 gold buys nothing and the loop ends.
            if (best < 0 || price > gold) break;
            gold -= price;
            spent += price;
            levels[best]++;
            bought[best]++;
        }
        // A single purchase would not show that the choice is made afresh after each level.
        Assert.True(bought.Sum() > 1, "the purse buys too little to show the rule");

        p.TapWhenFree(p.Shown("AutoUpgrade"));
        p.Step(30);
        Expect.That("gold left after Auto upgrade", purse - spent, p.Dm.m_nGold);
        // Compares all six levels in order, so gold spent correctly on the wrong stat still fails.
        Expect.Same("stat levels after Auto upgrade", levels, stats.Select(s => p.Dm.GetHeroStatLevel(s)));

        // The summary: the gold spent and every stat bought with its levels, on screen.
        var drawn = string.Concat(p.Texts().Select(t => t.Text));
        Expect.True($"the summary gives the gold spent ({spent:#,##0}) in \"{drawn}\"", drawn.Contains(spent.ToString("#,##0", CultureInfo.InvariantCulture), StringComparison.Ordinal));
        for (int i = 0; i < stats.Length; i++)
        {
            // A stat that gained nothing has no summary line to look for.
            if (bought[i] == 0) continue;
            // The text keys count from 1: SwordAtt at index 1 uses AutoUpgradeStat2, filled with
            // the levels gained and not the level reached.
            string item = Player.Squeeze(string.Format(CultureInfo.InvariantCulture, Text("AutoUpgradeStat" + (i + 1)), bought[i]));
            Expect.True($"the summary shows {item}", drawn.Contains(item, StringComparison.Ordinal));
        }
        p.TapWhenFree(p.Shown("OKButton"));
        p.Step(40);
        Expect.That("popups open after the summary's OK", 0, PopupManager.instance.PopupList.Count);
    }
}
