using Cinder.Engine;
using Cinder.Engine.Storage;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.State;

// The play-time reward ladder, the review prompt at frontier waves 10, 20 and 30, and the fairy
// tips: one idle timer per kind of player action and the choice of a hint text.
public sealed partial class DataManager
{
    /// <summary>The review dialog while it is open.</summary>
    private IReviewPopup? reviewPopup;

    /// <summary>The game's own store page (the package id is a setting).</summary>
    public static string MarketPageUrl => StorePages.GamePage;

    // ----- play rewards -----

    /// <summary>Points the ladder at its first unclaimed rung, or marks the ladder finished.</summary>
    public void PlayRewardInitialize()
    {
        PlayRewardAllCompleteFlag = true;
        for (int i = 0; i < m_vPlayRewardData.Count; i++)
        {
            if (m_vPlayRewardData[i].bRewardCompleteFlag) continue;
            NowPlayRewardIndex = i;
            PlayRewardAllCompleteFlag = false;
            return;
        }
    }

    /// <summary>The rung <paramref name="offset"/> above the current one; an empty record past the ladder.</summary>
    public PlayRewardData NowPlayRewardData(int offset)
    {
        int i = NowPlayRewardIndex + offset;
        return i >= 0 && i < m_vPlayRewardData.Count ? m_vPlayRewardData[i] : new PlayRewardData();
    }

    /// <summary>Whether the rung <paramref name="offset"/> above the current one exists.</summary>
    public bool NextPlayRewardBeFlag(int offset)
    {
        int i = NowPlayRewardIndex + offset;
        return i >= 0 && i < m_vPlayRewardData.Count;
    }

    private bool PlayRewardClaimable()
    {
        if (!PlayRewardAllCompleteFlag && NextPlayRewardBeFlag(0) && !m_vPlayRewardData[NowPlayRewardIndex].bRewardCompleteFlag) return true;
        Log.Warn("Play reward claimed with none to take; ignored");
        return false;
    }

    /// <summary>Grants the current rung and moves the ladder on.</summary>
    public void GetPlayReward()
    {
        if (!PlayRewardClaimable()) return;
        var row = m_vPlayRewardData[NowPlayRewardIndex];
        int n = row.nRewardCount;
        switch (row.eRewardType)
        {
            case DefineEnum.PlayRewardType.Gold: StoreAndAchievAddGold(n); break;
            case DefineEnum.PlayRewardType.MagicStone: AddMagicStone(n, false); break;
            case DefineEnum.PlayRewardType.EquipWeaponMaterial: AddMaterialCount(0, n); break;
            case DefineEnum.PlayRewardType.EquipArmorMaterial: AddMaterialCount(1, n); break;
            case DefineEnum.PlayRewardType.EquipShieldMaterial: AddMaterialCount(2, n); break;
            case DefineEnum.PlayRewardType.EquipHelmet: AddMaterialCount(3, n); break;
            case DefineEnum.PlayRewardType.BuffAutoSword: UseBuffItem(DefineEnum.StoreBuffType.AutoSword, n, false); break;
            case DefineEnum.PlayRewardType.BuffAutoHeal: UseBuffItem(DefineEnum.StoreBuffType.AutoHeal, n, false); break;
            case DefineEnum.PlayRewardType.BuffGameSpeed: UseBuffItem(DefineEnum.StoreBuffType.GameSpeed, n, false); break;
            case DefineEnum.PlayRewardType.BuffGameGold: UseBuffItem(DefineEnum.StoreBuffType.Gold, n, false); break;
            // No automatic-skill buff exists: the rung is taken without a grant.
            default: break;
        }
        NextPlayReward();
    }

    /// <summary>Moves the ladder on without a grant: the popup has flown the rung's gold as coins.</summary>
    public void GetPlayRewardGold()
    {
        if (!PlayRewardClaimable()) return;
        NextPlayReward();
    }

    private void AddMaterialCount(int index, int count)
    {
        if (index < m_vHeroItemData.Count) m_vHeroItemData[index].nItemCount += count;
    }

    private void NextPlayReward()
    {
        m_vPlayRewardData[NowPlayRewardIndex].bRewardCompleteFlag = true;
        NowPlayRewardIndex += 1;
        PlayRewardTime = 0;
        Commit("play-time reward");
        PlayRewardInitialize();
        GM?.PlayRewardNextProcess();
    }

    // ----- review prompt -----

    /// <summary>Opens the first review question.</summary>
    public void startReview()
    {
        reviewPopup = Popups?.OpenReviewPopup();
        if (reviewPopup == null) return;
        reviewPopup.Setting("", GetText("FirstReviewCommonText"), false, FirstReviewYes, FirstReviewNo);
        reviewPopup.ButtonTextSetting("FirstReviewYesButtonText", "FirstReviewNoButtonText");
    }

    /// <summary>Likes the game: asks for a store review.</summary>
    public void FirstReviewYes()
    {
        if (reviewPopup == null) return;
        reviewPopup.Setting("", FormatText("SecondReviewCommonText"), false, SecondReviewYes, SecondReviewNo);
        reviewPopup.ButtonTextSetting("SecondReviewYesButtonText", "SecondReviewNoButtonText");
    }

    /// <summary>Does not like the game: a polite close with one button.</summary>
    public void FirstReviewNo()
    {
        if (reviewPopup == null) return;
        reviewPopup.Setting("", FormatText("ThirdReviewTitleText"), true, EndRewviewOkay, null);
        reviewPopup.ButtonTextSetting("Common_Okay", "");
    }

    private void CloseReview()
    {
        Popups?.CloseSelectPopup(DefineEnum.PopupType.ReviewPopup);
        reviewPopup = null;
    }

    /// <summary>Goes to the store page; the prompt is settled.</summary>
    public void SecondReviewYes()
    {
        CloseReview();
        StorePages.Open(MarketPageUrl);
        mReviewFlag = true;
        mReviewGoFlag = true;
    }

    /// <summary>Not now: the prompt comes back at the next of waves 10, 20 and 30.</summary>
    public void SecondReviewNo()
    {
        CloseReview();
        mReviewFlag = false;
    }

    /// <summary>Closes the polite close; the prompt is settled.</summary>
    public void EndRewviewOkay()
    {
        CloseReview();
        mReviewFlag = true;
    }

    // ----- fairy tips -----

    /// <summary>The player did this kind of action: its idle timer starts again.</summary>
    public void FairyTipTimeReset(DefineEnum.FairyTipType kind)
    {
        if ((uint)kind < (uint)FairyTipTime.Length) FairyTipTime[(int)kind] = 0f;
    }

    /// <summary>
    /// The next hint: the tip of the next kind in the order when the current kind's timer calls for
    /// it (idle long enough, or for the two death kinds, died recently), else a general tip.
    /// </summary>
    public string GetFairyTipText()
    {
        int kinds = FairyTipTime.Length;
        int i = (uint)m_nFairyTipOrderIndex < (uint)kinds ? m_nFairyTipOrderIndex : 0;
        float t = FairyTipTime[i];
        int j = (i + 1) % kinds;
        m_nFairyTipOrderIndex = j;
        bool death = i == (int)DefineEnum.FairyTipType.Die1 || i == (int)DefineEnum.FairyTipType.Die2;
        int row;
        if (death ? t < CH.FairyTipChildTime : t >= CH.FairyTipChildTime)
        {
            if (death) FairyTipTime[j] = 0f;
            row = j;
        }
        else
        {
            row = kinds + Rng.Range(0, kinds);
        }
        return row < vFairyTipInfo.Count ? GetText(vFairyTipInfo[row].strTextCode) : "";
    }
}
