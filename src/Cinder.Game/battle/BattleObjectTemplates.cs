using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// Plain forms of the pooled and dropped battle objects: a template that only carries the object's
/// component is registered under each path the pools and drops use, unless the assets have already
/// registered one there. The game's own art templates replace them when they are registered.
/// </summary>
public static class BattleObjectTemplates
{
    public static void EnsureRegistered()
    {
        HeroTemplates.EnsureRegistered();
        Register<BonusMissile>(DataManager.BattleTemplatePath.BonusMissile);
        Register<HeroMissile>(DataManager.BattleTemplatePath.HeroMissile);
        Register<MineObject>(DataManager.BattleTemplatePath.Mine);
        Register<CoinObject>(DataManager.BattleTemplatePath.Coin);
        Register<CoinObject>(DataManager.BattleTemplatePath.UiCoin);
        Register<CoinObject>(DataManager.BattleTemplatePath.BonusCoin);
        Register<TicketObject>(DataManager.BattleTemplatePath.Ticket);
        if (!Resources.HasTemplate(DataManager.BattleTemplatePath.SwordEnergy))
            Resources.RegisterTemplate(DataManager.BattleTemplatePath.SwordEnergy, _ => { });
        foreach (var path in DataManager.BattleTemplatePath.Items) Register<ItemObject>(path);
        foreach (var path in DataManager.BattleTemplatePath.Runes) Register<RuneObject>(path);
        MonsterTemplates.EnsureRegistered();
    }

    private static void Register<T>(string path) where T : Component, new()
    {
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, o => o.AddComponent<T>());
    }
}
