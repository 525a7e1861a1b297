using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;
using TQPopup;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

/// <summary>
/// The story on a headless engine at a fixed step of 0.02: the real tables, texts and save record,
/// the presentation layer with the real story viewer, a recording tutorial, and a story tab page
/// with the real chapter list.
/// </summary>
public sealed class StoryWorld : IDisposable
{
    public readonly HeadlessEngine Engine = new(0.02f);
    public readonly DataManager Dm;
    public readonly PresentationLayer.Objects Layer;
    public readonly RecordingTutorial Tutorial = new();
    public readonly StoryTabScript Tab;
    private readonly string _language = Application.SystemLanguage;

    public StoryWorld(DefineEnum.TQCountryCode language = DefineEnum.TQCountryCode.US, int lastWave = 1)
    {
        Application.SystemLanguage = "en-US";
        Dm = DataManager.instance;
        Dm.m_eCountryCode = language;
        Dm.ReadTextData();
        TQTextLanguage.TextManager.instance.TextInitialize();
        Dm.LocalDataRead();
        Dm.ReadDataFile(false, null);
        Dm.Tutorial = Tutorial;
        Dm.m_nLastPlayWave = lastWave;
        TQSound.SoundManager.instance.Initialize();
        // Other fixtures register stand-ins under the viewer's template path; these tests need the real one.
        StoryTemplates.EnsureRegistered(replace: true);
        var root = UIRoot.Create();
        Layer = PresentationLayer.Build(root);
        var page = UIBuild.Child(root.SceneObject, "StoryPage");
        Tab = StoryTemplates.BuildTab(page, 690, 480, Vector3.Zero);
        Engine.Step(2);
    }

    public PopupManager Popups => Layer.Popups;
    public UIReuseGrid Grid => Tab.ScrollGrid!;

    public void Step(int frames = 1) => Engine.Step(frames);

    public Cinder.Game.Flow.StoryPopup OpenViewer(int scenario)
    {
        var viewer = Popups.CreatePopup<Cinder.Game.Flow.StoryPopup>(DefineEnum.PopupType.StoryPopup)!;
        viewer.StorySetting(scenario);
        return viewer;
    }

    /// <summary>Replaces the scenario table's rows of one scenario by the given steps.</summary>
    public void Scenario(int index, params (string Image, int Y)[] steps)
    {
        Dm.m_vStoryStepList.RemoveAll(s => s.nScenarioIndex == index);
        foreach (var (image, y) in steps)
            Dm.m_vStoryStepList.Add(new StoryStepData { nScenarioIndex = index, strImageName = image, nPositionY = y });
    }

    public List<StoryCellData> Items() =>
        Enumerable.Range(0, Grid.MaxCellData).Select(i => (StoryCellData)Grid.GetCellData(i)).ToList();

    /// <summary>The cells the grid shows now.</summary>
    public List<StoryCellObject> ShownCells() =>
        Grid.m_cellList.OfType<StoryCellObject>().Where(c => c.SceneObject.ActiveInHierarchy && c.m_nCellData != null).ToList();

    public string T(string key) => TQTextLanguage.TextManager.instance.GetText(key);

    public void Dispose()
    {
        Application.SystemLanguage = _language;
        Engine.Dispose();
    }
}
