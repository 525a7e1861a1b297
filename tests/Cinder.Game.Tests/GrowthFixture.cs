/*
 * Sets up a new game on a headless presentation world, builds the growth tabs over it and gives
 * tests short ways to reach cells, popups, toasts and recorded sounds. The constructor loads the
 * data first, then lets the caller change it, and only then builds the tabs. The accessors search
 * the live tab lists at each call, so they follow Tabs if Build runs again. Dispose releases the
 * presentation world, so each test holds the fixture in a using declaration.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using Cinder.Game.Presentation;

namespace Cinder.Game.Tests;

/// <summary>
/// The growth tab's Character, Skill and Drone pages on the headless presentation layers, over the
/// project's real tables and a new game (or a stored save record), with the real text table.
/// </summary>
public sealed class GrowthWorld : IDisposable
{
    public readonly PresentationWorld P;
    public readonly DataManager Dm;
    public GrowthTabs Tabs = null!;

    /// <summary>
    /// The callback runs after tables and initial state are loaded but before any cell exists, so
    /// its changes show in the first draw.
    /// </summary>
    public GrowthWorld(Action<DataManager>? beforeBuild = null)
    {
        GrowthTabs.EnsureTemplates();
        P = new PresentationWorld();
        Dm = P.Dm;
        Dm.DataAllReset();
        Dm.LocalDataRead();
        Dm.ReadDataFile(false, null); // a new game: nothing stored yet
        Dm.SetSkillInitialize();
        Dm.FairyAbilityInitialize();
        Dm.m_eGameState = DefineEnum.GameState.WAIT;
        beforeBuild?.Invoke(Dm);
        Build();
    }

    /// <summary>
    /// Replaces Tabs and runs one frame, so callers get cells that have been through a step.
    /// </summary>
    public void Build()
    {
        var parent = new SceneObject("GrowthParent", P.Root.Transform);
        parent.Transform.LocalPosition = new Vector3(0, 20, 0);
        Tabs = GrowthTabs.Build(parent.Transform, 720, 560, 10);
        P.Step();
    }

    public CharacterTabScript Character => Tabs.CharacterTab!;
    public SkillTabScript Skill => Tabs.SkillTab!;
    public DroneTabScript Drone => Tabs.DroneTab!;

    /// <summary>
    /// Cells without this component, such as the header at index 0, are skipped; a type with no
    /// cell makes First throw.
    /// </summary>
    public CharacterCellObject StatCell(DefineEnum.HeroStatType type) =>
        Character.CellObjectList.Select(o => o.GetComponent<CharacterCellObject>()).First(c => c != null && c.StatType == type)!;

    public CharacerCellUpObject Header => Character.CellObjectList[0].GetComponent<CharacerCellUpObject>()!;

    public SkillCellObject SkillCell(int index) =>
        Skill.SkillCellList.SelectMany(l => l).Select(o => o.GetComponent<SkillCellObject>()).First(c => c != null && c.index == index)!;

    /// <summary>
    /// List 2 holds the fairies, and every entry in it must carry a FairyCellObject because nulls
    /// aren't filtered here.
    /// </summary>
    public FairyCellObject Fairy(DefineEnum.FairyType type, int position) =>
        Skill.SkillCellList[2].Select(o => o.GetComponent<FairyCellObject>()!).First(f => f.eType == type && f.m_nIndex == position);

    public DroneCellObject DroneCell(int t) => Drone.DroneCellList[t].GetComponent<DroneCellObject>()!;

    public void Step(int frames = 1) => P.Step(frames);

    /// <summary>The sounds asked for, by table path.</summary>
    public int Sounds(TQSound.eSound sound) => Cinder.Engine.Audio.AudioSystem.Recorder!.Calls.Count(c =>
        c.Kind == Cinder.Engine.Audio.AudioCallKind.Play && c.Clip == TQSound.SoundTable.Rows[(int)sound].Path);

    public PopupManager Popups => P.Popups;

    /// <summary>The texts of the toasts showing.</summary>
    public List<string> Toasts => P.Popups.ToastPopups.Storage
        .Where(t => t != null && t.SceneObject.ActiveSelf && t.TextLabel != null)
        .Select(t => t!.TextLabel!.GetUILabel().Text).ToList();

    public void Dispose() => P.Dispose();
}
