using System.Text;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.Services;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The flying treasure's reward: the wave's top gold plainly, ten times that after a rewarded ad,
/// or fifty times that for magic stones, with a preview of the two hero-stat upgrades the stone
/// amount would buy. Every grant pays in coin bursts, resumes the battle and closes the popup; a
/// refused or unwatched ad leaves it open with the battle still paused. Whatever closes it (the
/// back key included), the battle resumes.
/// </summary>
public sealed class TreasurePopup : DialogPopup
{
    public sealed class UpgrageObject
    {
        public long Count;
        public bool use;
    }

    /// <summary>The preview candidates: the stat and the key of its name.</summary>
    public static readonly (DefineEnum.HeroStatType Stat, string NameKey)[] Candidates =
    [
        (DefineEnum.HeroStatType.Att, "Common_CharacterStat_Att"),
        (DefineEnum.HeroStatType.SwordAtt, "Common_CharacterStat_FairyAttack"),
        (DefineEnum.HeroStatType.Hp, "Common_CharacterStat_Hp"),
        (DefineEnum.HeroStatType.Def, "Common_CharacterStat_Def"),
        (DefineEnum.HeroStatType.CtPower, "Common_CharacterStat_Critical"),
        (DefineEnum.HeroStatType.Heal, "Common_CharacterStat_FairyHeal"),
    ];

    public UILabel? TitleLabel, GoldLabel, GoldGoldLabel, AdAfterLabel, AdAfterGoldLabel, MagicStoneUseLabel, MagicStoneGoldLabel, UpgradeLabel;
    public UILabel? MagicStoneButtonLabel, GetButtonLabel, ADButtonLabel, GetButton2Label, AdButton2Label, AdAfterMagicLabel, MagicLabel;
    public SceneObject? MagicStoneButton, GetButton, ADButton, GetButton2, ADButton2;

    public StringBuilder StringB = new();
    public List<UpgrageObject> UpgradeObjectList = new();
    private CommonHeader CM => CommonHeader.GetInstance();

    /// <summary>True while this popup holds the battle paused; any close resumes it.</summary>
    private bool _holdsPause;
    private bool _granted;

    private int N => Dm.m_nWaveInMaxGoldCount;

    public override void InitializePopup() => BindDialogParts(DefineEnum.PopupAnimationType.Scale2);

    public override void EnablePopup() => Prepare();

    /// <summary>The preparation of every opening: amounts, the button set and the preview.</summary>
    public void Prepare()
    {
        StringB = new StringBuilder();
        UpgradeObjectList = new List<UpgrageObject>();
        Dm.GameLoseTreasureBoxFlag = false;
        _holdsPause = true;
        _granted = false;
        Set(TitleLabel, T("TreasurePopup_GoldTitle"));
        bool stones = Dm.m_nMagicStone >= CM.TreasureMagicStoneOpenCost;
        MagicStoneButton?.SetActive(stones);
        GetButton?.SetActive(stones);
        ADButton?.SetActive(stones);
        GetButton2?.SetActive(!stones);
        ADButton2?.SetActive(!stones);
        Set(GetButton2Label, T("TreasurePopup_ButtonText1"));
        Set(AdButton2Label, T("TreasurePopup_ButtonText2"));
        Set(MagicStoneButtonLabel, T("TreasurePopup_ButtonText3"));
        Set(GetButtonLabel, T("TreasurePopup_ButtonText1"));
        Set(ADButtonLabel, T("TreasurePopup_ButtonText2"));
        int n = N;
        string digits = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Set(GoldLabel, T("TreasurePopup_GetPossibleGold"));
        Set(GoldGoldLabel, digits);
        Set(AdAfterLabel, T("TreasurePopup_AdAfter"));
        Set(AdAfterGoldLabel, digits + "[FC4E1C]*10[-]");
        Set(MagicStoneUseLabel, T("TreasurePopup_MagicStoneAfter"));
        Set(MagicStoneGoldLabel, digits + "[FC4E1C]*50[-]");
        long budget = (long)(CM.TreasureMagicAccGold * n);
        foreach (var (stat, _) in Candidates) UpObjectAdd(Dm.GetHowManyStatUpgradeToGold(stat, budget));
        Set(UpgradeLabel, "");
        setUpgrade(true);
        setUpgrade(false);
        LanguageFont(TitleLabel, GoldLabel, GoldGoldLabel, AdAfterLabel, AdAfterGoldLabel, MagicStoneUseLabel, MagicStoneGoldLabel,
            UpgradeLabel, MagicStoneButtonLabel, GetButtonLabel, ADButtonLabel, GetButton2Label, AdButton2Label, AdAfterMagicLabel, MagicLabel);
    }

    private static void Set(UILabel? label, string text)
    {
        if (label != null) label.Text = text;
    }

    public void UpObjectAdd(long count) => UpgradeObjectList.Add(new UpgrageObject { Count = count });

    /// <summary>Appends the largest count not yet shown (ties keep the earlier stat) to the preview.</summary>
    public void setUpgrade(bool lineflag)
    {
        int pick = UpgradeObjectList.FindIndex(o => !o.use);
        if (pick < 0) return;
        for (int i = 0; i < UpgradeObjectList.Count; i++)
            if (!UpgradeObjectList[i].use && UpgradeObjectList[i].Count > UpgradeObjectList[pick].Count) pick = i;
        var o = UpgradeObjectList[pick];
        o.use = true;
        StringB.Append("[000000]").Append(T(Candidates[pick].NameKey)).Append(' ').Append(T("Common_Upgrade"))
            .Append(" [-][FC4E1C]").Append(o.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Append(T("TreasurePopup_UpgradePossible1")).Append("[-][000000]").Append(T("TreasurePopup_UpgradePossible2"));
        if (lineflag)
        {
            StringB.Append("\nor\n").Append("[-]");
            return;
        }
        StringB.Append("[-]");
        Set(UpgradeLabel, StringB.ToString());
    }

    // ----- the grants -----

    /// <summary>The plain grant: two bursts of half the amount.</summary>
    public void GetButtonClick()
    {
        if (_granted) return;
        int half = N / 2;
        Pay(half, half);
    }

    /// <summary>The magic-stone grant: the stones are taken, then four bursts of a quarter of fifty times the amount.</summary>
    public void MagicStoneClick()
    {
        if (_granted) return;
        int cost = CM.TreasureMagicStoneOpenCost;
        if (Dm.m_nMagicStone < cost)
        {
            // Spent meanwhile: no gold without the stones.
            TextNotice("Popup_StorePurchasingUnavailableText");
            return;
        }
        Dm.UseMagicStone(cost);
        int quarter = (int)(CM.TreasureMagicAccGold * N * 0.25f);
        Pay(quarter, quarter, quarter, quarter);
    }

    /// <summary>The ad option.</summary>
    public void AdButtonClick()
    {
        if (_granted) return;
        ClickSound();
        TQAds.instance.ShowGuardedRewardAD(OnGuardedResult);
    }

    private void OnGuardedResult(TQAds.GuardedResult result)
    {
        if (result == TQAds.GuardedResult.Refused || _granted || !IsActiveAndEnabled) return;
        OnAdsShowResultCallBack(result == TQAds.GuardedResult.Rewarded ? TQAds.TQRewardAdResultType.Finished : TQAds.TQRewardAdResultType.Failed);
    }

    /// <summary>The ad's result after the guard: a watched ad pays ten times the amount; anything else pays nothing.</summary>
    public void OnAdsShowResultCallBack(TQAds.TQRewardAdResultType result)
    {
        if (result != TQAds.TQRewardAdResultType.Finished)
        {
            TextNotice("ADImpossible");
            return;
        }
        Dm.UpAddAchievementCount(DefineEnum.AchievementConditionType.WatchAD);
        int quarter = (int)(CM.TreasureAccGold * N * 0.25f);
        Pay(quarter, quarter, quarter, quarter);
    }

    private void Pay(params int[] bursts)
    {
        _granted = true;
        foreach (int gold in bursts) Dm.CreateCoin(gold, SceneObject, DefineEnum.CoinGetType.Store);
        Dm.CoinFastGetAll(2);
        Resume();
        Dm.SaveWhenCoinsLand();
        ClosePopup();
    }

    private void Resume()
    {
        if (!_holdsPause) return;
        _holdsPause = false;
        Dm.GamePause(false);
    }

    /// <summary>However it closes (a grant or the back key), the battle it paused goes on.</summary>
    public override void DisablePopup() => Resume();
}
