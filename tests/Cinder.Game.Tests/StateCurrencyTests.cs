/*
 * Exercises the currency, material, ticket and badge methods of DataManager on a headless engine
 * and checks both the balances and their side effects. Each test builds its own Fixture, which
 * fills the skill and item tables that the grants index, installs three plain labels as HUD
 * counters and records list refreshes, achievement counts and save requests. A test then sets
 * state directly on Dm, calls the grant or spend under test and reads the balance next to the
 * recorded effects. The list-refresh callback is static, so a fixture must be disposed before the
 * next one is built.
 */
using Cinder.Engine.Scene;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

public class StateCurrencyTests
{
    /// <summary>
    /// Holds nothing but a string, so a test can read what the HUD would show without building
    /// widgets.
    /// </summary>
    private sealed class Label : ITextLabel
    {
        public string text { get; set; } = "";
    }

    /// <summary>A game-state object with the gold-up skill row, the HUD labels and recorded list refreshes.</summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the engine exists by the time
        /// DataManager.instance is first read there.
        /// </summary>
        public readonly HeadlessEngine Engine = new();
        public readonly DataManager Dm;
        /// <summary>
        /// Slot 0 shows gold, slot 1 magic stones and slot 2 boss tickets, as the assertions below
        /// rely on.
        /// </summary>
        public readonly Label[] Labels = [new(), new(), new()];
        public readonly List<DefineEnum.ListViewType> Refreshed = new();
        public readonly List<DefineEnum.AchievementConditionType> Counted = new();
        public int Saves;

        public Fixture()
        {
            Dm = DataManager.instance;
            // Adds one row per skill in index order, because the tests look a skill up by casting
            // its SkillType to an index.
            for (int i = 0; i < (int)DefineEnum.SkillType.Max; i++) Dm.m_vHeroSkillData.Add(new DefineStruct.HeroSkillData { nIndex = i });
            for (int i = 0; i < 4; i++)
            {
                // The same row object goes into both lists, so a count changed through one is seen
                // through the other. Four rows make 0 to 3 the valid indices.
                var row = new DefineStruct.DropItemInfo { nIndex = i };
                Dm.vDropItemInfo.Add(row);
                Dm.m_vHeroItemData.Add(row);
            }
            for (int i = 0; i < 3; i++) Dm.CountUILabel[i] = Labels[i];
            DataManager.ListUpgradeAllCell = Refreshed.Add;
            // Past the counting gate, so that grants reach the achievement lines.
            Dm.m_nLastPlayWave = CommonHeader.GetInstance().WaveLockLimit[3] + 1;
            Dm.AchievementCounted += Counted.Add;
            Dm.SaveRequested += () => Saves++;
        }

        public void Dispose()
        {
            // Dropping the static delegate keeps a later test's refreshes from landing in this
            // fixture's list.
            DataManager.ListUpgradeAllCell = null;
            Engine.Dispose();
        }
    }

    /// <summary>
    /// The factors multiply: 100 x 1.5 for the skill x 1.1 for the story bonus x 2 for the buff
    /// gives 330. In Boss mode the skill is left out, so the same bonus and buff give 100 x 1.1 x 2
    /// = 220.
    /// </summary>
    [Theory]
    [InlineData(DefineEnum.GameMode.Single, 0f, false, 150)]
    [InlineData(DefineEnum.GameMode.Single, 0.1f, false, 165)]
    [InlineData(DefineEnum.GameMode.Single, 0.1f, true, 330)]
    [InlineData(DefineEnum.GameMode.Boss, 0.1f, true, 220)]
    [InlineData(DefineEnum.GameMode.Boss, 0.13f, false, 113)] // 0.13f x 100 is 13 in single precision
    public void Monster_gold_takes_the_skill_the_story_bonus_and_the_buff(DefineEnum.GameMode mode, float story, bool buff, long expected)
    {
        using var f = new Fixture();
        var dm = f.Dm;
        dm.eGameMode = mode;
        var goldUp = dm.m_vHeroSkillData[(int)DefineEnum.SkillType.GoldUp];
        goldUp.bSkillUnlockStateFlag = true;
        goldUp.fSkillAbility = 0.5f;
        dm.m_fStoryGoldBonus = story;
        dm.m_vStoreBuffData[(int)DefineEnum.StoreBuffType.Gold].bUseFlag = buff;

        dm.AddGold(100);

        Assert.Equal(expected, dm.m_nGold);
        Assert.Equal(expected, dm.m_nAccGold);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Labels[0].text);
    }

    [Fact]
    public void A_large_monster_grant_does_not_wrap_negative()
    {
        using var f = new Fixture();
        var dm = f.Dm;
        var goldUp = dm.m_vHeroSkillData[(int)DefineEnum.SkillType.GoldUp];
        goldUp.bSkillUnlockStateFlag = true;
        goldUp.fSkillAbility = 0.5f;
        dm.m_vStoreBuffData[(int)DefineEnum.StoreBuffType.Gold].bUseFlag = true;
        // 1,073,741,824 x 1.5 x 2 is 3,221,225,472, above the 32-bit maximum of 2,147,483,647, so
        // an int anywhere in the calculation would overflow. The expected value is cast to long
        // before it is multiplied for the same reason.
        dm.AddGold(1 << 30);
        Assert.Equal((long)(1 << 30) * 3, dm.m_nGold);
        Assert.True(dm.m_nAccGold > 0);
    }

    [Fact]
    public void Store_gold_is_added_as_it_stands()
    {
        using var f = new Fixture();
        f.Dm.m_vStoreBuffData[(int)DefineEnum.StoreBuffType.Gold].bUseFlag = true;
        f.Dm.m_fStoryGoldBonus = 0.5f;
        // With this buff and story bonus, monster gold would come to 10,000 x 1.5 x 2 = 30,000;
        // store gold ignores both.
        f.Dm.StoreAndAchievAddGold(10000);
        Assert.Equal(10000, f.Dm.m_nGold);
    }

    [Fact]
    public void Paying_more_gold_than_held_empties_the_purse_and_stops_at_zero()
    {
        using var f = new Fixture();
        f.Dm.StoreAndAchievAddGold(300);
        f.Dm.UseGold(200);
        Assert.Equal(100, f.Dm.m_nGold);
        // Gold differs from stones and powder here: an overdraft is not refused but takes what is
        // left, 100 - 500 ending at 0.
        f.Dm.UseGold(500);
        Assert.Equal(0, f.Dm.m_nGold);
        Assert.Equal("0", f.Labels[0].text);
        // The accumulated total counts grants, so neither payment lowers it.
        Assert.Equal(300, f.Dm.m_nAccGold);
    }

    [Fact]
    public void Stones_powder_and_tickets_are_only_spent_when_enough_are_held()
    {
        using var f = new Fixture();
        var dm = f.Dm;
        dm.AddMagicStone(4, false);
        // Forgets what the grant recorded, so the refresh found below must come from the refused
        // payment.
        f.Refreshed.Clear();
        dm.UseMagicStone(5);
        Assert.Equal(4, dm.m_nMagicStone);
        Assert.Contains(DefineEnum.ListViewType.CharacterStatTabGoldCheck, f.Refreshed);

        dm.AddMagicPowder(3, true);
        dm.UseMagicPowder(4);
        Assert.Equal(3, dm.m_nMagicPowder);
        // Paying the exact balance is allowed; the comparison refuses just a price above it.
        dm.UseMagicPowder(3);
        Assert.Equal(0, dm.m_nMagicPowder);

        dm.EmergencyEscapePlusTicket = 2;
        dm.AddEmergencyEscapeTicket(3);
        // Plus tickets go first: 2 become 1 while the 3 ordinary ones stay. With no plus tickets
        // left, a demand for 5 against 3 is refused whole.
        dm.UseEmergencyEscapeTicket(1);
        Assert.Equal((1, 3), (dm.EmergencyEscapePlusTicket, dm.EmergencyEscapeTicket));
        dm.EmergencyEscapePlusTicket = 0;
        dm.UseEmergencyEscapeTicket(5);
        Assert.Equal(3, dm.EmergencyEscapeTicket);
    }

    [Fact]
    public void Bought_stones_count_toward_the_purchase_achievement()
    {
        using var f = new Fixture();
        f.Dm.AddMagicStone(50, true);
        // The second argument marks stones as bought. Both grants raise the held and accumulated
        // totals to 100, but the unbought 50 reach neither the purchase total nor the achievement.
        f.Dm.AddMagicStone(50, false);
        Assert.Equal((100, 100, 50), (f.Dm.m_nMagicStone, f.Dm.m_nAccMagicStone, f.Dm.m_nBuyAccMagicStone));
        Assert.Equal(new[] { DefineEnum.AchievementConditionType.BuyMagicStone }, f.Counted);
        Assert.Equal("100", f.Labels[1].text);
    }

    [Fact]
    public void Material_grants_count_once_refresh_and_save()
    {
        using var f = new Fixture();
        // Index 4 is one past the last row, and the grant is dropped without a count or a save.
        f.Dm.AddDropItem(4, 5);
        Assert.Empty(f.Counted);
        Assert.Equal(0, f.Saves);

        f.Dm.AddDropItem(2, 5);
        Assert.Equal(5, f.Dm.vDropItemInfo[2].nItemCount);
        // Five items raise one GetItem event: the count is per grant, not per item.
        Assert.Equal(new[] { DefineEnum.AchievementConditionType.GetItem }, f.Counted);
        Assert.Contains(DefineEnum.ListViewType.EquipmentItemRefresh, f.Refreshed);
        Assert.Equal(1, f.Saves);
        f.Dm.AddDropItem(-1, 5);
        Assert.Equal(1, f.Saves);
    }

    [Fact]
    public void No_list_refresh_while_the_battle_runs_but_the_hud_still_changes()
    {
        using var f = new Fixture();
        f.Dm.m_eGameState = DefineEnum.GameState.PLAY;
        f.Dm.StoreAndAchievAddGold(1234567);
        // The same grant outside PLAY may refresh lists; the label below is written regardless of
        // the game state.
        Assert.Empty(f.Refreshed);
        Assert.Equal("1,234,567", f.Labels[0].text);
    }

    /// <summary>
    /// Red starts at the cap itself, so 3 of 3 is already red, and a holding above the cap, such as
    /// 9 of 3, is shown in full.
    /// </summary>
    [Theory]
    [InlineData(2, 3, "[1B1F26]2[-]")]
    [InlineData(3, 3, "[FF0000]3[-]")]
    [InlineData(9, 3, "[FF0000]9[-]")]
    public void Ticket_counter_turns_red_at_the_cap(int tickets, int cap, string text)
    {
        using var f = new Fixture();
        f.Dm.BossTicket = tickets;
        f.Dm.nTicketMaxCount = cap;
        f.Dm.GameUICountLabelInit();
        Assert.Equal(text, f.Labels[2].text);
    }

    /// <summary>
    /// The rows sit on both sides of each threshold: DRONE opens at wave 5 and MISSION at 2. Wave 9
    /// in PLAY shows that the game state can veto a badge whose menu is open.
    /// </summary>
    [Theory]
    [InlineData(DefineEnum.GameNewButtonUIType.DRONE, DefineEnum.GameState.WAIT, 4, false)]
    [InlineData(DefineEnum.GameNewButtonUIType.DRONE, DefineEnum.GameState.WAIT, 5, true)]
    [InlineData(DefineEnum.GameNewButtonUIType.DRONE, DefineEnum.GameState.PLAY, 9, false)]
    [InlineData(DefineEnum.GameNewButtonUIType.EQUIPMENT, DefineEnum.GameState.WAIT, 3, true)]
    [InlineData(DefineEnum.GameNewButtonUIType.MISSION, DefineEnum.GameState.WAIT, 1, false)]
    [InlineData(DefineEnum.GameNewButtonUIType.MISSION, DefineEnum.GameState.WAIT, 2, true)]
    public void Badges_show_only_in_the_lobby_once_their_menu_is_open(DefineEnum.GameNewButtonUIType type, DefineEnum.GameState state, int frontier, bool shown)
    {
        using var f = new Fixture();
        var badge = new SceneObject("badge");
        // Starting inactive means a shown badge was switched on by the call and a hidden one was
        // left alone.
        badge.SetActive(false);
        f.Dm.NewButtonObject[(int)type] = badge;
        f.Dm.m_eGameState = state;
        f.Dm.m_nLastPlayWave = frontier;
        f.Dm.SetNewButtonActive(type, true);
        Assert.Equal(shown, badge.ActiveSelf);
    }
}
