using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The world-boss stage list: every open stage, the highest on top and stage 1 at the bottom, each
/// with its boss, total score, stars, ticket cost and the reward its next clear doubles. The cells
/// are built once when the popup is made and rebuilt by <see cref="Setting"/> after every result.
/// Leaving the list while a boss stage is loaded sends the game back to the normal waves.
/// </summary>
public sealed class BossStagePopup : PopupBase, IPopupOpening
{
    public const int CellWidth = 579;
    public const float CellGap = 7f;

    public UIPanel? CellPanel;
    public UIScrollView? CellScrollView;
    /// <summary>The template of one row (a resource path).</summary>
    public string CellObject = BossTemplates.StageCellPath;
    public List<SceneObject> CellObjectList = new();
    public UILabel? BossTitleLabel;
    public UILabel? BossTicketLabel;

    private string _builtFor = "";

    private static DataManager DM => DataManager.instance;

    /// <summary>What the cells show, in one text: every stage's record, counter and cost.</summary>
    private static string Signature(DataManager dm)
    {
        var b = new System.Text.StringBuilder();
        foreach (var (k, s) in dm.vWorldBossStageData.OrderBy(p => p.Key))
        {
            dm.vWorldBossStageRewardData.TryGetValue(k, out int counter);
            int cost = (uint)k < (uint)dm.vWorldBossMonsterInfo.Count ? dm.vWorldBossMonsterInfo[k].nNeedTicketValue : -1;
            b.Append(k).Append(':').Append(s.nAccScore).Append(',').Append(s.nStarValue).Append(',').Append(s.bStageClearFlag)
                .Append(',').Append(counter).Append(',').Append(cost).Append(';');
        }
        return b.ToString();
    }

    public override void InitializePopup()
    {
        BindWindowParts(DefineEnum.PopupAnimationType.Scale2);
        DeleteDelegate = DeleteMethod;
        ScrollViewInitailize();
        UIBuild.Font(BossTicketLabel, BossTitleLabel);
        TicketTextSetting();
        if (BossTitleLabel != null) BossTitleLabel.Text = UIBuild.Text(TextKeys.BossStagePopup_TitleText);
    }

    public override void EnablePopup()
    {
        if (CellPanel != null && m_Panel != null)
        {
            CellPanel.Depth = m_Panel.Depth + 1;
            CellPanel.SortingOrder = m_Panel.SortingOrder;
            CellPanel.StartingRenderQueue = m_Panel.StartingRenderQueue + 1;
        }
        // Cells made before the tables or the save were read would show stale stages.
        if (_builtFor != Signature(DM)) Setting();
        foreach (var o in CellObjectList) o.GetComponent<BossStageCellObject>()?.ResetEntering();
        TicketTextSetting();
    }

    /// <summary>The opener passes nothing; the opening itself refreshes the ticket text.</summary>
    public void Opening(object? argument) => TicketTextSetting();

    private void TicketTextSetting()
    {
        if (BossTicketLabel != null) BossTicketLabel.Text = ": " + DM.BossTicket.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One cell per open stage, highest first; a stage is open when the stage before it is cleared.</summary>
    public void ScrollViewInitailize()
    {
        CellObjectList = new List<SceneObject>();
        _builtFor = Signature(DM);
        foreach (int stage in OpenStages(DM)) AddCell(stage);
        CellScrollView?.ResetPosition();
        CellRePosition();
        CellScrollView?.ResetPosition();
    }

    /// <summary>The listed stages, top first: every stage whose predecessor is cleared, then stage 1.</summary>
    public static List<int> OpenStages(DataManager dm)
    {
        var list = new List<int>();
        int n = dm.vWorldBossStageData.Count;
        for (int stage = n; stage >= 2; stage--)
            if (dm.vWorldBossStageData.TryGetValue(stage - 2, out var before) && before.bStageClearFlag) list.Add(stage);
        list.Add(1);
        return list;
    }

    private void AddCell(int stage)
    {
        var template = Resources.LoadTemplate(CellObject);
        if (template == null || CellPanel == null)
        {
            Log.Error($"TarquellGames The boss-stage cell template \"{CellObject}\" is missing; stage {stage} is not listed");
            return;
        }
        var cell = SceneObject.Instantiate(template, CellPanel.Transform);
        cell.SetActive(true);
        cell.Transform.LocalScale = Vector3.One;
        cell.Transform.LocalPosition = Vector3.Zero;
        var widget = cell.GetComponent<UIWidget>();
        if (widget != null) widget.Width = CellWidth;
        cell.GetComponent<BossStageCellObject>()?.StageSetting(stage);
        CellObjectList.Add(cell);
    }

    private static float HeightOf(SceneObject o) => o.GetComponent<UIWidget>()?.Height ?? 0;

    /// <summary>Stacks the cells downwards from the first, 7 units apart.</summary>
    public void CellRePosition()
    {
        for (int i = 1; i < CellObjectList.Count; i++)
        {
            var prev = CellObjectList[i - 1];
            float y = prev.Transform.LocalPosition.Y - HeightOf(prev) * 0.5f - HeightOf(CellObjectList[i]) * 0.5f - CellGap;
            CellObjectList[i].Transform.LocalPosition = new Vector3(0, y, 0);
        }
    }

    /// <summary>Throws the cells away and builds them anew from the current stage records.</summary>
    public void Setting()
    {
        foreach (var o in CellObjectList) SceneObject.Destroy(o);
        CellObjectList.Clear();
        ScrollViewInitailize();
    }

    public void ClickClose()
    {
        if (DM.eGameMode == Cinder.Game.State.DefineEnum.GameMode.Boss) DM.StartGameMode(DefineEnum.GameMode.Single);
        ClosePopup();
    }

    /// <summary>The back key's close hook; the popup base closes the popup after it.</summary>
    public void DeleteMethod()
    {
        if (DM.eGameMode == Cinder.Game.State.DefineEnum.GameMode.Boss) DM.StartGameMode(DefineEnum.GameMode.Single);
    }
}

/// <summary>One row of the boss-stage list: the stage's boss, score, stars, cost, doubled reward and enter button.</summary>
public sealed class BossStageCellObject : CellBase
{
    public static readonly string[] StarSprites = ["ui_boss_26", "ui_boss_27", "ui_boss_28"];

    public int mStageIndex;
    public long mScore;
    public int mStep;
    public int mTicketCount;
    public UILabel? CellTitle, ScoreTitle, PrevTitle, TicketCountLabel, JoinLabel, LockLabel;
    public SceneObject? OpenParent, LockParent, QuestionMark;
    public UIWidget? BasicRect;
    public UISprite? MonsterSprite;
    public UISprite?[] StarObjects = new UISprite?[3];
    public SceneObject? GoldSpriteObject;
    public SceneObject?[] MaterialObjects = new SceneObject?[4];
    public SceneObject?[] RuneObjects = new SceneObject?[5];
    public string numberFormat = "{0:#,##0}";

    // Set once the enter button has spent tickets; the list is closing then, so a second tap must not spend again.
    private bool _entering;

    private static DataManager DM => DataManager.instance;

    protected override void OnStart()
    {
        UIBuild.Font(CellTitle, ScoreTitle, PrevTitle, JoinLabel, TicketCountLabel, LockLabel);
        if (JoinLabel != null) JoinLabel.Text = UIBuild.Text(TextKeys.BossStageCell_EnterText);
        if (ScoreTitle != null) ScoreTitle.Text = UIBuild.Text(TextKeys.BossStageCell_BestScoreText);
    }

    public void ResetEntering() => _entering = false;

    public void StageSetting(int Stage)
    {
        mStageIndex = Stage;
        int i = Stage - 1;
        DM.vWorldBossStageData.TryGetValue(i, out var record);
        mScore = record?.nAccScore ?? 0;
        mStep = record?.nStarValue ?? 0;
        bool hasInfo = (uint)i < (uint)DM.vWorldBossMonsterInfo.Count;
        if (!hasInfo) Log.Error($"TarquellGames Boss stage {Stage} has no row in the boss table; its cell shows no cost or reward");
        var info = hasInfo ? DM.vWorldBossMonsterInfo[i] : default;
        mTicketCount = info.nNeedTicketValue;

        if (CellTitle != null) CellTitle.Text = string.Format(CultureInfo.InvariantCulture, UIBuild.Text(TextKeys.BossStageCell_TitleText), Stage);
        if (PrevTitle != null) PrevTitle.Text = string.Format(CultureInfo.InvariantCulture, numberFormat, mScore);
        if (TicketCountLabel != null) TicketCountLabel.Text = (-mTicketCount).ToString(CultureInfo.InvariantCulture);
        if (MonsterSprite != null) MonsterSprite.SpriteName = MonsterSpriteName(Stage);

        switch (mStep)
        {
            case 0: SetStars(3, StarSprites[0]); break;
            case 1: SetStars(1, StarSprites[1]); break;
            case 2: SetStars(2, StarSprites[1]); break;
            case 3: SetStars(3, StarSprites[2]); break;
        }
        EquipSpriteSetting();

        OpenParent?.SetActive(true);
        LockParent?.SetActive(false);
        if (MonsterSprite != null) MonsterSprite.Color = Color.White;
        QuestionMark?.SetActive(false);

        DM.vWorldBossStageRewardData.TryGetValue(i, out int k);
        var type = hasInfo ? info.RewardType : (DefineEnum.BossRewardType)(-1);
        ShowDoubled(GoldSpriteObject, MaterialObjects, RuneObjects, type, k);
    }

    /// <summary>"bossSprite1" to "bossSprite10" by the stage's last digit (a 0 is the tenth).</summary>
    public static string MonsterSpriteName(int stage)
    {
        int d = stage % 10;
        return "bossSprite" + (d == 0 ? 10 : d).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the one mark of the reward that the next clear doubles (counter k of the stage).</summary>
    public static void ShowDoubled(SceneObject? gold, SceneObject?[] materials, SceneObject?[] runes, DefineEnum.BossRewardType type, int k)
    {
        gold?.SetActive(type == Cinder.Game.State.DefineEnum.BossRewardType.Gold);
        for (int j = 0; j < runes.Length; j++) runes[j]?.SetActive(type == Cinder.Game.State.DefineEnum.BossRewardType.Rune && j == Mod(k, 5));
        for (int j = 0; j < materials.Length; j++) materials[j]?.SetActive(type == Cinder.Game.State.DefineEnum.BossRewardType.Material && j == Mod(k, 4));
    }

    private static int Mod(int k, int n) => ((k % n) + n) % n;

    private void SetStars(int count, string sprite)
    {
        for (int j = 0; j < count && j < StarObjects.Length; j++)
            if (StarObjects[j] is { } s) s.SpriteName = sprite;
    }

    /// <summary>Fits the boss picture into its frame: scaled by the frame's height (wide pictures) or width, the height capped at the frame's.</summary>
    public void EquipSpriteSetting()
    {
        if (MonsterSprite == null || BasicRect == null) return;
        MonsterSprite.MakePixelPerfect();
        int w = MonsterSprite.Width, h = MonsterSprite.Height;
        if (w <= 0 || h <= 0) return;
        float f = w > h ? (float)BasicRect.Height / h - 0.05f : (float)BasicRect.Width / w - 0.05f;
        MonsterSprite.Width = (int)(w * f);
        MonsterSprite.Height = (int)(h * f);
        if (MonsterSprite.Height >= BasicRect.Height && MonsterSprite.Height > 0)
        {
            float g = (float)BasicRect.Height / MonsterSprite.Height;
            MonsterSprite.Width = (int)(MonsterSprite.Width * g);
            MonsterSprite.Height = (int)(MonsterSprite.Height * g);
        }
    }

    public void ClickEnterBossStage()
    {
        if (_entering) return;
        if (DM.BossTicket < mTicketCount)
        {
            PopupManager.instance.CreateToast(UIBuild.Text(TextKeys.BossLessTicketText), false);
            return;
        }
        if (!DM.UseTicket(mTicketCount)) return;
        _entering = true;
        DM.BossStageIndex = mStageIndex;
        DM.GoBossWave(0);
        PopupManager.instance.CloseAllPopup();
    }
}
