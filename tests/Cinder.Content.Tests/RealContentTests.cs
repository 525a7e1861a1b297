/*
 * Checks the real content rather than samples: BuiltContent.Use supplies the built output, and the
 * tests look up what the game will ask for by name. Some expectations are lists kept here, others
 * come from the game's tables through BattleScene.TableColumns or from SkeletonBuilder.Kinds, so
 * new rows are covered without new tests. The tests that load assets start a HeadlessEngine first
 * and then call Use. Beyond mere presence, the skeleton tests play animations and check their
 * events, their completion, the skins and the state left in the slots.
 */
using Cinder.Engine;
using Cinder.Engine.Skeletal;
using Cinder.Tests.Support;

namespace Cinder.Content.Tests;

/// <summary>The game's own content, built from content/: what the game asks of it is there.</summary>
public class RealContentTests
{
    /// <summary>
    /// Paths below the built root without the extension. Spelling and case must match the files
    /// exactly, or the test fails on a case-sensitive file system.
    /// </summary>
    public static readonly string[] SoundClips =
    {
        "sound/bgm/BGM_Title", "sound/bgm/BGM_Lobby", "sound/bgm/BGM_InGame",
        "sound/effect/Sound_GunShootingSound3", "sound/effect/Sound_Heli", "sound/effect/Sound_MonsterHit2",
        "sound/effect/Sound_ZombieHit1", "sound/effect/Sound_ZombieHit2", "sound/effect/Sound_ZombieHit3", "sound/effect/Sound_ZombieHit4",
        "sound/effect/sound_bombExplode", "sound/effect/Sound_TitleStart", "sound/ui/buttonclick", "sound/effect/reward_get",
        "sound/effect/Sound_BackButton", "sound/effect/count", "sound/effect/Sound_GoldCreate", "sound/effect/SFX_Button_Press",
        "sound/effect/Sound_EquipLevelUp", "sound/effect/Sound_HeliUse", "sound/effect/Sound_GarageDoor", "sound/effect/Sound_GameOver",
        "sound/effect/Sound_SkillUse", "sound/effect/Sound_Electronic", "sound/effect/Sound_BossDoor", "sound/effect/Sound_Dead",
        "sound/effect/Sound_ItemGet", "sound/effect/Sound_HeadShot", "sound/effect/Sound_Bike", "sound/effect/Sound_Wind",
        "sound/effect/Sound_GoldGet", "sound/effect/Sound_Boost", "sound/effect/Sound_Clear",
    };

    [Fact]
    public void EverySoundOfTheTableHasAClipLongerThanItsStartOffset()
    {
        var root = BuiltContent.Use();
        // Playback of these clips starts this many seconds in; a clip not listed starts at 0
        // through GetValueOrDefault.
        var offsets = new Dictionary<string, float> { ["sound/effect/Sound_MonsterHit2"] = 0.13f, ["sound/effect/Sound_TitleStart"] = 0.5f, ["sound/effect/Sound_Bike"] = 0.7f };
        foreach (var clip in SoundClips)
        {
            var file = Path.Combine(root, clip + ".wav");
            Assert.True(File.Exists(file), clip);
            var wav = File.ReadAllBytes(file);
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
            // Length from the WAV header: data bytes at offset 40, two bytes per mono sample,
            // divided by the sample rate at offset 24. For example, 88200 bytes at 22050 Hz last 2
            // seconds.
            float seconds = BitConverter.ToInt32(wav, 40) / 2f / BitConverter.ToInt32(wav, 24);
            // At least a tenth of a second must remain after the offset, or the sound would be as
            // good as silent: Sound_Bike with its 0.7 has to last longer than 0.8 s.
            Assert.True(seconds > offsets.GetValueOrDefault(clip) + 0.1f, $"{clip} lasts {seconds} s");
            if (clip.StartsWith("sound/bgm/")) Assert.True(seconds > 8, $"{clip} is a short loop");
        }
    }

    [Fact]
    public void SheetsOfTheSharedTemplatesAndBackgroundsExist()
    {
        using var e = new HeadlessEngine();
        BuiltContent.Use();
        Assert.True(Resources.LoadAllSprites("Background/world1")!.Count >= 4);
        var pictures = Resources.LoadAllSprites("Background/world1")!;
        // The pictures of the strip share one width, which the layout of neighbouring backgrounds
        // relies on.
        Assert.All(pictures, p => Assert.Equal(720, p.Width));
        Assert.Equal(100, Resources.LoadAllSprites("Sprite/DroneMissile/DroneMissileAtlas")!.Count); // one per drone level of a hundred
        var equipment = Resources.Load<TextureAtlas>("Equipment/Equipment_Atlas")!;
        // Four parts with fifty looks each, numbered from 1, so 200 regions such as body1 and
        // arml50.
        foreach (var part in new[] { "body", "leg", "head", "arml" })
            for (int n = 1; n <= 50; n++) Assert.NotNull(equipment.FindRegion(part + n));
        Assert.NotNull(Resources.LoadSprite("Equipment/Equipment_UI/weapon01"));
        Assert.NotNull(Resources.LoadSprite("UI/Common/PopupBackground"));
        // A border of zero would stretch the button's corners together with its middle, so the one
        // set in the manifest must have survived the build.
        Assert.NotEqual(System.Numerics.Vector4.Zero, Resources.LoadSprite("UI/Common/btn_red")!.Border);
    }

    [Fact]
    public void EveryPictureOfTheEquipmentTableIsInTheEquipmentAtlases()
    {
        using var e = new HeadlessEngine();
        BuiltContent.Use();
        var atlas = Resources.Load<TextureAtlas>("Equipment/Equipment_Atlas")!;
        var icons = Resources.Load<TextureAtlas>("Equipment/Equipment_UI")!;
        // The hero puts nothing on unless the atlas has the row's own picture, armours included
        // (an armour then wears the four pictures of its look number).
        foreach (var row in BattleScene.TableColumns("Equipment", "nType", "nImageIndex"))
        {
            Assert.True(icons.FindRegion(row[1]) != null, $"no icon {row[1]}");
            Assert.True(atlas.FindRegion(row[1]) != null, $"no picture {row[1]}");
        }
    }

    [Fact]
    public void EveryMonsterOfTheMonsterAndBossTablesHasItsSkeletonAndSkin()
    {
        using var e = new HeadlessEngine();
        BuiltContent.Use();
        // Ordinary and boss monsters name their skeleton and skin in the same two columns, so the
        // tables are checked as one list. Distinct drops the many rows that share a pair.
        var rows = BattleScene.TableColumns("Monster", "strTemplateName", "strTemplateSkinName")
            .Concat(BattleScene.TableColumns("WorldBossMonster", "strTemplateName", "strTemplateSkinName"));
        foreach (var (name, skinName) in rows.Select(r => (r[0], r[1])).Distinct())
        {
            var data = SkeletonData.Load("Monster/AssetAtlas/" + name);
            Assert.True(data != null, $"no skeleton for {name}");
            Assert.True(data.FindSkin(skinName) != null, $"{name} has no skin {skinName}");
            // The kind's list is the one the build checks against, here tested on what the game
            // really loads.
            foreach (var a in SkeletonBuilderKinds("monster").Animations) Assert.True(data.FindAnimation(a) != null, $"{name} lacks {a}");
        }
    }

    [Fact]
    public void HeroHasItsAnimationsEventsSlotsAndSkins()
    {
        using var e = new HeadlessEngine();
        BuiltContent.Use();
        var data = SkeletonData.Load("Hero/Hero01")!;
        var state = new AnimationState(data);
        var values = new List<int>();
        // Both handlers are attached before the animation starts, so an event on an early frame is
        // not missed. No skeleton is needed: Update alone moves time on and raises the events.
        state.Event += (_, ev) => values.Add(ev.Int);
        int completes = 0;
        state.Complete += t => completes += t.Name == "attack" ? 1 : 0;
        state.SetAnimation(0, "attack", false);
        // Sixty steps of 1/60 make one second. Within it the attack must raise its events with the
        // values 2 and then 3, in that order, and complete once; the game's timing of the hit
        // hangs on them.
        for (int i = 0; i < 60; i++) state.Update(1 / 60f);
        Assert.Equal(new[] { 2, 3 }, values);
        Assert.Equal(1, completes);

        var sk = new Skeleton(data);
        var seat = sk.FindSlot("bikeseat1")!;
        Assert.IsType<RegionAttachment>(seat.Attachment);
        for (int n = 1; n <= 6; n++)
        {
            Assert.True(sk.SetSkin("seat" + n));
            // On a bare Skeleton the slots are set back to the setup pose after the skin change,
            // so that the seat slot takes its attachment from the new skin before it is read.
            sk.SetSlotsToSetupPose();
            Assert.Equal("seat" + n, ((RegionAttachment)sk.FindSlot("bikeseat1")!.Attachment!).Region!.Name);
            Assert.NotNull(data.FindSkin("bike" + n));
        }
        foreach (var s in SkeletonBuilderKinds("hero").Slots) Assert.NotNull(sk.FindSlot(s));
    }

    [Fact]
    public void EquipmentPictureReplacesASlotAsTheHeroDoes()
    {
        using var e = new HeadlessEngine();
        BuiltContent.Use();
        var data = SkeletonData.Load("Hero/Hero01")!;
        var sk = new Skeleton(data);
        var atlas = Resources.Load<TextureAtlas>("Equipment/Equipment_Atlas")!;
        var region = atlas.FindRegion("body7")!;
        var att = RegionAttachment.FromRegion(region);
        att.Width = region.OriginalWidth * data.Scale * 0.5f;
        att.Height = region.OriginalHeight * data.Scale * 0.5f;
        // The offset moves the picture without changing its size, and the rotation turns it, so
        // neither may affect the side lengths measured below.
        att.RegionOffsetX += 3;
        att.RegionOffsetY += -2;
        att.Rotation = 90;
        att.UpdateOffset();
        var slot = sk.FindSlot("hero/1/body")!;
        slot.Attachment = att;
        // The corners are only valid after the world transform has been updated with the
        // attachment in its slot.
        sk.UpdateWorldTransform();
        var c = att.Corners;
        // Neighbouring corners span the sides: 0 to 1 is the width, 1 to 2 the height. Measuring
        // distances keeps the check independent of the 90 degree turn.
        float w = Vector2Distance(c[0], c[1]), h = Vector2Distance(c[1], c[2]);
        // The trimmed size is expected although the original size was set above, because the quad
        // covers only the pixels kept in the atlas. Compared to two decimal places.
        Assert.Equal(region.Width * 0.5f, w, 2);
        Assert.Equal(region.Height * 0.5f, h, 2);
        // Drawn with the rest of the hero: the hero's skeleton draws from the equipment atlas, so the
        // hero and its gear are one texture (one run of the window's draws).
        var o = new Cinder.Engine.Scene.SceneObject("hero");
        var anim = o.AddComponent<SkeletonAnimation>();
        anim.Initialize(data);
        anim.Skeleton!.FindSlot("hero/1/body")!.Attachment = att;
        // The frame is drawn through a camera, so one is needed for the recorder to have commands
        // to show.
        new Cinder.Engine.Scene.SceneObject("cam").AddComponent<Camera>();
        e.Step(1);
        var textures = e.Recorder.Commands.Select(c => c.Texture).ToList();
        // The count comes first in the condition because an empty recording must fail as well: no
        // commands would mean that nothing was drawn.
        Assert.True(textures.Count >= 1 && textures.Distinct().Count() == 1, $"the hero and its gear on one page: {string.Join(", ", textures)}");
        Assert.Same(atlas, data.Atlas);
    }

    private static float Vector2Distance(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b);

    /// <summary>
    /// Reads the builder's own table, so the tests and the build cannot come to ask for different
    /// animations or slots. An unknown kind throws.
    /// </summary>
    private static (string[] Animations, string[] Slots) SkeletonBuilderKinds(string kind) => Skeletons.SkeletonBuilder.Kinds[kind];

    [Fact]
    public void HealerFairyRunsOnceAndWearsEveryBikeSkin()
    {
        using var e = new HeadlessEngine();
        BuiltContent.Use();
        var o = new Cinder.Engine.Scene.SceneObject("fairy");
        var anim = o.AddComponent<SkeletonAnimation>();
        Assert.True(anim.Load("Fairy/HealerFairy"));
        int completes = 0;
        // Counts completions of "running" only, so another animation finishing would not hide a
        // missing or doubled one.
        anim.State!.Complete += t => completes += t.Name == "running" ? 1 : 0;
        anim.Play("running", false, 2); // as the battle view plays it
        e.Step(60);
        Assert.Equal(1, completes);
        for (int n = 1; n <= 6; n++)
        {
            // Skin bikeN must put region droneN on the body slot. No setup pose is asked for here,
            // so the component's SetSkin has to bring the slot up to date by itself.
            Assert.True(anim.SetSkin("bike" + n));
            Assert.Equal("drone" + n, ((RegionAttachment)anim.Skeleton!.FindSlot("body")!.Attachment!).Region!.Name);
        }
    }

    [Theory]
    [InlineData("default")]
    [InlineData("pale")]
    [InlineData("rotten")]
    public void ZombieRunsEveryAnimationInEverySkin(string skin)
    {
        using var e = new HeadlessEngine();
        BuiltContent.Use();
        var o = new Cinder.Engine.Scene.SceneObject("zombie");
        var anim = o.AddComponent<SkeletonAnimation>();
        Assert.True(anim.Load("Monster/AssetAtlas/Zombie"));
        Assert.True(anim.SetSkin(skin));
        Assert.True(anim.SkeletonData!.Width > 0 && anim.SkeletonData.Height > 0);
        foreach (var name in SkeletonBuilderKinds("monster").Animations)
        {
            // A new list for each animation. Handlers from earlier rounds stay attached but write
            // to their own lists, so a late completion cannot pass for the current one.
            var done = new List<string>();
            anim.State!.Complete += t => done.Add(t.Name);
            Assert.NotNull(anim.Play(name, false));
            // Two seconds at 60 frames per second, so an animation that runs longer than that
            // fails here.
            e.Step(120);
            Assert.Contains(name, done);
        }
    }

    /// <summary>
    /// What an animation shows or fades (the stun's stars, the helmet fading as the hero falls, a
    /// shadow) is undone by the next one: after any animation, another looks as it does on a
    /// fresh skeleton (a stunned hero that rides on, a revived hero, a pooled monster).
    /// </summary>
    [Fact]
    public void NoAnimationLeavesItsSlotsBehindForTheNext()
    {
        using var e = new HeadlessEngine();
        BuiltContent.Use();
        var problems = new List<string>();
        var paths = Directory.GetFiles(Path.Combine(BuiltContent.ContentDir, "skeletons"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(Path.Combine(BuiltContent.ContentDir, "skeletons"), f), null)!.Replace('\\', '/'));
        foreach (var path in paths)
        {
            var data = SkeletonData.Load(path)!;
            // Tries every ordered pair, an animation followed by itself included, since A after B
            // can fail where B after A does not.
            foreach (var first in data.Animations)
                foreach (var next in data.Animations)
                {
                    var a = new Skeleton(data);
                    var b = new Skeleton(data);
                    var sa = new AnimationState(data);
                    var sb = new AnimationState(data);
                    sa.SetAnimation(0, first.Name, false);
                    // 150 steps are 2.5 seconds without looping, meant to take the first animation
                    // to its end, where fades and shown attachments have their last value.
                    for (int i = 0; i < 150; i++) { sa.Update(1 / 60f); sa.Apply(a); }
                    sa.SetAnimation(0, next.Name, true);
                    sb.SetAnimation(0, next.Name, true);
                    // Both skeletons advance in step through the same half second of the second
                    // animation, so a difference can only come from what the first one left on
                    // skeleton a.
                    for (int i = 0; i < 30; i++) { sa.Update(1 / 60f); sa.Apply(a); sb.Update(1 / 60f); sb.Apply(b); }
                    for (int k = 0; k < a.Slots.Count; k++)
                    {
                        var (x, y) = (a.Slots[k], b.Slots[k]);
                        // Both skeletons come from the same data, so equal attachments are the
                        // same object and can be compared by reference. Of the colour only alpha
                        // is compared, with 0.01 allowed for rounding.
                        if (x.Attachment != y.Attachment || Math.Abs(x.Color.A - y.Color.A) > 0.01f)
                            problems.Add($"{path}: {first.Name} then {next.Name} leaves slot {x.Data.Name} as it was");
                    }
                }
        }
        // Problems are gathered rather than asserted one by one, so one run shows the whole
        // pattern; the message stops at 40 to stay readable.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct().Take(40)));
    }
}
