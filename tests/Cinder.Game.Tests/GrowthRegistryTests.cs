/*
 * Checks how ListManager routes a refresh kind to the cells registered under it. Ordinary kinds
 * call UpdateData with a refresh number, fairy kinds call CellUpdate, and achievement kinds only
 * set a flag on their rows. Recording subclasses stand in for real cells, so each test can count
 * the calls and see their arguments. Each test starts a HeadlessEngine before fetching the
 * registry, then sets the active tab on reg.DM, since that tab decides whether a gated kind gets
 * through.
 */
using Cinder.Engine.Scene;
using Cinder.Tests.Support;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The list-refresh registry: kinds, tab gates, replacement and the achievement flags.</summary>
public class GrowthRegistryTests
{
    /// <summary>
    /// Keeps each refresh number in order, so a test can tell no call, one call and a wrong number
    /// apart.
    /// </summary>
    private sealed class RecordingCell : CellBase
    {
        public readonly List<int> Kinds = new();
        public override void UpdateData(int refreshType) => Kinds.Add(refreshType);
    }

    /// <summary>
    /// Overrides CellUpdate to count calls without drawing, so the fairy needs no widgets.
    /// </summary>
    private sealed class RecordingFairy : FairyCellObject
    {
        public int Updates;
        public override void CellUpdate() => Updates++;
    }

    /// <summary>
    /// Adds nothing: it only gives the tests a concrete type to attach, as they read nothing but
    /// the inherited m_bRefreshFlag.
    /// </summary>
    private sealed class Row : AchievementCellBase { }

    /// <summary>
    /// Both lists share their order, so cells[i] is the component on list[i].
    /// </summary>
    private static (List<SceneObject> list, List<RecordingCell> cells) Cells(int n)
    {
        var list = new List<SceneObject>();
        var cells = new List<RecordingCell>();
        for (int i = 0; i < n; i++)
        {
            var o = new SceneObject("cell" + i);
            cells.Add(o.AddComponent<RecordingCell>());
            list.Add(o);
        }
        return (list, cells);
    }

    /// <summary>
    /// Each row gives a kind, the one tab that lets it through and the number its cells receive.
    /// DroneRefresh is paired with Skill because the drone page has no tab type of its own here.
    /// </summary>
    public static TheoryData<ListViewType, ActiveTabType, int> GatedKinds => new()
    {
        { ListViewType.CharacterStatTab, ActiveTabType.Character, 1 },
        { ListViewType.CharacterStatTabGoldCheck, ActiveTabType.Character, 0 },
        { ListViewType.SkillGoldCheck, ActiveTabType.Skill, 0 },
        { ListViewType.NormalItemGoldCheck, ActiveTabType.Skill, 0 },
        { ListViewType.SkillUnlockCheck, ActiveTabType.Skill, 1 },
        { ListViewType.EquipmentAll, ActiveTabType.Equipment, 0 },
        { ListViewType.EquipmentItemRefresh, ActiveTabType.Equipment, 1 },
        { ListViewType.DroneRefresh, ActiveTabType.Skill, 1 },
    };

    [Theory]
    [MemberData(nameof(GatedKinds))]
    public void A_gated_kind_redraws_only_while_its_tab_is_active(ListViewType kind, ActiveTabType tab, int refresh)
    {
        using var engine = new HeadlessEngine();
        var reg = ListManager.GetInstance();
        var (list, cells) = Cells(3);
        reg.addList(kind, list);

        // Every other tab is tried first, so a single leaked call would leave an entry and fail
        // the Empty check.
        foreach (var other in Enum.GetValues<ActiveTabType>().Where(t => t != tab))
        {
            reg.DM.m_eActiveTabType = other;
            reg.UpgradeAllCell(kind);
        }
        Assert.All(cells, c => Assert.Empty(c.Kinds));

        reg.DM.m_eActiveTabType = tab;
        reg.UpgradeAllCell(kind);
        // Comparing with a one-item array checks both the number and that it came exactly once.
        Assert.All(cells, c => Assert.Equal(new[] { refresh }, c.Kinds));
    }

    [Fact]
    public void Fairy_kinds_and_material_counts_refresh_on_any_tab()
    {
        using var engine = new HeadlessEngine();
        var reg = ListManager.GetInstance();
        // Equipment is neither a fairy nor a skill tab, so any refresh that arrives shows these
        // kinds aren't gated.
        reg.DM.m_eActiveTabType = ActiveTabType.Equipment;
        var fairyList = new List<SceneObject>();
        var fairies = Enumerable.Range(0, 4).Select(i =>
        {
            var o = new SceneObject("fairy" + i);
            fairyList.Add(o);
            return o.AddComponent<RecordingFairy>();
        }).ToList();
        reg.addList(ListViewType.FairyAttacker, fairyList);
        // The same list is registered under both fairy kinds, so refreshing each once gives every
        // fairy two updates.
        reg.addList(ListViewType.FairyHealer, fairyList);
        var (items, cells) = Cells(2);
        reg.addList(ListViewType.SKillItemCheck, items);

        reg.UpgradeAllCell(ListViewType.FairyAttacker);
        reg.UpgradeAllCell(ListViewType.FairyHealer);
        reg.UpgradeAllCell(ListViewType.SKillItemCheck);
        Assert.All(fairies, f => Assert.Equal(2, f.Updates));
        // Material counts use refresh number 2, distinct from the 0 and 1 of the gated kinds.
        Assert.All(cells, c => Assert.Equal(new[] { 2 }, c.Kinds));

        reg.UpdateCell(ListViewType.FairyHealer, 2);
        reg.UpdateCell(ListViewType.FairyHealer, 9); // past the list: nothing
        reg.UpdateCell(ListViewType.CharacterStatTab, 0); // not a fairy kind: nothing
        // Only the fairy at index 2 gains a third update; the other two calls change nothing and
        // don't throw.
        Assert.Equal(new[] { 2, 2, 3, 2 }, fairies.Select(f => f.Updates));
    }

    [Fact]
    public void Registration_replaces_deletes_and_clears_and_the_game_state_reaches_the_registry()
    {
        using var engine = new HeadlessEngine();
        var reg = ListManager.GetInstance();
        // CharacterStatTab is gated, so its tab must be active for the calls below to reach any
        // cell.
        reg.DM.m_eActiveTabType = ActiveTabType.Character;
        var (first, firstCells) = Cells(1);
        var (second, secondCells) = Cells(1);
        reg.addList(ListViewType.CharacterStatTab, first);
        reg.addList(ListViewType.CharacterStatTab, second);
        // Goes through the static hook on DataManager instead of the registry, which proves the
        // two are connected.
        DataManager.ListUpgradeAllCell!(ListViewType.CharacterStatTab);
        Assert.Empty(firstCells[0].Kinds);
        Assert.Single(secondCells[0].Kinds);

        // A cell the tab adds to its own list later is refreshed too.
        var late = new SceneObject("late");
        var lateCell = late.AddComponent<RecordingCell>();
        // The registry keeps the caller's list rather than a copy, so adding to it is enough;
        // registering again isn't needed.
        second.Add(late);
        reg.UpgradeAllCell(ListViewType.CharacterStatTab);
        Assert.Single(lateCell.Kinds);

        reg.deleteList(ListViewType.DroneRefresh); // not registered: harmless
        reg.deleteList(ListViewType.CharacterStatTab);
        reg.UpgradeAllCell(ListViewType.CharacterStatTab);
        // Still the one call from before the deletion, so the last refresh didn't reach the cell.
        Assert.Single(lateCell.Kinds);

        reg.addList(ListViewType.SkillGoldCheck, first);
        // Resetting the game data also empties the registry, so lists must be registered again
        // afterwards.
        reg.DM.DataAllReset();
        Assert.Empty(reg.dictionary);
    }

    [Fact]
    public void Achievement_kinds_raise_flags_and_never_redraw_cells()
    {
        using var engine = new HeadlessEngine();
        var reg = ListManager.GetInstance();
        var rows = Enumerable.Range(0, 4).Select(i => new SceneObject("row" + i).AddComponent<Row>()).ToList();
        reg.addList(ListViewType.AchievementSolo, rows);
        reg.addList(ListViewType.AchievementRefresh, rows);
        var (runes, runeCells) = Cells(2);
        reg.addList(ListViewType.Rune, runes);
        // Rune and the achievement kinds are tried on every tab, so silence can't be put down to a
        // closed gate.
        foreach (var tab in Enum.GetValues<ActiveTabType>())
        {
            reg.DM.m_eActiveTabType = tab;
            reg.UpgradeAllCell(ListViewType.Rune);
            reg.UpgradeAllCell(ListViewType.AchievementSolo);
            reg.UpgradeAllCell(ListViewType.AchievementRefresh);
        }
        Assert.All(runeCells, c => Assert.Empty(c.Kinds));
        Assert.All(rows, r => Assert.False(r.m_bRefreshFlag));

        DataManager.ListUpgradeAllCellAchievement!(ListViewType.AchievementSolo, (AchievementConditionType)2);
        // Solo flags the row at the condition's index and also row 0, so condition 2 marks rows 0
        // and 2.
        Assert.Equal(new[] { true, false, true, false }, rows.Select(r => r.m_bRefreshFlag));

        // A condition past the rows registered is skipped.
        rows.ForEach(r => r.m_bRefreshFlag = false);
        reg.UpgradeAllCellAchievement(ListViewType.AchievementSolo, (AchievementConditionType)40);
        // Index 40 is past the four rows and is ignored, but row 0 is still flagged.
        Assert.Equal(new[] { true, false, false, false }, rows.Select(r => r.m_bRefreshFlag));

        reg.UpgradeAllCellAchievement(ListViewType.AchievementRefresh, AchievementConditionType.WaveClear);
        // Under AchievementRefresh one condition flags every row, unlike Solo.
        Assert.All(rows, r => Assert.True(r.m_bRefreshFlag));

        // Both kinds share the same rows, yet deleting one removes only its own entry.
        reg.deleteList(ListViewType.AchievementRefresh);
        Assert.False(reg.AchieveDictionary.ContainsKey(ListViewType.AchievementRefresh));
        Assert.True(reg.AchieveDictionary.ContainsKey(ListViewType.AchievementSolo));
    }
}
