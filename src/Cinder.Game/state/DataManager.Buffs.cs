using System.Collections;
using System.Globalization;
using Cinder.Engine;
using Cinder.Engine.Scene;

namespace Cinder.Game.State;

// Store buffs (speed, gold, automatic attack, automatic heal): their time left, extensions by ad
// and by grant, countdown while a wave is played, timer labels and the Korean extension prompt;
// with them the switch back to normal waves, the pause of the battle and the per-kind ad dates.
public sealed partial class DataManager
{
    /// <summary>Real seconds after an ad's start before its result may grant anything.</summary>
    public const float AdAbuseGuardSeconds = 5f;

    /// <summary>Seconds between two ads of one kind.</summary>
    public const double AdWaitSeconds = 300;

    // The countdown of each buff; a restart replaces a countdown still running, so time is never counted twice.
    private readonly Routine?[] _buffCountdowns = new Routine?[(int)DefineEnum.StoreBuffType.Max];

    private void StartBuffCountdown(int i)
    {
        _buffCountdowns[i]?.Stop();
        _buffCountdowns[i] = StartRoutine(BuffItemActive(i));
    }

    // ----- extensions -----

    /// <summary>The seconds the next watched ad adds to a buff: the ad time, plus the extension step's share after the first.</summary>
    public int AdBuffSeconds(DefineEnum.StoreBuffType type)
    {
        int i = (int)type;
        if ((uint)i >= (uint)m_vStoreBuffAddData.Length) return CH.AdBuffTime;
        return CH.AdBuffTime + m_vStoreBuffAddData[i] * CH.AddBuffTime[i];
    }

    /// <summary>Extends the buff <see cref="m_eNowBuffType"/> after a watched ad.</summary>
    public void UseBuffItem()
    {
        var t = m_eNowBuffType;
        int i = (int)t;
        if ((uint)i >= (uint)m_vStoreBuffData.Length) return;
        m_vStoreBuffData[i].fTime += AdBuffSeconds(t);
        if (m_vStoreBuffAddData[i] <= 0) m_vStoreBuffAddData[i] += 1;
        StartOrRearmBuff(i);
        Commit("ad reward");
    }

    /// <summary>Extends a buff by <paramref name="time"/> seconds, plus the extension step when <paramref name="adFlag"/> is set.</summary>
    public void UseBuffItem(DefineEnum.StoreBuffType eType, int time, bool adFlag)
    {
        int i = (int)eType;
        if ((uint)i >= (uint)m_vStoreBuffData.Length) return;
        if (adFlag)
        {
            m_vStoreBuffData[i].fTime += time + m_vStoreBuffAddData[i] * CH.AddBuffTime[i];
            if (m_vStoreBuffAddData[i] <= 0) m_vStoreBuffAddData[i] += 1;
        }
        else
        {
            m_vStoreBuffData[i].fTime += time;
        }
        StartOrRearmBuff(i);
    }

    private void StartOrRearmBuff(int i)
    {
        var buff = m_vStoreBuffData[i];
        if (!buff.bUseFlag)
        {
            buff.bUseFlag = true;
            SwitchBuffEffect(i, true);
            StartBuffCountdown(i);
        }
        else
        {
            m_vStoreBuffActiveFlag[i] = false;
        }
    }

    private void SwitchBuffEffect(int i, bool on)
    {
        switch ((DefineEnum.StoreBuffType)i)
        {
            case DefineEnum.StoreBuffType.GameSpeed:
                if (BattleView is { } view) view.AccSpeedBuff(on);
                else GameSpeed = GameSpeedBackup = on ? 1.8f : 1.2f;
                break;
            case DefineEnum.StoreBuffType.AutoSword:
                GM?.AutoAttackBuff(on);
                break;
            case DefineEnum.StoreBuffType.AutoHeal:
                GM?.AutoHealBuff(on);
                break;
        }
    }

    /// <summary>For every buff in use, switches its effect on and starts its countdown (the game view's start).</summary>
    public void BuffItemActiveInitialize()
    {
        for (int i = 0; i < m_vStoreBuffData.Length; i++)
        {
            if (!m_vStoreBuffData[i].bUseFlag) continue;
            SwitchBuffEffect(i, true);
            StartBuffCountdown(i);
        }
    }

    /// <summary>The text of a buff timer: hours, minutes and seconds while an hour or more is left (at most 99 hours), else minutes and seconds.</summary>
    public string BuffTimeText(float seconds)
    {
        long whole = (long)Math.Max(0f, seconds);
        long hours = whole / 3600;
        int minutes = (int)(whole / 60 % 60), secs = (int)(whole % 60);
        return hours != 0
            ? string.Format(CultureInfo.InvariantCulture, CH.HourTimeFormat, (int)Math.Min(hours, 99), minutes, secs)
            : string.Format(CultureInfo.InvariantCulture, CH.TimeFormat, minutes, secs);
    }

    /// <summary>The countdown of one buff: it runs down only while a wave is played, and ends the buff at 0.</summary>
    public IEnumerator BuffItemActive(int index)
    {
        var buff = m_vStoreBuffData[index];
        while (true)
        {
            var view = BattleView;
            if (buff.fTime <= 0f)
            {
                view?.SetBuffAddPopup(index, false);
                m_vStoreBuffActiveFlag[index] = false;
                buff.bUseFlag = false;
                buff.fTime = 0f;
                var off = view?.BuffButtonTimeLabel(index);
                if (off != null) off.text = "OFF";
                m_vStoreBuffAddData[index] = 0;
                SwitchBuffEffect(index, false);
                yield break;
            }
            if (m_eGameState == Cinder.Game.State.DefineEnum.GameState.PLAY) buff.fTime -= Time.DeltaTime;

            var label = view?.BuffButtonTimeLabel(index);
            if (label == null) yield break;
            label.text = BuffTimeText(buff.fTime);

            if (m_eCountryCode == Cinder.Game.State.DefineEnum.TQCountryCode.KR) BuffPrompt(index, buff.fTime, view!);
            yield return null;
        }
    }

    private void BuffPrompt(int index, float left, IBattleView view)
    {
        if (left < 30f && !m_vStoreBuffActiveFlag[index] && m_bHideFlag)
        {
            m_vStoreBuffActiveFlag[index] = true;
            if (eGameMode == Cinder.Game.State.DefineEnum.GameMode.Single)
            {
                view.SetBuffAddPopup(index, true);
                view.SetBuffAddPopupDepth(index, BuffPopupDepth, BuffPopupDepth + 1);
                BuffPopupDepth += 2;
            }
            int minutes = AdBuffSeconds((DefineEnum.StoreBuffType)index) / 60;
            view.SetBuffAddPopupText(index, string.Format(CultureInfo.InvariantCulture, buffStringFormat, minutes));
        }
        if (left < 25f) view.SetBuffAddPopup(index, false);
    }

    // ----- ad results -----

    /// <summary>
    /// The buff ad's result: a result less than 5 s of real time after the ad started grants nothing
    /// (it is logged as abuse); a finished ad stamps the kind's date, counts the ad and extends the
    /// buff. Answers whether the buff was extended; the popup shows "ADImpossible" otherwise.
    /// </summary>
    public bool ApplyBuffAdResult(bool finished)
    {
        try
        {
            if (Time.RealtimeSinceStartup - mAdPlayTime < AdAbuseGuardSeconds)
            {
                Log.Warn("TarquellGames Ad Abusing");
                return false;
            }
            if (!finished) return false;
            setAdLimitTime((int)m_eNowBuffType);
            UpAddAchievementCount(DefineEnum.AchievementConditionType.WatchAD);
            UseBuffItem();
            return true;
        }
        finally
        {
            AdPlayFlag = false;
        }
    }

    /// <summary>Stamps the local now as the last showing of ad kind <paramref name="index"/> (0 to 4).</summary>
    public void setAdLimitTime(int index)
    {
        if (index < 0 || index >= AdLimitTimeDate.Length) return;
        var now = Time.Now;
        if (AdLimitTimeDate[index] < now) AdLimitTimeDate[index] = now;
    }

    /// <summary>The last showing of ad kind <paramref name="index"/>; now for a kind without a date.</summary>
    public DateTime getAdLimitTime(int index) =>
        index >= 0 && index < AdLimitTimeDate.Length ? AdLimitTimeDate[index] : Time.Now;

    /// <summary>Seconds left before the next ad of the open buff's kind (negative once 300 s have passed).</summary>
    public double getAdWaitMinTime() => getAdWaitMinTime((int)m_eNowBuffType);

    public double getAdWaitMinTime(int index) => AdWaitSeconds - (Time.Now - getAdLimitTime(index)).TotalSeconds;

    public bool getAdViewPossibleFlag() => true;

    public bool getAdViewPossibleFlag(int index) => true;

    /// <summary>The package offer may show: never shown, or an hour of battle clock since it was.</summary>
    public bool GetPackagePopupActivePossible() =>
        PackagePopupActiveTimeCycle == 0f || LocalTime - PackagePopupActiveTimeCycle >= 3600f;

    /// <summary>Raises the wave-button event.</summary>
    public void WaveButtonHide() => RaiseWaveButton();

    /// <summary>Called at wave start and after revivals; there is nothing to set.</summary>
    public void AttackHealActiveSetting(bool flag) { }

    // ----- game mode and pause -----

    /// <summary>Back to normal waves: the loading curtain brings the lobby back. Other modes do nothing.</summary>
    public void StartGameMode(DefineEnum.GameMode eMode)
    {
        if (eMode != Cinder.Game.State.DefineEnum.GameMode.Single) return;
        eGameMode = Cinder.Game.State.DefineEnum.GameMode.Single;
        GM?.LoadingPageStart();
    }

    /// <summary>
    /// Pauses or resumes the battle: speed and engine time scale to 0 and back. Ignored when nothing
    /// changes, during a tutorial step or a story, up to wave 3, and outside play and the lobby.
    /// </summary>
    public void GamePause(bool flag)
    {
        if (flag == m_bGamePause || Tutorial?.TutorialFlag == true || StoryPopupFlag || m_nLastPlayWave <= 3) return;
        if (m_eGameState != Cinder.Game.State.DefineEnum.GameState.PLAY && m_eGameState != DefineEnum.GameState.WAIT) return;
        m_bGamePause = flag;
        if (flag)
        {
            PauseBattleObjects(true);
            float speed = GameSpeed;
            if (speed != 0f) GameSpeedBackup = speed;
            GameSpeed = 0f;
            Time.TimeScale = 0f;
        }
        else
        {
            Time.TimeScale = 1f;
            GameSpeed = GameSpeedBackup;
            PauseBattleObjects(false);
        }
    }

    private void PauseBattleObjects(bool flag)
    {
        foreach (var m in SnapshotMonsters()) m.Pause(flag);
        BattleHero?.Pause(flag);
    }
}
