/*
 * Lets the player spend runes to raise the level of a rune kind. RunePopup.Setup writes the
 * counts, creates a RuneCellObject per kind, stacks the cells and registers them with ListManager;
 * EnablePopup refills them and registers the list again, because DisablePopup removes it. While
 * the popup runs, UpdatePopup rewrites counts that changed and a cell's OnUpdate picks its button
 * picture. A tap reaches the cell's ButtonClick, which levels the kind up through DataManager,
 * redraws the cell and calls the parent's DataUpdate. Both classes take the current state from
 * DataManager.
 */
using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Battle;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Growth;

/// <summary>
/// The rune popup: the runes held of each of the five kinds, and one cell per kind that spends
/// them to raise the kind's level.
/// </summary>
public sealed class RunePopup : TQPopup.PopupBase
{
    public UILabel? TitleLabel, TextLabel, AbilityLabel;
    public UIPanel? CellPanel;
    public Template? CellObject;
    public List<SceneObject> CellObjectList = new();
    public DefineEnum.FairyType eFairyType;
    public UILabel?[] RuneValueLabel = new UILabel?[(int)DefineEnum.RuneType.Max];
    /// <summary>
    /// Counts as last written to the labels, indexed by rune kind. DataUpdate compares against them
    /// and skips the labels whose count is unchanged.
    /// </summary>
    public int[] RuneValue = new int[(int)DefineEnum.RuneType.Max];
    public string formatString = "x{0}";

    private DataManager DM => DataManager.instance;

    /// <summary>
    /// Falls back to 1 when FixedRatio is zero or negative, which would leave the cells without a
    /// usable width.
    /// </summary>
    internal static float Ratio => Util.instance.FixedRatio > 0 ? Util.instance.FixedRatio : 1f;

    public override void InitializePopup()
    {
        BindDefaultParts();
        UIBuild.BindWindowTweens(this);
        SetAppearAnimationType(DefineEnum.PopupAnimationType.Scale1);
        Setup();
    }

    /// <summary>
    /// A kind without an entry counts as 0 runes, so the popup can be drawn while the list is still
    /// empty.
    /// </summary>
    private int Held(int kind) => DM.m_vRuneInfoList.TryGetValue((DefineEnum.RuneType)kind, out var info) ? info.nRuneValue : 0;

    private string Count(int value) => string.Format(CultureInfo.InvariantCulture, formatString, value);

    /// <summary>The popup's set-up once its parts are bound: captions, counts and the five cells.</summary>
    public void Setup()
    {
        foreach (var l in new[] { TitleLabel, TextLabel, AbilityLabel }) UIBuild.Font(l);
        if (TitleLabel != null) TitleLabel.Text = UIBuild.Text("RunePopupTitleText");
        if (TextLabel != null) TextLabel.Text = UIBuild.Text("RunePopupTitleText");
        if (AbilityLabel != null) AbilityLabel.Text = UIBuild.Text("RunePopupLittleText");
        for (int i = 0; i < RuneValueLabel.Length; i++)
        {
            UIBuild.Font(RuneValueLabel[i]);
            RuneValue[i] = Held(i);
            if (RuneValueLabel[i] is { } l) l.Text = Count(RuneValue[i]);
        }
        if (CellObject != null && CellPanel != null)
        {
            for (int kind = 0; kind < (int)DefineEnum.RuneType.Max; kind++)
            {
                var o = SceneObject.Instantiate(CellObject, CellPanel.Transform);
                o.GetComponent<RuneCellObject>()?.DataSetting((DefineEnum.RuneType)kind, kind, this);
                o.SetActive(true);
                o.Transform.LocalScale = Vector3.One;
                // All cells start at the place of the first, at -128 / 2 - 4 = -68. CellRePosition
                // then moves the others and leaves the first as the anchor of the stack.
                o.Transform.LocalPosition = new Vector3(0, -RuneCellObject.CellHeight / 2f - 4, 0);
                // With a Ratio of 1 this is 705.6, cut to 705.
                if (o.GetComponent<UIWidget>() is { } w) w.Width = (int)(Ratio * 720 * 0.98f);
                CellObjectList.Add(o);
            }
        }
        CellPanel?.GetComponent<UIScrollView>()?.ResetPosition();
        CellRePosition();
        ListManager.GetInstance().addList(DefineEnum.ListViewType.Rune, CellObjectList);
    }

    /// <summary>Rewrites the count labels whose runes changed.</summary>
    public void DataUpdate()
    {
        for (int i = 0; i < RuneValueLabel.Length && i < (int)DefineEnum.RuneType.Max; i++)
        {
            int held = Held(i);
            if (held == RuneValue[i]) continue;
            RuneValue[i] = held;
            if (RuneValueLabel[i] is { } l) l.Text = Count(held);
        }
    }

    /// <summary>Stacks the cells: each below the one above, 8 apart.</summary>
    public void CellRePosition()
    {
        for (int i = 1; i < CellObjectList.Count; i++)
        {
            var above = CellObjectList[i - 1];
            float ha = above.GetComponent<UIWidget>()?.Height ?? 0;
            float h = CellObjectList[i].GetComponent<UIWidget>()?.Height ?? 0;
            // Half of each height and the gap lie between two positions: with cells 128 high and
            // the first at -68, the second goes to -68 - 64 - 72 = -204. The loop must run from
            // the top down, since each step reads the position set by the one before.
            CellObjectList[i].Transform.LocalPosition = new Vector3(0, above.Transform.LocalPosition.Y - ha / 2 - (h / 2 + 8), 0);
        }
    }

    public override void UpdatePopup() => DataUpdate();

    public override void EnablePopup()
    {
        // The popup is made when the popup manager starts, which can be before the tables and
        // the save are read: every opening fills the counts and the cells afresh.
        for (int i = 0; i < RuneValueLabel.Length; i++)
        {
            // Written without the comparison DataUpdate makes, so the label is filled even when
            // the count equals the stored one.
            RuneValue[i] = Held(i);
            if (RuneValueLabel[i] is { } l) l.Text = Count(RuneValue[i]);
        }
        // The cells are reused, not rebuilt: each is filled again with the kind and index it was
        // given in Setup.
        foreach (var o in CellObjectList)
            if (o.GetComponent<RuneCellObject>() is { } cell) cell.DataSetting(cell.eType, cell.m_nIndex, this);
        ListManager.GetInstance().addList(DefineEnum.ListViewType.Rune, CellObjectList);
        if (CellPanel == null || m_Panel == null) return;
        CellPanel.Depth = m_Panel.Depth + 1;
        CellPanel.SortingOrder = m_Panel.SortingOrder;
        CellPanel.StartingRenderQueue = m_Panel.StartingRenderQueue + 1;
    }

    public override void CreateInit()
    {
        if (CellPanel != null && m_Panel != null)
        {
            CellPanel.Depth = m_Panel.Depth + 1;
            // EnablePopup sets the same property with an offset of 1, so whichever of the two ran
            // last decides the queue.
            CellPanel.StartingRenderQueue = m_Panel.StartingRenderQueue + 20;
        }
        Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, -287, 0);
    }

    public override void DisablePopup() => ListManager.GetInstance().deleteList(DefineEnum.ListViewType.Rune);
}

/// <summary>One rune kind in the rune popup: its bonus now and at the next level, the cost, and the level-up button.</summary>
public sealed class RuneCellObject : Component
{
    public const int CellHeight = 128;
    public const string TemplatePath = "Cell/RuneCellObject";

    public UISprite? RuneSprite;
    public UILabel? RuneTitleLabel, RuneTextLabel, RuneBuyLabel, RuneLevelLabel;
    public SceneObject? UpgradeButtonObject, CompleteObject;
    public TQButton? UpgradeButton;
    public UISprite? UpgradeButtonSprite;
    public UILabel? CompleteLabel;
    public DefineEnum.RuneType eType;
    public DefineStruct.FairyInfo? m_FairyInfo;
    public RunePopup? m_Parent;
    public int m_nIndex;
    /// <summary>
    /// The percent sign stands outside the placeholder, so nothing is multiplied by 100: values
    /// must already be percentages, and 5.5 prints as "5.50%".
    /// </summary>
    public string formatPer = "{0:0.00}%";

    private DataManager DM => DataManager.instance;

    /// <summary>
    /// Indexed by the number of the RuneType, so the rows must keep the order of the enum. A type
    /// beyond the table leaves the cell's sprite and title as they are.
    /// </summary>
    private static readonly (string Title, string Icon)[] Kinds =
    [
        ("RunePopup_AttackSpeed", "ui_runic_1"),
        ("RunePopup_Critical", "ui_runic_5"),
        ("RunePopup_Dex", "ui_runic_2"),
        ("RunePopup_FairyAttack", "ui_runic_3"),
        ("RunePopup_FairyHeal", "ui_runic_4"),
    ];

    /// <summary>The cell's captions and fonts once its parts are bound.</summary>
    public void Setup()
    {
        // The captions below are general ones that DataSetting replaces in the title and text
        // labels. Run after DataSetting, this method would overwrite the kind's own texts.
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        foreach (var l in new[] { RuneTitleLabel, RuneTextLabel, RuneBuyLabel, CompleteLabel }) UIBuild.Font(l);
        if (RuneTitleLabel != null) RuneTitleLabel.Text = UIBuild.Text("RunePopupTitleText");
        if (RuneTextLabel != null) RuneTextLabel.Text = UIBuild.Text("RunePopupLittleText");
        if (CompleteLabel != null) CompleteLabel.Text = UIBuild.Text("Common_Complete");
    }

    private string Per(float v) => string.Format(CultureInfo.InvariantCulture, formatPer, v);

    /// <summary>The kind's base value that its rune bonus adds to.</summary>
    public float GetDefaultValue() => eType switch
    {
        DefineEnum.RuneType.Critical => DM.GetHeroStatToLevel(DefineEnum.HeroStatType.CtPercent),
        DefineEnum.RuneType.Escape => DM.GetHeroStatToLevel(DefineEnum.HeroStatType.Dex),
        _ => 0f,
    };

    public void DataSetting(DefineEnum.RuneType type, int index, RunePopup parent)
    {
        eType = type;
        m_Parent = parent;
        m_nIndex = index;
        if ((int)type >= 0 && (int)type < Kinds.Length)
        {
            if (RuneSprite != null) RuneSprite.SpriteName = Kinds[(int)type].Icon;
            if (RuneTitleLabel != null) RuneTitleLabel.Text = UIBuild.Text(Kinds[(int)type].Title);
        }
        WriteTexts();
        // A starting picture: OnUpdate replaces it according to whether a level-up is possible.
        if (!DM.isCompleteRuneLevelUp(eType)) SetButtonSprite("backUI_5");
        WriteLevel();
    }

    private void WriteTexts()
    {
        float b = GetDefaultValue();
        // A completed kind has no next level to show or pay for, so this branch returns before the
        // next value and the cost are looked up.
        if (DM.isCompleteRuneLevelUp(eType))
        {
            if (RuneTextLabel != null) RuneTextLabel.Text = Per(b + DM.GetRuneAbillityValue(eType, 0));
            UpgradeButtonObject?.SetActive(false);
            CompleteObject?.SetActive(true);
            return;
        }
        // With a base of 5 and a bonus of 0.5 now and 1 next, this reads "5.50% -> 6.00%".
        if (RuneTextLabel != null) RuneTextLabel.Text = Per(b + DM.GetRuneAbillityValue(eType, 0)) + " -> " + Per(b + DM.GetRuneAbillityValue(eType, 1));
        // The stored level selects the cost of the next step; a kind without an entry uses level
        // 0.
        int level = DM.m_vRuneInfoList.TryGetValue(eType, out var info) ? info.nRuneLevel : 0;
        if (RuneBuyLabel != null)
            RuneBuyLabel.Text = DM.GetRuneData(eType, level).nCost.ToString(CultureInfo.InvariantCulture) + " " + UIBuild.Text("RunePopupTitleText");
        // Both branches set both objects, because the same cell is redrawn after a level-up and on
        // each opening, when the kind's state may have changed.
        UpgradeButtonObject?.SetActive(true);
        CompleteObject?.SetActive(false);
    }

    private void WriteLevel()
    {
        int level = DM.m_vRuneInfoList.TryGetValue(eType, out var info) ? info.nRuneLevel : 0;
        // Levels are stored from 0 and shown from 1, so a stored 0 reads "Lv.1".
        if (RuneLevelLabel != null) RuneLevelLabel.Text = "Lv." + (level + 1).ToString(CultureInfo.InvariantCulture);
    }

    private void SetButtonSprite(string name)
    {
        // The button's own normal picture and the sprite are written together so that the two
        // agree.
        if (UpgradeButton != null) UpgradeButton.NormalSprite = name;
        if (UpgradeButtonSprite != null) UpgradeButtonSprite.SpriteName = name;
    }

    protected override void OnUpdate()
    {
        // A completed kind has its button hidden, so its picture needs no more updates.
        if (CompleteObject is { ActiveSelf: true }) return;
        SetButtonSprite(DM.isPossibleRuneLevelup(eType) ? "backUI_5" : "ui_skillupgrade_1");
    }

    public void ButtonClick()
    {
        // Played before the check, so a tap that cannot buy anything still sounds.
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.ButtonClick);
        // The button's picture does not block taps, so the condition is tested again here before
        // the level-up.
        if (!DM.isPossibleRuneLevelup(eType)) return;
        DM.RuneLevelup(eType);
        // Follows the level-up, so that the bonus, the cost and the complete state are read at the
        // new level.
        WriteTexts();
        // Brings the rune counts up to date at once instead of at the popup's next update.
        m_Parent?.DataUpdate();
        ListManager.GetInstance().UpgradeAllCell(DefineEnum.ListViewType.CharacterStatTab);
        WriteLevel();
        if (RuneSprite != null) EffectManager.instance.UIEffect(DefineEnum.EffectType.CharacterUpgradeEffect, RuneSprite.Transform, Vector3.Zero);
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.Sound_EquipLevelUp);
    }

    public void CellUpdate() { }
}
