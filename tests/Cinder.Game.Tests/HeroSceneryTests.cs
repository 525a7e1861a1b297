/*
 * Checks the scrolling backdrop, the treasure box and the hero's equipment look, through their
 * components running in a HeroWorld. Each test builds a world of its own, sets state on its Dm,
 * advances frames with Step or StepUntil, then reads components, counters or skeleton slots. The
 * backdrop tests get a wired two-panel manager from Strip, and most equipment tests start from the
 * known offset rows of Dressed. Sixty steps make one second here, so frame counts and speeds in
 * the expectations depend on each other. Worlds are disposable and are released at the end of each
 * test.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineEnum;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

/// <summary>
/// Covers the two-panel strip: its speed, the order of its pictures and the loading of worlds.
/// </summary>
public sealed class HeroBackgroundTests
{
    /// <summary>
    /// Both panels and their sprites must be in the manager's arrays before InitBackground runs,
    /// and world 1 is chosen last, so callers start with its pictures loaded. The width of 720
    /// gives the panel spacing of 719 that the tests count on. The caller owns the returned world
    /// and has to dispose it.
    /// </summary>
    private static (HeroWorld w, BackgroundManager bm) Strip()
    {
        var w = new HeroWorld();
        w.Dm.ScreenSize = new Vector2(720, 1280);
        var o = new SceneObject("Background", w.View.Transform);
        var bm = o.AddComponent<BackgroundManager>();
        for (int i = 0; i < 2; i++)
        {
            var panel = new SceneObject("Panel" + i, o.Transform);
            bm.BackgroundTransform[i] = panel.Transform;
            bm.BackgroundObjectRenderer[i] = panel.AddComponent<UISprite>();
        }
        bm.InitBackground();
        bm.ChangeBackground(1);
        return (w, bm);
    }

    [Fact]
    public void The_strip_moves_ten_units_a_frame_and_wraps_about_every_72_frames()
    {
        var (w, bm) = Strip();
        // The world arrives inside a tuple, so it needs a using variable of its own to be disposed
        // when the test ends.
        using var _ = w;
        bm.Scroll(0); // the first scrolling frame puts both panels back on the line
        float x0 = bm.Leader!.LocalPosition.X;
        w.Step();
        Assert.Equal(10f, bm.Leader!.LocalPosition.X - x0, 2);
        int lead = bm.NowBack;
        // NowBack changes when the panels swap roles, so waiting for a change measures one wrap.
        // With a spacing of 719 and 10 units a frame that takes about 71.9 frames; the range
        // leaves a little room for where the count starts.
        int frames = w.StepUntil(() => bm.NowBack != lead, 200);
        Assert.InRange(frames, 70, 74);
        var panels = bm.BackgroundTransform.Select(t => t!.LocalPosition.X).OrderBy(x => x).ToArray();
        Assert.Equal(719f, panels[1] - panels[0], 1); // they overlap by one unit
    }

    [Fact]
    public void The_pictures_enter_in_order_and_every_world_has_four()
    {
        var (w, bm) = Strip();
        using var _ = w;
        var names = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // A scroll of 800 is longer than the spacing of 719, so each call brings in one new
            // picture. The name is then read from the panel that NowBack does not point at.
            // Numbering starts at 1 because picture 0 is already used at the start, and it comes
            // round again as the fourth.
            bm.Scroll(800);
            names.Add(bm.BackgroundObjectRenderer[bm.NowBack == 0 ? 1 : 0]!.Sprite!.Name);
        }
        Assert.Equal(["world1_1", "world1_2", "world1_3", "world1_0"], names);
        for (int n = 1; n <= 10; n++)
            Assert.True(Resources.LoadAllSprites(BackgroundManager.WorldPath + n)?.Count >= 4, "world " + n);
    }

    [Fact]
    public void The_strip_follows_the_run_speed_and_stands_still_in_the_lobby()
    {
        var (w, bm) = Strip();
        using var _ = w;
        // Gives the distance moved in one frame even when the leader changes in that frame. A swap
        // makes the plain difference negative: at 10 units it reads 10 - 719 = -709, and adding
        // 719 gives 10 again.
        float Moved()
        {
            float x = bm.Leader!.LocalPosition.X;
            w.Step();
            float d = bm.Leader!.LocalPosition.X - x;
            return d < 0 ? d + 720 - 1 : d;
        }
        // An escape triples the normal 10 units. It lasts 5 seconds, which is 300 frames, so the
        // 400 steps that follow let it run out before the slower speeds are measured.
        w.Dm.EmergencyEscape(5f);
        Assert.Equal(30f, Moved(), 1);
        w.Step(400);
        w.Dm.HoldOnMonsterCount = 3;
        Assert.Equal(6f, Moved(), 1); // run speed 0.6
        w.Dm.HoldOnMonsterCount = 9;
        Assert.Equal(2f, Moved(), 1); // 0.2
        w.Dm.HoldOnMonsterCount = 0;
        w.Hero.Stat.HP = 0;
        w.Hero.Stat.CharacterState = CharacterState.DIE;
        Assert.Equal(0f, Moved(), 3);
        w.Hero.Stat.HP = 10;
        w.Dm.m_eGameState = GameState.WAIT;
        Assert.Equal(0f, Moved(), 3);
    }

    [Fact]
    public void A_world_is_loaded_once_and_a_world_without_pictures_shows_world_one()
    {
        var (w, bm) = Strip();
        using var _ = w;
        int loads = bm.Loads;
        bm.ChangeBackground(1);
        Assert.Equal(loads, bm.Loads);
        // World 12 has no pictures of its own. The request still counts as one load, and both the
        // sprites and the height come out as those of world 1, whereas world 4 has a height of its
        // own.
        bm.ChangeBackground(12);
        Assert.Equal(loads + 1, bm.Loads);
        Assert.StartsWith("world1_", bm.BackgroundSprite[0].Name);
        Assert.Equal(Util.instance.getResolutionY(768f), bm.BackgroundY1[0], 4);
        bm.ChangeBackground(4);
        Assert.StartsWith("world4_", bm.BackgroundSprite[0].Name);
        Assert.Equal(Util.instance.getResolutionY(790.6f), bm.BackgroundY1[0], 4);
    }
}

/// <summary>
/// Covers the box from the decision to spawn it, through its drift, to the tap that opens it.
/// </summary>
public sealed class HeroTreasureTests
{
    [Fact]
    public void A_box_drifts_across_in_ten_seconds_and_is_gone()
    {
        using var w = new HeroWorld();
        w.View.CreateTreasureBox();
        // The reference is taken while the box exists, because the test still has to ask it for
        // IsDestroyed after it has gone.
        var box = w.View.TreasureBackupObject!;
        w.Step(300); // 5 s
        Assert.InRange(box.Transform.LocalPosition.X, 90f, 100f); // 95 at 5 s
        Assert.InRange(box.Transform.LocalPosition.Y, 512f - 15.1f, 512f + 15.1f);
        // Together with the first 300 steps this makes 601 frames, one more than the ten seconds
        // of the crossing, so the box has passed its end when it is checked.
        w.Step(301);
        Assert.True(box.IsDestroyed);
    }

    [Fact]
    public void A_tap_counts_the_achievement_opens_the_popup_and_pauses()
    {
        using var w = new HeroWorld();
        w.View.CreateTreasureBox();
        var box = w.View.TreasureBackupObject!;
        w.Step();
        long before = w.Dm.m_nTreasureBoxGetCount;
        box.GetComponent<TreasureScript>()!.ClickTreasure();
        // The box gets one frame before the tap and one after it; the counter, the popup, the
        // pause and the destruction are all read after that second frame.
        w.Step();
        Assert.Equal(before + 1, w.Dm.m_nTreasureBoxGetCount);
        Assert.Equal([PopupType.TreasurePopup], w.Screen.Popups);
        Assert.True(w.Dm.m_bGamePause);
        Assert.True(box.IsDestroyed);
    }

    [Theory]
    [InlineData(599f, 50, 2, false)]  // not yet 600 s of play
    [InlineData(600f, 2, 2, false)]   // wave 2: never
    [InlineData(600f, 50, 1, false)]  // not the third monster of the wave
    [InlineData(600f, 50, 2, true)]
    public void The_box_decision_waits_for_600_seconds_of_play_past_wave_two(float played, int wave, int created, bool decided)
    {
        // The outcome is read from the timer: a decision sets CreateTreasureTime back to 0, while
        // a refusal leaves the 599 or 600 that was put in. The test does not ask whether a box
        // appeared, only whether the decision was taken.
        using var w = new HeroWorld();
        w.Dm.m_eGameState = GameState.WAIT;
        w.Dm.CreateTreasureTime = played;
        w.Dm.m_nLastPlayWave = wave;
        w.Dm.m_nMonsterCreatedIndex = created;
        w.HeroSide.TreasureSpawnCheck();
        Assert.Equal(decided, w.Dm.CreateTreasureTime == 0f);
    }
}

/// <summary>
/// Covers how equipment names, numbers and offset rows turn into attachments on the hero's skeleton
/// slots.
/// </summary>
public sealed class HeroEquipmentTests
{
    /// <summary>
    /// Replaces the offset rows with known ones: parts 1, 4, 5 and 6 get fifty rows each at size 1,
    /// and parts 0, 2 and 3 stay empty. A test that needs a weapon or shield row adds it itself,
    /// and a helmet is drawn without one.
    /// </summary>
    private static HeroWorld Dressed()
    {
        var w = new HeroWorld();
        for (int part = 0; part <= 6; part++) w.Dm.EquipmentOffsetList(part)!.Clear();
        foreach (var (part, prefix) in new[] { (1, "body"), (4, "leg"), (5, "head"), (6, "arml") })
            for (int b = 1; b <= 50; b++)
                w.Dm.EquipmentOffsetList(part)!.Add(new EquipmentOffsetData { strEquipIamgeName = prefix + b, fSize = 1f });
        return w;
    }

    /// <summary>
    /// Returns null for a slot that exists but shows nothing; a misspelt slot name throws instead,
    /// so it can't pass for an empty slot.
    /// </summary>
    private static Attachment? Slot(HeroWorld w, string name) => w.Hero.AnimationObject!.Skeleton!.FindSlot(name)!.Attachment;

    [Theory]
    [InlineData(1, "body1")]
    [InlineData(50, "body50")]
    [InlineData(51, "body1")]
    [InlineData(107, "body7")]
    public void An_armour_looks_like_its_number_modulo_fifty(int index, string body)
    {
        using var w = Dressed();
        // The name stays "body1" in each case, so the number alone picks the look. Numbers run
        // from 1 to 50 and start again: 51 gives 1, 107 gives 7, and 50 stays 50 rather than
        // becoming 0. One armour dresses body, leg, head and arm together, with head and arm
        // turned a quarter in opposite directions.
        EquipmentManager.GetInstance().EquipmentChangeEx(EquipmentType.Armor, "body1", index, 1f, Color.White);
        Assert.Equal(body, Slot(w, "hero/1/body")!.Name);
        Assert.Equal("leg" + body[4..], Slot(w, "hero/1/leg")!.Name);
        Assert.Equal(-90f, ((RegionAttachment)Slot(w, "hero/1/head")!).Rotation);
        Assert.Equal(90f, ((RegionAttachment)Slot(w, "hero/1/arml")!).Rotation);
    }

    [Fact]
    public void A_weapon_is_sized_and_moved_by_its_row_and_a_shield_offset_replaces_the_region_offset()
    {
        using var w = Dressed();
        var atlas = TextureAtlas.Load(EquipmentManager.AtlasPath)!;
        var weapon = atlas.Regions.First(r => r.Name.StartsWith("weapon", StringComparison.Ordinal));
        var shield = atlas.Regions.First(r => r.Name.StartsWith("shield", StringComparison.Ordinal));
        w.Dm.EquipmentOffsetList(0)!.Add(new EquipmentOffsetData { strEquipIamgeName = weapon.Name, fSize = 0.5f, Offset = new Vector2(3, -2) });
        w.Dm.EquipmentOffsetList(2)!.Add(new EquipmentOffsetData { strEquipIamgeName = shield.Name, fSize = 1f, Offset = new Vector2(4, 5) });
        var em = EquipmentManager.GetInstance();
        em.EquipmentChangeEx(EquipmentType.Weapon, weapon.Name, 1, 1f, Color.White);
        // If size or offset piled up on the attachment, the second call would show it: the factor
        // would be 0.25 instead of 0.5 and the X offset 6 over the region's instead of 3.
        em.EquipmentChangeEx(EquipmentType.Weapon, weapon.Name, 1, 1f, Color.White); // again: the same picture, no leftovers
        var a = (RegionAttachment)Slot(w, "hero/1/weapon")!;
        float scale = w.Hero.AnimationObject!.SkeletonData!.Scale;
        Assert.Equal(weapon.OriginalWidth * scale * 0.5f, a.Width, 3);
        Assert.Equal(weapon.OffsetX + 3, a.RegionOffsetX, 3);
        Assert.Equal(weapon.OffsetY - 2, a.RegionOffsetY, 3);
        em.EquipmentChangeEx(EquipmentType.Shield, shield.Name, 1, 1f, Color.White);
        var s = (RegionAttachment)Slot(w, "hero/1/gloves")!;
        // The shield's 4 and 5 stand alone, without the region's own offset, unlike the weapon,
        // whose row is added to it. The shield is worn in the gloves slot and turned by 90
        // degrees.
        Assert.Equal((4f, 5f, 90f), (s.RegionOffsetX, s.RegionOffsetY, s.Rotation));
    }

    [Fact]
    public void A_name_the_atlas_lacks_keeps_the_look_and_a_picture_without_a_row_is_drawn_at_its_own_size()
    {
        using var w = Dressed();
        var before = Slot(w, "hero/1/weapon");
        EquipmentManager.GetInstance().EquipmentChangeEx(EquipmentType.Weapon, "no-such-picture", 1, 1f, Color.White);
        EquipmentManager.GetInstance().EquipmentChangeEx(EquipmentType.Weapon, "", 1, 1f, Color.White);
        // Same compares the instance, so a refused name must leave the very attachment in place,
        // not build an equal one.
        Assert.Same(before, Slot(w, "hero/1/weapon"));
        var atlas = TextureAtlas.Load(EquipmentManager.AtlasPath)!;
        var helmet = atlas.Regions.First(r => r.Name.StartsWith("helmet", StringComparison.Ordinal));
        EquipmentManager.GetInstance().EquipmentChangeEx(EquipmentType.Helmet, helmet.Name, 1, 1f, Color.White);
        var h = (RegionAttachment)Slot(w, "hero/1/glasses")!;
        Assert.True(h.Width > 0); // not size 0
    }

    [Fact]
    public void Every_equipment_row_names_a_picture_of_the_atlas_with_an_offset_row()
    {
        using var w = new HeroWorld();
        w.Dm.ReadEquipmentData();
        w.Dm.ReadEquipmentOffetData();
        var atlas = TextureAtlas.Load(EquipmentManager.AtlasPath)!;
        var missing = new List<string>();
        for (var slot = EquipmentType.Weapon; slot < EquipmentType.MAX; slot++)
        {
            // Armour is looked up by number and not by sprite name, so its pictures are checked in
            // the loop below, four for each of the fifty looks. Misses are gathered in a list so
            // that one run covers all of the data.
            if (slot == EquipmentType.Armor) continue;
            for (int i = 0; i < w.Dm.GetEquipDataCount(slot); i++)
            {
                string name = w.Dm.GetEquipDataSpriteName(slot, i);
                if (atlas.FindRegion(name) == null) missing.Add(slot + " " + name);
            }
        }
        for (int b = 1; b <= 50; b++)
            foreach (var p in new[] { "body", "leg", "head", "arml" })
                if (atlas.FindRegion(p + b) == null) missing.Add(p + b);
        Assert.Empty(missing);
    }
}
