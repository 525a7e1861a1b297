/*
 * Plays the game through a Player built from a prepared record, and checks popups, the store's buy
 * question, an advertisement and an achievement claim. A test enters the game, waits until a
 * widget can be touched, taps it, then steps the engine so the game can react before the result is
 * read. Results come from live shared state (PopupManager, StoreManager, TQAds and the player's
 * data manager), so an assertion speaks of that exact step. Moving a Step across an assertion
 * changes what is tested; 60 steps make one second of game time.
 */
using Cinder.Engine;
using Cinder.Engine.Widgets;
using TQPopup;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>Popups in the game entered from the title, as a player enters it.</summary>
public sealed class PlayerPathPopupTests
{
    [Fact]
    public void The_gear_opens_the_settings_and_the_back_key_closes_them()
    {
        using var p = new Player(Player.RecordAt(5));
        p.EnterGame();
        var gear = p.Shown("PreferenceButton");
        p.WaitUntilTouchable(gear);
        p.Tap(gear);
        p.Step(30);
        var popups = PopupManager.instance;
        // Being in the list is not enough: the popup's object must also be active, so one that is
        // listed but hidden fails here.
        Expect.True("the settings show after the gear", popups.PopupList.Any(x => x.ePopupType == PopupType.PreferencesPopup && x.SceneObject.ActiveInHierarchy));
        p.Back();
        p.Step(40);
        // Stricter than the opening check: the popup must have left the list, so one that is
        // merely hidden still fails.
        Expect.Not("the settings are still open after the back key", popups.PopupList.Any(x => x.ePopupType == PopupType.PreferencesPopup));
        Expect.That("the game state after closing the settings (the lobby)", GameState.WAIT, p.State);
    }
}

/// <summary>The store's question over a pack, as a player meets it from the battle screen's banner.</summary>
public sealed class PlayerPathPackTests
{
    [Fact]
    public void Escape_on_a_packs_buy_question_closes_the_question_only()
    {
        using var p = new Player(Player.RecordAt(12));
        p.EnterGame();
        var banner = p.FindShown("PackageBanner");
        // FindShown gives null when nothing matches, and the assert turns that into a readable
        // failure before the banner is used.
        Assert.True(banner != null, "no pack banner in the lobby");
        p.WaitUntilTouchable(banner!);
        p.Tap(banner!);
        p.Step(40);
        var popups = PopupManager.instance;
        Expect.True("the pack opens from its banner", popups.PopupList.Any(x => x.ePopupType == PopupType.PackagePopup));
        var buy = p.Shown("BuyButton");
        p.WaitUntilTouchable(buy);
        p.Tap(buy);
        // Five steps are a twelfth of a second, so the question has to come up almost at once.
        p.Step(5);
        Expect.True("the store's buy question shows after Buy", StoreConfirmDialog.Current != null);
        // Two layers are open now, the pack and the question over it. This first Back must be used
        // up by the question; the pack is checked separately because the question is tracked by
        // StoreConfirmDialog.Current and not looked up in PopupList.
        p.Back();
        p.Step(30);
        Expect.True("the buy question is gone after Escape", StoreConfirmDialog.Current == null);
        Expect.True("the pack stays open under the closed question", popups.PopupList.Any(x => x.ePopupType == PopupType.PackagePopup));
        // Leaving the question counts as declining, so the store's busy flag must be down as well
        // as the dialog gone.
        Expect.Not("a purchase is running after the question was closed", TQStore.StoreManager.instance.m_bNowBuyFlag);
        p.Back();
        p.Step(40);
        Expect.Not("the pack is still open after the second Escape", popups.PopupList.Any(x => x.ePopupType == PopupType.PackagePopup));
    }
}

/// <summary>The full-screen advertisement as a player meets it from an ad offer.</summary>
public sealed class PlayerPathAdTests
{
    [Fact]
    public void An_ad_offered_by_a_dialog_plays_over_it_takes_the_touches_and_pays_when_watched()
    {
        using var p = new Player(Player.RecordAt(12));
        p.EnterGame();
        // The gold buff's button on the HUD offers the buff for an ad.
        p.TapWhenFree(p.Shown("Buff1"));
        Assert.True(p.StepUntil(() => PopupManager.instance.PopupList.OfType<BuffAdPopup>().Any(x => x.SceneObject.ActiveInHierarchy), 60),
            "the gold buff's button opened no buff offer");
        // Keeps this very instance, so the last check can ask whether this offer has left the list
        // rather than whether some offer has.
        var offer = PopupManager.instance.PopupList.OfType<BuffAdPopup>().First(x => x.SceneObject.ActiveInHierarchy);
        Expect.That("the buff the offer is for", StoreBuffType.Gold, p.Dm.m_eNowBuffType);
        p.Step(30);
        var watch = p.Shown("ShowADButton");
        p.WaitUntilTouchable(watch);
        p.Tap(watch);
        var ads = TQAds.instance;
        // No Step stands between the tap and this check, so the advertisement has to start within
        // the tap itself.
        Expect.True("the advertisement plays after Watch", ads.Showing);
        var close = ads.CloseButton!.GetComponent<UIWidget>()!;
        // Drawn over the dialog's root, and the finger meets the ad, not the dialog under it.
        var adRoot = UIRoot.Find(close.Transform)!;
        var dialogRoot = UIRoot.Find(offer.Transform)!;
        // The camera with the greater depth draws on top, so the ad's root needs a strictly
        // greater depth than the dialog's; equal depths fail.
        Assert.True(adRoot.UICamera!.Depth > dialogRoot.UICamera!.Depth, "the advertisement is drawn under the dialog that offered it");
        Expect.That("what a finger on the ad's close button lands on", close.SceneObject, Player.UnderFinger(close));
        // Waits up to 420 steps, seven seconds, for the countdown label to change to the thanks
        // text. The close button is tapped after that, so the reward checked below is that of an
        // ad watched to its end.
        Assert.True(p.StepUntil(() => ads.CountdownLabel?.Text == p.Dm.Texts!.GetText("AdStandInThanks"), 60 * 7), "the ad's countdown never ended in its thanks");
        p.Tap(close);
        Expect.Not("the advertisement still plays after its close button", ads.Showing);
        p.Step(40);
        Expect.True("the gold buff runs after the watched ad", p.Dm.m_vStoreBuffData[(int)StoreBuffType.Gold]!.bUseFlag);
        Expect.Not("the offer is still open after the paid ad", PopupManager.instance.PopupList.Contains(offer));
    }
}

/// <summary>An achievement's gold as a player claims it from the lobby's mission button.</summary>
public sealed class PlayerPathAchievementTests
{
    [Fact]
    public void Achievement_gold_is_the_players_at_the_claim_even_if_the_game_dies_while_the_coins_fly()
    {
        // The high kill count puts the monster-kill achievement within reach, so its claim button
        // can be tapped.
        using var p = new Player(Player.RecordAt(12, dm => dm.m_nMonsterKillCount = 100000));
        p.EnterGame();
        p.TapWhenFree(p.Shown("MissionButton"));
        p.Step(40);
        var cell = Cinder.Engine.Scene.SceneObject.FindObjectsOfType<AchievementCellObject>()
            .FirstOrDefault(c => c.SceneObject.ActiveInHierarchy && c.AchieveType == AchievementConditionType.MonsterKill);
        Assert.True(cell != null, "no monster-kill line in the mission list");
        var row = p.Dm.m_vAchievementData[AchievementConditionType.MonsterKill];
        Expect.That("the monster-kill achievement's reward", AchievementRewardType.GOLD, row.eRewardType);
        // Read from the stored record, not from memory, because the claim has to survive the game
        // dying right after it.
        long before = p.Stored().Gold;
        var button = cell!.GetAchievementButton!.GetComponent<UIWidget>()!;
        p.WaitUntilTouchable(button);
        p.Tap(button);
        // Right after the tap, with the coins still in the air: the stored record already holds the gold.
        Expect.True("coins fly to the purse after the claim", p.Dm.vHudCoinStorage.Storage.Any(c => c != null && c.SceneObject.ActiveSelf));
        // With 500 stored and a reward of 100, the record must hold 600 here, before a single
        // further step. A Step placed above this line would let a reward paid on landing pass too.
        Expect.That("the stored gold right after the claim", before + row.nRewardCount, p.Stored().Gold);
        // Taken after the claim, so it already includes the reward; if the landing coins paid
        // again, the comparison after 300 steps would differ.
        long purse = p.Dm.m_nGold;
        p.Step(300); // the coins land and pay nothing more
        Expect.That("gold after the coins landed (paid once, at the claim)", purse, p.Dm.m_nGold);
    }
}
