using Cinder.Tests.Support;
using Cinder.Engine.Widgets;

namespace Cinder.Game.Tests;

/// <summary>
/// How locked buttons read at the first waves: an opaque cover over the button's own caption and
/// icon, the padlock clear of the caption, and unlock texts large enough to read on screen.
/// </summary>
public class GameViewLockLayoutTests
{
    private static GameViewWorld Lobby()
    {
        var w = new GameViewWorld(Saves.LaterPlay(1));
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 20));
        return w;
    }

    private static (float X0, float Y0, float X1, float Y1) Box(UIWidget wd)
    {
        var p = wd.Transform.LocalPosition;
        return (p.X - wd.Width / 2f, p.Y - wd.Height / 2f, p.X + wd.Width / 2f, p.Y + wd.Height / 2f);
    }

    [Theory]
    [InlineData(6)] // the boss stages
    [InlineData(2)] // equipment tab
    [InlineData(3)] // skill tab
    [InlineData(4)] // drone tab
    public void A_locked_button_shows_its_padlock_and_opening_wave_alone(int lockIndex)
    {
        using var w = Lobby();
        var v = w.View;
        var cover = v.WaveLimitLockObject[lockIndex]!;
        var button = v.LockObjects[lockIndex]!;
        Assert.True(cover.ActiveInHierarchy);

        var plate = cover.Transform.Children.Select(c => c.SceneObject.GetComponent<UISprite>()).First(s => s != null)!;
        Assert.Equal(1f, plate.Color.A);
        Assert.True(plate.Width >= button.GetComponent<UIWidget>()!.Width);
        // Everything the button shows of its own lies under the cover (the "new" badges are notices over it).
        var own = button.GetComponentsInChildren<UIWidget>(true)
            .Where(x => !x.Transform.IsChildOf(cover.Transform) && x.SceneObject != button && !x.SceneObject.Name.StartsWith("New", StringComparison.Ordinal))
            .ToList();
        Assert.NotEmpty(own);
        Assert.All(own, x => Assert.True(x.Depth < plate.Depth, x.SceneObject.Name + " shows through the cover"));

        var padlock = cover.GetComponentsInChildren<UISprite>().Single(s => s.SpriteName == "lock");
        var caption = cover.GetComponentInChildren<UILabel>()!;
        Assert.StartsWith("Opens at wave", caption.Text);
        var a = Box(padlock);
        var b = Box(caption);
        bool overlap = a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
        Assert.False(overlap, "the padlock lies on the caption");
        Assert.True(caption.PrintedSize.X <= caption.Width + 0.5f && caption.PrintedFontSize >= 14);
    }

    [Fact]
    public void Locked_skill_buttons_show_their_unlock_text_in_a_tag_that_reads_on_screen()
    {
        using var w = Lobby();
        Assert.Equal(4, w.View.SkillButtonObject.Count);
        foreach (var b in w.View.SkillButtonObject)
        {
            var label = b.SkillButtonLockLabel!;
            Assert.True(label.SceneObject.ActiveInHierarchy);
            Assert.StartsWith("Clear wave", label.Text);
            // Printed in screen pixels, after the button's own scale.
            float px = label.PrintedFontSize * label.Transform.LossyScale.Y;
            Assert.True(px >= 13f, $"unlock text printed at {px} px");
            var tag = label.Transform.Parent!.SceneObject.GetComponent<UISprite>()!;
            Assert.True(label.PrintedSize.X <= tag.Width && label.PrintedSize.Y <= tag.Height);
            // The tag stands clear of the round face, over the button.
            Assert.True(tag.Transform.LocalPosition.Y - tag.Height / 2f >= b.SkillButtonSprite!.Height / 2f - 4);
            // Drawn under the lobby, so that it is hidden while the lobby is shown.
            Assert.True(tag.Panel!.Depth < w.View.LobbyParent!.GetComponent<UIPanel>()!.Depth);
        }
    }

    [Fact]
    public void Before_a_tab_is_chosen_the_story_page_covers_the_other_pages_lying_under_it()
    {
        using var w = Lobby();
        w.Step(3);
        var pages = w.View.TabObjects;
        Assert.All(pages, p => Assert.True(p!.ActiveInHierarchy)); // all stay active until a tab is chosen
        var front = pages[0]!.GetComponent<UIPanel>()!;
        var plate = pages[0]!.Transform.Children[0].SceneObject.GetComponent<UISprite>()!;
        Assert.Same(front, plate.Panel);
        Assert.Equal(1f, plate.Color.A);
        for (int i = 1; i < pages.Length; i++)
        {
            var shown = pages[i]!.GetComponentsInChildren<UIWidget>().Where(x => x.SceneObject.ActiveInHierarchy).ToList();
            Assert.All(shown, x => Assert.True(x.Panel!.Depth < front.Depth, $"page {i}: {x.SceneObject.Name} is drawn over the story page"));
        }

        // Nor do the hidden pages take touches: the control found under each of their buttons is the story page's.
        int probed = 0;
        for (int i = 1; i < pages.Length; i++)
            foreach (var button in pages[i]!.GetComponentsInChildren<UIButton>())
            {
                var hit = UITouch.HitTest(HeadlessEngine.DesignCentre(button.GetComponent<UIWidget>()!));
                if (hit == null) continue;
                probed++;
                Assert.False(hit.Transform.IsChildOf(pages[i]!.Transform), $"page {i}: {hit.Name} takes a touch under the story page");
            }
        Assert.True(probed > 0);
    }

    [Theory]
    [InlineData(2, 1, DefineEnum.ActiveTabType.Story)]   // skills locked
    [InlineData(3, 1, DefineEnum.ActiveTabType.Story)]   // gear locked
    [InlineData(2, 12, DefineEnum.ActiveTabType.Skill)]
    [InlineData(3, 12, DefineEnum.ActiveTabType.Equipment)]
    public void A_locked_tab_takes_no_tap_until_its_wave(int tab, int wave, DefineEnum.ActiveTabType expected)
    {
        using var w = new GameViewWorld(Saves.LaterPlay(wave));
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 600));
        w.Step(2);
        w.Dm.m_eActiveTabType = DefineEnum.ActiveTabType.Story;
        w.Engine.Backend.Tap(HeadlessEngine.DesignCentre(w.View.TabButtons[tab]!.GetComponent<UIWidget>()!));
        w.Step(3);
        Assert.Equal(expected, w.Dm.m_eActiveTabType);
    }

    [Fact]
    public void The_battle_controls_under_the_shown_growth_tabs_take_no_touch()
    {
        using var w = Lobby();
        w.Step(3);
        foreach (var zone in new[] { "AttackZone", "HealZone" })
        {
            var widget = w.View.HudRoot!.GetComponentsInChildren<UIWidget>().First(x => x.SceneObject.Name == zone);
            var hit = UITouch.HitTest(HeadlessEngine.DesignCentre(widget));
            Assert.NotNull(hit);
            Assert.False(hit!.Transform.IsChildOf(widget.Transform), $"{zone} takes a touch under the growth tabs");
        }
    }
}
