/*
 * Lets the hero fall in a real wave, waits for a chosen number on the revival countdown, and
 * answers with magic stones or an advertisement. Fallen brings the game to the open choice,
 * WaitForCountdown moves it to the wanted second, and the two theories run the same ten seconds
 * through one answer each. The order matters, because WaitForCountdown needs a choice that is
 * already showing.
 */
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>The revival choice answered at every second of its countdown, as a player taps it: each answer works until the count ends.</summary>
public sealed class PlayerPathRevivalTests
{
    /// <summary>
    /// Reads the hero without a null check, so call it once the wave is running; Fallen waits for
    /// PLAY first for that reason.
    /// </summary>
    private static bool Down(Player p) => p.Hero!.Stat.CharacterState is CharacterState.DYING or CharacterState.DIE;

    /// <summary>
    /// The caller owns the returned player and disposes it.
    /// </summary>
    private static Player Fallen(Action<DataManager>? more = null)
    {
        var p = new Player(Player.RecordAt(8, more));
        p.EnterGame();
        p.Tap("PlayStartButton");
        Assert.True(p.StepUntil(() => p.State == GameState.PLAY, 1200), "the wave did not start");
        Assert.True(p.StepUntil(() => Down(p) && Player.ShownRevivalChoice != null, 3000), "the hero did not fall");
        return p;
    }

    /// <summary>Waits until the countdown shows <paramref name="second"/>.</summary>
    private static void WaitForCountdown(Player p, int second)
    {
        var choice = Player.ShownRevivalChoice!;
        // Also stops when the choice disappears, so a countdown that ended early fails at the
        // visibility check below instead of running through all 700 steps.
        Assert.True(p.StepUntil(() => choice.CountdownLabel!.Text == second.ToString(System.Globalization.CultureInfo.InvariantCulture) || !choice.Visible, 700),
            $"the countdown never showed {second}");
        Expect.True($"the revival choice still shows at {second}", choice.Visible);
        // A third of a second into the number, so the tap falls inside that second and not on its
        // change.
        p.Step(20);
    }

    public static TheoryData<int> Seconds() => new() { 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 };

    [Theory]
    [MemberData(nameof(Seconds))]
    public void The_stone_revival_answers_at_every_second_of_the_countdown(int second)
    {
        using var p = Fallen(dm => dm.m_nMagicStone = 7);
        WaitForCountdown(p, second);
        p.Tap("StoneButton");
        Expect.Not($"the hero is still down after the stone revival at {second}", Down(p));
        // Seven stones at the start and two left means the revival took five, once.
        Expect.That($"magic stones after the stone revival at {second}", 2, p.Dm.m_nMagicStone);
    }

    [Theory]
    [MemberData(nameof(Seconds))]
    public void The_ad_revival_answers_at_every_second_of_the_countdown(int second)
    {
        using var p = Fallen();
        WaitForCountdown(p, second);
        p.Tap("AdButton");
        var ads = TQAds.instance;
        Expect.True($"the advertisement plays after the ad revival at {second}", ads.Showing && ads.CloseButton != null);
        Assert.True(p.StepUntil(() => ads.CountdownLabel?.Text == p.Dm.Texts!.GetText("AdStandInThanks"), 60 * 8), "the ad's countdown never ended");
        // The hero is checked after the ad is closed, with no Step between, so closing has to
        // bring him back at once.
        p.Tap(ads.CloseButton!.GetComponent<UIWidget>()!);
        Expect.Not($"the hero is still down after the ad revival at {second}", Down(p));
        Expect.That("the game state after the ad revival", GameState.PLAY, p.State);
    }
}
