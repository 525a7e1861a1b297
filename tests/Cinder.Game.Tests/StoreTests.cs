/*
 * Runs the store end to end in a StoreWorld: cell clicks or direct Purchaser calls go through the
 * desktop store and the grant to the save, the confirmation and the message. Much of this happens
 * on later frames, so a test steps the engine between an action and its checks. A purchase stays
 * owed by the store until its goods are in a stored record and it has been confirmed. Tests of a
 * restart copy the data folder, dispose the world and build a second one from the copy. Worlds
 * share static state, such as the current store and the busy indicator, so one must end before the
 * next begins.
 */
using Cinder.Engine;
using Cinder.Engine.Storage;
using TQPopup;
using Cinder.Game.Presentation;

namespace Cinder.Game.Tests;

/// <summary>The store driven headless with the real tables and save: paying in magic stones and powder, and real-money purchases through the desktop store.</summary>
public class StoreTests
{
    /// <summary>
    /// Needs an opened store, since the cells are built by then. Cash as a price type means magic
    /// stones here, as the first test shows by paying with them. First throws when no cell matches,
    /// which fails the test at the lookup.
    /// </summary>
    private static StoreCellObject CashCell(StorePopup store, DefineEnum.PackageProductType type) =>
        store.CashCellObjectList.Select(o => o.GetComponent<StoreCellObject>()!).First(c => c.m_StoreData.ePackageProductType == type
            && c.m_StoreData.eStorePriceType == DefineEnum.StorePriceType.Cash);

    /// <summary>
    /// The level is read from nTypeIndex of the equipped weapon, so a package that adds three
    /// levels raises this number by three.
    /// </summary>
    private static int WeaponLevel(DataManager dm) => dm.GetEquipToIndex(DefineEnum.EquipmentType.Weapon).nTypeIndex;

    [Fact]
    public void Magic_stone_goods_are_paid_at_the_exact_balance_refused_below_it_and_granted_on_the_spot()
    {
        using var w = new StoreWorld();
        var store = w.OpenStore();
        var escape = CashCell(store, DefineEnum.PackageProductType.EmergencyEscapeTicket);
        int price = escape.m_StoreData.nPrice;

        // One stone below the price is the largest balance that must still be refused.
        w.Dm.m_nMagicStone = price - 1;
        int tickets = w.Dm.EmergencyEscapeTicket;
        escape.BuyButtonClick();
        Assert.Equal(price - 1, w.Dm.m_nMagicStone);
        Assert.Equal(tickets, w.Dm.EmergencyEscapeTicket);
        Assert.Empty(w.TextPopups());
        // The refusal appears as a toast, not a popup, and is looked for after a frame has passed.
        w.Step();
        // The toast storage can hold null slots and inactive toasts, so both are skipped before
        // the text is compared.
        Assert.Contains(w.Popups.ToastPopups.Storage, t => t != null && t.SceneObject.ActiveSelf && t.TextLabel!.text == w.T(TextKeys.MagicStoneLack));

        w.Dm.m_nMagicStone = price;
        escape.BuyButtonClick();
        Assert.Equal(0, w.Dm.m_nMagicStone);
        Assert.Equal(tickets + 10, w.Dm.EmergencyEscapeTicket); // ten from the stone tab, whatever the row says
        Assert.Contains(w.T(TextKeys.Common_BuySuccess), w.TextPopups());

        // Boss tickets: twice a stage's need, added beyond the cap, and said so.
        w.Step(30);
        // Clears the first purchase's message, with time to close. The cells stay alive while the
        // popup is closed, which is why the boss cell can still be clicked.
        w.Popups.CloseAllPopup();
        w.Step(30);
        var boss = CashCell(store, DefineEnum.PackageProductType.BossTicket);
        int need = w.Dm.vWorldBossMonsterInfo[0].nNeedTicketValue;
        w.Dm.m_nMagicStone = 1000;
        // The holding is read beforehand and compared by difference, because the grant is added to
        // whatever is there.
        int before = w.Dm.BossTicket;
        boss.BuyButtonClick();
        Assert.Equal(before + 2 * need, w.Dm.BossTicket);
        Assert.Contains(string.Format(w.T(TextKeys.BuyTicketText), 2 * need), w.TextPopups());
    }

    [Fact]
    public void Powder_goods_check_the_powder_and_the_ad_cell_follows_the_count()
    {
        using var w = new StoreWorld();
        var store = w.OpenStore();
        store.PowderTab();
        w.Step(5);
        // The first powder cell is the ad cell and carries a different component. Looking for
        // StorePowderCellObject therefore yields null for it, which the search below filters out.
        var ad = store.PowderCellObjectList[0].GetComponent<StorePowderAdCellObject>()!;
        var stones = store.PowderCellObjectList.Select(o => o.GetComponent<StorePowderCellObject>()).First(c => c != null
            && c.m_StoreData.ePackageProductType == DefineEnum.PackageProductType.MagicStone)!;

        // Too little powder is answered with a popup, unlike the toast for too few stones, and
        // takes nothing.
        w.Dm.m_nMagicPowder = stones.m_StoreData.nPrice - 1;
        stones.BuyButtonClick();
        Assert.Contains(w.T(TextKeys.Popup_StorePurchasingUnavailableText), w.TextPopups());
        Assert.Equal(stones.m_StoreData.nPrice - 1, w.Dm.m_nMagicPowder);

        int held = w.Dm.m_nMagicStone;
        // The two extra units leave a balance other than zero, so the ad cell's label must show
        // the real remainder.
        w.Dm.m_nMagicPowder = stones.m_StoreData.nPrice + 2;
        stones.BuyButtonClick();
        w.Step();
        Assert.Equal(2, w.Dm.m_nMagicPowder);
        Assert.Equal(held + stones.m_StoreData.nRewardValue, w.Dm.m_nMagicStone);
        Assert.Equal(string.Format(w.T(TextKeys.PowderCountText), 2), ad.PowderCountLabel!.Text);

        // A failed ad pays nothing and says so; a finished one inside the guard's five seconds neither.
        TQAds.ScriptedResult = TQAds.TQRewardAdResultType.Failed;
        TQAds.ScriptedDelay = 6f;
        // Closes earlier messages so that the failure text found later is a new one. The popups
        // are copied to a list first, as closing them can change the list being walked.
        foreach (var t in w.Popups.PopupList.OfType<TextPopup>().ToList()) t.ClosePopup();
        w.Step(30);
        w.Tap(ad.BuyButtonSprite!);
        // At 60 frames a second this is seven seconds, enough for the six-second ad to end.
        w.Step(60 * 7);
        // The ad's result came back to the game once, so the unchanged powder is not due to an ad
        // still running.
        Assert.Equal(1, TQAds.instance.HandedBack);
        Assert.Equal(2, w.Dm.m_nMagicPowder);
        Assert.Contains(w.T(TextKeys.ADImpossible), w.TextPopups());
        TQAds.ScriptedResult = TQAds.TQRewardAdResultType.Finished;
        TQAds.ScriptedDelay = 3f;
        ad.BuyButtonClick();
        // Four seconds cover the three-second ad, so its result has arrived; it came inside the
        // five-second guard and leaves the powder at 2.
        w.Step(60 * 4);
        Assert.Equal(2, w.Dm.m_nMagicPowder);
        // A finished ad after the guard's five seconds pays exactly one.
        TQAds.ScriptedDelay = 6f;
        ad.BuyButtonClick();
        w.Step(60 * 7);
        Assert.Equal(3, w.Dm.m_nMagicPowder);
    }

    [Fact]
    public void The_powder_boss_ticket_row_grants_at_least_one_ticket()
    {
        using var w = new StoreWorld();
        Assert.Equal(1, StoreRules.BossTickets(Fake(need: 3), powder: true)); // 3 x 0.2 would be none
        Assert.Equal(6, StoreRules.BossTickets(Fake(need: 3), powder: false));
        // A fifth of the need is granted for powder: 10 x 0.2 = 2, where the minimum of one plays
        // no part. The stone row gives twice the need, so 3 becomes 6.
        Assert.Equal(2, StoreRules.BossTickets(Fake(need: 10), powder: true));

        // Changes the world's own DataManager and returns it; it is not a separate copy, so each
        // call replaces the need set by the one before.
        DataManager Fake(int need)
        {
            var dm = w.Dm;
            // At wave 1 the rule reads the first boss row, the one changed below.
            dm.m_nLastPlayWave = 1;
            var row = dm.vWorldBossMonsterInfo[0];
            row.nNeedTicketValue = need;
            // The changed row is assigned back because a row read from the list may be a copy, in
            // which case the edit alone would be lost.
            dm.vWorldBossMonsterInfo[0] = row;
            return dm;
        }
    }

    [Fact]
    public void A_package_bought_through_the_question_is_granted_stored_and_confirmed_once()
    {
        using var w = new StoreWorld();
        var store = w.OpenStore();
        store.PackageTab();
        w.Step(5);
        // Cells are found by package index, not by position, since the tab leaves out packages
        // that are not on offer.
        var cell = store.PackageCellObjectList.Select(o => o.GetComponent<StorePackageCellObject>()!).First(c => c.m_StoreData!.nPackageIndex == 0);
        int level = WeaponLevel(w.Dm), stones = w.Dm.m_nMagicStone, saves = w.Dm.SavesWritten;

        cell.BuyButtonClick();
        w.Step();
        // While the question is open the indicator and the buy flag are both up, and the product
        // has been started but not granted.
        Assert.True(Indicator.m_bIndicatorFlag);
        Assert.True(w.Manager.m_bNowBuyFlag);
        Assert.Equal(["cinder.vip.package.att01"], w.Store.Started);
        var dialog = StoreConfirmDialog.Current!;
        Assert.Contains("$ 3.99", dialog.TextLabel!.Text);
        // Taps the real button widget, so the press passes through input handling; the frames
        // after it let the answer become a grant and a save.
        w.Tap(dialog.BuyButton!.SceneObject.GetComponent<Cinder.Engine.Widgets.UIWidget>()!);
        w.Step(2);

        Assert.Equal(level + 3, WeaponLevel(w.Dm));
        Assert.Equal(stones + 100, w.Dm.m_nMagicStone);
        Assert.True(w.Dm.vPackageProductData[0].bPackageBuyFlag);
        Assert.False(Indicator.m_bIndicatorFlag);
        Assert.False(w.Manager.m_bNowBuyFlag);
        // Exactly one confirmation and nothing owed: a second confirmation, or none, would mean
        // the delivery was not settled properly.
        Assert.Single(w.Store.Confirmed);
        Assert.Equal(0, w.Store.OwedCount);
        Assert.True(w.Dm.SavesWritten > saves);
        // The journal entry exists while a delivery is under way and must be gone once the
        // purchase is settled.
        Assert.False(Prefs.HasKey(Model.DeliveryJournal.Preference));
        Assert.Contains(w.T(TextKeys.BuyPackageCompleteText), w.TextPopups());

        // The goods are in the stored record: the next start has them, and the store owes nothing.
        var kept = w.KeepDataFolder();
        // The first world has to end before the next is built, because both use the same static
        // objects. Its using declaration disposes it again at the end of the method, so Dispose
        // must tolerate a second call.
        w.Dispose();
        using var next = new StoreWorld(kept);
        Assert.Equal(level + 3, WeaponLevel(next.Dm));
        Assert.True(next.Dm.vPackageProductData[0].bPackageBuyFlag);
        next.Step(3);
        // A purchase granted again at this start would bring up its message, so an empty list
        // shows that nothing was repeated.
        Assert.Empty(next.TextPopups());
    }

    /// <summary>
    /// Calling a purchase off is answered with a passing toast, while a decline or a pending
    /// payment opens a popup. The last argument chooses which of the two places is searched.
    /// </summary>
    [Theory]
    [InlineData(DesktopStore.Answer.Cancel, TextKeys.Store_PurchaseCancelledText, false)]
    [InlineData(DesktopStore.Answer.Decline, TextKeys.Popup_StorePurchaseFailedText, true)]
    [InlineData(DesktopStore.Answer.Pending, TextKeys.Store_PurchasePendingText, true)]
    public void A_purchase_without_goods_ends_the_busy_state_with_its_own_message(DesktopStore.Answer answer, string key, bool popup)
    {
        using var w = new StoreWorld(mode: answer);
        var store = w.OpenStore();
        var gem = store.CashCellObjectList[2].GetComponent<StoreCellObject>()!;
        int stones = w.Dm.m_nMagicStone;
        gem.BuyButtonClick();
        w.Step(3);
        Assert.Equal(stones, w.Dm.m_nMagicStone);
        Assert.False(Indicator.m_bIndicatorFlag);
        Assert.False(w.Manager.m_bNowBuyFlag);
        // The success text is built from row 2, the row of the clicked cell, so this rules out a
        // message for goods that never came.
        Assert.DoesNotContain(string.Format(w.T(TextKeys.BuyCashText), w.Dm.vStoreCashInfo[2].nRewardValue), w.TextPopups());
        if (popup) Assert.Contains(w.T(key), w.TextPopups());
        else Assert.Contains(w.Popups.ToastPopups.Storage, t => t != null && t.SceneObject.ActiveSelf && t.TextLabel!.text == w.T(key));
        // A pending payment may still go through, so the store keeps owing it; a cancelled or
        // declined one leaves nothing behind.
        Assert.Equal(answer == DesktopStore.Answer.Pending ? 1 : 0, w.Store.OwedCount);
    }

    [Fact]
    public void A_pending_payment_is_granted_at_the_next_start_with_the_earlier_purchase_message()
    {
        string kept;
        int stones;
        int row2;
        using (var w = new StoreWorld(mode: DesktopStore.Answer.Pending))
        {
            stones = w.Dm.m_nMagicStone;
            row2 = w.Dm.vStoreCashInfo[2].nRewardValue;
            w.OpenStore().CashCellObjectList[2].GetComponent<StoreCellObject>()!.BuyButtonClick();
            w.Step(3);
            Assert.Equal(stones, w.Dm.m_nMagicStone);
            // Writes the game's own record before the folder is copied, so the next start resumes
            // from the balance compared below.
            w.Dm.SaveDataFile();
            kept = w.KeepDataFolder();
        }
        // This world uses the default mode that asks the player, yet nobody answers a question:
        // the owed purchase is settled at start without one.
        using var next = new StoreWorld(kept);
        next.Step(2);
        Assert.Equal(stones + row2, next.Dm.m_nMagicStone);
        // Late stones count as bought too, just as they would in an ordinary purchase.
        Assert.Equal(row2, next.Dm.m_nBuyAccMagicStone);
        Assert.Equal(0, next.Store.OwedCount);
        var texts = next.TextPopups();
        // The list runs from bottom to top, so the first entry is the lowest of the open popups.
        Assert.Equal(string.Format(next.T(TextKeys.BuyCashText), row2), texts[0]);
    }

    [Fact]
    public void A_purchase_paid_just_before_a_quit_is_granted_at_the_next_start_and_not_again_after()
    {
        string kept;
        long startGold;
        using (var w = new StoreWorld(mode: DesktopStore.Answer.Approve))
        {
            startGold = w.Dm.m_nGold;
            // Skips the store's screens and starts the purchase directly, so no popup or cell
            // takes part.
            Purchaser.BuyProduct(IAPProduct.PACKAGE_GOLD);
            // Pumping the store without stepping the engine lets it charge while the game has no
            // frame in which to grant.
            w.Store.Pump(); // the store charged; the game quits before its next frame
            Assert.Equal(1, w.Store.OwedCount);
            kept = w.KeepDataFolder();
        }
        long gold;
        string kept2;
        using (var next = new StoreWorld(kept))
        {
            next.Step(2);
            gold = next.Dm.m_nGold;
            // The amount depends on the furthest wave, so it is computed from the restarted game's
            // own value.
            Assert.Equal(StoreRules.GoldPackageAmount(next.Dm.m_nLastPlayWave), gold - startGold);
            Assert.Contains(next.T(TextKeys.BuyPackageCompleteText), next.TextPopups());
            Assert.Equal(0, next.Store.OwedCount);
            kept2 = next.KeepDataFolder();
        }
        // Starts from the folder left after the late grant. Unchanged gold shows that neither the
        // store nor the stored record brings the purchase back.
        using var third = new StoreWorld(kept2);
        third.Step(3);
        Assert.Equal(gold, third.Dm.m_nGold);
    }

    [Fact]
    public void A_purchase_on_a_full_disk_is_not_reported_delivered_until_its_record_is_on_the_disk()
    {
        using var w = new StoreWorld(mode: DesktopStore.Answer.Approve);
        // Sets a known baseline: the record is saved and the writer is waited for, so the file
        // already holds the old stone count when the disk fills up.
        w.Dm.SaveDataFile();
        Prefs.WaitForWrites();
        int stones = w.Dm.m_nMagicStone, row0 = w.Dm.vStoreCashInfo[0].nRewardValue;
        Assert.Equal(stones, StoredRecord.InFolder(w.DataFolder)!.Value.MagicStones);
        // From here writes to the folder fail until the finally block repairs it, which also
        // happens when an assertion throws.
        Faults.Faults.DiskFull(w.DataFolder);
        try
        {
            Purchaser.BuyProduct(IAPProduct.GEM_01);
            w.Step(2);
            Assert.Equal(stones + row0, w.Dm.m_nMagicStone); // granted in the game
            w.Step(180); // three seconds of commits the disk refuses
            // Not reported delivered: a crash now loses nothing, the store still owes the purchase.
            Assert.Equal(1, w.Store.OwedCount);
            Assert.Empty(w.Store.Confirmed);
            // Memory and disk disagree at this point: the game has the new stones while the file
            // still has the old count. Confirming now would lose them in a crash.
            Assert.Equal(stones, StoredRecord.InFolder(w.DataFolder)!.Value.MagicStones);
        }
        finally { Faults.Faults.Repair(w.DataFolder); }
        // One and a half seconds give the repeated commit time to run again and the confirmation
        // time to follow it.
        w.Step(90); // space returns: the next commit reaches the disk, and then the store is told
        Assert.Equal(0, w.Store.OwedCount);
        Assert.Single(w.Store.Confirmed);
        Assert.Equal(stones + row0, StoredRecord.InFolder(w.DataFolder)!.Value.MagicStones);
        Assert.Equal(stones + row0, w.Dm.m_nMagicStone); // granted once
        Assert.False(Prefs.HasKey(Model.DeliveryJournal.Preference));
    }

    [Fact]
    public void Goods_granted_and_stored_but_never_confirmed_are_not_granted_twice()
    {
        string kept;
        int stones;
        // The failure is switched on in setUp, before the store becomes the current one, so it is
        // in force from the first purchase.
        using (var w = new StoreWorld(mode: DesktopStore.Answer.Approve, setUp: s => s.ConfirmationsFail = true))
        {
            Purchaser.BuyProduct(IAPProduct.GEM_01);
            w.Step(2);
            stones = w.Dm.m_nMagicStone;
            // The bought total starts at 0, so equality with one row's reward shows a single
            // grant.
            Assert.Equal(w.Dm.vStoreCashInfo[0].nRewardValue, w.Dm.m_nBuyAccMagicStone);
            Assert.Equal(1, w.Store.OwedCount); // the store still owes it
            kept = w.KeepDataFolder();
        }
        using var next = new StoreWorld(kept);
        next.Step(3);
        // The store offers the purchase again at this start. The stones stay as they were, and the
        // store is told this time, which brings the owed count to 0.
        Assert.Equal(stones, next.Dm.m_nMagicStone);
        Assert.Equal(0, next.Store.OwedCount);
        Assert.False(Prefs.HasKey(Model.DeliveryJournal.Preference));
    }

    [Fact]
    public void The_store_grants_each_product_by_the_table()
    {
        using var w = new StoreWorld(mode: DesktopStore.Answer.Approve);
        var dm = w.Dm;

        // GEM_03: row 2's stones, counted as bought and for the achievement.
        int stones = dm.m_nMagicStone, bought = dm.m_nBuyAccMagicStone;
        Purchaser.BuyProduct(IAPProduct.GEM_03);
        w.Step(2);
        int row2 = dm.vStoreCashInfo[2].nRewardValue;
        Assert.Equal(stones + row2, dm.m_nMagicStone);
        Assert.Equal(bought + row2, dm.m_nBuyAccMagicStone);
        Assert.Contains(string.Format(w.T(TextKeys.BuyCashText), row2), w.TextPopups());

        // The gold package at wave 37.
        Assert.Equal(200000, StoreRules.GoldPackageAmount(0));
        // The amount is 200,000 plus 20,000 for each wave reached: 200,000 + 37 x 20,000 =
        // 940,000.
        Assert.Equal(940000, StoreRules.GoldPackageAmount(37));
        // Must be set before the purchase, because the grant works out the amount from the
        // furthest wave.
        dm.m_nLastPlayWave = 37;
        long gold = dm.m_nGold;
        Purchaser.BuyProduct(IAPProduct.PACKAGE_GOLD);
        w.Step(2);
        Assert.Equal(gold + 940000, dm.m_nGold);

        // The second buff package runs all four buffs for row 7's seconds, added to the time left.
        int seconds = dm.vStoreCashInfo[7].nRewardValue;
        Purchaser.BuyProduct(IAPProduct.PACKAGE_BUFF02);
        w.Step(2);
        // One purchase switches on the buffs in slots 0 to 3 together.
        Assert.All(Enumerable.Range(0, 4), b => Assert.True(dm.m_vStoreBuffData[b]!.bUseFlag));
        Assert.Contains(string.Format(w.T(TextKeys.BuyPackageBuffText), 2), w.TextPopups());
    }

    [Fact]
    public void Prices_show_the_stores_text_else_the_tables_won_or_dollar_price()
    {
        // The country code picks the currency: Korea shows the won price with a thousands
        // separator and the US world below shows the dollar price. Each setup needs its own world,
        // so they run one after another.
        using (var w = new StoreWorld(language: DefineEnum.TQCountryCode.KR))
        {
            Assert.Equal("￦1,100", StoreRules.PriceLabel(IAPProduct.GEM_01, 1100, 0.99f));
        }
        using (var w = new StoreWorld())
        {
            Assert.Equal("$ 0.99", StoreRules.PriceLabel(IAPProduct.GEM_01, 1100, 0.99f));
            // Trailing zeros are dropped, so 10 is shown without decimals while 0.99 keeps both.
            Assert.Equal("$ 10", StoreRules.PriceLabel(IAPProduct.GEM_01, 1100, 10f));
        }
        // The store has a text for GEM_02 alone. That text wins over the table as it stands, and
        // GEM_01 still falls back to the dollar price in the same world.
        using (var w = new StoreWorld(setUp: s => s.LocalizedPrices["cinder.vip.gem.02"] = "4,99 €"))
        {
            Assert.Equal("4,99 €", StoreRules.PriceLabel(IAPProduct.GEM_02, 5900, 4.99f));
            Assert.Equal("$ 0.99", StoreRules.PriceLabel(IAPProduct.GEM_01, 1200, 0.99f));
        }
        using (var w = new StoreWorld(setUp: s => s.InitializeFailure = "no store"))
        {
            Assert.Equal("", Purchaser.Instance!.m_worker!.Price(IAPProduct.GEM_01));
            // Buying with no store ends the busy state and says the purchase failed.
            Indicator.SetIndicator(true);
            // The indicator was raised by hand because no cell was clicked. The failed purchase
            // has to lower it, or the screen would stay busy.
            Purchaser.BuyProduct(IAPProduct.GEM_01);
            w.Step();
            Assert.False(Indicator.m_bIndicatorFlag);
            Assert.Contains(w.T(TextKeys.Popup_StorePurchaseFailedText), w.TextPopups());
        }
    }

    [Fact]
    public void The_package_tab_follows_the_offer_rule_at_every_visit()
    {
        using var w = new StoreWorld();
        var store = w.OpenStore();
        store.PackageTab();
        w.Step(2);
        // Cells already destroyed by a rebuild are skipped, so the result lists what the player
        // can see.
        List<int> Offered() => store.PackageCellObjectList.Where(o => !o.IsDestroyed)
            .Select(o => o.GetComponent<StorePackageCellObject>()!.m_StoreData!.nPackageIndex).ToList();
        Assert.Contains(9, Offered());
        Assert.Contains(13, Offered());
        // Owning the first attacker fairy changes the offer: package 9 goes and package 11 takes
        // its turn.
        w.Dm.FairyBuy(DefineEnum.FairyType.Attaker, 1);
        // The rule is applied on entering the package tab, so the test leaves it and comes back.
        store.CashTab();
        store.PackageTab();
        w.Step(2);
        Assert.DoesNotContain(9, Offered());
        Assert.Contains(11, Offered());

        // Sides and frames alternate within a family.
        var cells = store.PackageCellObjectList.Select(o => o.GetComponent<StorePackageCellObject>()!).ToDictionary(c => c.m_StoreData!.nPackageIndex);
        Assert.True(cells[4].PackageLeftObject!.ActiveSelf);
        Assert.Equal("ui_newpackage_2", cells[4].BackgroundSprite!.SpriteName);
        Assert.True(cells[5].PackageRightObject!.ActiveSelf);
        Assert.Equal("ui_newpackage_3", cells[5].BackgroundSprite!.SpriteName);
        Assert.Equal("ui_newpackage_1", cells[6].BackgroundSprite!.SpriteName);
        // The label matches the three weapon levels that buying package 0 grants.
        Assert.Equal("+3", cells[0].Right.ProductCountLabels[0]!.Text);
        Assert.Equal("", cells[0].Right.ProductCountLabels[3]!.Text); // magic stones: the amount is in the line
    }

    [Fact]
    public void The_store_opens_on_stones_keeps_the_powder_tab_and_the_back_key_leaves_a_boss_stage()
    {
        using var w = new StoreWorld();
        // Opens the store through the popup service, as other screens do, and not with the
        // fixture's OpenStore helper.
        var popups = new PopupManagerPopups();
        popups.Open(DefineEnum.PopupType.StorePopup);
        w.Step(30);
        var store = w.Popups.GetPopup<StorePopup>(DefineEnum.PopupType.StorePopup)!;
        Assert.True(store.MenuPanels[0]!.ActiveSelf);
        Assert.Equal(w.Dm.vStoreCashInfo.Count, store.CashCellObjectList.Count);
        store.PowderTab();
        // Position 0 is the ad cell, so this remembers the first ordinary powder cell.
        var first = store.PowderCellObjectList[1];
        w.Popups.CloseAllPopup();
        w.Step(30);
        popups.Open(DefineEnum.PopupType.StorePopup);
        w.Step(30);
        // The store was closed on the powder tab, yet it reopens on the first panel.
        Assert.True(store.MenuPanels[0]!.ActiveSelf);
        store.PowderTab();
        // The same object shows that the powder cells are kept across a close and not built again.
        Assert.Same(first, store.PowderCellObjectList[1]);

        w.Dm.eGameMode = DefineEnum.GameMode.Boss;
        // With the store open in Boss mode, the back key returns the game to Single mode.
        w.Popups.AndroidBackKeyPopupCheck();
        Assert.Equal(DefineEnum.GameMode.Single, w.Dm.eGameMode);
    }

    [Fact]
    public void The_offer_popup_shows_each_offer_on_its_own_panel_and_closes_when_the_result_comes()
    {
        // Cancel makes the store call off each purchase by itself, so BuyPackage below ends
        // without an answer from the test.
        using var w = new StoreWorld(mode: DesktopStore.Answer.Cancel);
        var offer = w.Popups.CreatePopup<PackagePopup>(DefineEnum.PopupType.PackagePopup)!;
        offer.PackageSetting(DefineEnum.PackagePopupType.AttackPackage1);
        Assert.True(offer.AttackPackagePanel!.ActiveSelf);
        // One popup serves all the offers: PackageSetting must hide the panel of the offer before
        // it as well as show its own.
        offer.PackageSetting(DefineEnum.PackagePopupType.BuffPackage1);
        Assert.False(offer.AttackPackagePanel.ActiveSelf);
        Assert.True(offer.BuffPackagePanel!.ActiveSelf);
        // Row 6 holds seconds, and the integer division turns them into whole minutes.
        Assert.Equal($"{w.T(TextKeys.StoreCell_GameSpeedUpTitleText)} {w.Dm.vStoreCashInfo[6].nRewardValue / 60}min", offer.BuffLabel1!.Text);
        w.Dm.m_nLastPlayWave = 100;
        offer.PackageSetting(DefineEnum.PackagePopupType.GoldPackage);
        // At wave 100 the package holds 200,000 + 100 x 20,000 = 2,200,000, the same rule the
        // grant follows.
        Assert.Equal("2,200,000", offer.GoldPackageGoldLabel!.Text);
        offer.PackageSetting(DefineEnum.PackagePopupType.DronePackage1); // three items: the fourth line stays empty
        Assert.Equal("", offer.HeliBikeAbilityLabel[2]!.Text);

        // The battle screen's offer opens through the popup service with the offer drawn.
        w.Step(30);
        w.Popups.CloseAllPopup();
        w.Step(30);
        new PopupManagerPopups().Open(DefineEnum.PopupType.PackagePopup, DefineEnum.PackagePopupType.DefPackage2);
        // Checked on the popup created at the start: the service reuses that object and draws the
        // new offer on it.
        Assert.Equal(DefineEnum.PackagePopupType.DefPackage2, offer.ePackageType);
        // Defence packages are drawn on the attack panel, with the line texts naming armor
        // instead.
        Assert.True(offer.AttackPackagePanel.ActiveSelf);
        Assert.False(offer.BikeHeliPackagePanel!.ActiveSelf);
        Assert.StartsWith($"[000000]{w.T(TextKeys.MaterialText_Armor)} Lv.", offer.Att1.BeforeLevelLabel!.Text);

        Assert.Equal("ui_itemupgrade_2", PackagePopup.GradeFrame(DefineEnum.EquipmentType.Weapon, 49));
        Assert.Equal("ui_itemupgrade_11", PackagePopup.GradeFrame(DefineEnum.EquipmentType.Weapon, 100));
        // The same level can give different frames by type: a helmet moves from 11 to 12 on
        // reaching 100, where a weapon at 100 still has 11.
        Assert.Equal("ui_itemupgrade_11", PackagePopup.GradeFrame(DefineEnum.EquipmentType.Helmet, 99));
        Assert.Equal("ui_itemupgrade_12", PackagePopup.GradeFrame(DefineEnum.EquipmentType.Helmet, 100));
        Assert.Equal("2.5", PackagePopup.Ability(DefineEnum.EquipmentType.Helmet, 2500));

        w.Step(30);
        offer.BuyPackage(); // nobody answers the store's question here: the purchase is called off
        // Gives the popup time to close if it were going to, so finding it in the list afterwards
        // means something.
        w.Step(40);
        Assert.Contains(offer, w.Popups.PopupList); // the offer stays, to look again or close
        Assert.False(w.Manager.mPackageFlag);
        Assert.False(Indicator.m_bIndicatorFlag);
        // A result closes it.
        w.Manager.mPackageFlag = true;
        // Delivers a result by hand while the package flag is up. This closes the offer and lowers
        // the flag, whereas the cancelled purchase above lowered the flag and left the offer open.
        w.Manager.PurchaseDelegator(IAPProduct.PACKAGE_ATT01, false);
        w.Step(40);
        Assert.DoesNotContain(offer, w.Popups.PopupList);
        Assert.False(w.Manager.mPackageFlag);
    }

    [Fact]
    public void The_in_screen_store_lists_every_package_and_builds_each_tab_once()
    {
        using var w = new StoreWorld();
        var screen = new Cinder.Engine.Scene.SceneObject("Screen");
        // Builds the store as a tab inside a screen, without the popup around it.
        var tab = StoreTemplates.BuildStoreTab(screen, 700, 900);
        w.Step(2);
        Assert.Equal(w.Dm.vStoreCashInfo.Count, tab.CashCellObjectList.Count);
        w.Dm.FairyBuy(DefineEnum.FairyType.Attaker, 1); // the popup would now drop the first fairy package
        tab.PackageTab();
        // The in-screen list has one cell for each table row, whatever the player owns, unlike the
        // popup's filtered one.
        Assert.Equal(w.Dm.vPackageProductData.Count, tab.PackageCellObjectList.Count);
        var first = tab.PackageCellObjectList[0];
        tab.CashTab();
        tab.PackageTab();
        // Same first cell and same count after leaving and returning: the tab is neither rebuilt
        // nor filled a second time.
        Assert.Same(first, tab.PackageCellObjectList[0]);
        Assert.Equal(w.Dm.vPackageProductData.Count, tab.PackageCellObjectList.Count);
    }
}
