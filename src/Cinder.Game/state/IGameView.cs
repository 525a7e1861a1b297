using System.Collections;
using Cinder.Engine;

namespace Cinder.Game.State;

/// <summary>
/// What the game-state rules ask of the game view. The game view enters itself into
/// <c>DataManager.GM</c> when it is made; until then every such call is skipped.
/// </summary>
public interface IGameView
{
    /// <summary>Automatic heal on (0.1 s timer) or off; stays on while the healer fairy owns it.</summary>
    void AutoHealBuff(bool flag);

    /// <summary>Automatic attack on (0.1 s timer) or off; stays on while the attacker fairy owns it.</summary>
    void AutoAttackBuff(bool flag);

    /// <summary>Shows the battle object of mini drone 0 to 9.</summary>
    void ShowMiniDrone(int drone);

    /// <summary>Sets the attacker fairy's sprite by name ("helicopter" and a number).</summary>
    void SetAttackerFairySprite(string spriteName);

    /// <summary>Sets the healer fairy's skeleton skin ("bike" and a number).</summary>
    void SetHealerFairySkin(string skinName);

    /// <summary>Shows or hides the background effect of one fairy kind.</summary>
    void SetFairyBackgroundEffect(DefineEnum.FairyType type, bool visible);

    /// <summary>Writes the monster counter of the running wave.</summary>
    void SetMonsterCountText(string text);

    /// <summary>Writes both wave labels.</summary>
    void SetWaveLabels(string text);

    /// <summary>The routine that pages the world map one page back (true) or forward (false).</summary>
    IEnumerator MoveWorldPage(bool prev);

    /// <summary>Posts the ranking request and redraws the ranking when it answers.</summary>
    void Rankingrefresh(bool first);

    /// <summary>The achievement banner routine; it sets and clears <c>DataManager.AchievementPopFlag</c>.</summary>
    IEnumerator StartAchievementPop(string comment);

    /// <summary>Lowers the loading curtain on the way to the lobby or a boss stage.</summary>
    void LoadingPageStart();

    /// <summary>After a play reward: restarts the countdown, or announces that every reward is taken.</summary>
    void PlayRewardNextProcess();

    /// <summary>Every stage object of the world map redraws itself.</summary>
    void WorldMapStageRefresh(bool rewardFlag);

    /// <summary>Hides both selection marks of every stage object.</summary>
    void WorldMapStageSelectSpriteReset();

    /// <summary>Sets up stage-mission cell 0, 1 or 2 for a stage index (wave − 1).</summary>
    void StageMissionInit(int cellIndex, int stageIndex);

    /// <summary>Cancels the automatic next-wave countdown (a popup is about to open).</summary>
    void AutoUnCheck() { }

    /// <summary>Shows the bottom tab panel when it is hidden, hides it when it is shown.</summary>
    void ClickHideTab() { }
}

/// <summary>The hero as the stat and fairy rules see it (item 0 of <c>DataManager.HeroManager</c>).</summary>
public interface IHero
{
    TQStatus Stat { get; }

    /// <summary>Clears the poison flag and scales the HP bar's foreground back to full (a full stat apply).</summary>
    void ResetCondition();

    /// <summary>Sets the hero's skeleton skin ("seat" and a number) and re-reads the bike attachment from its slot.</summary>
    void SetSeatSkin(string skinName);
}

/// <summary>The hero's equipment pictures.</summary>
public interface IEquipmentVisuals
{
    /// <summary>Puts the named equipment image on the hero's slots of that kind.</summary>
    void EquipmentChangeEx(DefineEnum.EquipmentType type, string equipmentName, int index, float scale, Color colour);
}

/// <summary>The game view's comeback-gold button, as the comeback popup that pays the offer reads and hides it.</summary>
public interface IComebackButton
{
    /// <summary>The button shows: the offer waits to be taken.</summary>
    bool ComebackButtonShown { get; }

    /// <summary>Hides the button (the offer is paid).</summary>
    void HideComebackButton();
}
