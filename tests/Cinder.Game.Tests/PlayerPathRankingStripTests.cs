using Cinder.Engine;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineEnum;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>The world-ranking strip as a player reads it after the server has answered the rank, in each of the six languages.</summary>
public sealed class PlayerPathRankingStripTests
{
    public static TheoryData<TQCountryCode> Languages() => new()
    {
        TQCountryCode.US, TQCountryCode.FR, TQCountryCode.ES, TQCountryCode.KR, TQCountryCode.JP, TQCountryCode.TW,
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_ranking_strip_ends_with_both_its_lines_whole_inside_it_and_on_screen_and_takes_the_taps_on_it(TQCountryCode language)
    {
        // A rank that moved since the last one shown: the longest line the strip writes ("1,234 (▲1,200)").
        var p = new Player(Player.RecordAt(25, dm => { dm.UniqueID = "ranking-strip-" + language; dm.mBestRanking = 9_999; }),
            launch: false, textLanguage: language);
        using var server = new LocalServer();
        try
        {
            p.Launch();
            p.EnterGame();
            Assert.True(NetPump.StepUntil(p.Engine, () => ComponentLookup.Named<UITweenPosition>("RankingStrip") is { Enabled: false } t && t.Transform.LocalPosition == t.To
                && t.To != t.From, 60 * 20), "the ranking strip never slid in");
            p.Step(90); // past the flip of the rank line
            var strip = RankingPlate();
            var plate = Player.Box(strip);
            var screen = new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight);
            foreach (var line in new[] { ComponentLookup.Named<TextLabel>("StageRankingTitleLabel"), ComponentLookup.Named<TextLabel>("StageRankingNavigatorLabel") })
            {
                Expect.True($"the strip's line \"{line.text}\" is written", line.text.Length > 0);
                var ink = DrawnBounds.Ink((UILabel)line);
                Assert.True(ink != null, $"the strip's line \"{line.text}\" draws nothing");
                var b = ink!.Value;
                Expect.True($"the strip's line \"{line.text}\" ({b}) lies inside the strip ({plate})",
                    b.X >= plate.X - 0.5f && b.XMax <= plate.XMax + 0.5f && b.Y >= plate.Y - 0.5f && b.YMax <= plate.YMax + 0.5f);
                Expect.True($"the strip's line \"{line.text}\" ({b}) lies on the screen",
                    b.X >= screen.X && b.XMax <= screen.XMax && b.Y >= screen.Y && b.YMax <= screen.YMax);
            }
            // A finger on the strip lands on the strip, not on what lies under it.
            var under = Player.UnderFinger(strip);
            Assert.True(under != null && under.Transform.IsChildOf(strip.Transform.Parent!),
                $"a finger on the ranking strip lands on \"{under?.Name}\"");
        }
        finally { p.Dispose(); }
    }

    /// <summary>The strip's plate: the widget named "Plate" beside the rank line.</summary>
    internal static UIWidget RankingPlate() =>
        ComponentLookup.Named<TextLabel>("StageRankingNavigatorLabel").Transform.Parent!.Find("Plate")!.SceneObject.GetComponent<UIWidget>()!;
}
