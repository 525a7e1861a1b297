/*
 * Pins down the equipment rules: item bonuses, upgrades paid with materials, the look shown for a
 * rung, monster drops, spending, and offsets per body part. Tests fill Dm's tables directly or
 * through RulesWorld helpers, set a slot's rung in m_vEquipStorage where needed, and call the
 * rule. Outcomes are read from Dm and from the world's records of shown equipment, refreshed lists
 * and saves. Rungs and materials are both numbered from 0, and lookups past the end return an
 * empty or neutral result instead of failing.
 */
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

public class RulesEquipmentTests
{
    /// <summary>
    /// The same value 250 gives 250 / 100 = 2.5 on a weapon but 250 / 1000 = 0.25 on the helmet.
    /// </summary>
    [Theory]
    [InlineData(EquipmentType.Helmet, 250, 0.25f)]
    [InlineData(EquipmentType.Weapon, 250, 2.5f)]
    [InlineData(EquipmentType.Shield, 7, 0.07f)]
    public void Item_bonus_is_hundredths_and_thousandths_for_the_helmet(EquipmentType slot, int value, float bonus)
    {
        using var w = new RulesWorld();
        w.Dm.vEquipmentData.Add(new DefineStruct.EquipmentData { nType = (int)slot, nTypeIndex = 0, nAbilityValue = value, nImageIndex = "", strName = "" });
        Assert.Equal(bonus, w.Dm.GetEquipAbility(slot), 5);
        // The ladder has one row, rung 0, so rung 1 yields no bonus and an item with a blank image
        // name.
        w.Dm.m_vEquipStorage[slot] = 1; // past the ladder
        Assert.Equal(0f, w.Dm.GetEquipAbility(slot));
        Assert.Equal("", w.Dm.GetEquipToIndex(slot).nImageIndex);
    }

    [Fact]
    public void Automatic_upgrade_raises_each_affordable_slot_one_rung_and_leaves_the_last_rung_alone()
    {
        using var w = new RulesWorld();
        var dm = w.Dm;
        // Each slot that must stay put has one reason only: the armor has material but no rung
        // above it, and the shield has rungs but no material. Weapon and helmet can pay 10 out of
        // 25.
        w.AddMaterials(25, 25, 0, 25);
        w.AddEquipLadder(EquipmentType.Weapon, 5, 10);
        w.AddEquipLadder(EquipmentType.Armor, 2, 10);
        w.AddEquipLadder(EquipmentType.Shield, 5, 10);
        w.AddEquipLadder(EquipmentType.Helmet, 5, 10);
        dm.m_vEquipStorage[EquipmentType.Armor] = 1; // its last rung
        Assert.True(dm.isEquipUpgradePossible());
        // Five rungs are numbered 0 to 4. From 3 there is still a next one; 4 is the last,
        // whatever materials are held.
        Assert.True(dm.isEquipUpgradePossible(EquipmentType.Weapon, 3));
        Assert.False(dm.isEquipUpgradePossible(EquipmentType.Weapon, 4));

        dm.EquipmentAutoUpgrade();
        Assert.Equal(1, dm.m_vEquipStorage[EquipmentType.Weapon]);
        Assert.Equal(1, dm.m_vEquipStorage[EquipmentType.Armor]);
        Assert.Equal(0, dm.m_vEquipStorage[EquipmentType.Shield]);
        Assert.Equal(1, dm.m_vEquipStorage[EquipmentType.Helmet]);
        Assert.Equal(new[] { 15, 25, 0, 15 }, Enumerable.Range(0, 4).Select(dm.GetDroptItemCount));
        // The weapon goes with number 2 at rung 1, so the block-of-ten numbering tested for the
        // shield cannot be assumed here.
        Assert.Contains((EquipmentType.Weapon, "Weapon1", 2), w.Equipment.Shown);
        // Two slots moved up, and each one refreshes the list and saves on its own.
        Assert.Equal(2, w.Lists.Count(k => k == ListViewType.EquipmentAll));
        Assert.Equal(2, w.Saves);

        // The second round leaves 15 - 10 = 5 materials, too few for the price of 10, so the third
        // changes nothing.
        dm.EquipmentAutoUpgrade();
        dm.EquipmentAutoUpgrade(); // now short of materials everywhere
        Assert.Equal(2, dm.m_vEquipStorage[EquipmentType.Weapon]);
        Assert.False(dm.isEquipUpgradePossible());
    }

    /// <summary>
    /// The number is index / 10 + 1 in whole numbers: 9 gives 1 and 10 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    public void Setting_a_rung_shows_it_with_its_block_of_ten(int index, int number)
    {
        using var w = new RulesWorld();
        w.AddEquipLadder(EquipmentType.Shield, 12, 1);
        w.Dm.SetEquip(EquipmentType.Shield, index);
        Assert.Equal((EquipmentType.Shield, "Shield" + index, number), w.Equipment.Shown[^1]);
    }

    [Fact]
    public void Material_skill_item_adds_its_bonus_per_ten_picked_up_and_keeps_the_remainder()
    {
        using var w = new RulesWorld();
        var dm = w.Dm;
        dm.m_nLastPlayWave = 10;
        w.AddMaterials(0, 0, 0, 0);
        w.AddSkills(ability: 3f);
        dm.SetSkillInitialize(); // every skill opens past condition 0
        dm.vMonsterStat.Add(new DefineStruct.MonsterStat { nDropItemIndex = 0, nDropItemCount = 5, strTemplateName = "", strTemplateSkinName = "", strMissileTemplateName = "" });
        dm.SkillItemWeaponMaterial = 8;

        // The counter goes from 8 to 8 + 5 = 13: one full ten pays the bonus once and 3 carry
        // over. The return value is the drop alone, without the bonus.
        Assert.Equal(5, dm.GetDropItem(0));
        Assert.Equal(3, dm.SkillItemWeaponMaterial);
        Assert.Equal(5 + 3, dm.GetDroptItemCount(0)); // trunc(3 × 1) bonus
        // Counts pickups and not pieces: five pieces in one drop add 1.
        Assert.Equal(1, dm.m_nGetItemCount);
        Assert.Equal(0, w.Saves); // the drop's save waits for the drops after it
        // The wait is in seconds and the engine takes 60 steps for each; the extra step moves past
        // the limit, so that CommitDueDrops finds the save due.
        w.Engine.Step((int)(DataManager.DropsSaveWait * 60) + 1);
        dm.CommitDueDrops();
        Assert.Equal(1, w.Saves);
        Assert.Contains(ListViewType.SKillItemCheck, w.Lists);
    }

    [Fact]
    public void A_drop_of_no_material_or_an_unknown_monster_gives_nothing()
    {
        using var w = new RulesWorld();
        var dm = w.Dm;
        dm.m_nLastPlayWave = 10;
        w.AddMaterials(0, 0, 0, 0);
        // Four materials are numbered 0 to 3, so index 4 names none of them.
        dm.vMonsterStat.Add(new DefineStruct.MonsterStat { nDropItemIndex = 4, nDropItemCount = 5, strTemplateName = "", strTemplateSkinName = "", strMissileTemplateName = "" });
        Assert.Equal(0, dm.GetDropItem(0));
        Assert.Equal(0, dm.GetDropItem(7));
        Assert.Equal(0, dm.m_nGetItemCount);
        Assert.Equal(0, w.Saves);
        // An unknown material reports -1, which keeps it apart from a known one of which none is
        // held.
        Assert.Equal(-1, dm.GetDroptItemCount(9));
        Assert.Equal("", dm.GetDropItemInfo(9).strItemName);
    }

    [Fact]
    public void Spending_more_materials_than_held_is_refused_and_counts_never_go_negative()
    {
        using var w = new RulesWorld();
        w.AddMaterials(3, 0, 0, 0);
        // Refused as a whole: asking for 4 of 3 takes nothing and does not save.
        Assert.False(w.Dm.UseItem(0, 4));
        Assert.Equal(3, w.Dm.GetDroptItemCount(0));
        Assert.False(w.Dm.UseItem(8, 1));
        Assert.Equal(0, w.Saves);

        Assert.True(w.Dm.UseItem(0, 3));
        Assert.Equal(0, w.Dm.GetDroptItemCount(0));
        w.Dm.SetDropItem(1, 7);
        w.Dm.SetDropItem(5, 7); // unknown: ignored
        Assert.Equal(7, w.Dm.GetDroptItemCount(1));
        // One save for the spending and one for the count that was set; the ignored material adds
        // none.
        Assert.Equal(2, w.Saves);
    }

    [Fact]
    public void Offsets_and_sizes_are_found_by_image_name_per_part()
    {
        using var w = new RulesWorld();
        w.Dm.vEquipOffsetLegData.Add(new DefineStruct.EquipmentOffsetData { strEquipIamgeName = "leg3", Offset = new(4, -2), fSize = 1.25f });
        // Part 4 reads the leg table. The same image name under part 3 finds nothing and gives 0,
        // and the unknown part 9 gives a zero offset.
        Assert.Equal(1.25f, w.Dm.GetEquipmentSize(4, "leg3"));
        Assert.Equal(new System.Numerics.Vector2(4, -2), w.Dm.GetEquipmentOffset(4, "leg3"));
        Assert.Equal(0f, w.Dm.GetEquipmentSize(3, "leg3"));
        Assert.Equal(System.Numerics.Vector2.Zero, w.Dm.GetEquipmentOffset(9, "leg3"));
    }
}
