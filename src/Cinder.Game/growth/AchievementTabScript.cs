/*
 * Builds and refreshes the scrolling list of achievements, with the special-mission panel as its
 * first cell. AchievementTabBuilder fills in the scene fields while the root is inactive; Build
 * then subscribes to DataManager, makes the rows and stacks them, and does so once whether OnStart
 * or Open reaches it first. Rows draw themselves from DataManager when their refresh flag is
 * raised, so the tab only sets their keys and asks ListManager to refresh them. Mission handles
 * the panel's content and claims. OnDestroy undoes the event subscriptions.
 */
using System.Numerics;
using System.Text;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Growth;

/// <summary>
/// The Achievement tab: the title earned, the collect-all button (covered until wave 21), the
/// special-mission panel and one row per achievement condition, kept live by the game state's events.
/// </summary>
public sealed class AchievementTabScript : Component
{
    public const int Gap = 7;
    /// <summary>
    /// Shared by the cover's caption in AchievementTabBuilder and the test in OnLateUpdate, so the
    /// wave shown and the wave applied stay the same.
    /// </summary>
    public const int CollectAllFromWave = 21;

    public SceneObject? ScrollPanel, ScrollGrid;
    public UIPanel? CellPanel;
    public UILabel? AchievementTitleLabel;
    public SceneObject? AutoAchievementObject;
    public SceneObject? AchievementAutoUpgradeButtonLock;
    public UILabel? AchievementGetButtonLabel, AchievementLockLabel;
    public SceneObject? AchievementTitleObject;
    public SceneObject? MissionCellObject;
    public int width;
    public bool Initflag;
    public StringBuilder sb = new();
    /// <summary>
    /// Cells in display order, the mission panel before the rows; CellRePosition places each cell
    /// from the one before it.
    /// </summary>
    public List<SceneObject> CellObjectList = new();
    public List<AchievementCellObject> AchievementCellList = new();
    /// <summary>
    /// Made with the component, because the builder hands it to BuildMissionPanel before Build
    /// runs.
    /// </summary>
    public SpecialMissionPanel Mission = new(inPopup: false);
    public Template? RowTemplate;

    private bool _built;
    /// <summary>
    /// The manager whose events were subscribed, kept so that OnDestroy unsubscribes from that same
    /// object; null while nothing is subscribed.
    /// </summary>
    private DataManager? _subscribed;

    private DataManager DM => DataManager.instance;

    /// <summary>
    /// Gives 0 for a missing object or one without a widget. The float result keeps the halves in
    /// CellRePosition from being truncated.
    /// </summary>
    private static float Height(SceneObject? o) => o?.GetComponent<UIWidget>()?.Height ?? 0;

    protected override void OnStart() => Build();

    /// <summary>Builds the tab once: the events, the captions, the panel and the rows.</summary>
    public void Build()
    {
        // Without a panel _built stays false, so a later call can still do the work.
        if (_built || CellPanel == null) return;
        _built = true;
        _subscribed = DM;
        _subscribed.AchievementTitleCallback += AchievementTitleRefresh;
        _subscribed.SpecialMissionCallback += SpecialMissionRefresh;
        if (AchievementGetButtonLabel != null) AchievementGetButtonLabel.Text = UIBuild.Text("AchievementGetAllText");
        UIBuild.Font(AchievementGetButtonLabel);
        UIBuild.Font(AchievementLockLabel);

        // The panel's own y offset without its sign: -200 and 200 both give 200.
        float top = MathF.Abs(CellPanel.Transform.LocalPosition.Y);
        float ratio = RunePopup.Ratio;
        float h = 0;
        if (MissionCellObject != null)
        {
            MissionCellObject.SetActive(true);
            MissionCellObject.Transform.SetParent(CellPanel.Transform, false);
            MissionCellObject.Transform.LocalScale = Vector3.One;
            MissionCellObject.Transform.LocalPosition = new Vector3(0, top, 0);
            if (MissionCellObject.GetComponent<UIWidget>() is { } mw) mw.Width = (int)(ratio * 720 * 0.96f);
            CellObjectList.Add(MissionCellObject);
            h = Height(MissionCellObject);
        }
        RowTemplate ??= Resources.LoadTemplate(AchievementCellObject.TemplatePath);
        // The loop number doubles as the condition's enum value, so keys are expected to run from
        // 0 without gaps. No rows are made when the template is missing.
        for (int k = 0; k < DM.m_vAchievementData.Count && RowTemplate != null; k++)
        {
            var o = SceneObject.Instantiate(RowTemplate, CellPanel.Transform);
            o.SetActive(true);
            o.Transform.LocalScale = Vector3.One;
            // Each row starts in the first row's place. With top 200 and a panel 300 high that is
            // 200 - 307 = -107; CellRePosition then moves the later rows down.
            o.Transform.LocalPosition = new Vector3(0, top - (h + Gap), 0);
            if (o.GetComponent<UIWidget>() is { } w) w.Width = (int)(ratio * 720 * 0.98f);
            var row = o.GetComponent<AchievementCellObject>()!;
            row.AchieveType = (DefineEnum.AchievementConditionType)k;
            row.m_AchievementInfo = DM.m_vAchievementData.TryGetValue(row.AchieveType, out var info) ? info : null;
            // Makes the row draw itself in its next late update, after its key has been set.
            row.m_bRefreshFlag = true;
            AchievementCellList.Add(row);
            CellObjectList.Add(o);
        }
        CellRePosition();
        CellPanel.GetComponent<UIScrollView>()?.ResetPosition();
        Mission.Captions();
        SpecialMissionAllRefresh();
        Register();
    }

    private void Register()
    {
        var lists = ListManager.GetInstance();
        lists.addList(DefineEnum.ListViewType.AchievementRefresh, AchievementCellList);
        lists.addList(DefineEnum.ListViewType.AchievementSolo, AchievementCellList);
    }

    protected override void OnDestroy()
    {
        // Null when Build never subscribed, so there is nothing to undo. Otherwise the manager's
        // events would go on calling a destroyed tab.
        if (_subscribed == null) return;
        _subscribed.AchievementTitleCallback -= AchievementTitleRefresh;
        _subscribed.SpecialMissionCallback -= SpecialMissionRefresh;
        _subscribed = null;
    }

    /// <summary>
    /// The tab button's work: the Achievement tab becomes the active one, this tab's rows take the
    /// refresh registration (the mission popup may have taken it) and every row and the panel redraw.
    /// </summary>
    public void Open()
    {
        DM.m_eActiveTabType = Cinder.Game.State.DefineEnum.ActiveTabType.Achievement;
        Build();
        // Must come before the refresh below, which reaches the rows through the list registered
        // under AchievementRefresh.
        Register();
        ListManager.GetInstance().UpgradeAllCellAchievement(DefineEnum.ListViewType.AchievementRefresh, DefineEnum.AchievementConditionType.WaveClear);
        SpecialMissionAllRefresh();
        AchievementTitleRefresh();
    }

    /// <summary>Stacks the achievement rows from the second one on, 7 apart.</summary>
    public void CellRePosition()
    {
        // Index 0 is the mission panel and index 1 the first row, both placed by Build. Positions
        // are centres, so a row 132 high below another at -107 goes to -107 - 66 - 66 - 7 = -246.
        for (int i = 2; i < CellObjectList.Count; i++)
        {
            var above = CellObjectList[i - 1];
            float y = above.Transform.LocalPosition.Y - Height(above) / 2 - Height(CellObjectList[i]) / 2 - Gap;
            CellObjectList[i].Transform.LocalPosition = new Vector3(0, y, 0);
        }
    }

    public void SpecialMissionAllRefresh() => Mission.AllRefresh();
    public void EquipNextSpriteSetting() => Mission.FitIcon();
    public void ClickSpecialMissionReward() => Mission.Claim();
    public void SpecialMissionRefresh() => Mission.ProgressEvent();

    public void AchievementTitleRefresh()
    {
        // Build does not call this; Open and the title event fill the label.
        if (AchievementTitleLabel != null) AchievementTitleLabel.Text = UIBuild.Text(DM.GetAchievementTitle().strText ?? "");
    }

    protected override void OnLateUpdate()
    {
        // At wave 20 the cover stays and at 21 it goes. Once it is hidden the ActiveSelf test
        // fails first, and nothing here shows it again.
        if (AchievementAutoUpgradeButtonLock is { ActiveSelf: true } cover && DM.m_nLastPlayWave >= CollectAllFromWave) cover.SetActive(false);
    }

    public void AchievementAutoGetButtonClick()
    {
        DM.GetCompleteAchievement(AutoAchievementObject, true);
        // The claims are made in DataManager, not by the rows, so the rows are refreshed
        // afterwards to show their new steps.
        ListManager.GetInstance().UpgradeAllCellAchievement(DefineEnum.ListViewType.AchievementRefresh, DefineEnum.AchievementConditionType.WaveClear);
    }
}
