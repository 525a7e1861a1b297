using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;

namespace Cinder.Game.State;

/// <summary>
/// The battle's pooled and dropped objects as the game's rules drive them: the missile, mine and
/// coin pools, the pickups on the field and the templates they are made from. The battle layer
/// implements it and hands <see cref="DataManager.BattleObjectsFactory"/> its maker at start-up;
/// the rules decide when and how much, the battle objects how.
/// </summary>
public interface IBattleObjects
{
    /// <summary>Registers the monster templates the monster pool is made from.</summary>
    void EnsureMonsterTemplates();

    /// <summary>An equipment-material pickup; false when its template is missing.</summary>
    bool DropItem(Vector3 position, int itemIndex, int monsterIndex, bool boss);

    /// <summary>A rune pickup of one of the five kinds.</summary>
    void DropRune(Vector3 position, DefineEnum.RuneType type, int count, bool boss);

    /// <summary>A boss-ticket pickup.</summary>
    void DropTicket(Vector3 position, int count, bool boss);

    /// <summary>A field coin burst: <paramref name="gold"/> split evenly over the coins.</summary>
    void CoinBurst(Vector3 position, int gold, bool boss);

    /// <summary>One HUD coin of a flight; false when there is no coin pool.</summary>
    bool PlaceHudCoin(SceneObject? parentObject, DefineEnum.CoinGetType type, float gold, bool first, ref Vector3 layerPosition);

    /// <summary>Whether a HUD coin is still flying.</summary>
    bool HudCoinInFlight { get; }

    /// <summary>Pays every HUD coin still flying.</summary>
    void PayHudCoinsInFlight();

    /// <summary>Collects every active field coin.</summary>
    void FastGetAllCoins();

    /// <summary>Collects every pickup on the field.</summary>
    void FastGetAllItems();

    /// <summary>Sends a monster of the field back to its pool with its missiles.</summary>
    void DeleteMonster(IMonster monster);

    void CreateMiniDroneMissile(Vector3 position, DefineEnum.MiniDroneType index, bool degreeflag);

    /// <summary>Gives every pooled hero missile a sprite and a tint (the front slots keep their colour).</summary>
    void RestyleHeroMissiles(Sprite? sprite, string spriteName, Color tint);

    /// <summary>Gives every pooled bonus missile a sprite.</summary>
    void RestyleBonusMissiles(Sprite? sprite, string spriteName);
}
