using Cinder.Engine;
using Cinder.Engine.Scene;

namespace Cinder.Window.Tests;

/// <summary>
/// The hero's side in the real game view and window: a wave is started from the lobby, the hero
/// rides and shoots, gold comes in; the hero falls, the revival choice shows, the free revival
/// brings it back in play; the advertisement stand-in covers the screen.
/// </summary>
public class HeroWindowTests
{
    /// <summary>The revival choice while it shows, else null.</summary>
    private static RevivalChoice? ShownChoice() => SceneObject.Find("RevivalChoice")?.GetComponent<RevivalChoice>();

    private static bool Cream(Color32 c) => c.R > 225 && c.G > 205 && c.B > 170;

    [WindowFact]
    public void The_hero_rides_shoots_falls_and_is_offered_a_revival()
    {
        using var w = new WindowEngine();
        using var game = new GameViewSession(w, 12);
        var view = game.View;
        var dm = DataManager.instance;
        w.Step(40);
        WindowKit.Tap(w, Cinder.Tests.Support.ComponentLookup.Object("PlayStartButton"));
        Assert.True(w.StepUntil(() => dm.m_eGameState == DefineEnum.GameState.PLAY, 600), "the wave did not start");
        long gold = dm.m_nGold;
        var hero = view.GetComponent<IHeroController>()!.Hero!;
        // A seasoned hero for wave 12: the wave is fought, not lost at once.
        hero.Stat.HP = hero.Stat.HPMax = 10_000_000;
        hero.Stat.Att = hero.Stat.BasicAtt = 1_000_000;
        int shots() => dm.vHeroMissileStorage.Storage.Sum(m => m?.Launches ?? 0);
        Assert.True(w.StepUntil(() => shots() > 3 && dm.m_nGold > gold, 60 * 40), $"shots {shots()}, gold {dm.m_nGold - gold}, state {dm.m_eGameState}, hero {hero.Stat.HP} {hero.Stat.CharacterState}, monsters {dm.MonsterManager.Count}");
        view.CreateTreasureBox();
        w.Step(30);
        var riding = w.Shot("hero-riding.png");
        Assert.True(riding.DistinctColours() > 200);

        dm.m_bHeroRevivalFlag = true; // the healer fairy's revival of the wave is spent
        hero.Stat.HP = 0;
        Assert.True(w.StepUntil(() => hero.Stat.CharacterState == DefineEnum.CharacterState.DIE, 120), "the hero did not fall");
        Assert.True(ShownChoice() != null, $"at the fall: state {dm.m_eGameState}, possible {view.GetComponent<IHeroBattle>()!.RevivalPossible}, committed {hero.LossCommitted}");
        Assert.True(w.StepUntil(() => ShownChoice() != null, 120), $"no revival choice: state {dm.m_eGameState}, hero {hero.Stat.CharacterState}, committed {hero.LossCommitted}");
        w.Step(20);
        var choice = w.Shot("hero-revival-choice.png");
        Assert.True(Cream(choice.AtDesign(120, 680)), $"the revival choice's frame is not on screen: {choice.AtDesign(120, 680)}");

        ShownChoice()!.FreeButton!.Click();
        Assert.Equal(hero.Stat.HPMax, hero.Stat.HP);
        w.Step(30);
        var revived = w.Shot("hero-revived.png");
        Assert.True(hero.Stat.HP > 0, "the hero fell again at once");
        Assert.Equal(DefineEnum.GameState.PLAY, dm.m_eGameState);
        Assert.Null(ShownChoice());
        w.Step(60 * 3);
        // The wave was not lost after all (it is fought on, or already won).
        Assert.True(dm.m_eGameState is not (DefineEnum.GameState.LOSECEREMONY or DefineEnum.GameState.LOSEEREMONING), $"lost: {dm.m_eGameState}");

        TQAds.instance.ShowRewardAD(_ => { });
        w.Step(20);
        var ad = w.Shot("ad-stand-in.png");
        var shade = ad.AtDesign(360, 1000);
        Assert.True(shade.R < 90 && shade.G < 80 && shade.B < 90, $"the advertisement does not cover the battle: {shade}");
        TQAds.instance.Close();
    }
}
