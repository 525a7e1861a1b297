/*
 * Drives the world map's stage nodes and the three goal rows of a picked stage, both working from
 * clear counts kept in DataManager's stage records. StageCell numbers its nodes for a page, and
 * each StageObject then fetches its record and draws itself through StageRefresh. A freshly earned
 * goal diverts that refresh into ClearAnimation, which finishes through two timed callbacks. A tap
 * goes out through IStageMap, while StageMissionObject pays a goal's reward, marks it claimed in
 * the record and asks DataManager to refresh the map.
 */
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.State;
using Cinder.Game.Presentation;
using Util = Cinder.Game.Foundation.Util;

namespace Cinder.Game.Battle;

/// <summary>What a stage node asks of its map: a tap on it.</summary>
public interface IStageMap
{
    void StageClicked(StageObject node);
}

/// <summary>One page of the world map: ten stage nodes and the two page arrows.</summary>
public sealed class StageCell : Component
{
    public StageObject[] StageObjects = Array.Empty<StageObject>();
    /// <summary>
    /// Slot 0 is the previous page and slot 1 the next, the same order as PrevNextWorldLabels.
    /// </summary>
    public SceneObject?[] PrevNextWorldObjects = new SceneObject?[2];
    public TextLabel?[] PrevNextWorldLabels = new TextLabel?[2];
    public UIWidget? CellWidget;

    /// <summary>The page it holds now.</summary>
    public int Page { get; private set; } = -1;

    public Transform CellTrans => Transform;

    /// <summary>
    /// Gives the nodes consecutive one-based stage numbers from a zero-based page: with ten stages
    /// per page, page 2 starts at 21. The first page has no previous caption and the last no next
    /// one, so those labels are blanked rather than left showing an earlier page's text.
    /// </summary>
    public void InitPage(int page)
    {
        Page = page;
        for (int i = 0; i < StageObjects.Length; i++) StageObjects[i].StageInit(WorldMapPart.StagesPerPage * page + 1 + i);
        if (PrevNextWorldLabels[0] != null) PrevNextWorldLabels[0]!.text = page > 0 ? WorldMapPart.PageLabel(page - 1) : "";
        if (PrevNextWorldLabels[1] != null) PrevNextWorldLabels[1]!.text = page < WorldMapPart.PageCount - 1 ? WorldMapPart.PageLabel(page + 1) : "";
    }
}

/// <summary>A stage node: its number, its face by clear tier, marks and the reward bubble.</summary>
public sealed class StageObject : Component
{
    /// <summary>
    /// One-based stage number, as shown on the label; the record lookup in StageInit subtracts one.
    /// StageMissionObject.mIndex is zero-based, so convert when passing one to the other.
    /// </summary>
    public int mStageIndex;
    public DefineStruct.StageInfo? mStageInfo;
    public TextLabel? StageLabel;
    public UISprite? NormalSprite, ClearSprite, AnimationObject, RewardPossibleSprite;
    public UISprite? SelectNormalSprite, SelectClearSprite, BossSprite, StorySprite;
    public SceneObject? BubblePop;
    public UISprite?[] BubbleSprites = Array.Empty<UISprite?>();
    public UITweenAlpha? TA;
    public UITweenScale? TS;
    /// <summary>
    /// True from ClearAnimation until AnimationSpriteEnd; meanwhile StageRefresh leaves
    /// RewardPossibleSprite alone so the mark stays hidden.
    /// </summary>
    public bool AnimationFlag;

    private static DataManager DM => DataManager.instance;

    private int Clears => mStageInfo?.nStageClearCount ?? 0;

    /// <summary>
    /// Clears needed for goal k (0 to 2). Without a record this is int.MaxValue while Clears is 0,
    /// so no goal counts as met and the node draws as uncleared.
    /// </summary>
    private int Goal(int k) => mStageInfo?.StageRewardCondition[k] ?? int.MaxValue;

    public void StageInit(int stageIndex)
    {
        mStageIndex = stageIndex;
        if (StageLabel != null) StageLabel.text = stageIndex.ToString();
        mStageInfo = DM.GetWorldMapStageInfo(stageIndex - 1);
        StageRefresh(false);
    }

    /// <summary>
    /// Sets the sprite name and label colour only; visibility is the caller's job through Show. The
    /// label is recoloured even when the sprite is null.
    /// </summary>
    private void Face(UISprite? sprite, string name, string labelColour)
    {
        if (sprite != null) sprite.SpriteName = name;
        if (StageLabel != null) StageLabel.Color = TQModel.Util.hexToColor(labelColour);
    }

    private static void Show(UIWidget? w, bool on) => w?.SceneObject.SetActive(on);

    /// <summary>
    /// Redraws the node from the current clear count. Pass true to leave the selection frames as
    /// they are; false also recomputes them.
    /// </summary>
    public void StageRefresh(bool rewardFlag)
    {
        int n = Clears, c0 = Goal(0), c1 = Goal(1), c2 = Goal(2);
        int frontier = WorldMapPart.FrontierStage(DM.m_nLastPlayWave);
        // Below the first goal the node keeps its normal sprite, and only the frontier stage gets
        // the highlighted face and black number.
        if (n < c0)
        {
            if (mStageIndex == frontier) Face(NormalSprite, "ui_robby_25", "000000");
            else Face(NormalSprite, "ui_robby_10", "b7b7b8");
            Show(NormalSprite, true);
            Show(ClearSprite, false);
        }
        else if (DM.mPossibleRewardWave && mStageIndex == DM.m_nNowWave)
        {
            ClearAnimation();
            // Consumes the pending flag, so later refreshes draw the settled face instead of
            // starting the animation again.
            DM.mPossibleRewardWave = false;
        }
        else
        {
            Show(NormalSprite, false);
            Show(ClearSprite, true);
            // Relies on goals in ascending order. With goals 1, 5 and 10, seven clears miss c2 but
            // reach c1, giving ui_robby_2; three clears give ui_robby_3.
            if (n >= c2) Face(ClearSprite, "ui_robby_1", "f75914");
            else if (n < c1) Face(ClearSprite, "ui_robby_3", "614c43");
            else Face(ClearSprite, "ui_robby_2", "4d515a");
        }
        if (!AnimationFlag) Show(RewardPossibleSprite, DM.GetPossibleRewardWaveFromIndex(mStageIndex));
        bool fifty = mStageIndex % 50 == 0;
        Show(BossSprite, fifty);
        // The story mark appears on multiples of 50 that lie beyond the last played wave, so it
        // goes once play reaches them, while the boss mark stays.
        Show(StorySprite, fifty && mStageIndex > DM.m_nLastPlayWave);
        // A value of -1 means no bubble. It also hides once the third goal is met, or when the
        // index has no matching entry in BubbleSprites.
        int bubble = mStageInfo?.nRewardSprite ?? -1;
        bool showBubble = bubble != -1 && n < c2 && bubble < BubbleSprites.Length;
        BubblePop?.SetActive(showBubble);
        if (showBubble) for (int i = 0; i < BubbleSprites.Length; i++) Show(BubbleSprites[i], i == bubble);
        if (rewardFlag) return;
        int selected = DM.TryNewStage ? frontier : DM.m_nNowWave;
        if (mStageIndex == selected) ShowSelection();
        else
        {
            Show(SelectNormalSprite, false);
            Show(SelectClearSprite, false);
        }
    }

    /// <summary>
    /// Picks the frame matching the visible face. It touches this node alone; another node's frame
    /// goes off only when its own StageRefresh(false) finds it is not selected.
    /// </summary>
    public void ShowSelection()
    {
        bool cleared = Clears >= Goal(0);
        Show(SelectNormalSprite, !cleared);
        Show(SelectClearSprite, cleared);
    }

    /// <summary>
    /// Plays the step up to a new tier: ClearSprite is set to the tier below while AnimationObject
    /// carries the new one, and NormalEnabled later puts the new face underneath.
    /// </summary>
    public void ClearAnimation()
    {
        AnimationFlag = true;
        if (AnimationObject != null)
        {
            AnimationObject.SceneObject.SetActive(true);
            AnimationObject.Alpha = 0f;
        }
        Show(RewardPossibleSprite, false);
        int n = Clears;
        if (n >= Goal(2))
        {
            Face(ClearSprite, "ui_robby_2", "4d515a");
            if (AnimationObject != null) AnimationObject.SpriteName = "ui_robby_1";
            Show(ClearSprite, true);
        }
        else if (n >= Goal(1))
        {
            Face(ClearSprite, "ui_robby_3", "614c43");
            if (AnimationObject != null) AnimationObject.SpriteName = "ui_robby_2";
            Show(ClearSprite, true);
        }
        else
        {
            // The first tier has no lower clear face, so ClearSprite is named but not shown here;
            // NormalEnabled swaps it in for the normal sprite.
            if (ClearSprite != null) ClearSprite.SpriteName = "ui_robby_3";
            if (AnimationObject != null) AnimationObject.SpriteName = "ui_robby_3";
        }
        TA?.ResetToBeginning();
        TA?.PlayForward();
        TS?.ResetToBeginning();
        TS?.PlayForward();
        // Timing follows the scale tween alone. With a delay of 0.2 and a duration of 0.5, the
        // face changes at 0.6 s and the overlay goes at 0.7 s, so the overlay still covers the
        // swap.
        float length = (TS?.Delay ?? 0f) + (TS?.Duration ?? 0f);
        Util.instance.WaitAfterCallback(length - 0.1f, NormalEnabled);
        Util.instance.WaitAfterCallback(length, AnimationSpriteEnd);
    }

    /// <summary>
    /// Reads the clear count again when the callback fires. Only the first tier has to toggle
    /// visibility, because ClearAnimation already showed ClearSprite for the higher ones.
    /// </summary>
    public void NormalEnabled()
    {
        int n = Clears;
        if (n >= Goal(2)) Face(ClearSprite, "ui_robby_1", "f75914");
        else if (n >= Goal(1)) Face(ClearSprite, "ui_robby_2", "4d515a");
        else
        {
            Show(NormalSprite, false);
            Show(ClearSprite, true);
            Face(ClearSprite, "ui_robby_3", "614c43");
        }
    }

    public void AnimationSpriteEnd()
    {
        AnimationObject?.SceneObject.SetActive(false);
        Show(RewardPossibleSprite, DM.GetPossibleRewardWaveFromIndex(mStageIndex));
        AnimationFlag = false;
    }

    /// <summary>The map this node belongs to (set by the map's builder).</summary>
    public IStageMap? Map;

    public void ClickStageInfo() => Map?.StageClicked(this);
}

/// <summary>One of the three goal rows of the picked stage: the clear count needed and its reward.</summary>
public sealed class StageMissionObject : Component
{
    /// <summary>
    /// mIndex is the zero-based stage, mCellIndex the goal row (0 to 2) that indexes the record's
    /// reward arrays.
    /// </summary>
    public int mIndex, mCellIndex;
    public TextLabel? ClearTitleLabel, ClearRewardCountLabel, RewardButtonLabel, RewardValueLabel;
    public UIButton? RewardButton;
    public UISprite? RewardButtonSprite, CompleteSprite, CompleteShadow, MissionBackgroundSprite, ClearRewardSprite;
    public UISprite?[] RewardProductSprites = Array.Empty<UISprite?>();
    public UITweenAlpha? TA;
    public UITweenScale? TS;

    private static DataManager DM => DataManager.instance;

    /// <summary>
    /// Falls back to the key itself when no text is available, so labels are never set to null.
    /// </summary>
    private string T(string key) => DM.Texts?.GetText(key) ?? key;

    private DefineStruct.StageInfo? Info => DM.GetWorldMapStageInfo(mIndex);

    /// <summary>
    /// Both indices must be stored first, since Info looks up by mIndex and ButtonSetting reads
    /// mCellIndex.
    /// </summary>
    public void StageMissionInit(int cellIndex, int stageIndex)
    {
        mIndex = stageIndex;
        mCellIndex = cellIndex;
        var info = Info;
        int ck = info?.StageRewardCondition[cellIndex] ?? 0;
        int n = info?.nStageClearCount ?? 0;
        if (ClearTitleLabel != null) ClearTitleLabel.text = ck == 1 ? T("StageRewardCountOnce") : string.Format(T("StageRewardCount"), ck);
        ButtonSetting(n < ck);
        bool claimed = info?.StageRewardFlag[cellIndex] ?? false;
        CompleteSprite?.SceneObject.SetActive(claimed);
        CompleteShadow?.SceneObject.SetActive(claimed);
        // Without a record the type is -1, which matches no index, so every product sprite is
        // hidden.
        int type = info != null ? (int)info.StageRewardType[cellIndex] : -1;
        for (int i = 0; i < RewardProductSprites.Length; i++) RewardProductSprites[i]?.SceneObject.SetActive(i == type);
        if (RewardValueLabel != null) RewardValueLabel.text = "x" + (info?.StageRewardValue[cellIndex] ?? 0);
    }

    /// <summary>
    /// True means the goal is still unmet and shows progress, such as 3 of 5; false shows the
    /// collect caption. The sprite goes to both the button and its image to keep them in step.
    /// </summary>
    public void ButtonSetting(bool flag)
    {
        var info = Info;
        int ck = info?.StageRewardCondition[mCellIndex] ?? 0;
        string sprite = flag ? "ui_robby_19" : "ui_robby_18";
        if (RewardButtonSprite != null) RewardButtonSprite.SpriteName = sprite;
        if (RewardButton != null) RewardButton.NormalSprite = sprite;
        if (RewardButtonLabel != null)
            RewardButtonLabel.text = flag ? string.Format(T("StageRewardGoal"), info?.nStageClearCount ?? 0, ck) : T("Common_Get");
    }

    /// <summary>
    /// Pays only when the record exists, the goal is met and the reward is unclaimed; otherwise the
    /// press just makes the click sound.
    /// </summary>
    public void ClickRewardButton()
    {
        var info = Info;
        var sounds = DM.Sounds;
        if (info == null || info.nStageClearCount < info.StageRewardCondition[mCellIndex] || info.StageRewardFlag[mCellIndex])
        {
            sounds?.PlaySound("ButtonClick");
            return;
        }
        // Marked before paying, so a repeated press stops at the check above and cannot pay twice.
        info.StageRewardFlag[mCellIndex] = true;
        GetReward(info.StageRewardType[mCellIndex], info.StageRewardValue[mCellIndex]);
        CompleteSprite?.SceneObject.SetActive(true);
        CompleteShadow?.SceneObject.SetActive(true);
        TA?.ResetToBeginning();
        TA?.PlayForward();
        TS?.ResetToBeginning();
        TS?.PlayForward();
        DM.WorldMapStageRefresh(true);
        // Fires for any of the three rows of the first stage, so the tutorial can be told more
        // than once.
        if (mIndex == 0) (DM.Tutorial as IBattleTutorial)?.FirstStageRewardTaken();
        sounds?.PlaySound("StageMissionGet");
    }

    /// <summary>
    /// Hands out the reward without checking or recording the claim, so callers must do both. Value
    /// is an amount for currencies, materials, runes and tickets, but is passed to UseBuffItem for
    /// buffs. A type with no case gives nothing.
    /// </summary>
    public void GetReward(DefineEnum.StageRewardType eType, int Value)
    {
        switch (eType)
        {
            case DefineEnum.StageRewardType.Gold: DM.StoreAndAchievAddGold(Value); break;
            case DefineEnum.StageRewardType.MagicStone: DM.AddMagicStone(Value, false); break;
            case DefineEnum.StageRewardType.EquipWeaponMaterial: DM.AddDropItem(0, Value); break;
            case DefineEnum.StageRewardType.EquipArmorMaterial: DM.AddDropItem(1, Value); break;
            case DefineEnum.StageRewardType.EquipShieldMaterial: DM.AddDropItem(2, Value); break;
            case DefineEnum.StageRewardType.EquipHelmetMaterial: DM.AddDropItem(3, Value); break;
            case DefineEnum.StageRewardType.BuffAutoSkill: break;
            case DefineEnum.StageRewardType.BuffAutoSwordAttack: DM.UseBuffItem(DefineEnum.StoreBuffType.AutoSword, Value, false); break;
            case DefineEnum.StageRewardType.BuffAutoHeal: DM.UseBuffItem(DefineEnum.StoreBuffType.AutoHeal, Value, false); break;
            case DefineEnum.StageRewardType.BuffGameSpeed2X: DM.UseBuffItem(DefineEnum.StoreBuffType.GameSpeed, Value, false); break;
            case DefineEnum.StageRewardType.BuffGold2X: DM.UseBuffItem(DefineEnum.StoreBuffType.Gold, Value, false); break;
            case DefineEnum.StageRewardType.RuneS: DM.AddRune(DefineEnum.RuneType.Speed, Value); break;
            case DefineEnum.StageRewardType.RuneC: DM.AddRune(DefineEnum.RuneType.Critical, Value); break;
            case DefineEnum.StageRewardType.RuneE: DM.AddRune(DefineEnum.RuneType.Escape, Value); break;
            case DefineEnum.StageRewardType.RuneA: DM.AddRune(DefineEnum.RuneType.Attack, Value); break;
            case DefineEnum.StageRewardType.RuneH: DM.AddRune(DefineEnum.RuneType.Heal, Value); break;
            case DefineEnum.StageRewardType.BossTicket: DM.AddTicket(Value, true); break;
        }
    }
}
