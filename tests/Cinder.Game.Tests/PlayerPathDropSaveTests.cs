using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Storage;
using Cinder.Tests.Support;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>A burst of monster drops in a wave: each material counts as it reaches the hero, and the burst is saved once, in the background, soon after.</summary>
public sealed class PlayerPathDropSaveTests
{
    [Fact]
    public void A_burst_of_drops_costs_one_background_save_which_holds_every_material()
    {
        using var p = new Player(Player.RecordAt(10));
        p.EnterGame();
        p.Tap("PlayStartButton");
        Assert.True(p.StepUntil(() => p.State == GameState.PLAY, 1200), "the wave did not start");
        var dm = p.Dm;
        // Right after an autosave, so that the next one falls well after the burst and its wait.
        int autosaves = p.View.AutosaveCount;
        Assert.True(p.StepUntil(() => p.View.AutosaveCount > autosaves, 900), "no autosave came");
        int saves = 0;
        dm.SaveRequested += () => saves++;
        // One monster of each material row falls by the hero: the four kinds drop together (as the field drops them past the table's interval between drops of a kind).
        var rows = Enumerable.Range(0, 4).Select(kind => dm.vMonsterStat.FindIndex(r => r.nDropItemIndex == kind && r.nDropItemCount > 0)).ToArray();
        Assert.DoesNotContain(-1, rows);
        var held = Enumerable.Range(0, 4).Select(kind => dm.GetDroptItemCount(kind)).ToArray();
        var at = p.Hero!.Transform.Position + new Vector3(0.05f, 0, 0);
        for (int kind = 0; kind < 4; kind++) Assert.True(dm.Objects.DropItem(at, kind, rows[kind], boss: false), "the field did not take the drop");
        Assert.Equal(4, dm.m_vItemObjectList.Count);
        Assert.True(p.StepUntil(() => dm.m_vItemObjectList.Count == 0, 600), "the drops did not reach the hero");
        for (int kind = 0; kind < 4; kind++)
            Expect.AtLeast($"material {kind} after its drop", held[kind] + dm.vMonsterStat[rows[kind]].nDropItemCount, dm.GetDroptItemCount(kind));
        p.Step((int)(DataManager.DropsSaveWait * 60) + 2);
        Expect.That("saves for the four drops, once their wait is over", 1, saves);
        // That one save holds them all: the disk's record is the one a save of the game now would store.
        Prefs.WaitForWrites();
        var onDisk = StoredText(p);
        var stored = Prefs.GetString(DataManager.SaveDataPreference, "");
        Expect.That("the record on the disk against the stored one", stored, onDisk);
        dm.SaveDataFile();
        Assert.True(ReferenceEquals(stored, Prefs.GetString(DataManager.SaveDataPreference, "")), "a save of the game now stores another record: the drops' save left something out");
        Expect.That("saves asked in all", 2, saves);
    }

    private static string StoredText(Player p)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Application.DataFolder, Prefs.FileName)));
        return doc.RootElement.GetProperty("string").GetProperty(DataManager.SaveDataPreference).GetString()!;
    }
}
