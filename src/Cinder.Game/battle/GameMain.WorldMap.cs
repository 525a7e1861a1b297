using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQModel;
using Cinder.Game.Foundation;
using Cinder.Game.Shop;
using Cinder.Game.State;
using Util = Cinder.Game.Foundation.Util;

namespace Cinder.Game.Battle;

// The world map of the lobby: 120 pages of ten stages held by four recycled page cells, paged by
// swipe and by the arrows, tinted by world; the play and boss-stage buttons.
public sealed partial class GameMain
{
    public const int StagesPerPage = 10;
    public const int PageCount = 120;

    public int WorldMapViewIndex;
    public float MaxScrollSize;
    public int StageBackgroundIndexBackup;
    public Color NowBackgroundColor = Color.White;

    private float PageWidth => WorldMapWidget?.Width ?? 0f;

    /// <summary>The page label: world and page in the world ("2-3" for page 7).</summary>
    public static string PageLabel(int page) => (page / 5 + 1) + "-" + (page % 5 + 1);

    private float StripX
    {
        get => WorldmapTrans?.LocalPosition.X ?? 0f;
        set
        {
            if (WorldmapTrans == null) return;
            var p = WorldmapTrans.LocalPosition;
            WorldmapTrans.LocalPosition = new Vector3(value, p.Y, p.Z);
            if (WorldmapPanel != null) WorldmapPanel.ClipOffset = new Vector2(-value, 0);
        }
    }

    public void WorldMapInit()
    {
        DM.WorldMapStageSelectSpriteReset();
        float w = PageWidth;
        int a = FrontierStage(DM.m_nLastPlayWave) - 1;
        WorldMapViewIndex = Math.Clamp(a / StagesPerPage, 0, PageCount - 1);
        StripX = -(WorldMapViewIndex * w);
        for (int g = 0; g < 4 && g < WorldmapStageCell.Length; g++)
        {
            var cell = WorldmapStageCell[(g + CellIndex - 2) % 4];
            cell.InitPage(g);
            var arrows = cell.PrevNextWorldObjects;
            arrows[0]?.SetActive(!(g == 0 && WorldMapViewIndex < 2));
            arrows[1]?.SetActive(true);
        }
        MaxScrollSize = CommonHeader.OpenLimitStage / StagesPerPage * w;
        if (WorldMapViewIndex >= 2)
            for (int i = 0; i < WorldMapViewIndex - 1; i++) RecycleForward();
        for (int k = 0; k < 3; k++) StageMissionInit(k, a);
    }

    public void WorldmapUpdate()
    {
        float w = PageWidth;
        if (w <= 0 || WorldmapStageCell.Length < 4) return;
        float x = StripX;
        if (x < -(CellIndex * w)) RecycleForward();
        else if (CellIndex >= 3 && x > -((CellIndex - 1) * w)) RecycleBackward();
    }

    private void RecycleForward()
    {
        float w = PageWidth;
        var cell = WorldmapStageCell[(CellIndex - 2) % 4];
        int p = CellIndex + 2;
        float newX = cell.Transform.LocalPosition.X + 4 * w;
        if (newX >= MaxScrollSize - 0.5f || p >= PageCount) return;
        var lp = cell.Transform.LocalPosition;
        cell.Transform.LocalPosition = new Vector3(newX, lp.Y, lp.Z);
        cell.InitPage(p);
        CellIndex++;
        cell.PrevNextWorldObjects[0]?.SetActive(true);
        cell.PrevNextWorldObjects[1]?.SetActive(p != PageCount - 1);
    }

    private void RecycleBackward()
    {
        float w = PageWidth;
        var cell = WorldmapStageCell[(CellIndex + 1) % 4];
        int p = CellIndex - 3;
        var lp = cell.Transform.LocalPosition;
        cell.Transform.LocalPosition = new Vector3(lp.X - 4 * w, lp.Y, lp.Z);
        cell.InitPage(p);
        CellIndex--;
        cell.PrevNextWorldObjects[0]?.SetActive(p != 0);
        cell.PrevNextWorldObjects[1]?.SetActive(true);
    }

    /// <summary>The routine that pages the map one page back (true) or forward (false) in 0.2 s of real time.</summary>
    public IEnumerator MoveWorldPage(bool prev)
    {
        if (WorldMapScrollCenterOn != null) WorldMapScrollCenterOn.Enabled = false;
        WorldMapScrollLockObject?.SetActive(true);
        float x0 = StripX;
        float d = prev ? -PageWidth : PageWidth;
        // The page never leaves the map: page 0 has nothing before it, page 119 nothing after it.
        float target = Math.Clamp(x0 - d, -(PageCount - 1) * PageWidth, 0f);
        d = x0 - target;
        float start = RealNow;
        while (true)
        {
            float p = (RealNow - start) / 0.2f;
            if (p >= 1f) break;
            StripX = x0 - d * p;
            yield return null;
        }
        StripX = x0 - d;
        if (WorldMapScrollCenterOn != null) WorldMapScrollCenterOn.Enabled = true;
        WorldMapScrollLockObject?.SetActive(false);
        ReportCentredPage();
    }

    private void ReportCentredPage()
    {
        int page = (int)MathF.Round(-StripX / Math.Max(1f, PageWidth));
        foreach (var cell in WorldmapStageCell)
            if (cell.Page == page) { OnCenterCallback(cell.SceneObject); return; }
    }

    public void ClickPrevWorldMap()
    {
        if (WorldMapScrollCenterOn is { Enabled: false }) return;
        Sound("ButtonClick");
        StartRoutine(MoveWorldPage(true));
    }

    public void ClickNextWorldMap()
    {
        if (WorldMapScrollCenterOn is { Enabled: false }) return;
        Sound("ButtonClick");
        StartRoutine(MoveWorldPage(false));
    }

    public void OnCenterCallback(SceneObject go)
    {
        var cell = go.GetComponent<StageCell>();
        if (cell == null || cell.StageObjects.Length == 0) return;
        int first = cell.StageObjects[0].mStageIndex;
        if (first == StageBackgroundIndexBackup) return;
        StageBackgroundIndexBackup = first;
        StartRoutine(ChangeBackgroundColor());
    }

    /// <summary>The world's tint colour for a first stage number.</summary>
    public static Color WorldTint(int firstStage) =>
        TQModel.Util.hexToColor(CommonHeader.WorldmapBackColor[((Math.Max(1, firstStage) - 1) / CommonHeader.WorldGap) % 10]);

    public IEnumerator ChangeBackgroundColor()
    {
        if (WorldMapBackground == null) yield break;
        var c0 = WorldMapBackground.Color;
        var c1 = WorldTint(StageBackgroundIndexBackup);
        NowBackgroundColor = c1;
        float t = 0;
        while (true)
        {
            float p = t / 0.15f;
            WorldMapBackground.Color = p < 1f
                ? new Color(c0.R + p * (c1.R - c0.R), c0.G + p * (c1.G - c0.G), c0.B + p * (c1.B - c0.B), 1f)
                : c1;
            foreach (var row in StageMissionObjects)
                if (row.MissionBackgroundSprite != null) row.MissionBackgroundSprite.Color = WorldMapBackground.Color;
            if (p >= 1f) yield break;
            yield return null;
            t += Time.DeltaTime;
        }
    }

    public void WorldMapStageRefresh(bool rewardFlag)
    {
        foreach (var cell in WorldmapStageCell)
            foreach (var node in cell.StageObjects) node.StageRefresh(rewardFlag);
    }

    public void WorldMapStageSelectSpriteReset()
    {
        foreach (var cell in WorldmapStageCell)
            foreach (var node in cell.StageObjects)
            {
                node.SelectNormalSprite?.SceneObject.SetActive(false);
                node.SelectClearSprite?.SceneObject.SetActive(false);
            }
    }

    public void StageMissionInit(int cellIndex, int stageIndex)
    {
        if ((uint)cellIndex < (uint)StageMissionObjects.Length) StageMissionObjects[cellIndex].StageMissionInit(cellIndex, stageIndex);
    }

    public void ClickPlayStart()
    {
        ReadyBackground?.SetActive(true);
        DM.m_eGameState = Cinder.Game.State.DefineEnum.GameState.SingleLoadingFadeIn;
        if (Tutorial is { TutorialFlag: true } t) t.endTutorial();
    }

    public void ClickBossStageButton()
    {
        if (DM.m_nLastPlayWave < 10)
        {
            Popups?.CreateToast(T("BossLockText"), false);
            return;
        }
        Popups?.Open(DefineEnum.PopupType.BossStagePopup);
        Sound("ButtonClick");
    }

    public void MapInitialize() { }

    /// <summary>
    /// Selects a wave from outside the map (a story chapter's move button): the map turns to the
    /// wave's page and marks it, and PLAY starts it. Waves past the frontier are not selected.
    /// </summary>
    public void SelectWaveOnMap(int stage)
    {
        int frontier = FrontierStage(DM.m_nLastPlayWave);
        if (stage < 1 || stage > frontier) return;
        DM.WorldMapStageSelectSpriteReset();
        DM.m_nSelectWave = stage;
        DM.TryNewStage = stage == DM.m_nLastPlayWave;
        SetWaveLabels(stage + "WAVE");
        int page = Math.Clamp((stage - 1) / StagesPerPage, 0, PageCount - 1);
        StripX = -(page * PageWidth);
        // The page cells follow the strip at once, one recycling step at a time.
        for (int guard = 0; guard < PageCount; guard++)
        {
            int before = CellIndex;
            WorldmapUpdate();
            if (CellIndex == before) break;
        }
        WorldMapViewIndex = page;
        ReportCentredPage();
        foreach (var cell in WorldmapStageCell)
            foreach (var node in cell.StageObjects)
                if (node.mStageIndex == stage) node.ShowSelection();
        DM.WorldMapStageMissionRefresh(stage);
    }

    /// <summary>A stage node was tapped.</summary>
    public void StageClicked(StageObject node)
    {
        int stage = node.mStageIndex;
        DM.WorldMapStageMissionRefresh(stage);
        Sound("ButtonClick");
        int frontier = FrontierStage(DM.m_nLastPlayWave);
        if (stage <= frontier)
        {
            DM.WorldMapStageSelectSpriteReset();
            DM.m_nSelectWave = stage;
            SetWaveLabels(stage + "WAVE");
            DM.TryNewStage = stage == DM.m_nLastPlayWave;
            if (stage == 1) TutorialHook(5);
            else if (stage == 2) TutorialHook(12);
            node.ShowSelection();
        }
        AutoUnCheck();
    }
}

/// <summary>What a stage node asks of its map: a tap on it.</summary>
public interface IStageMap
{
    void StageClicked(StageObject node);
}

/// <summary>One page of the world map: ten stage nodes and the two page arrows.</summary>
public sealed class StageCell : Component
{
    public StageObject[] StageObjects = Array.Empty<StageObject>();
    public SceneObject?[] PrevNextWorldObjects = new SceneObject?[2];
    public TextLabel?[] PrevNextWorldLabels = new TextLabel?[2];
    public UIWidget? CellWidget;

    /// <summary>The page it holds now.</summary>
    public int Page { get; private set; } = -1;

    public Transform CellTrans => Transform;

    public void InitPage(int page)
    {
        Page = page;
        for (int i = 0; i < StageObjects.Length; i++) StageObjects[i].StageInit(GameMain.StagesPerPage * page + 1 + i);
        if (PrevNextWorldLabels[0] != null) PrevNextWorldLabels[0]!.text = page > 0 ? GameMain.PageLabel(page - 1) : "";
        if (PrevNextWorldLabels[1] != null) PrevNextWorldLabels[1]!.text = page < GameMain.PageCount - 1 ? GameMain.PageLabel(page + 1) : "";
    }
}

/// <summary>A stage node: its number, its face by clear tier, marks and the reward bubble.</summary>
public sealed class StageObject : Component
{
    public int mStageIndex;
    public DefineStruct.StageInfo? mStageInfo;
    public TextLabel? StageLabel;
    public UISprite? NormalSprite, ClearSprite, AnimationObject, RewardPossibleSprite;
    public UISprite? SelectNormalSprite, SelectClearSprite, BossSprite, StorySprite;
    public SceneObject? BubblePop;
    public UISprite?[] BubbleSprites = Array.Empty<UISprite?>();
    public UITweenAlpha? TA;
    public UITweenScale? TS;
    public bool AnimationFlag;

    private static DataManager DM => DataManager.instance;

    private int Clears => mStageInfo?.nStageClearCount ?? 0;

    private int Goal(int k) => mStageInfo?.StageRewardCondition[k] ?? int.MaxValue;

    public void StageInit(int stageIndex)
    {
        mStageIndex = stageIndex;
        if (StageLabel != null) StageLabel.text = stageIndex.ToString();
        mStageInfo = DM.GetWorldMapStageInfo(stageIndex - 1);
        StageRefresh(false);
    }

    private void Face(UISprite? sprite, string name, string labelColour)
    {
        if (sprite != null) sprite.SpriteName = name;
        if (StageLabel != null) StageLabel.Color = TQModel.Util.hexToColor(labelColour);
    }

    private static void Show(UIWidget? w, bool on) => w?.SceneObject.SetActive(on);

    public void StageRefresh(bool rewardFlag)
    {
        int n = Clears, c0 = Goal(0), c1 = Goal(1), c2 = Goal(2);
        int frontier = GameMain.FrontierStage(DM.m_nLastPlayWave);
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
            DM.mPossibleRewardWave = false;
        }
        else
        {
            Show(NormalSprite, false);
            Show(ClearSprite, true);
            if (n >= c2) Face(ClearSprite, "ui_robby_1", "f75914");
            else if (n < c1) Face(ClearSprite, "ui_robby_3", "614c43");
            else Face(ClearSprite, "ui_robby_2", "4d515a");
        }
        if (!AnimationFlag) Show(RewardPossibleSprite, DM.GetPossibleRewardWaveFromIndex(mStageIndex));
        bool fifty = mStageIndex % 50 == 0;
        Show(BossSprite, fifty);
        Show(StorySprite, fifty && mStageIndex > DM.m_nLastPlayWave);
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

    public void ShowSelection()
    {
        bool cleared = Clears >= Goal(0);
        Show(SelectNormalSprite, !cleared);
        Show(SelectClearSprite, cleared);
    }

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
            if (ClearSprite != null) ClearSprite.SpriteName = "ui_robby_3";
            if (AnimationObject != null) AnimationObject.SpriteName = "ui_robby_3";
        }
        TA?.ResetToBeginning();
        TA?.PlayForward();
        TS?.ResetToBeginning();
        TS?.PlayForward();
        float length = (TS?.Delay ?? 0f) + (TS?.Duration ?? 0f);
        Util.instance.WaitAfterCallback(length - 0.1f, NormalEnabled);
        Util.instance.WaitAfterCallback(length, AnimationSpriteEnd);
    }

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
    public int mIndex, mCellIndex;
    public TextLabel? ClearTitleLabel, ClearRewardCountLabel, RewardButtonLabel, RewardValueLabel;
    public UIButton? RewardButton;
    public UISprite? RewardButtonSprite, CompleteSprite, CompleteShadow, MissionBackgroundSprite, ClearRewardSprite;
    public UISprite?[] RewardProductSprites = Array.Empty<UISprite?>();
    public UITweenAlpha? TA;
    public UITweenScale? TS;

    private static DataManager DM => DataManager.instance;

    private string T(string key) => DM.Texts?.GetText(key) ?? key;

    private DefineStruct.StageInfo? Info => DM.GetWorldMapStageInfo(mIndex);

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
        int type = info != null ? (int)info.StageRewardType[cellIndex] : -1;
        for (int i = 0; i < RewardProductSprites.Length; i++) RewardProductSprites[i]?.SceneObject.SetActive(i == type);
        if (RewardValueLabel != null) RewardValueLabel.text = "x" + (info?.StageRewardValue[cellIndex] ?? 0);
    }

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

    public void ClickRewardButton()
    {
        var info = Info;
        var sounds = DM.Sounds;
        if (info == null || info.nStageClearCount < info.StageRewardCondition[mCellIndex] || info.StageRewardFlag[mCellIndex])
        {
            sounds?.PlaySound("ButtonClick");
            return;
        }
        info.StageRewardFlag[mCellIndex] = true;
        GetReward(info.StageRewardType[mCellIndex], info.StageRewardValue[mCellIndex]);
        CompleteSprite?.SceneObject.SetActive(true);
        CompleteShadow?.SceneObject.SetActive(true);
        TA?.ResetToBeginning();
        TA?.PlayForward();
        TS?.ResetToBeginning();
        TS?.PlayForward();
        DM.WorldMapStageRefresh(true);
        if (mIndex == 0 && DM.Tutorial is IBattleTutorial { TutorialFlag: true } t)
        {
            t.endTutorial();
            t.startTutorial(6);
        }
        sounds?.PlaySound("StageMissionGet");
    }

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
