/*
 * Drives the fairy cells, the fairy upgrade popup, the drone cells and the pet stat cell through
 * their button handlers, then checks the money, state, labels, sprites and sounds that result.
 * Each test builds its own GrowthWorld, opens a page through Tabs when it needs one, writes
 * m_nMagicStone or m_nGold straight into Dm and clicks. A written balance is followed by a refresh
 * before a button sprite is read: a ListManager.UpgradeAllCell call, a DataManager.UseGold call or
 * a tab being opened. Prices mostly come from DataManager rather than being typed in, so those
 * checks follow the tables.
 */
using Cinder.Engine;
using Cinder.Game.Presentation;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The fairy cells, the fairy upgrade popup and the drone cells over the real tables.</summary>
public class GrowthFairyDroneTests
{
    [Fact]
    public void Buying_a_fairy_puts_it_in_use_saves_and_hands_the_use_button_back_to_the_previous_one()
    {
        using var w = new GrowthWorld();
        w.Tabs.OpenSkill();
        w.Skill.PassiveTab();
        var scout = w.Fairy(FairyType.Attaker, 0);
        var gunship = w.Fairy(FairyType.Attaker, 1);
        // A new game starts with the scout in use and the gunship for sale, which the rest of the
        // test depends on.
        Assert.True(scout.FairyUseButtonLabel!.SceneObject.ActiveSelf);
        Assert.True(gunship.BuyButton!.SceneObject.ActiveSelf);
        int price = gunship.m_FairyInfo!.nFairyPrice;
        Assert.Equal("x " + price, gunship.MGLabel!.Text);

        // One stone short is the boundary case: the store popup opens and the fairy stays in the
        // Purchase state.
        w.Dm.m_nMagicStone = price - 1;
        gunship.ButtonClick();
        Assert.True(w.Popups.IsActivePopup(PopupType.GotoStorePopup));
        Assert.Equal(FairyState.Purchase, gunship.m_FairyInfo.ePurchaseState);

        w.Dm.m_nMagicStone = price;
        // The balance was written directly, so this refresh is what lets the button sprite be read
        // as affordable.
        ListManager.GetInstance().UpgradeAllCell(ListViewType.FairyAttacker);
        Assert.Equal(UIBuild.GrowthButtonOn, gunship.ButtonSprite!.SpriteName);
        int saves = w.Dm.SavesWritten, sounds = w.Sounds(TQSound.eSound.Sound_EquipLevelUp);
        gunship.ButtonClick();
        // The balance was exactly the price, so a successful purchase has to leave zero.
        Assert.Equal(0, w.Dm.m_nMagicStone);
        Assert.Equal(FairyState.Use, gunship.m_FairyInfo.ePurchaseState);
        Assert.True(gunship.FairyUseButtonLabel!.SceneObject.ActiveSelf);
        Assert.False(gunship.BuyButton.SceneObject.ActiveSelf);
        Assert.Equal(w.Dm.GetFairyPossibleUpgrade(FairyType.Attaker, 1), gunship.FairyUpgradeButton!.SceneObject.ActiveSelf);
        // The use button and its label trade places: the fairy in use shows the label, and an
        // owned one not in use shows the button.
        Assert.True(scout.FairyUseButton!.SceneObject.ActiveSelf);
        Assert.False(scout.FairyUseButtonLabel.SceneObject.ActiveSelf);
        // Only growth is checked, because one purchase may write more than one save.
        Assert.True(w.Dm.SavesWritten > saves);
        Assert.Equal(sounds + 1, w.Sounds(TQSound.eSound.Sound_EquipLevelUp));

        // Back to the first one with its use button; tapping the one in use does nothing.
        scout.ButtonClick();
        // Only one of the two is in use at a time: choosing the scout drops the gunship from Use
        // to Open, which keeps it owned.
        Assert.Equal((FairyState.Use, FairyState.Open), (scout.m_FairyInfo!.ePurchaseState, gunship.m_FairyInfo.ePurchaseState));
        Assert.True(gunship.FairyUseButton!.SceneObject.ActiveSelf);
        scout.ButtonClick();
        Assert.Equal(FairyState.Use, scout.m_FairyInfo.ePurchaseState);
    }

    [Fact]
    public void Fairy_pictures_abilities_and_levels_follow_the_position()
    {
        using var w = new GrowthWorld();
        // Healer pictures don't simply count up: position 1 shows picture 3 and position 2 shows
        // picture 2, while the other positions show their number plus one.
        Assert.Equal(new[] { "fairyheal1", "fairyheal3", "fairyheal2", "fairyheal4", "fairyheal5", "fairyheal6" },
            Enumerable.Range(0, 6).Select(i => w.Fairy(FairyType.Healer, i).FairySprite!.SpriteName));
        Assert.Equal("helicopter4", w.Fairy(FairyType.Attaker, 3).FairySprite!.SpriteName);
        var first = w.Fairy(FairyType.Healer, 0);
        // The first fairy shows its own text object in place of the ability comment, since it has
        // no ability to describe.
        Assert.True(first.FirstFairyTextLabelObject!.ActiveSelf);
        Assert.False(first.FairySkillCommentLabel!.SceneObject.ActiveSelf);
        // Of the last two healers, only position 5 has the background effect.
        Assert.True(w.Fairy(FairyType.Healer, 5).FairyBackgroundEffect!.ActiveSelf);
        Assert.False(w.Fairy(FairyType.Healer, 4).FairyBackgroundEffect!.ActiveSelf);

        // A levelled fairy at level 0 shows no level and the ability it will have at level 1.
        var cruiser = w.Fairy(FairyType.Healer, 1);
        // The ability is a fraction shown as a whole percent, rounded up, so 0.125 would read 13%.
        int next = (int)MathF.Ceiling(100 * w.Dm.GetFairyLevelAbility(FairyType.Healer, 1, 1));
        Assert.Equal("", cruiser.LevelLabel!.Text);
        Assert.Equal($"Raises your healing by {next}%.", cruiser.FairySkillCommentLabel!.Text);
        // Its top level reads "Lv.Max".
        w.Dm.MaxLevelUpFairy(FairyType.Healer, 1);
        // The level was raised in the data alone, so the cell has to be redrawn before its label
        // is read.
        cruiser.InformationUpdate();
        Assert.Equal("Lv.Max", cruiser.LevelLabel.Text);
        // Every fairy of positions 1 to 3 grows: one not yet owned never reads "Lv.Max".
        foreach (var kind in new[] { FairyType.Healer, FairyType.Attaker })
            for (int i = 1; i <= 3; i++)
                if (!(kind == FairyType.Healer && i == 1)) Assert.Equal("", w.Fairy(kind, i).LevelLabel!.Text);
        // The first fairies have no levels and add nothing.
        Assert.False(w.Dm.GetFairyPossibleUpgrade(FairyType.Attaker, 0));
        Assert.Equal(0f, w.Dm.GetFairyLevelAbility(FairyType.Attaker, 0, 0));
    }

    [Fact]
    public void The_upgrade_popup_pays_once_per_opening_and_short_stones_answer_with_a_toast()
    {
        using var w = new GrowthWorld();
        w.Tabs.OpenSkill();
        w.Skill.PassiveTab();
        // The first fairy, owned from the start, has no levels: no upgrade button. The second, once owned, has.
        Assert.False(w.Fairy(FairyType.Attaker, 1).FairyUpgradeButton!.SceneObject.ActiveSelf);
        // Ownership is set directly, without a purchase, so the list refresh below is needed
        // before the upgrade button can appear.
        w.Dm.vAttackerFairyInfo[1].ePurchaseState = FairyState.Open;
        ListManager.GetInstance().UpgradeAllCell(ListViewType.FairyAttacker);
        // Despite the local's name, this is position 1, the fairy whose popup title reads Gunship.
        var scout = w.Fairy(FairyType.Attaker, 1);
        Assert.True(scout.FairyUpgradeButton!.SceneObject.ActiveSelf);
        int price = w.Dm.GetFairyUpgradePrice(FairyType.Attaker, 1);

        w.Dm.m_nMagicStone = price - 1;
        scout.ClickUpgradeFairy();
        // Frames are run after the click so that the popup is up before its labels are read and
        // its button tapped.
        w.Step(30);
        var popup = w.Popups.GetPopup<FairyUpgradePopup>(PopupType.FairyUpgradePopup)!;
        Assert.True(w.Popups.IsActivePopup(PopupType.FairyUpgradePopup));
        Assert.Equal("Upgrade Gunship", popup.TitleLabel!.Text);
        Assert.Equal(price.ToString(), popup.PriceLabel!.Text);
        Assert.Contains("[fe410c]→[-]", popup.TextLabel!.Text);
        popup.ClickUpgrade();
        // A refused payment changes neither stones nor level, and the popup stays open so that the
        // next tap can try again.
        Assert.Equal((price - 1, 0), (w.Dm.m_nMagicStone, w.Dm.GetFairyNowLevel(FairyType.Attaker, 1)));
        Assert.Contains("Not enough magic stones.", w.Toasts);
        Assert.True(w.Popups.IsActivePopup(PopupType.FairyUpgradePopup));

        w.Dm.m_nMagicStone = 10_000;
        popup.ClickUpgrade();
        popup.ClickUpgrade(); // a second tap while it closes
        // Two taps give one level and take one price, so the popup has to ignore taps once it has
        // been paid.
        Assert.Equal(1, w.Dm.GetFairyNowLevel(FairyType.Attaker, 1));
        Assert.Equal(10_000 - price, w.Dm.m_nMagicStone);
        w.Step(60);
        Assert.False(w.Popups.IsActivePopup(PopupType.FairyUpgradePopup));

        // The price is read again because it belongs to the current level, which has just gone
        // from 0 to 1.
        int second = w.Dm.GetFairyUpgradePrice(FairyType.Attaker, 1);
        scout.ClickUpgradeFairy();
        w.Step(30);
        // The same popup instance is used for the second opening, so whatever blocks a repeated
        // payment must be reset when it opens.
        popup.ClickUpgrade();
        Assert.Equal(2, w.Dm.GetFairyNowLevel(FairyType.Attaker, 1));
        Assert.Equal(10_000 - price - second, w.Dm.m_nMagicStone);
    }

    [Fact]
    public void Mini_drones_open_in_order_level_with_gold_and_their_plus_drones_wait_for_them()
    {
        using var w = new GrowthWorld();
        w.Tabs.OpenDrone();
        var d0 = w.DroneCell(0);
        var d3 = w.DroneCell(3);
        // Cells 0 to 9 are the mini drones and 10 to 19 their plus drones, so the plus drone of
        // cell n sits at n + 10.
        var plus0 = w.DroneCell(10);
        var plus3 = w.DroneCell(13);

        // The first three open for nothing; the fourth waits for the third to reach level 5.
        Assert.False(d0.LockLabel!.SceneObject.ActiveSelf);
        Assert.True(d3.LockLabel!.SceneObject.ActiveSelf);
        Assert.Equal("Needs Hornet drone Lv.5", d3.LockLabel.Text);
        // With gold this plentiful, only the lock can turn the fourth drone's button off.
        w.Dm.m_nGold = 10_000_000;
        ListManager.GetInstance().UpgradeAllCell(ListViewType.DroneRefresh);
        Assert.Equal(UIBuild.GrowthButtonOff, d3.UpgradeButtonSprite!.SpriteName);
        d3.DroneUpgrade();
        Assert.Contains("Hornet drone must reach Lv.5 first.", w.Toasts);
        Assert.False(w.Dm.GetMiniDroneUnlockFlag(MiniDroneType.MiniDrone4));

        // A plus drone before its mini drone is open: a toast; its value reads 150 %.
        Assert.Equal("150%", plus0.AbilityNowLabel!.Text);
        w.Dm.m_nMagicStone = 100;
        plus0.DroneUpgrade();
        Assert.Contains("Open Hummingbird drone first.", w.Toasts);
        // The refused tap must not take stones, even though 100 would pay for five levels.
        Assert.Equal(100, w.Dm.m_nMagicStone);

        // The balance is kept so that the opening can be shown to cost nothing.
        long gold = w.Dm.m_nGold;
        int equipSounds = w.Sounds(TQSound.eSound.Sound_EquipLevelUp), levelSounds = w.Sounds(TQSound.eSound.Sound_LevelUp);
        d0.DroneUpgrade(); // opens at level 1 for 0 gold
        Assert.Equal((true, 1, gold), (w.Dm.GetMiniDroneInfo(MiniDroneType.MiniDrone1)!.bDroneUnlockFlag, w.Dm.GetMiniDroneInfo(MiniDroneType.MiniDrone1)!.nDroneLevel, w.Dm.m_nGold));
        Assert.Equal(equipSounds + 1, w.Sounds(TQSound.eSound.Sound_EquipLevelUp));
        // Two more taps take the drone from level 1 to 3. Each plays the level-up sound, whereas
        // opening played the equip sound.
        d0.DroneUpgrade();
        d0.DroneUpgrade();
        Assert.Equal(3, w.Dm.GetMiniDroneInfo(MiniDroneType.MiniDrone1)!.nDroneLevel);
        Assert.Equal(levelSounds + 2, w.Sounds(TQSound.eSound.Sound_LevelUp));
        Assert.Equal("15,000", d0.UpgradeButtonLabel!.Text); // level 3 x 5000
        Assert.Equal("LV.3", d0.LevelLabel!.Text);

        // The plus drone is open to buy now: 20 stones a level.
        Assert.False(plus0.LockLabel!.SceneObject.ActiveSelf);
        plus0.DroneUpgrade();
        Assert.Equal(80, w.Dm.m_nMagicStone);
        Assert.Equal("LV.1", plus0.LevelLabel!.Text);
        // The value is still 150% at level 1, so an unopened plus drone already shows its first
        // level's value. The second label previews level 2.
        Assert.Equal("150%", plus0.AbilityNowLabel!.Text);
        Assert.Equal("▶200%", plus0.AbilityPlusLabel!.Text);
        // One stone under the price of 20 opens the store popup and leaves the level at 1.
        w.Dm.m_nMagicStone = 19;
        plus0.DroneUpgrade();
        Assert.True(w.Popups.IsActivePopup(PopupType.GotoStorePopup));
        Assert.Equal(1, w.Dm.GetMiniDroneInfo(MiniDroneType.MiniDronePlus1)!.nDroneLevel);

        // Drone 3 to level 5 opens drone 4's cell at the next drone refresh.
        var d2 = w.DroneCell(2);
        // The first tap opens the drone at level 1 and the other four raise it to 5.
        for (int i = 0; i < 5; i++) d2.DroneUpgrade();
        Assert.Equal(5, w.Dm.GetMiniDroneInfo(MiniDroneType.MiniDrone3)!.nDroneLevel);
        // No refresh is called here, so the upgrade itself has to redraw the other drone cells.
        Assert.False(d3.LockLabel.SceneObject.ActiveSelf);
        Assert.Equal("50,000", d3.UpgradeButtonLabel!.Text);
        // Drone 4 may now be opened but hasn't been, so its plus drone stays locked.
        Assert.True(plus3.LockLabel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Money_refreshes_redraw_the_drone_list_only_while_the_skill_gate_is_open()
    {
        using var w = new GrowthWorld();
        w.Tabs.OpenDrone();
        var d1 = w.DroneCell(1);
        d1.DroneUpgrade(); // open, level 1: the next level costs 5100
        w.Dm.m_nGold = 5100;
        // Spending 0 keeps the balance at exactly 5100 and still triggers the money refresh, so
        // the button turns on at the exact price.
        w.Dm.UseGold(0);
        Assert.Equal(UIBuild.GrowthButtonOn, d1.UpgradeButtonSprite!.SpriteName);

        w.Tabs.OpenCharacter();
        // This leaves 5099, one short, but the drone list is gated on the Skill tab, so the button
        // keeps its old sprite until the drone page is opened again.
        w.Dm.UseGold(1);
        Assert.Equal(UIBuild.GrowthButtonOn, d1.UpgradeButtonSprite.SpriteName);
        w.Tabs.OpenDrone();
        Assert.Equal(UIBuild.GrowthButtonOff, d1.UpgradeButtonSprite.SpriteName);
    }
}

/// <summary>The pet stat cell, which only a scene places: built here from widgets as a scene would.</summary>
public class GrowthPetCellTests
{
    /// <summary>
    /// Sets the widgets the test needs before CharacterStatCellDataSet is called, because that call
    /// writes into them.
    /// </summary>
    private static PetCellObject Cell(GrowthWorld w)
    {
        var o = new Cinder.Engine.Scene.SceneObject("PetCell", w.P.Root.Transform);
        Cinder.Engine.Widgets.UILabel L(string n) => UIBuild.Label(o, n, "", 20, 200, 30, 1, UIBuild.Ink);
        Cinder.Engine.Widgets.UISprite S(string n) => UIBuild.Sprite(o, n, "cell_back", 80, 80, 1);
        var cell = o.AddComponent<PetCellObject>();
        cell.LevelLabel = L("Level");
        cell.StatLabel = L("Stat");
        cell.CommentLabel = L("Comment");
        cell.UpgradeButtonLabel = L("Cost");
        cell.PetSkillLabel = L("PetSkill");
        cell.EquipSprite = S("Icon");
        cell.ButtonSprite = S("Button");
        cell.PetSprite = S("Pet");
        cell.PetBackgroundRect = S("PetBack");
        // The cell already holds five slots, so the icons are assigned by index, not added.
        for (int i = 0; i < 5; i++) cell.FairySkillSprite[i] = S("Tier" + i);
        return cell;
    }

    [Fact]
    public void Tier_icons_grey_out_fairies_for_sale_and_the_panel_shows_the_fairy_in_use()
    {
        using var w = new GrowthWorld();
        var cell = Cell(w);
        cell.CharacterStatCellDataSet(HeroStatType.SwordAtt, null);
        // All five icons are grey because none of their fairies is owned. The number in the name
        // is a tier shared by several icons, not a position.
        Assert.Equal(new[] { "fairyattackupgrade_1_gray", "fairyattackupgrade_1_gray", "fairyattackupgrade_1_gray", "fairyattackupgrade_2_gray", "fairyattackupgrade_3_gray" },
            cell.FairySkillSprite.Select(s => s!.SpriteName));
        Assert.Equal("fairyattack1", cell.PetSprite!.SpriteName);
        Assert.StartsWith("Scout Copter : ", cell.PetSkillLabel!.Text);

        w.Dm.m_nMagicStone = 10_000;
        // Buying position 4 lights the icon at index 3, so icons run one behind positions. The
        // fairy is also put in use, which changes the pet picture to number 5.
        w.Fairy(FairyType.Attaker, 4).ButtonClick();
        cell.CharacterStatCellDataSet(HeroStatType.SwordAtt, null);
        Assert.Equal("fairyattackupgrade_2", cell.FairySkillSprite[3]!.SpriteName);
        Assert.Equal("fairyattack5", cell.PetSprite.SpriteName);

        cell.CharacterStatCellDataSet(HeroStatType.Att, null);
        Assert.Equal("공격력", cell.CommentLabel!.Text);
        Assert.Equal(UIBuild.Plain(w.Dm.GetHeroStatToUpgradeData(HeroStatType.Att)), cell.StatLabel!.Text);

        w.Dm.m_nGold = 10_000_000;
        int sounds = w.Sounds(TQSound.eSound.Sound_EquipLevelUp);
        cell.UpgradeButtonClick();
        // A new game starts this stat at level 1, so one paid click gives 2.
        Assert.Equal(2, w.Dm.m_nHeroAttLevel);
        Assert.Equal(sounds + 1, w.Sounds(TQSound.eSound.Sound_EquipLevelUp));
    }
}
