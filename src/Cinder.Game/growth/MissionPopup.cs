using System.Numerics;
using System.Text;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Growth;

/// <summary>
/// The mission popup: the platform row (leaderboards and achievements), the special-mission panel
/// and one row per achievement condition, in one scrolling list.
/// </summary>
public sealed class MissionPopup : TQPopup.PopupBase
{
    public const int Gap = 7;

    public UIPanel? CellPanel;
    public SceneObject? GoogleAchievementObject;
    public SceneObject? MissionCellObject;
    public int width;
    public bool Initflag;
    public StringBuilder sb = new();
    public List<SceneObject> CellObjectList = new();
    public List<AchievementCellObject> AchievementCellList = new();
    public SpecialMissionPanel Mission = new(inPopup: true);
    public UILabel? RankingLabel, AchievementLabel, TitleLabel;

    public Template? RowTemplate;

    private DataManager DM => DataManager.instance;

    public override void InitializePopup()
    {
        BindDefaultParts();
        UIBuild.BindWindowTweens(this);
        SetAppearAnimationType(DefineEnum.PopupAnimationType.Scale2);
        DeleteDelegate = DeleteMethod;
        Setup();
    }

    private static float Height(SceneObject? o) => o?.GetComponent<UIWidget>()?.Height ?? 0;

    private void Place(SceneObject o, float y, int w)
    {
        o.Transform.SetParent(CellPanel!.Transform, false);
        o.Transform.LocalScale = Vector3.One;
        o.Transform.LocalPosition = new Vector3(0, y, 0);
        if (o.GetComponent<UIWidget>() is { } widget) widget.Width = w;
    }

    /// <summary>The popup's set-up once its parts are bound: captions, the entries and the panel.</summary>
    public void Setup()
    {
        if (TitleLabel != null) TitleLabel.Text = UIBuild.Text("TabText_Achievement");
        if (RankingLabel != null) RankingLabel.Text = UIBuild.Text("Popup_Preferences_RankingText");
        if (AchievementLabel != null) AchievementLabel.Text = UIBuild.Text("Popup_Preferences_AchieveText");
        foreach (var l in new[] { TitleLabel, RankingLabel, AchievementLabel }) UIBuild.Font(l);
        if (CellPanel == null) return;
        float top = MathF.Abs(CellPanel.Transform.LocalPosition.Y);
        int w = (int)(0.95f * CellPanel.BaseClipRegion.Z);
        float h1 = 0, h2 = 0;
        if (GoogleAchievementObject != null)
        {
            Place(GoogleAchievementObject, top, w);
            CellObjectList.Add(GoogleAchievementObject);
            h1 = Height(GoogleAchievementObject);
        }
        if (MissionCellObject != null)
        {
            Place(MissionCellObject, top - (h1 + Gap), w);
            CellObjectList.Add(MissionCellObject);
            h2 = Height(MissionCellObject);
        }
        _rowsTop = top - (h1 + h2 + 2 * Gap);
        _rowWidth = w;
        AddRows();
        var lists = ListManager.GetInstance();
        lists.addList(DefineEnum.ListViewType.AchievementRefresh, AchievementCellList);
        lists.addList(DefineEnum.ListViewType.AchievementSolo, AchievementCellList);
        CellRePosition();
        CellPanel.GetComponent<UIScrollView>()?.ResetPosition();
        Mission.Captions();
        SpecialMissionAllRefresh();
    }

    private float _rowsTop;
    private int _rowWidth;

    /// <summary>
    /// Adds the rows of the conditions that have none yet. The popup is made when the popup
    /// manager starts, which can be before the tables are read, so each opening adds what is missing.
    /// </summary>
    private void AddRows()
    {
        RowTemplate ??= Resources.LoadTemplate(AchievementCellObject.TemplatePath);
        for (int k = AchievementCellList.Count; k < DM.m_vAchievementData.Count && RowTemplate != null && CellPanel != null; k++)
        {
            var o = SceneObject.Instantiate(RowTemplate, CellPanel.Transform);
            Place(o, _rowsTop, _rowWidth);
            var row = o.GetComponent<AchievementCellObject>()!;
            row.AchieveType = (DefineEnum.AchievementConditionType)k;
            row.m_AchievementInfo = DM.m_vAchievementData.TryGetValue(row.AchieveType, out var info) ? info : null;
            row.m_bRefreshFlag = true;
            AchievementCellList.Add(row);
            CellObjectList.Add(o);
        }
    }

    /// <summary>Stacks the achievement rows from the second one on, 7 apart.</summary>
    public void CellRePosition()
    {
        for (int i = 3; i < CellObjectList.Count; i++)
        {
            var above = CellObjectList[i - 1];
            float y = above.Transform.LocalPosition.Y - Height(above) / 2 - Height(CellObjectList[i]) / 2 - Gap;
            CellObjectList[i].Transform.LocalPosition = new Vector3(0, y, 0);
        }
    }

    /// <summary>Each opening: the entries take the panel's width and show, the panel redraws and every row is flagged.</summary>
    public void Setting()
    {
        AddRows();
        int w = (int)(CellPanel?.BaseClipRegion.Z ?? 0);
        foreach (var o in CellObjectList)
        {
            if (o.GetComponent<UIWidget>() is { } widget) widget.Width = (int)(w * 0.95f);
            o.SetActive(true);
        }
        CellRePosition();
        CellPanel?.GetComponent<UIScrollView>()?.ResetPosition();
        SpecialMissionAllRefresh();
        // The rows of this popup take the registration again, so the redraw flags reach them.
        var lists = ListManager.GetInstance();
        lists.addList(DefineEnum.ListViewType.AchievementRefresh, AchievementCellList);
        lists.addList(DefineEnum.ListViewType.AchievementSolo, AchievementCellList);
        lists.UpgradeAllCellAchievement(DefineEnum.ListViewType.AchievementRefresh, DefineEnum.AchievementConditionType.WaveClear);
    }

    public void SpecialMissionAllRefresh() => Mission.AllRefresh();
    public void EquipNextSpriteSetting() => Mission.FitIcon();
    public void ClickSpecialMissionReward() => Mission.Claim();

    public void RankingButtonClick()
    {
        TQSocial.SocialManager.instance.ShowLeaderboard(DefineEnum.SocialType.GooglePlay);
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.ButtonClick);
    }

    public void AchievementClick()
    {
        TQSocial.SocialManager.instance.ShowAchievement(DefineEnum.SocialType.GooglePlay);
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.ButtonClick);
    }

    public void DeleteMethod() { }

    public override void EnablePopup()
    {
        // Every opening prepares the screen, whoever opened it.
        Setting();
        if (CellPanel == null || m_Panel == null) return;
        CellPanel.Depth = m_Panel.Depth + 1;
        CellPanel.SortingOrder = m_Panel.SortingOrder;
        CellPanel.StartingRenderQueue = m_Panel.StartingRenderQueue + 1;
    }
}
