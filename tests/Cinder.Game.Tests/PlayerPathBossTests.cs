/*
 * Plays world-boss stage 1 from the lobby to its payout, then enters stage 2, as one long test.
 * Its blocks form a chain and cannot be reordered: tickets, gold and the bands' places are read
 * before the step that changes them and compared afterwards. During the fight the loop taps, steps
 * one frame, then checks the boss bar's labels against the battle's values from the frame before
 * and the frame just run. Small helpers build the record, tap scene objects and convert between
 * numbers and the labels' grouped text.
 */
using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Tests.Support;
using TQPopup;
using Cinder.Game.Presentation;

namespace Cinder.Game.Tests;

/// <summary>
/// A world-boss stage played the way a player reaches it: a returning player's record at wave 12
/// (stats bought as the model expects) with five tickets, the logo, the title, TOUCH TO START, the lobby's Boss button, the stage's Fight
/// button, and a finger on the attack zone, headless on the real game's scenes, tables and popups.
/// </summary>
public class PlayerPathBossTests
{
    /// <summary>The record of a player at wave 12 who spent its gold as the model expects (README, the balance model), with five tickets.</summary>
    private static Action<DataManager> AtWave12 => Player.RecordAt(12, dm =>
    {
        // HP and defence follow from the unrounded attack level, and each is rounded by itself: a
        // level of 50.4 gives 50, 35 (from 35.28) and 20 (from 20.16).
        double a = BossBalanceTests.ModelAttackLevel(12);
        dm.m_nHeroAttLevel = (int)Math.Round(a);
        dm.m_nHeroHpLevel = (int)Math.Round(0.7 * a);
        dm.m_nHeroDefLevel = (int)Math.Round(0.4 * a);
        dm.BossTicket = 5;
    });

    /// <summary>
    /// Waits until the object's widget can be touched before tapping it, so a button still sliding
    /// in or covered does not lose the tap.
    /// </summary>
    private static void TapObject(Player p, SceneObject o)
    {
        var w = o.GetComponent<UIWidget>()!;
        p.WaitUntilTouchable(w);
        p.Tap(w);
    }

    /// <summary>
    /// Accepts digits and group commas alone, so "12,345" gives 12345, while an empty label, a sign
    /// or a decimal point throws and fails the test.
    /// </summary>
    private static long Number(string s) => long.Parse(s, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    /// <summary>
    /// The reverse of Number: 1234567 gives "1,234,567" whatever the machine's locale, and 0 gives
    /// "0".
    /// </summary>
    private static string N(long v) => v.ToString("#,##0", CultureInfo.InvariantCulture);

    [Fact]
    public void A_boss_stage_from_the_lobby_s_Fight_button_is_fought_on_its_own_screen_and_won_once()
    {
        {
            using var p = new Player(AtWave12);
            p.EnterGame();
            Assert.True(p.StepUntil(() => p.State == DefineEnum.GameState.WAIT, 1200), "the lobby did not come up");
            var game = p.Game!;
            Expect.True("the money counters show in the lobby", ComponentLookup.Object("MoneyParent").ActiveInHierarchy);

            // The lobby's Boss button opens the stage list; stage 1's Fight spends its ticket.
            TapObject(p, game.LockObjects[6]!);
            Assert.True(p.StepUntil(() => SceneObject.FindObjectsOfType<BossStageCellObject>().Any(), 120), "the stage list did not open");
            p.Step(30);
            // Cells number their stages from 1 while the monster and stage tables are indexed from
            // 0, so stage 1 is checked against row 0 throughout. Single also fails the test if the
            // stage is listed twice.
            var cell = SceneObject.FindObjectsOfType<BossStageCellObject>().Single(c => c.mStageIndex == 1);
            int tickets = p.Dm.BossTicket;
            TapObject(p, cell.OpenParent!.Transform.Find("EnterButton")!.SceneObject);
            Expect.That("the game mode after Fight", DefineEnum.GameMode.Boss, p.Dm.eGameMode);
            Expect.That("boss tickets after Fight", tickets - p.Dm.vWorldBossMonsterInfo[0].nNeedTicketValue, p.Dm.BossTicket);

            // The set-up: one boss of the stage's row, the money counters away, the boss bar up.
            Assert.True(p.StepUntil(() => p.State == DefineEnum.GameState.PLAY, 600), "the stage did not start");
            var row = p.Dm.vWorldBossMonsterInfo[0];
            // The boss bar's full HP must come from the stage's table row, and the boss must stand
            // alone; the message carries the battle's state to tell which of the two failed.
            Assert.True(p.Dm.MonsterManager.Count == 1 && p.Dm.BossStageMaxHp == row.nHp,
                $"mode {p.Dm.eGameMode}, stage {p.Dm.BossStageIndex}, monsters {p.Dm.MonsterManager.Count}, boss HP {p.Dm.BossStageMaxHp}, wave {p.Dm.m_nNowWave}, frame {p.Frame}");
            Expect.Not("the money counters show in the boss stage", ComponentLookup.Object("MoneyParent").ActiveInHierarchy);
            Expect.True("the boss bar shows in the boss stage", ComponentLookup.Object("BossBottomUI").ActiveInHierarchy);
            Expect.That("the boss bar's box count", "+1", ((TextLabel)game.BossBottomUIBoxLabel!).Text);
            Expect.That("the world drawn behind stage 1", 1, game.BM!.m_nNowWorld);
            Expect.That("the stage navigator's text", "Stage 1", ComponentLookup.Named<TextLabel>("StageNavigatorLabel").Text);
            Expect.True("the battle's backdrop is the world map's", ReferenceEquals(game.mMapManager, game.BM));

            // The warning: the battle pauses while each band crosses to its mirrored place, then both go back.
            var band1 = game.m_TransformBossSprite1!;
            var band2 = game.m_TransformBossSprite2!;
            // Read before the loop runs, as these are the places the bands must return to once the
            // warning is over.
            float home1 = band1.LocalPosition.X, home2 = band2.LocalPosition.X;
            Assert.True(home1 < -700 && home2 > 700, "the bands wait off the battle on opposite sides");
            bool crossing = false, pausedWhileCrossing = false;
            var boss = (Component)p.Dm.MonsterManager[0]!;
            float bossStart = boss.Transform.LocalPosition.X;
            var hpLabel = (TextLabel)game.BossBottomUIPercentLabel!;
            var scoreLabel = (TextLabel)game.BossBottomUIScoreLabel!;
            // Distinct texts are collected, so a bar that froze or jumped straight to its end
            // fails the check for more than 50 different values.
            var hpShown = new HashSet<string>();
            var scoreShown = new HashSet<string>();
            bool reached = false;
            var attack = HeadlessEngine.DesignCentre(p.AttackZone);
            int frame = 0;
            long lastScore = p.Dm.BossStageScore, lastHp = p.Dm.BossStageNowHp;
            // The limit is 7200 frames, two minutes of play. Running out leaves the state at PLAY,
            // which the check for the win ceremony after the loop then reports.
            while (p.State == DefineEnum.GameState.PLAY && frame++ < 60 * 120)
            {
                // The player taps the attack zone three times a second.
                if (frame % 20 == 0) p.Engine.Backend.Press(attack);
                // The finger goes down on frames 20, 40, 60 and lifts two frames later, which
                // makes every press a separate tap.
                if (frame % 20 == 2) p.Engine.Backend.Release(attack);
                p.Step();
                float x = band1.LocalPosition.X;
                // The window is the middle of the crossing, far from both homes beyond 700, so a
                // resting band cannot count as crossing.
                if (x > -300 && x < 300)
                {
                    crossing = true;
                    // One paused frame inside the window is enough to set this; it does not demand
                    // a pause on every frame of the crossing.
                    pausedWhileCrossing |= p.Dm.m_bGamePause;
                    Assert.True(band2.LocalPosition.X > -300 && band2.LocalPosition.X < 300, "the bands cross together");
                }
                // The step may have ended the stage, and the bar's bounds below are meant for
                // frames still in play.
                if (p.State != DefineEnum.GameState.PLAY) break;
                // The bar follows every hit (written once a frame, before that frame's blows land).
                long scoreRead = Number(scoreLabel.Text);
                // The label may lag by one frame's blows. With 1,000 a frame ago and 1,250 now,
                // any reading from 1,000 to 1,250 passes, while 999 or 1,251 fails.
                Assert.True(scoreRead >= lastScore && scoreRead <= p.Dm.BossStageScore, $"the boss bar's score reads {scoreRead}, not between {lastScore} and {p.Dm.BossStageScore}");
                if (p.Dm.HeroManager[0].Stat.HP > 0)
                {
                    var parts = hpLabel.Text.Split('/');
                    Expect.That("the boss bar's full HP", N(row.nHp), parts[1]);
                    long hpRead = Number(parts[0]);
                    // HP falls where the score rises, so the bounds swap: the current value is the
                    // floor and the previous frame's the ceiling.
                    Assert.True(hpRead >= p.Dm.BossStageNowHp && hpRead <= lastHp, $"the boss bar's HP reads {hpRead}, not between {p.Dm.BossStageNowHp} and {lastHp}");
                }
                // Updated after the checks; done earlier, both bounds would be the current value
                // and a label one frame behind would fail.
                lastScore = p.Dm.BossStageScore;
                lastHp = p.Dm.BossStageNowHp;
                hpShown.Add(hpLabel.Text);
                scoreShown.Add(scoreLabel.Text);
                Expect.Not("the money counters show during the boss fight", ComponentLookup.Object("MoneyParent").ActiveInHierarchy);
                // The "or" belongs to the pattern, so the count guards both states and an empty
                // monster list is never indexed.
                reached |= p.Dm.MonsterManager.Count > 0 && p.Dm.MonsterManager[0]!.Stat.CharacterState is DefineEnum.CharacterState.ATTACK or DefineEnum.CharacterState.ATTACKING;
            }
            Assert.True(crossing && pausedWhileCrossing, "the warning bands crossed the paused battle");
            // Rounding to whole units keeps a small fraction left over from the movement from
            // failing the comparison.
            Expect.That("the first warning band back home", MathF.Round(home1), MathF.Round(band1.LocalPosition.X));
            Expect.That("the second warning band back home", MathF.Round(home2), MathF.Round(band2.LocalPosition.X));
            Assert.True(bossStart > 720 && reached, $"the boss walked in from {bossStart} and reached the hero");
            Assert.True(hpShown.Count > 50 && scoreShown.Count > 50, $"the bar showed {hpShown.Count} HP and {scoreShown.Count} score values");

            // The win: the clear banner, then one result popup that pays once.
            Expect.That("the game state as the boss falls", DefineEnum.GameState.WINCEREMONY, p.State);
            // The baseline for the payout, taken before the result popup appears and pays.
            long gold = p.Dm.m_nGold;
            p.Step();
            // The ceremony state is not taken as proof of a win; this flag, read one step later,
            // decides it.
            Assert.True(p.Dm.BossClearFlag, $"the stage was lost with the boss at {p.Dm.BossStageNowHp:N0}");
            Assert.True(p.StepUntil(() => SceneObject.FindObjectsOfType<BossResultPopup>().Any(), 600), "no result popup");
            // A further second of frames gives a repeated payment time to show before the payments
            // are counted.
            p.Step(60);
            var result = SceneObject.FindObjectsOfType<BossResultPopup>().Single();
            Expect.That("times the result popup paid", 1, result.ResultsPaid);
            Expect.True("the result popup pays gold", result.Gold > 0);
            Expect.That("gold after the result", gold + result.Gold, p.Dm.m_nGold);
            Expect.True("the money counters show again after the stage", ComponentLookup.Object("MoneyParent").ActiveInHierarchy);
            Expect.True("stage 1 is marked cleared", p.Dm.vWorldBossStageData[0].bStageClearFlag);
            Expect.That("stage 1's stars", 3, p.Dm.vWorldBossStageData[0].nStarValue);

            // OK goes back to the list, which now offers stage 2; its world is the one drawn.
            TapObject(p, result.SceneObject.GetComponentsInChildren<UIButton>(true).Single(b => b.SceneObject.Name == "OKButton").SceneObject);
            Assert.True(p.StepUntil(() => SceneObject.FindObjectsOfType<BossStageCellObject>().Any(c => c.mStageIndex == 2), 120), "stage 2 is not listed");
            p.Step(30);
            // Checked again here and once more in stage 2, because closing the popup or entering
            // the next stage could pay the same reward again.
            Expect.That("gold back in the stage list (paid once)", gold + result.Gold, p.Dm.m_nGold);
            var two = SceneObject.FindObjectsOfType<BossStageCellObject>().Single(c => c.mStageIndex == 2);
            TapObject(p, two.OpenParent!.Transform.Find("EnterButton")!.SceneObject);
            Assert.True(p.StepUntil(() => p.State == DefineEnum.GameState.PLAY, 600), "stage 2 did not start");
            p.Step(40);
            Expect.That("the world drawn behind stage 2", 2, game.BM!.m_nNowWorld);
            var world2 = Resources.LoadAllSprites(BackgroundManager.WorldPath + 2)!;
            // Looks at what was really drawn, not just at the world number: the texture of world
            // 2's first sprite must be among those the frame used.
            var drawn = p.Engine.Recorder.Commands.Select(c => c.Texture).ToHashSet();
            Expect.True("world 2's backdrop is in the draw list of stage 2", drawn.Contains(world2[0].Texture.Id));
            Expect.That("gold in stage 2 (paid once)", gold + result.Gold, p.Dm.m_nGold);
        }
    }
}
