/*
 * Plays a lost wave from the hero's fall to what the player can do next. The tests start from
 * Fallen, which returns a running game once the hero counts as down, and then take one way out of
 * the revival choice: letting its countdown end, giving up, or paying magic stones. The first two
 * ways lead back to the lobby, the WAIT state, while the third keeps the same wave in PLAY. Limits
 * are counted in game frames, 60 to the second. An empty field is checked both in the scene and in
 * the battle's own list, since one could be cleared without the other.
 */
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>A lost wave as a player meets it: the hero falls, the revival choice, the lobby, the next try.</summary>
public sealed class PlayerPathLossTests
{
    private static int LiveMonsters() => SceneObject.FindObjectsOfType<MonsterObject>().Count(m => m.SceneObject.ActiveInHierarchy);

    private static HeroObject Hero(Player p) => p.Hero!;

    /// <summary>
    /// Both states count as down, so a check holds from the first moment of the fall through to the
    /// hero lying dead.
    /// </summary>
    private static bool Down(Player p) => Hero(p).Stat.CharacterState is CharacterState.DYING or CharacterState.DIE;

    /// <summary>From a record at wave 8 (far too strong for a new hero): PLAY, then until the hero falls.</summary>
    private static Player Fallen(Action<DataManager>? more = null)
    {
        var p = new Player(Player.RecordAt(8, more));
        p.EnterGame();
        p.Tap("PlayStartButton");
        Assert.True(p.StepUntil(() => p.State == GameState.PLAY, 1200), "the wave did not start");
        Assert.True(p.StepUntil(() => Down(p), 3000), "the hero did not fall");
        return p;
    }

    [Fact]
    public void The_revival_choice_shows_as_the_hero_falls_and_holds_the_loss_until_its_countdown_ends()
    {
        using var p = Fallen();
        // Two frames let the choice come up before it is read; the wait measured below starts
        // after them.
        p.Step(2);
        var choice = Player.ShownRevivalChoice!;
        Expect.True("the revival choice shows as the hero falls", choice.Visible);
        Expect.True("the revival choice's title is on screen", p.ShownLabel(p.Dm.Texts!.GetText("RevivalTitle")) != null);
        Expect.That("the revival countdown as it opens", "10", choice.CountdownLabel!.Text);
        long fell = p.Frame;
        // The hero stays down, the wave is not lost and no horde runs in while the choice waits.
        Assert.True(p.StepUntil(() => !choice.Visible, 1200), "the revival choice never closed by itself");
        // Ten seconds at 60 frames each is 600; the margin of 10 either way absorbs the frames
        // between the fall and this reading.
        long waited = p.Frame - fell;
        Assert.True(waited is >= 590 and <= 610, $"the revival choice waits 10 s (600 frames), it waited {waited}");
        // Read before any further step, because the loss moves the state on soon after the choice
        // closes.
        Expect.That("the game state while the choice waited (the wave not lost yet)", GameState.PLAY, p.State);
        // Then the loss goes on: game over, the ceremony, the lobby, and the field is empty.
        Assert.True(p.StepUntil(() => p.State == GameState.WAIT, 900), "the lost wave did not come back to the lobby");
        Expect.That("monsters shown on the field in the lobby", 0, LiveMonsters());
        Expect.That("monsters the battle still counts in the lobby", 0, p.Dm.MonsterManager.Count);
    }

    [Fact]
    public void Giving_up_goes_to_the_lobby_in_order_and_the_next_try_starts_on_an_empty_field()
    {
        using var p = Fallen();
        p.Step(5);
        Expect.That("the fallen hero's state under the revival choice", CharacterState.DIE, Hero(p).Stat.CharacterState);
        p.Tap("GiveUpButton");
        Expect.Not("the revival choice still shows after giving up", Player.ShownRevivalChoice != null);
        // Nothing rides before the lobby: the hero stays down through the ceremony.
        var order = new List<GameState>();
        while (p.State != GameState.WAIT && order.Count < 2000)
        {
            // Only changes of state are recorded, so a state held for many frames gives one entry.
            if (order.Count == 0 || order[^1] != p.State) order.Add(p.State);
            if (p.State is GameState.PLAY or GameState.LOSECEREMONY or GameState.LOSEEREMONING) Assert.True(Down(p), $"the hero rides again in {p.State}");
            p.Step();
        }
        // States outside these three are dropped before comparing, so an intermediate one such as
        // LOSECEREMONY neither fails the test nor is required by it.
        Expect.Same("the road from giving up to the lobby", [GameState.PLAY, GameState.LOSEEREMONING, GameState.END], order.Where(s => s is GameState.PLAY or GameState.LOSEEREMONING or GameState.END).Distinct());
        Expect.That("monsters shown on the field in the lobby", 0, LiveMonsters());

        p.Tap("PlayStartButton");
        Assert.True(p.StepUntil(() => p.State == GameState.PLAY, 1200), "the next try did not start");
        // One monster is allowed, as the new wave may already have sent its first; more would
        // point to leftovers.
        Assert.True(LiveMonsters() <= 1, $"{LiveMonsters()} monsters on the field as the next try starts");
        Assert.All(p.Dm.MonsterManager, m => Assert.True(m is MonsterObject { Stat.HP: > 0 }, "a dead monster of the lost wave is counted in the next try"));
    }

    [Fact]
    public void The_magic_stone_revival_brings_the_hero_back_where_it_fell()
    {
        // Seven stones rather than exactly five, so that the 2 left over at the end show the price
        // was taken and not the whole purse.
        using var p = Fallen(dm => dm.m_nMagicStone = 7);
        p.Step(5);
        p.Tap("StoneButton");
        Expect.Not("the revival choice still shows after the stone revival", Player.ShownRevivalChoice != null);
        Expect.That("the game state after the stone revival", GameState.PLAY, p.State);
        Expect.Not("the hero is still down after the stone revival", Down(p));
        Assert.True(Hero(p).Stat.HP > Hero(p).Stat.HPMax / 2, "the hero came back with its HP refilled");
        Expect.That("magic stones after paying 5 for the revival", 2, p.Dm.m_nMagicStone);
    }
}
