
namespace Cinder.Game.Battle;

// What the hero's side asks of the monster actor and of the tutorial beyond their shared interfaces.

/// <summary>The monster's side that the boss creation and the revival call.</summary>
public interface IMonsterBattleHooks
{
    bool CrazyMonster { get; set; }
    bool bBossMonsterFlag { get; set; }
    int UnitCreateNumber { get; set; }

    /// <summary>Shows the boss look (its big HP bar).</summary>
    void BossSpriteOn();

    /// <summary>After a revival: a monster touching the hero attacks again, the others go back to what they did.</summary>
    void RevivalStateReset();
}

/// <summary>The tutorial's end of the running step, as the escape button uses it.</summary>
public interface ITutorialEnd
{
    void endTutorial();
}
