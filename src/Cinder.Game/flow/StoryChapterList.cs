using System.Text;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Flow;

/// <summary>One listed chapter: its number and the chapter record itself (shared, not copied).</summary>
public sealed class StoryCellData : IReuseCellData
{
    public int m_Index;
    public int m_nStoryIndex;
    public StoryInfo m_StoryInfo = null!;

    public int Index { get => m_Index; set => m_Index = value; }
}

/// <summary>
/// The story tab: lists the chapters opened so far, newest first. A chapter opens every ten waves;
/// the list only ever grows, and a run without progress changes nothing.
/// </summary>
/// <summary>What a chapter's move button asks of the lobby: select a wave on the world map.</summary>
public interface IWaveSelection
{
    void SelectWaveOnMap(int wave);
}

/// <summary>The story tab's chapter list as the growth panel that holds it refreshes it.</summary>
public interface IStoryTab
{
    /// <summary>Lists the chapters opened so far.</summary>
    void AddList();
}

public sealed class StoryTabScript : Component, IStoryTab
{
    /// <summary>The lobby's wave selection (set by whoever builds the tab into a game view).</summary>
    public IWaveSelection? Waves;

    public UIReuseGrid? ScrollGrid;
    public int width;
    public bool Initflag;

    /// <summary>The top edge of the list in the grid parent's units; the first cell is hung from it.</summary>
    public float? ListTop;

    public void AddList()
    {
        var dm = DataManager.instance;
        if (ScrollGrid == null) return;
        if (!Initflag)
        {
            width = (int)(Util.instance.FixedRatio * 720f);
            Initflag = true;
        }
        int gap = dm.CH.StoryGap;
        int opened = (dm.m_nLastPlayWave - 1) / gap + 1;
        if (ScrollGrid.MaxCellData >= opened) return;
        var records = dm.m_vStoryData;
        for (int i = ScrollGrid.MaxCellData; i < records.Count; i++)
        {
            var info = records[i];
            if (info.nIndex * gap >= dm.m_nLastPlayWave) continue;
            ScrollGrid.InsertItem(new StoryCellData { m_nStoryIndex = info.nIndex, m_StoryInfo = info }, false);
        }
        ScrollGrid.m_cellWidth = (int)(width * 0.98f);
        ScrollGrid.m_cellHeight = (int)(width * 1.2f / 5f * 1.105f);
        ScrollGrid.ResizeCellSize(ScrollGrid.m_cellWidth, ScrollGrid.m_cellHeight);
        if (ListTop is { } top) ScrollGrid.Transform.LocalPosition = new System.Numerics.Vector3(0, top - ScrollGrid.m_cellHeight / 2f, 0);
        ScrollGrid.UpdateAllCellData();
    }
}

/// <summary>
/// A chapter cell: portrait, title, description, first wave, gold bonus and quest progress; the
/// move button jumps to the chapter's first wave and the portrait replays its scenario. A
/// chapter whose quest target is reached is completed (and saved) within a frame.
/// </summary>
public sealed class StoryCellObject : UIReuseScrollViewCell
{
    public static readonly Color DoneColor = new(1f, 0.8118f, 0.2784f, 1f);
    public static readonly Color ProgressColor = new(0.9254f, 0.8705f, 0.7387f, 1f);

    public StoryCellData? m_nCellData;
    public UILabel? NameLabel, TextLabel, MoveButtonLabel, ConditionCountLabel, ConditionPerLabel, RewardCommentLabel, ExplainLabel, ProgressLabel;
    public TQButton? MoveButton, StorySpirteButton;
    public UISprite? StorySprite, StoryBackgroundSprite, ConditionBar;
    public SceneObject? CompleteSprite;
    public string TextStr = "";
    public int MonsterKillCount;
    public StringBuilder? sb;
    public bool Initflag;
    public string CompleteText = "";

    private static DataManager DM => DataManager.instance;

    protected override void OnCreate()
    {
        sb ??= new StringBuilder();
        CompleteText = T("StoryCompleteMent");
        if (MoveButtonLabel != null) MoveButtonLabel.Text = T("StoryCell_MoveButtonText");
        var texts = TQTextLanguage.TextManager.instance;
        foreach (var l in new[] { NameLabel, TextLabel, MoveButtonLabel, ConditionCountLabel, ConditionPerLabel, RewardCommentLabel, ExplainLabel, ProgressLabel })
            texts.SetFont(l);
    }

    private void Portrait()
    {
        if (m_nCellData == null || StorySprite == null) return;
        string name = "ui_npc_" + m_nCellData.m_StoryInfo.nPortrait;
        StorySprite.SpriteName = name;
        if (StorySpirteButton != null) StorySpirteButton.NormalSprite = name;
        StorySprite.MakeNativeSize();
        if (StoryBackgroundSprite == null || StorySprite.Width == 0) return;
        float k = StoryBackgroundSprite.Width / (float)StorySprite.Width + 0.03f;
        StorySprite.Width = (int)(k * StorySprite.Width);
        StorySprite.Height = (int)(k * StorySprite.Height);
    }

    public override void UpdateData(IReuseCellData CellData)
    {
        if (CellData is not StoryCellData data) return;
        m_nCellData = data;
        var info = data.m_StoryInfo;
        TextStr = T(info.strText);
        if (RewardCommentLabel != null) RewardCommentLabel.Text = T("StoryGoldBonusMent") + info.nBonusGold + "%";
        if (NameLabel != null) NameLabel.Text = T(info.strTitleText);
        if (ExplainLabel != null) ExplainLabel.Text = (data.m_nStoryIndex * DM.CH.StoryGap + 1) + T("StoryWaveMoveMent");
        if (ProgressLabel != null) ProgressLabel.Text = info.strProgression;
        MonsterKillCount = info.nWantedNowCount;
        Portrait();
        if (!info.bCompleteFlag && MonsterKillCount >= info.nWantedMaxCount) DM.CompeleteStory(info.nIndex);
        Draw(info, fresh: true);
    }

    private void Draw(StoryInfo info, bool fresh)
    {
        if (info.bCompleteFlag)
        {
            MonsterKillCount = info.nWantedMaxCount;
            if (ConditionCountLabel != null)
            {
                ConditionCountLabel.Text = T("StoryCompleteMent2");
                ConditionCountLabel.Color = DoneColor;
            }
            if (ConditionBar != null) ConditionBar.FillAmount = 1f;
            CompleteSprite?.SetActive(true);
            if (fresh && string.IsNullOrEmpty(CompleteText)) CompleteText = T("StoryCompleteMent");
            if (TextLabel != null) TextLabel.Text = CompleteText;
            return;
        }
        // A target of 0 or less is complete at once, so the fill never divides by it here.
        if (ConditionBar != null) ConditionBar.FillAmount = MonsterKillCount / (float)info.nWantedMaxCount;
        if (ConditionCountLabel != null)
        {
            ConditionCountLabel.Text = MonsterKillCount + "/" + info.nWantedMaxCount;
            ConditionCountLabel.Color = ProgressColor;
        }
        CompleteSprite?.SetActive(false);
        if (fresh && TextLabel != null)
            TextLabel.Text = DM.m_eCountryCode == Cinder.Game.State.DefineEnum.TQCountryCode.KR ? TextStr : "[000000]" + TextStr + "[-]";
    }

    protected override void OnLateUpdate()
    {
        if (m_nCellData == null) return;
        if (!Initflag)
        {
            Portrait();
            Initflag = true;
        }
        var info = m_nCellData.m_StoryInfo;
        if (info.bCompleteFlag || info.nWantedNowCount == MonsterKillCount) return;
        MonsterKillCount = info.nWantedNowCount;
        if (MonsterKillCount >= info.nWantedMaxCount) DM.CompeleteStory(info.nIndex);
        Draw(info, fresh: false);
    }

    public void GoWave()
    {
        if (m_nCellData == null) return;
        int wave = m_nCellData.m_nStoryIndex * DM.CH.StoryGap + 1;
        DM.GoGameWave(wave);
        // The lobby's map selects the wave too, so PLAY starts it (the next wave's set-up plays the selected wave).
        GetComponentInParent<StoryTabScript>()?.Waves?.SelectWaveOnMap(wave);
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.ButtonClick);
    }

    public void ShowStory()
    {
        if (m_nCellData == null || m_nCellData.m_StoryInfo.nScenarioIndex == 0) return;
        var popup = TQPopup.PopupManager.instance.CreatePopup<StoryPopup>(DefineEnum.PopupType.StoryPopup);
        popup?.StorySetting(m_nCellData.m_StoryInfo.nScenarioIndex - 1);
    }

    private static string T(string key) => TQTextLanguage.TextManager.instance.GetText(key);
}
