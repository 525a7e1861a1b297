/*
 * Checks the shared resource cache, the recycling grid, the spring, the older scroll list and the
 * keyed label on a headless engine. Tests create the engine first, then set up the singletons or
 * scene objects they need and step frames, because scrolling, springs and label start-up act
 * during a step. Both lists keep a fixed set of cells and hand them new entries as the view moves,
 * so the tests look at which entry a given cell shows and where it stands.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

/// <summary>The shared templates, the recycling list and its spring, and the keyed label.</summary>
public class PresentationSharedTests
{
    [Fact]
    public void Shared_templates_and_sheets_load_once_and_sprite_lookups_stay_inside_their_sheets()
    {
        using var e = new HeadlessEngine();
        var rm = ResourceManager.GetInstance();
        Assert.Same(rm, ResourceManager.GetInstance());
        rm.GeneralResourceLoad();
        // The general load also makes this manager the sprite source that DataManager offers to
        // the battle code.
        Assert.Same(rm, DataManager.instance.BattleSprites);
        Assert.All(new[] { rm.GameItem1Object, rm.GameItem2Object, rm.GameItem3Object, rm.GameItem4Object, rm.RuneSObject,
            rm.RuneCObject, rm.RuneEObject, rm.RuneAObject, rm.RuneHObject, rm.TicketObject, rm.GameCoinObject, rm.GameBonusCoinObject,
            rm.UICoinObject, rm.BonusObject, rm.HeroMissileObject, rm.HeroMineObject, rm.SwordObject }, Assert.NotNull); // nothing it asks for is missing
        // The lookup counts from zero while the template names count from one: index 2 gives
        // ItemObject3, and index 4 is past the fourth item and gives null.
        Assert.Equal("Object/ItemObject3", rm.GetItemObject(2)!.Path);
        Assert.Null(rm.GetItemObject(4));
        Assert.Equal("Object/RuneCObject", rm.GetRuneObject(DefineEnum.RuneType.Critical)!.Path);

        Assert.True(rm.MiniDroneSprites.Count >= 4);
        // The lookup below takes a position in this list, so the order has to match the numbers in
        // the names for index 3 to give missile3.
        Assert.Equal(Enumerable.Range(0, rm.MiniDroneSprites.Count).Select(i => "missile" + i), rm.MiniDroneSprites.Select(s => s.Name)); // in sheet order
        Assert.Equal("missile3", rm.GetMiniDroneMissileSprite(3)!.Name);
        // Count is the first position past the end; it and -1 give null instead of throwing.
        Assert.Null(rm.GetMiniDroneMissileSprite(rm.MiniDroneSprites.Count));
        Assert.Null(rm.GetMiniDroneMissileSprite(-1));

        Assert.NotEmpty(rm.EquipmentSprite);
        var name = rm.EquipmentSprite[0].Name;
        Assert.Same(rm.EquipmentSprite[0], rm.GetEquipmentSprite(name));
        // Names are matched with case. This needs a first picture whose name has a lower-case
        // letter, or the upper-case form would be the same name.
        Assert.Null(rm.GetEquipmentSprite(name.ToUpperInvariant()));
        Assert.Null(rm.GetEquipmentSprite("no such picture"));
        Assert.NotNull(rm.LoadSprite("Sprite/DroneMissile/DroneMissileAtlas/missile1"));
    }

    [Fact]
    public void The_monster_cache_keeps_the_wave_monsters_and_drops_the_rest()
    {
        using var e = new HeadlessEngine();
        var dm = DataManager.instance;
        // Fills two levels' worth of rows, with names that carry the row number, so the name found
        // later tells which row was read.
        for (int i = 0; i < 2 * ResourceManager.MonsterRowsPerLevel; i++) dm.vMonsterStat.Add(new MonsterStat { strTemplateName = "Zed" + i });
        Resources.RegisterTemplate("Object/Monster/Zed172", _ => { });
        dm.m_nTotalLevel = 2;
        // Monster 2 appears twice in the wave but must be cached once. At level 2 it is read from
        // row 172, which is 170 rows past row 2.
        dm.vGameWaveData.AddRange([new WaveData { nMonsterIndex = 2 }, new WaveData { nMonsterIndex = 5 }, new WaveData { nMonsterIndex = 2 }]);
        var rm = ResourceManager.GetInstance();
        rm.MonsterObjectList.Add(new ResourceManager.MonsterResource { nIndex = 9, strTemplateName = "Old" });
        // Entry 5 is in the wave and entry 9 is not. The name Kept matches no table row, so
        // finding it afterwards proves that the entry was retained and not loaded again.
        rm.MonsterObjectList.Add(new ResourceManager.MonsterResource { nIndex = 5, strTemplateName = "Kept" });
        rm.GameStartMonsterObjectInitialize();
        Assert.Equal([(5, "Kept"), (2, "Zed172")], rm.MonsterObjectList.Select(m => (m.nIndex, m.strTemplateName)));
        Assert.Equal("Object/Monster/Zed172", rm.GetMonsterObject(2)!.Path);
        Assert.Null(rm.GetMonsterObject(9));

        rm.BossGameStartLoadMonsterObject(40, "Boss");
        rm.BossGameStartLoadMonsterObject(40, "Boss");
        // Loading the same boss twice adds one entry: 5, 2 and 40 make three.
        Assert.Equal(3, rm.MonsterObjectList.Count);
        Assert.All(rm.MonsterObjectList, m => Assert.False(m.bUseFlag));

        // a wave row past the table is skipped with a log line
        dm.vGameWaveData.Add(new WaveData { nMonsterIndex = 400 });
        // Runs on a cache that is already filled; the unknown index must neither throw nor leave
        // an entry behind.
        rm.GameStartMonsterObjectInitialize();
        Assert.DoesNotContain(rm.MonsterObjectList, m => m.nIndex == 400);
    }

    // ----- the recycling list -----

    private sealed class Entry(string name) : IReuseCellData
    {
        public string Name = name;
        /// <summary>
        /// Starts at -1, which is no place in a list, so the 2 read later must have been written by
        /// the grid.
        /// </summary>
        public int Index { get; set; } = -1;
    }

    private sealed class Cell : UIReuseScrollViewCell
    {
        public Entry? Shown;
        /// <summary>
        /// Counts the UpdateData calls, which lets a test tell a cell that was redrawn from one
        /// that only kept its content.
        /// </summary>
        public int Draws;
        public override void UpdateData(IReuseCellData CellData) { Shown = (Entry)CellData; Draws++; }
    }

    /// <summary>
    /// A root, a clipped 600 x 600 scroll view and a grid whose cells are already made, ready for
    /// entries. Disposing it disposes the engine, so one world must end before the next begins.
    /// </summary>
    private sealed class ListWorld : IDisposable
    {
        public readonly HeadlessEngine Engine = new();
        public readonly UIScrollView View;
        public readonly UIReuseGrid Grid;

        public ListWorld(UIScrollMovement movement = UIScrollMovement.Vertical, int columns = 1)
        {
            var root = UIRoot.Create();
            var panel = new SceneObject("List", root.Transform);
            var p = panel.AddComponent<UIPanel>();
            p.Clipping = UIClipping.Rect;
            p.BaseClipRegion = new Vector4(0, 0, 600, 600);
            View = panel.AddComponent<UIScrollView>();
            View.Movement = movement;
            // the first cell sits at the top (or left) edge of the 600 x 600 view
            var grid = new SceneObject("Grid", panel.Transform);
            // The view is centred on zero, so its top edge is at 300. Taking off half of a 110
            // cell puts the centre of the first cell at 245, or at -245 along x for a horizontal
            // list.
            grid.Transform.LocalPosition = movement == UIScrollMovement.Vertical ? new Vector3(0, 300 - 55, 0) : new Vector3(-300 + 55, 0, 0);
            Grid = grid.AddComponent<UIReuseGrid>();
            // The view, cell size and column count must be set before InitData, which makes the
            // cells at once; a grid without its view makes none.
            Grid.m_ReuseScrollView = View;
            Grid.m_cellWidth = movement == UIScrollMovement.Vertical ? 120 : 110;
            Grid.m_cellHeight = 110;
            Grid.m_Column = columns;
            Grid.InitData(() =>
            {
                var o = new SceneObject("Cell");
                o.AddComponent<UIWidget>().SetSize(100, 100);
                o.AddComponent<Cell>();
                return o;
            });
        }

        /// <summary>
        /// Takes the place in the fixed cell array, not the entry number. With 7 cells, entry 9 is
        /// found at place 2.
        /// </summary>
        public Cell CellAt(int ring) => (Cell)Grid.m_cellList[ring];

        public void Fill(int n)
        {
            // Passing false puts off the drawing, so the single refresh after the loop draws the
            // cells once all entries are in.
            for (int i = 0; i < n; i++) Grid.AddItem(new Entry("e" + i), false);
            Grid.UpdateAllCellData();
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void A_vertical_grid_keeps_a_window_of_cells_whatever_the_number_of_entries()
    {
        using var w = new ListWorld();
        Assert.Equal(7, w.Grid.m_maxLine); // ceil(600 / 110) + 1
        Assert.Equal(7, w.Grid.m_cellList.Length);
        Assert.Equal("Cell: 3", w.Grid.m_cellList[3].Name);
        w.Fill(200);
        Assert.Equal(7, w.Grid.m_cellList.Length);
        Assert.Equal(7, w.Grid.m_cellList.Count(c => c.SceneObject.ActiveSelf));
        Assert.Equal("e4", w.CellAt(4).Shown!.Name);
        // Entry 4 lies four cell heights of 110 below the first, at -440.
        Assert.Equal(new Vector3(0, -440, 0), w.CellAt(4).Transform.LocalPosition);

        // scrolled to 250: the window starts at entry 2, drawn by the cell at ring place 2
        w.View.MoveAbsolute(new Vector3(w.View.Transform.LocalPosition.X, 250, 0));
        // Taken after the move but before the frame, because the cells are handed over in the step
        // and not by MoveAbsolute.
        var draws = w.Grid.m_cellList.Select(c => ((Cell)c).Draws).ToArray();
        w.Engine.Step();
        Assert.Equal("e2", w.CellAt(2).Shown!.Name);
        Assert.Equal(new Vector3(0, -220, 0), w.CellAt(2).Transform.LocalPosition);
        // 250 / 110 is 2.27, so entry 2 is the first in view. An entry goes to the cell at its
        // number modulo 7, hence 7 lands on place 0 and 8 on place 1.
        Assert.Equal(2, w.CellAt(2).Shown!.Index);
        // entries 7 and 8 took over the cells of 0 and 1; the others were not redrawn
        Assert.Equal("e7", w.CellAt(0).Shown!.Name);
        Assert.Equal("e8", w.CellAt(1).Shown!.Name);
        var redrawn = w.Grid.m_cellList.Select((c, i) => ((Cell)c).Draws - draws[i]).ToArray();
        Assert.Equal([1, 1, 0, 0, 0, 0, 0], redrawn);
        // a frame without movement redraws nothing
        w.Engine.Step();
        Assert.Equal(draws.Sum() + 2, w.Grid.m_cellList.Sum(c => ((Cell)c).Draws));
    }

    [Fact]
    public void Inserted_entries_come_first_and_a_pull_past_the_top_shows_the_first_entries()
    {
        using var w = new ListWorld();
        foreach (var n in new[] { "1", "2", "3" }) w.Grid.InsertItem(new Entry(n), false);
        Assert.Null(w.CellAt(0).Shown); // nothing drawn before the refresh
        w.Grid.UpdateAllCellData();
        // An insert goes in front of the earlier ones, so 1, 2, 3 read back as 3, 2, 1.
        Assert.Equal(["3", "2", "1"], Enumerable.Range(0, 3).Select(i => ((Entry)w.Grid.GetCellData(i)).Name));
        Assert.Equal("3", w.CellAt(0).Shown!.Name);
        Assert.Equal(3, w.Grid.m_cellList.Count(c => c.SceneObject.ActiveSelf));
        Assert.Equal(3, w.Grid.MaxCellData);

        // Pulls the list 80 below its start, where a first line worked out from the offset would
        // be negative; the window has to stay at entry 0.
        w.View.Transform.LocalPosition = new Vector3(0, -80, 0);
        w.Engine.Step();
        Assert.Equal("3", w.CellAt(0).Shown!.Name);

        w.Grid.ResizeCellSize(700, 160);
        Assert.All(w.Grid.m_cellList, c => Assert.Equal((700, 160), (c.GetComponent<UIWidget>()!.Width, c.GetComponent<UIWidget>()!.Height)));
        // Resizing changes the cells' widgets only. The spacing used to place them keeps its 120 x
        // 110.
        Assert.Equal((120, 110), (w.Grid.m_cellWidth, w.Grid.m_cellHeight));

        // Passing true refreshes at once, so the cells are hidden without a call to
        // UpdateAllCellData.
        w.Grid.ClearItem(true);
        Assert.All(w.Grid.m_cellList, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Two_columns_lay_entries_out_in_lines_and_a_horizontal_list_runs_along_x()
    {
        using (var w = new ListWorld(columns: 2))
        {
            Assert.Equal(14, w.Grid.m_cellList.Length);
            Assert.Equal("Cell: 1x3", w.Grid.m_cellList[7].Name);
            w.Fill(9);
            Assert.Equal(new Vector3(120, -220, 0), w.CellAt(5).Transform.LocalPosition);
            Assert.Equal(9, w.Grid.m_cellList.Count(c => c.SceneObject.ActiveSelf));
        }
        using (var h = new ListWorld(UIScrollMovement.Horizontal))
        {
            h.Fill(20);
            Assert.Equal(new Vector3(330, 0, 0), h.CellAt(3).Transform.LocalPosition);
        }
    }

    [Fact]
    public void A_grid_without_its_scroll_view_makes_no_cells()
    {
        using var e = new HeadlessEngine();
        var grid = new SceneObject("Grid").AddComponent<UIReuseGrid>();
        grid.InitData(() => new SceneObject("Cell"));
        Assert.False(grid.IsInit());
        // There is no assertion after this call: the test passes if a refresh without any cells
        // does not throw.
        grid.UpdateAllCellData();
    }

    [Fact]
    public void The_spring_moves_to_its_target_and_reports_once_there()
    {
        using var e = new HeadlessEngine();
        var o = new SceneObject("Panel");
        int done = 0;
        TQSpring? seen = null;
        var s = TQSpring.Begin(o, new Vector3(0, 300, 0), 12f);
        // The callback is set after Begin, which clears it on reuse. It stores TQSpring.current
        // because that is set only while the callback runs and is null again afterwards.
        s.onFinished = () => { done++; seen = TQSpring.current; };
        e.Step(10);
        Assert.InRange(o.Transform.LocalPosition.Y, 100, 299);
        e.Step(120);
        // Exact equality holds because the spring ends on the target itself and does not merely
        // come close to it.
        Assert.Equal(new Vector3(0, 300, 0), o.Transform.LocalPosition);
        Assert.Equal(1, done);
        Assert.Same(s, seen);
        Assert.Null(TQSpring.current);
        Assert.False(s.Enabled);
        // A second Begin on the same object reuses its spring and drops the old callback, so a
        // caller has to set onFinished anew after each Begin.
        Assert.Same(s, TQSpring.Begin(o, Vector3.Zero, 10f));
        Assert.Null(s.onFinished);
    }

    // ----- the older list -----

    private sealed class OldCell : TQCellBase
    {
        public CellData? Shown;
        public override void UpdateData(CellData data, int refreshType) => Shown = data;
    }

    private sealed class OldEntry(int n) : CellData
    {
        public int N = n;
        public int Index { get; set; } = n;
    }

    [Fact]
    public void The_older_list_follows_the_finger_moves_cells_to_the_far_end_and_springs_back_past_the_top()
    {
        using var e = new HeadlessEngine();
        var root = UIRoot.Create();
        var panelObject = new SceneObject("OldList", root.Transform);
        var panel = panelObject.AddComponent<UIPanel>();
        panel.Clipping = UIClipping.Rect;
        panel.BaseClipRegion = new Vector4(0, 0, 600, 600);
        var list = panelObject.AddComponent<TQScrollView>();
        list.Grid = new SceneObject("Grid", panelObject.Transform).Transform;
        list.mCellSize = 100;
        list.CellTemplate = new Template("Test/OldCell", o => o.AddComponent<OldCell>());
        list.ResetData(Enumerable.Range(0, 20).Select(i => (CellData)new OldEntry(i)).ToList());
        // The older list keeps two spare cells beyond the six that fill the view, and ResetData
        // has already given them entries 0 to 7.
        Assert.Equal(8, list.mCells.Count); // ceil(600 / 100) + 2
        Assert.Equal(7, ((OldEntry)((OldCell)list.mCells[7]).Shown!).N);

        // a slow drag up by 250 (no fling): two cells passed, moved to the far end
        var at = new Vector2(360, 640);
        e.Backend.Press(at);
        e.Step();
        for (int i = 1; i <= 10; i++) { e.Backend.Move(at + new Vector2(0, 25 * i)); e.Step(); }
        // The finger rests for five frames before the release, so no speed is left that would
        // carry the list past 250.
        e.Step(5);
        e.Backend.Release(at + new Vector2(0, 250));
        e.Step();
        Assert.Equal(250, list.Grid.LocalPosition.Y, 1);
        Assert.Equal(2, list.mNextCellCount);
        // At 250 two cells of 100 have gone past the top. Cells 0 and 1 move below cell 7 and take
        // entries 8 and 9, the first of them at -800.
        Assert.Equal(8, ((OldEntry)((OldCell)list.mCells[0]).Shown!).N);
        Assert.Equal(9, ((OldEntry)((OldCell)list.mCells[1]).Shown!).N);
        Assert.Equal(new Vector3(0, -800, 0), list.mCells[0].Transform.LocalPosition);

        // pulled 400 down, past the top: it springs back to the start and the cells come back
        e.Backend.Press(at);
        e.Step();
        // Sixteen moves of 25 take the list from 250 to about -150, past its start, which is what
        // sets off the spring back.
        for (int i = 1; i <= 16; i++) { e.Backend.Move(at - new Vector2(0, 25 * i)); e.Step(); }
        e.Step(5);
        e.Backend.Release(at - new Vector2(0, 400));
        e.Step(120);
        Assert.Equal(0, list.Grid.LocalPosition.Y, 1);
        Assert.Equal(0, list.mNextCellCount);
        Assert.Equal(0, ((OldEntry)((OldCell)list.mCells[0]).Shown!).N);
    }

    // ----- the keyed label -----

    private sealed class Texts(Dictionary<string, string> map) : ITextLookup
    {
        public string GetText(string key) => map.TryGetValue(key, out var t) ? t : key;
    }

    [Fact]
    public void A_keyed_label_shows_its_text_at_start_unless_code_wrote_one_first()
    {
        using var e = new HeadlessEngine();
        TQTextLanguage.TextManager.instance.TextList = new() { ["Common_Okay"] = "Okay", ["Fmt"] = "Level {0}" };
        DataManager.instance.m_eCountryCode = DefineEnum.TQCountryCode.US;
        // Builds a label with its authored text and key but runs no frame, so code can still write
        // a text before the label's own start does.
        TQLabel Make(string key, string authored)
        {
            var o = new SceneObject("Label");
            o.AddComponent<UILabel>().Text = authored;
            var l = o.AddComponent<TQLabel>();
            l.TextKeyValue = key;
            return l;
        }
        var keyed = Make("Common_Okay", "?");
        // The word null as a key means no key: the authored text stays, though the label still
        // takes on the current country code.
        var none = Make("null", "authored");
        var missing = Make("No_Such_Key", "");
        var forced = Make("Common_Okay", "");
        // Text forced before the first frame wins over the key. The start then leaves the label
        // alone, which also leaves its country code at None.
        forced.ForceText("Forced");
        e.Step();
        Assert.Equal("Okay", keyed.text);
        Assert.Equal("authored", none.text);
        Assert.Equal(DefineEnum.TQCountryCode.US, none.mCountryCode);
        Assert.Equal("No_Such_Key", missing.text);
        Assert.Equal("Forced", forced.text);
        Assert.Equal(DefineEnum.TQCountryCode.None, forced.mCountryCode);

        var fmt = Make("Fmt", "");
        fmt.SetText(["7"]);
        // SetText looks up the key and fills in the arguments at once, with no frame in between.
        Assert.Equal("Level 7", fmt.text);
        fmt.TextKeyValue = "Common_Okay";
        fmt.AddText("!");
        // AddText appends to the text of the current key, so nothing of the earlier Level 7
        // remains.
        Assert.Equal("Okay!", fmt.text);
        // a broken format shows its text rather than failing
        TQTextLanguage.TextManager.instance.TextList = new() { ["Bad"] = "Level {1" };
        fmt.TextKeyValue = "Bad";
        // The brace in the text is never closed, which string formatting rejects, so the label
        // falls back to the raw text.
        fmt.SetText(["7"]);
        Assert.Equal("Level {1", fmt.text);
        Assert.Equal(1f, fmt.GetAlpha());
    }
}
