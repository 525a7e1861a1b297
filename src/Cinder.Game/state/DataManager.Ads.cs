using System.Collections;
using Cinder.Engine;
using Cinder.Engine.Scene;

namespace Cinder.Game.State;

// The ad abuse guard, the free magic stones' claims and the comeback gold's amount.
public sealed partial class DataManager
{
    /// <summary>
    /// The ad abuse guard: a rewarded-ad result may grant only when at least
    /// <see cref="AdAbuseGuardSeconds"/> of real time passed since <see cref="mAdPlayTime"/>.
    /// A refusal logs "TarquellGames Ad Abusing".
    /// </summary>
    public bool AdGuardPasses()
    {
        if (Time.RealtimeSinceStartup - mAdPlayTime >= AdAbuseGuardSeconds) return true;
        Log.Warn("TarquellGames Ad Abusing");
        return false;
    }

    /// <summary>Shows the text of a key in a text popup laid over the others.</summary>
    public void ShowTextNotice(string textKey) => NoticeRequested?.Invoke(textKey);

    // ----- free magic stones -----

    /// <summary>Network time has been read: before it, no free stone is claimed (the device clock is not trusted).</summary>
    public static bool FreeStoneClockReady => NetworkTimeLoaded();

    /// <summary>The time left until <paramref name="wait"/>, to the whole millisecond; ready at zero or below.</summary>
    public static TimeSpan FreeStoneRemain(DateTime wait, DateTime now) =>
        TimeSpan.FromMilliseconds(Math.Round((wait - now).TotalSeconds * 1000.0));

    public static bool FreeStoneReady(TimeSpan remain) => remain.TotalSeconds <= 0;

    public int FreeStoneCount(DefineEnum.FreeFactoryType type) => type switch
    {
        DefineEnum.FreeFactoryType.MagicStone => sFreeMagicStoneFactoryTodayCount.Value,
        DefineEnum.FreeFactoryType.MagicStone_AD => sFreeMagicVideoADTodayCount.Value,
        _ => 0,
    };

    public DateTime FreeStoneWait(DefineEnum.FreeFactoryType type) => type == Cinder.Game.State.DefineEnum.FreeFactoryType.MagicStone_AD
        ? FreeMagicVideoADWaitDate : FreeMagicStoneFactoryWaitDate;

    /// <summary>A claim of the source is possible now: network time is known, a claim is left today and the wait has run out.</summary>
    public bool FreeStoneClaimable(DefineEnum.FreeFactoryType type) =>
        FreeStoneClockReady && FreeStoneCount(type) > 0 && FreeStoneReady(FreeStoneRemain(FreeStoneWait(type), NetworkTimeNow()));

    /// <summary>The factory claim: 5 stones as bought ones, the next claim a minute on, saved at once. False when not claimable.</summary>
    public bool ClaimFactoryStones()
    {
        if (!FreeStoneClaimable(DefineEnum.FreeFactoryType.MagicStone)) return false;
        sFreeMagicStoneFactoryTodayCount.Value--;
        AddMagicStone(CommonHeader.FreeMagicRewardValue, true);
        FreeMagicStoneFactoryWaitDate = NetworkTimeNow().AddSeconds(CommonHeader.FreeMagicStoneFactoryRemainTime);
        Commit("factory stones");
        return true;
    }

    /// <summary>The video claim after a watched ad: 20 stones as bought ones, the next claim two minutes on, saved at once.</summary>
    public bool ClaimVideoStones()
    {
        if (!FreeStoneClockReady || sFreeMagicVideoADTodayCount.Value <= 0) return false;
        sFreeMagicVideoADTodayCount.Value--;
        AddMagicStone(CommonHeader.FreeMagicStoneVideoADRewardValue, true);
        FreeMagicVideoADWaitDate = NetworkTimeNow().AddSeconds(CommonHeader.FreeMagicStoneVideoADRemainTime);
        Commit("ad reward");
        return true;
    }

    // ----- comeback gold -----

    /// <summary>
    /// The comeback gold for <paramref name="minutes"/> away at a last played wave: 300 a minute
    /// times the wave factor (wave x 0.01 + 1), plus 20000, capped at the amount for 600 minutes;
    /// all in single precision, truncated. A gap below zero (a clock set back) counts as none.
    /// </summary>
    public static long ComebackGold(double minutes, int lastWave)
    {
        float m = (float)Math.Max(0.0, minutes);
        float f = lastWave * 0.01f + 1f;
        long money = (long)(m * 300f * f + 20000f);
        long cap = (long)(f * 180000f + 20000f);
        return Math.Min(money, cap);
    }

    // ----- rewards paid in coins -----

    /// <summary>Every HUD coin flight has paid its gold.</summary>
    public bool HudCoinsLanded
    {
        get
        {
            if (_hudFlights.Count > 0) return false;
            return !Objects.HudCoinInFlight;
        }
    }

    /// <summary>Writes the record once the reward's coins have paid (at most a few seconds of real time on).</summary>
    public void SaveWhenCoinsLand() => StartRoutine(SaveWhenCoinsLandCo());

    private IEnumerator SaveWhenCoinsLandCo()
    {
        yield return null;
        float start = Time.RealtimeSinceStartup;
        while (!HudCoinsLanded && Time.RealtimeSinceStartup - start < 8f) yield return null;
        if (!HudCoinsLanded) SettleHudCoinFlights();
        Commit("treasure");
    }

    /// <summary>Adds gambled runes to a kind's stock, directly (no mission, achievement or save of its own).</summary>
    public void AddGambleRunes(DefineEnum.RuneType kind, int count) => GetRuneInfo(kind).nRuneValue += count;
}
