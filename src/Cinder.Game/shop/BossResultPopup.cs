using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Shop;

/// <summary>The boss result as the battle that opened it asks for its evaluation.</summary>
public interface IBossResult
{
    /// <summary>Evaluates the fight that just ended and pays its rewards (once).</summary>
    void Setting();
}

/// <summary>
/// The world-boss result: rolls the stage's rewards, pays three magic stones for a first clear,
/// doubles the reward of the stage's turn when the boss was beaten and halves everything when it
/// was not, adds the fight's score to the stage's total and raises its stars. The rewards are paid
/// and saved as soon as the result is evaluated, together with the score, stars and counter, so a
/// game closed while the popup shows loses nothing; OK (or the back key) reopens the stage list.
/// </summary>
public sealed class BossResultPopup : PopupBase, IBossResult
{
    public const int FirstClearMagicStone = 3;

    public int WMaterial, AMaterial, SMaterial, HMaterial;
    public int SRune, CRune, ERune, ARune, HRune;
    public int Gold, MagicStone;
    public UILabel? PopupTitleLabel, PrevScoreTitleLabel, NowScoreTitleLabel, PrevScoreLabel, NowScoreLabel;
    public UILabel?[] RewardLabels = new UILabel?[11];
    public SceneObject? GoldSpriteObject;
    public SceneObject?[] MaterialObjects = new SceneObject?[4];
    public SceneObject?[] RuneObjects = new SceneObject?[5];
    public SceneObject? StarBackground;
    public UILabel? ButtonLabel, NewRecordLabel;
    public SceneObject? NewRecordSprite;
    public string GoldFormat = "{0:#,##0}";

    /// <summary>Results evaluated and paid since start-up (one per boss fight).</summary>
    public int ResultsPaid { get; private set; }

    // One evaluation per opening: a second call would step the counter and pay again.
    private bool _evaluated;

    private static DataManager DM => DataManager.instance;

    public override void InitializePopup()
    {
        BindWindowParts(DefineEnum.PopupAnimationType.Scale2);
        DeleteDelegate = DeleteMethod;
        UIBuild.Font(PopupTitleLabel, PrevScoreTitleLabel, NowScoreTitleLabel, PrevScoreLabel, NowScoreLabel, ButtonLabel, NewRecordLabel);
        UIBuild.Font(RewardLabels);
        StarBackground?.SetActive(false);
        if (ButtonLabel != null) ButtonLabel.Text = UIBuild.Text(TextKeys.Common_Okay);
        if (PrevScoreTitleLabel != null) PrevScoreTitleLabel.Text = UIBuild.Text(TextKeys.BossResultPopup_PrevScoreTitleText);
        if (NowScoreTitleLabel != null) NowScoreTitleLabel.Text = UIBuild.Text(TextKeys.BossResultPopup_NowScoreTitleText);
        if (NewRecordLabel != null) NewRecordLabel.Text = UIBuild.Text(TextKeys.BossResultPopup_NewRecordText);
    }


    public override void EnablePopup() => _evaluated = false;

    /// <summary>An opener that forgot the evaluation still gets it, on the popup's first frame.</summary>
    public override void UpdatePopup()
    {
        if (!_evaluated) Setting();
    }

    private string Number(long v) => string.Format(CultureInfo.InvariantCulture, GoldFormat, v);

    /// <summary>Evaluates the fight that just ended and pays its rewards.</summary>
    public void Setting()
    {
        if (_evaluated)
        {
            Log.Warn("TarquellGames The boss result was already evaluated for this opening; nothing is paid again");
            return;
        }
        _evaluated = true;
        if (PopupTitleLabel != null)
            PopupTitleLabel.Text = UIBuild.Text(DM.BossClearFlag ? TextKeys.BossResultPopup_ClearText : TextKeys.BossResultPopup_FailedText);
        WMaterial = AMaterial = SMaterial = HMaterial = 0;
        SRune = CRune = ERune = ARune = HRune = 0;
        Gold = MagicStone = 0;

        int i = DM.BossStageIndex - 1;
        bool known = (uint)i < (uint)DM.vWorldBossMonsterInfo.Count && DM.vWorldBossStageData.ContainsKey(i);
        if (!known) Log.Error($"TarquellGames Boss stage {DM.BossStageIndex} has no record; the result grants nothing");
        if (DM.mBossGiveUp || !known)
        {
            if (PrevScoreLabel != null) PrevScoreLabel.Text = "0";
            if (NowScoreLabel != null) NowScoreLabel.Text = "0";
            foreach (var l in RewardLabels) if (l != null) l.Text = "0";
            ShowMarks(default, -1, none: true);
            StarBackground?.SetActive(false);
            return;
        }

        var info = DM.vWorldBossMonsterInfo[i];
        var stage = DM.vWorldBossStageData[i];
        WMaterial = Roll(info.WeaponMaterial);
        AMaterial = Roll(info.ArmorMaterial);
        SMaterial = Roll(info.ShieldMaterial);
        HMaterial = Roll(info.HelmetMaterial);
        SRune = Roll(info.SRune);
        CRune = Roll(info.CRune);
        ERune = Roll(info.ERune);
        ARune = Roll(info.ARune);
        HRune = Roll(info.HRune);
        Gold = Roll(info.Gold);

        if (!stage.bStageClearFlag && DM.BossClearFlag)
        {
            MagicStone = FirstClearMagicStone;
            stage.bStageClearFlag = true;
            DM.BossMaxTicketRefesh();
            DM.TicketLimitColorRefresh();
        }
        else if (Rng.Range(0, 100) < info.MagicStone.Min) MagicStone = 1;

        DM.vWorldBossStageRewardData.TryGetValue(i, out int k);
        if (DM.BossClearFlag)
        {
            ShowMarks(info.RewardType, k, none: false);
            RewardTwiceSetting(info.RewardType, k);
        }
        else
        {
            WMaterial /= 2; AMaterial /= 2; SMaterial /= 2; HMaterial /= 2;
            SRune /= 2; CRune /= 2; ERune /= 2; ARune /= 2; HRune /= 2;
            Gold /= 2;
            ShowMarks(default, -1, none: true);
        }
        DM.vWorldBossStageRewardData[i] = k + 1;

        if (PrevScoreLabel != null) PrevScoreLabel.Text = Number(stage.nAccScore);
        if (NowScoreLabel != null) NowScoreLabel.Text = Number(DM.BossStageScore);
        int[] amounts = Amounts();
        for (int j = 0; j < RewardLabels.Length && j < amounts.Length; j++)
            if (RewardLabels[j] is { } l) l.Text = Number(amounts[j]);
        StarBackground?.SetActive(MagicStone > 0);
        stage.nAccScore += DM.BossStageScore;
        StarSetting(stage);
        Grant();
    }

    /// <summary>The eleven amounts in label order: four materials, five runes, gold, magic stones.</summary>
    public int[] Amounts() => [WMaterial, AMaterial, SMaterial, HMaterial, SRune, CRune, ERune, ARune, HRune, Gold, MagicStone];

    // Rewards never come out negative, whatever a table row says.
    private static int Roll(M2 range) => Math.Max(0, Rng.Range(range.Min, range.Max + 1));

    private void ShowMarks(DefineEnum.BossRewardType type, int k, bool none)
    {
        if (none)
        {
            GoldSpriteObject?.SetActive(false);
            foreach (var o in MaterialObjects) o?.SetActive(false);
            foreach (var o in RuneObjects) o?.SetActive(false);
            return;
        }
        BossStageCellObject.ShowDoubled(GoldSpriteObject, MaterialObjects, RuneObjects, type, k);
    }

    /// <summary>Doubles the one amount the stage's turn names: a rune by Order mod 5, a material by Order mod 4, or the gold.</summary>
    public void RewardTwiceSetting(DefineEnum.BossRewardType eType, int Order)
    {
        switch (eType)
        {
            case DefineEnum.BossRewardType.Rune:
                switch (((Order % 5) + 5) % 5)
                {
                    case 0: SRune *= 2; break;
                    case 1: CRune *= 2; break;
                    case 2: ERune *= 2; break;
                    case 3: ARune *= 2; break;
                    case 4: HRune *= 2; break;
                }
                break;
            case DefineEnum.BossRewardType.Material:
                switch (((Order % 4) + 4) % 4)
                {
                    case 0: WMaterial *= 2; break;
                    case 1: AMaterial *= 2; break;
                    case 2: SMaterial *= 2; break;
                    case 3: HMaterial *= 2; break;
                }
                break;
            case DefineEnum.BossRewardType.Gold:
                Gold *= 2;
                break;
        }
    }

    /// <summary>Three stars for a clear; otherwise one or two by the share of the boss's HP taken. Stars never go down.</summary>
    private void StarSetting(WorldBossStageData stage)
    {
        if (DM.BossClearFlag)
        {
            stage.nStarValue = 3;
            return;
        }
        long hpMax = DM.MonsterManager.Count > 0 && DM.MonsterManager[0] is { } boss ? boss.Stat.HPMax : DM.BossStageMaxHp;
        if (hpMax <= 0) hpMax = DM.BossStageMaxHp;
        float ratio = hpMax > 0 ? (float)(DM.BossStageMaxHp - DM.BossStageNowHp) / hpMax : 0f;
        var p = CommonHeader.BossStarPercent;
        if (ratio >= p[1] && stage.nStarValue <= 2) stage.nStarValue = 2;
        else if (ratio >= p[0] && stage.nStarValue <= 1) stage.nStarValue = 1;
    }

    private void Grant()
    {
        int[] materials = [WMaterial, AMaterial, SMaterial, HMaterial];
        for (int slot = 0; slot < 4; slot++)
            if (materials[slot] != 0) DM.AddDropItem(slot, materials[slot]);
        int sum = WMaterial + AMaterial + SMaterial + HMaterial;
        if (sum != 0) DM.AddSpecialMissionValue(DefineEnum.SpecialMissionType.EquipMaterial, sum);
        int[] runes = [SRune, CRune, ERune, ARune, HRune];
        for (int r = 0; r < 5; r++)
            if (runes[r] != 0) DM.AddRune((DefineEnum.RuneType)r, runes[r]);
        if (Gold != 0) DM.StoreAndAchievAddGold(Gold);
        if (MagicStone != 0) DM.AddMagicStone(MagicStone, false);
        ResultsPaid++;
        DM.Commit("boss result");
    }

    public void ClickOkButton()
    {
        DeleteMethod();
        ClosePopup();
    }

    /// <summary>The close action (also the back key's): the stage list opens with its cells rebuilt.</summary>
    public void DeleteMethod()
    {
        PopupManager.instance.CreatePopup<BossStagePopup>(DefineEnum.PopupType.BossStagePopup)?.Setting();
    }
}

/// <summary>
/// A small in-battle notice of two lines (the boss grows stronger, the rewards go up) that fades
/// in, rises 40 units a second, holds a second and fades out over 0.3 s, then removes itself. Its
/// clock adds the fixed step once per drawn frame and keeps running while the game is paused.
/// </summary>
public sealed class BossToastPopup : PopupBase
{
    public const float RiseSpeed = 40f;

    public UILabel? TextLabel1, TextLabel2;
    public float DeleteTime;

    /// <summary>Makes a fresh notice under the popup parent, layered like a toast; null without its template.</summary>
    public static BossToastPopup? Create()
    {
        var template = Resources.LoadTemplate(BossTemplates.BossToastPath);
        if (template == null)
        {
            Log.Error($"TarquellGames The boss notice template \"{BossTemplates.BossToastPath}\" is missing; no notice shown");
            return null;
        }
        var manager = PopupManager.instance;
        var obj = SceneObject.Instantiate(template, manager.PopupParent?.Transform);
        var toast = obj.GetComponent<BossToastPopup>();
        if (toast == null) { SceneObject.Destroy(obj); return null; }
        obj.Transform.LocalScale = Vector3.One;
        toast.DeleteTime = 0f;
        toast.PopupAnimationTypeSetting();
        if (manager.ToastPanelDepth > 6099)
        {
            manager.ToastPanelDepth = 6050;
            manager.ToastCreateTotalPanelDepthNumber = 65;
        }
        if (toast.m_Panel is { } panel)
        {
            panel.StartingRenderQueue = manager.ToastPanelDepth;
            panel.Depth = manager.ToastCreateTotalPanelDepthNumber;
            panel.SortingOrder = PopupManager.MissionToastSortingOrder;
        }
        manager.ToastPanelDepth += 2;
        manager.ToastCreateTotalPanelDepthNumber += 1;
        toast.m_bSettingComplete = true;
        return toast;
    }

    public override void InitializePopup()
    {
        BindDefaultParts();
        BackgroundSprite = BackgroundObject?.GetComponent<UISprite>();
        m_TweenAlpha = BackgroundObject?.GetComponent<UITweenAlpha>() ?? m_TweenAlpha;
        SetAppearAnimationType(DefineEnum.PopupAnimationType.BossToast);
        UIBuild.Font(TextLabel1, TextLabel2);
    }

    public override void StartPopup()
    {
        if (TextLabel1 != null) TextLabel1.Text = UIBuild.Text(TextKeys.BossIngame_LevelUpText);
        if (TextLabel2 != null) TextLabel2.Text = UIBuild.Text(TextKeys.BossIngame_RewardUpText);
    }

    public override void UpdatePopup()
    {
        float step = Time.FixedDeltaTime;
        DeleteTime += step;
        Transform.LocalPosition += new Vector3(0, step * RiseSpeed, 0);
        float alpha = BackgroundSprite?.Alpha ?? 1f;
        SetLabels(alpha);
        if (DeleteTime < 1f) return;
        float a = (DeleteTime - 1f) / 0.3f;
        if (BackgroundSprite != null) BackgroundSprite.Alpha = 1f - a;
        if (a >= 1f)
        {
            if (BackgroundSprite != null) BackgroundSprite.Alpha = 0f;
            SetLabels(0f);
            SceneObject.Destroy(SceneObject);
        }
    }

    private void SetLabels(float alpha)
    {
        if (TextLabel1 != null) TextLabel1.Alpha = alpha;
        if (TextLabel2 != null) TextLabel2.Alpha = alpha;
    }
}
