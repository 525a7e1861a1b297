/*
 * Draws one achievement condition and lets the player claim its reward. The counters, goals and
 * finished flags live in DataManager; a row keeps AchieveType as its key and looks up the current
 * step through Open whenever it redraws. AchievementTabScript sets the key and raises
 * m_bRefreshFlag, and OnLateUpdate then turns the state into labels and button visibility. A click
 * on the claim button checks the state again, pays through DataManager and redraws at once without
 * waiting for the flag. Both paths call ProgressText before ShowClaim, because the first stores
 * the two numbers that decide the second.
 */
using System.Globalization;
using System.Text;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Battle;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Growth;

/// <summary>
/// One achievement row: the open step of one condition with its progress, reward and claim button.
/// It redraws itself after any frame in which its refresh flag was raised.
/// </summary>
public sealed class AchievementCellObject : AchievementCellBase
{
    public const string TemplatePath = "Cell/AchievementCellObject";
    public const int CellHeight = 132;

    public UILabel? NameLabel, TextLabel;
    public TQButton? GetAchievementButton;
    public UILabel? GetAchievementLabel;
    public UILabel? RewardCountLabel;
    public UISprite? EquipSprite;
    public UILabel? ConditionCountLabel;
    public SceneObject? AchievementCompleteObject;
    public SceneObject? ImpossibleButton;
    public UILabel? GoldLabel, GetLabel;
    public string AchievementSpriteName = "";
    public DefineEnum.AchievementConditionType AchieveType;
    /// <summary>
    /// The entry found when the tab was built. Drawing and claiming here go through Open instead,
    /// so this may lag behind what the row shows.
    /// </summary>
    public AchievementInfo? m_AchievementInfo;
    public string ConditionCountText = "";
    public string RewardCountText = "";
    public UILabel? AchievementPlayingLabel;
    /// <summary>
    /// Side results of ProgressText, kept as numbers so that the claim test need not parse the
    /// text.
    /// </summary>
    public long NowValue, MaxValue;
    public DataManager? DM;
    /// <summary>
    /// One buffer reused by each ProgressText call, which clears it first.
    /// </summary>
    public StringBuilder sb = new();

    /// <summary>The icon of the step's reward currency.</summary>
    public UISprite? RewardIcon;

    /// <summary>The captions and fonts of a new row.</summary>
    public void Setup()
    {
        DM = DataManager.instance;
        if (GoldLabel != null) GoldLabel.Text = UIBuild.Text("Gold");
        if (GetLabel != null) GetLabel.Text = UIBuild.Text("Common_Get");
        if (AchievementPlayingLabel != null) AchievementPlayingLabel.Text = UIBuild.Text("SpecialMissionIngText");
        foreach (var l in new[] { GoldLabel, GetLabel, AchievementPlayingLabel, TextLabel, NameLabel, RewardCountLabel, GetAchievementLabel })
            UIBuild.Font(l);
    }

    /// <summary>
    /// Fetches the manager on first use, so the row also works when Setup has not run.
    /// </summary>
    private DataManager Dm => DM ??= DataManager.instance;

    /// <summary>
    /// Null when the state has no entry for this condition; the row then keeps its earlier names
    /// and reward count.
    /// </summary>
    private AchievementInfo? Open => Dm.m_vAchievementData.TryGetValue(AchieveType, out var row) ? row : null;

    /// <summary>The coloured progress text: "(counter/goal)" with the counter in red.</summary>
    private string ProgressText(AchievementInfo? row)
    {
        long now = Dm.GetAchievementNowCount(AchieveType);
        long max = row?.nRewardConditionCountMax ?? 0;
        sb.Clear();
        // A counter of 30 and a goal of 50 give "[683024]([-][FF0000]30[-][683024]/50)[-]": each
        // colour tag is closed by its own [-]. A missing row counts as goal 0.
        sb.Append("[683024]").Append('(').Append("[-]").Append("[FF0000]").Append(now.ToString(CultureInfo.InvariantCulture)).Append("[-]")
          .Append("[683024]").Append('/').Append(max.ToString(CultureInfo.InvariantCulture)).Append(')').Append("[-]");
        // Callers rely on these being renewed here, so ProgressText must run before NowValue and
        // MaxValue are compared.
        NowValue = now;
        MaxValue = max;
        return sb.ToString();
    }

    private void WriteNames(AchievementInfo? row)
    {
        if (row == null) return;
        // Any reward type other than MAGICSTONE gets the gold icon, and the caption below makes
        // the same choice; a new currency needs both lines changed.
        if (RewardIcon != null) RewardIcon.SpriteName = row.eRewardType == Cinder.Game.State.DefineEnum.AchievementRewardType.MAGICSTONE ? "ui_14" : "ui_12";
        if (GoldLabel != null) GoldLabel.Text = UIBuild.Text(row.eRewardType == Cinder.Game.State.DefineEnum.AchievementRewardType.MAGICSTONE ? "MagicStone" : "Gold");
        if (NameLabel != null) NameLabel.Text = UIBuild.Text(row.strName);
        if (TextLabel != null)
        {
            string format = UIBuild.Text(row.strText);
            // The goal fills {0} of the localised text. A text with broken braces or a higher
            // placeholder throws FormatException, and is then shown unformatted instead of
            // stopping the redraw.
            try { TextLabel.Text = string.Format(CultureInfo.InvariantCulture, format, row.nRewardConditionCountMax); }
            catch (FormatException) { TextLabel.Text = format; }
        }
    }

    private void ShowClaim(bool claimable)
    {
        // The two objects are opposites: one call shows one and hides the other, so they must be
        // switched together.
        ImpossibleButton?.SetActive(!claimable);
        GetAchievementButton?.SceneObject.SetActive(claimable);
    }

    /// <summary>Rebuilds the progress text without showing it.</summary>
    public void ConditionCountRefresh() => ConditionCountText = ProgressText(Open);

    protected override void OnLateUpdate()
    {
        if (!m_bRefreshFlag) return;
        // Lowered before the drawing, so a flag raised while the row redraws is kept for the next
        // frame. Several raises before this point cost one redraw.
        m_bRefreshFlag = false;
        var row = Open;
        ConditionCountText = ProgressText(row);
        if (ConditionCountLabel != null) ConditionCountLabel.Text = ConditionCountText;
        WriteNames(row);
        // A finished chain replaces the progress text just written with a fixed one and hides both
        // button states. The early return keeps ShowClaim from bringing one of them back.
        if (Dm.GetAchievementCompleteFlag(AchieveType))
        {
            if (ConditionCountLabel != null) ConditionCountLabel.Text = "100/100";
            GetAchievementButton?.SceneObject.SetActive(false);
            AchievementCompleteObject?.SetActive(true);
            ImpossibleButton?.SetActive(false);
            return;
        }
        if (RewardCountLabel != null && row != null) RewardCountLabel.Text = string.Format(CultureInfo.InvariantCulture, CommonHeader.GoldFormat, row.nRewardCount);
        AchievementCompleteObject?.SetActive(false);
        ShowClaim(NowValue >= MaxValue);
    }

    /// <summary>The claim button: pays the open step and moves on to the next step of the chain.</summary>
    public void GetAchievementButtonClick()
    {
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.ButtonClick);
        var row = Open;
        // The button's visibility dates from the last redraw, so the state is checked again before
        // paying. With a goal of 50, a counter of 49 stops here and 50 goes on.
        if (row == null || Dm.GetAchievementCompleteFlag(AchieveType) || Dm.GetAchievementNowCount(AchieveType) < row.nRewardConditionCountMax) return;
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.StageMissionGet);
        // A step pays in its own currency: gold flies as coins from the button; magic stones are
        // added by the claim itself.
        if (row.eRewardType == Cinder.Game.State.DefineEnum.AchievementRewardType.GOLD)
            Dm.AchievementCreateCoin(row.nRewardCount, GetAchievementButton?.SceneObject);
        // Comes after the coins, which use the amount of the step being paid; the claim may change
        // what Open returns.
        Dm.GetAchievementReward(AchieveType);

        row = Open;
        // Reads the step that is open after the claim, and renews NowValue and MaxValue so that
        // ShowClaim below tests the new goal, not the one just paid.
        ConditionCountText = ProgressText(row);
        WriteNames(row);
        if (Dm.GetAchievementCompleteFlag(AchieveType))
        {
            if (ConditionCountLabel != null) ConditionCountLabel.Text = "(100/100)";
            AchievementCompleteObject?.SetActive(true);
            GetAchievementButton?.SceneObject.SetActive(false);
            ImpossibleButton?.SetActive(false);
            return;
        }
        if (ConditionCountLabel != null) ConditionCountLabel.Text = ConditionCountText;
        if (RewardCountLabel != null && row != null) RewardCountLabel.Text = string.Format(CultureInfo.InvariantCulture, CommonHeader.GoldFormat, row.nRewardCount);
        AchievementCompleteObject?.SetActive(false);
        // If the counter already meets the next goal, the claim button stays up and the player can
        // click again.
        ShowClaim(NowValue >= MaxValue);
    }
}

/// <summary>A plain record of an achievement row for a recycling list.</summary>
public sealed class AchievementCellData
{
    public int m_Index;
    public int Index { get => m_Index; set => m_Index = value; }
    public string AchievementSpriteName = "";
    public DefineEnum.AchievementConditionType AchieveType;
    public AchievementInfo? m_AchievementInfo;
    public string ConditionCountText = "";
    public string RewardCountText = "";
    public bool m_bRefreshFlag;
}
