/*
 * Tests the `Util` helpers: conversion between design, world and UI coordinates, rectangle checks,
 * real-time waits and moves, file handling and sprite fitting. `Util.instance` is a persistent
 * component that takes its screen ratios when it is first read, so a test sets the screen size
 * before that. Waits run on `Util` itself, while moves are plain enumerators that a separate
 * component has to run. The static helpers for files, overlap and sizes need no instance.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

public class FoundationDesignSpaceTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The design area is 720 by 1280 with its origin in a corner, while the world has its origin
    /// in the centre and reaches 1 up and 0.5625 sideways. So x = 720 becomes (720 / 720 - 0.5) * 2
    /// * 0.5625 = 0.5625. The z value passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -0.5625f, -1f)]
    [InlineData(720f, 1280f, 0.5625f, 1f)]
    [InlineData(360f, 640f, 0f, 0f)]
    public void Design_to_world_on_a_9_16_screen(float x, float y, float wx, float wy)
    {
        using var e = new HeadlessEngine();
        var u = Util.instance;
        Assert.Equal(1f, u.FixedRatio);
        Assert.Equal(0.5625f, u.m_fResolutionRatio);
        Near(new Vector3(wx, wy, 3), u.UserToWorldPosition(new Vector3(x, y, 3)));
        // The tolerance is wider because one world unit is 640 design units, which magnifies
        // rounding errors.
        Near(new Vector3(x, y, 3), u.WorldToUserPosition(new Vector3(wx, wy, 3)), 1e-2f);
    }

    /// <summary>
    /// The screen ratio is 1080 / 2160 = 0.5, and 0.5 / 0.5625 gives the factor 0.8889. The two
    /// halves use different scales: on the left 360 - 0.25 * 720 = 180, on the right 360 + 0.5 *
    /// 640 = 680.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 680f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 360f)]
    [InlineData(-0.25f, 180f)]
    public void World_to_design_on_a_taller_screen(float worldX, float designX)
    {
        using var e = new HeadlessEngine();
        // Has to come before the first read of Util.instance, which fixes the ratios.
        Screen.Width = 1080;
        Screen.Height = 2160;
        var u = Util.instance;
        Assert.Equal(0.8889f, u.FixedRatio, 4);
        Assert.Equal(designX, u.WorldToUserPosition(new Vector3(worldX, 0, 0)).X, 3);
    }

    [Fact]
    public void Taller_screen_stretches_x_only_and_scales_by_the_aspect_factor()
    {
        using var e = new HeadlessEngine();
        Screen.Width = 1080;
        Screen.Height = 2160;
        var u = Util.instance;
        // The x range follows the screen ratio, here half a unit to each side, while y still ends
        // at 1.
        Assert.Equal(0.5f, u.getResolutionX(720), 4);
        Assert.Equal(-0.5f, u.getResolutionX(0), 4);
        Assert.Equal(1f, u.getResolutionY(1280), 5);
        // The left half converts back exactly.
        Assert.Equal(100f, u.WorldToUserPosition(u.UserToWorldPosition(new Vector3(100, 0, 0))).X, 2);

        var t = new SceneObject("o").Transform;
        // The factor applies to all three axes, z included. Below, setPosition takes design
        // coordinates and writes the converted point as the local position, with z kept.
        u.setScale(t, Vector3.One);
        Near(new Vector3(0.8889f), t.LocalScale);
        u.setPosition(t, new Vector3(360, 640, 7));
        Near(new Vector3(0, 0, 7), t.LocalPosition);
    }

    [Fact]
    public void Util_is_persistent_and_reads_the_screen_when_made()
    {
        using var e = new HeadlessEngine();
        var u = Util.instance;
        Assert.Equal("Util", u.SceneObject.Name);
        Assert.True(u.SceneObject.Persistent);
        Screen.Width = 1080;
        Assert.Equal(1f, Util.instance.FixedRatio); // made already
    }

    [Fact]
    public void Ui_space_and_offsets()
    {
        using var e = new HeadlessEngine();
        var u = Util.instance;
        // UI space has design units but its origin in the centre, so (360, 640) maps to zero.
        Assert.Equal(new Vector3(0, 0, 5), u.UserToUiPosition(new Vector3(360, 640, 5)));
        Assert.Equal(new Vector3(360, 640, 5), u.UiToUserPosition(new Vector3(0, 0, 5)));
        Assert.Equal(new Vector3(-360, 640, 1), u.UserToUiPosition(new Vector3(0, 1280, 1)));
        // Scales without moving the origin: 0.5625 * 640 = 360 and 1 * 640 = 640, and zero stays
        // zero.
        Near(new Vector3(360, 640, 2), u.UbpToUsp(new Vector3(0.5625f, 1f, 2)));
        Assert.Equal(Vector3.Zero, u.UbpToUsp(Vector3.Zero));
    }

    /// <summary>
    /// Rectangles are given as lower x, lower y, upper x, upper y. Touching edges do not count, and
    /// both argument orders are tried because the result must not depend on them.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 10, 0, 20, 10, false)] // shared edge
    [InlineData(0, 0, 10, 10, 9.9f, 0, 20, 10, true)]
    [InlineData(0, 0, 10, 10, 0, 10, 10, 20, false)]
    [InlineData(0, 0, 10, 10, 2, 2, 3, 3, true)] // inside
    [InlineData(0, 0, 10, 10, -5, -5, 0.1f, 0.1f, true)]
    [InlineData(0, 0, 10, 10, 11, 11, 12, 12, false)]
    public void Overlap_is_strict(float a0, float a1, float a2, float a3, float b0, float b1, float b2, float b3, bool expected)
    {
        var a = new Vector4(a0, a1, a2, a3);
        var b = new Vector4(b0, b1, b2, b3);
        Assert.Equal(expected, Util.Overlap(a, b));
        Assert.Equal(expected, Util.Overlap(b, a));
    }

    [Fact]
    public void Screen_tests_use_the_battle_rectangles()
    {
        using var e = new HeadlessEngine();
        var u = Util.instance;
        // Until a battle sets it, the rectangle is a single point at the origin. A box around that
        // point overlaps it, but a box that starts there merely touches it.
        Assert.Equal(Vector4.Zero, u.GameScreenRect);
        Assert.True(u.isObjectInScreen(new Vector4(-1, -1, 1, 1)));
        Assert.False(u.isObjectInScreen(new Vector4(0, 0, 1, 1)));

        u.GameScreenRect = new Vector4(0, 0, 720, 900);
        u.SafetyAreaAndShieldRect = new Vector4(0, 0, 528, 900);
        // Lies inside the 720 wide game area but right of the 528 wide one, so only the skill
        // check refuses it. The box from 500 to 550 crosses 528 and passes.
        var r = new Vector4(600, 100, 650, 150);
        Assert.True(u.isObjectInScreen(r));
        Assert.True(u.isObjectInScreenForAll(r));
        Assert.False(u.isObjectInScreenForSkill(r));
        Assert.True(u.isObjectInScreenForSkill(new Vector4(500, 100, 550, 150)));
    }
}

public class FoundationTimingTests
{
    [Fact]
    public void Zero_wait_calls_back_at_once_and_slots_go_round()
    {
        using var e = new HeadlessEngine();
        var u = Util.instance;
        int calls = 0;
        // A wait of zero or less calls back inside the call itself. It still uses up a slot, which
        // is empty again afterwards, and the ticket number moves on.
        u.WaitAfterCallback(0f, () => calls++);
        Assert.Equal(1, calls);
        Assert.Equal(1, u.WaitDelegateTicketNumber);
        Assert.Null(u.WaitComplete[0]);
        u.WaitAfterCallback(-1f, () => calls++);
        Assert.Equal(2, calls);
        Assert.Equal(2, u.WaitDelegateTicketNumber);

        // 98 more calls bring the number to 100, one past the last slot. The wrap comes with the
        // next call, which takes slot 0 and leaves the number at 1.
        for (int i = 2; i < 100; i++) u.WaitAfterCallback(0f, null); // an empty delegate is fine
        Assert.Equal(100, u.WaitDelegateTicketNumber);
        Util.WaitCompleteDelegate d101 = () => calls++;
        u.WaitAfterCallback(5f, d101);
        Assert.Same(d101, u.WaitComplete[0]);
        Assert.Equal(1, u.WaitDelegateTicketNumber);
    }

    [Fact]
    public void Waits_run_on_real_time_and_every_callback_is_kept()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.1);
        var u = Util.instance;
        Time.TimeScale = 0; // a paused game does not hold real-time waits
        var fired = new List<int>();
        // More waits than the 100 slots, so slots are reused while earlier waits still run; no
        // callback may be lost through that. The waits last 1, 1.5 and 2 s, 50 of each.
        for (int i = 0; i < 150; i++)
        {
            // A copy for each round: the lambdas would otherwise share i and all report its final
            // value.
            int n = i;
            u.WaitAfterCallback(1f + (i % 3) * 0.5f, () => fired.Add(n));
        }
        // 0.9 s, so even the shortest wait is still running. The later steps reach 1.1 s and then
        // 3.1 s, past the longest.
        e.Step(9);
        Assert.Empty(fired);
        e.Step(2); // 1.1 s
        Assert.Equal(50, fired.Count);
        e.Step(20);
        Assert.Equal(Enumerable.Range(0, 150), fired.OrderBy(x => x));
        Assert.All(u.WaitComplete, Assert.Null);
    }

    [Fact]
    public void Wait_survives_a_scene_load()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.1);
        bool fired = false;
        // The wait is carried by the persistent Util object, so the load does not end it. Six
        // frames of 0.1 s then pass the 0.5 s mark.
        Util.instance.WaitAfterCallback(0.5f, () => fired = true);
        Scenes.Register("Next", () => { });
        Scenes.Load("Next");
        e.Step(6);
        Assert.True(fired);
    }

    [Fact]
    public void Move_is_linear_in_real_time_with_z_zero_until_the_end()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.5);
        var u = Util.instance;
        // Lets real time begin at 10 s, so a move that measured from zero instead of from its own
        // start would end at once.
        e.Backend.ExtraRealSeconds = 10;
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var moved = new SceneObject("moved").Transform;
        moved.LocalPosition = new Vector3(9, 9, 9);
        int completes = 0;
        u.Complete += () => completes++;

        runner.StartRoutine(u.MoveToPosition(moved, new Vector3(0, 0, 4), new Vector3(10, 20, 6), 1f));
        // StartRoutine runs the move up to its first yield, so the start position is in place
        // before any frame.
        Assert.Equal(new Vector3(0, 0, 0), moved.LocalPosition); // at 10.0
        e.Step(); // 10.5
        Assert.Equal(new Vector3(5, 10, 0), moved.LocalPosition);
        e.Backend.ExtraRealSeconds += 0.2; // the next frame comes late: 11.2
        e.Step();
        // 1.2 s of a 1 s move have passed, yet the object stops exactly at the target. Only now
        // does z take its final value, 6.
        Assert.Equal(new Vector3(10, 20, 6), moved.LocalPosition);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Two_moves_share_one_completion_and_a_vanished_object_is_skipped()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.1);
        var u = Util.instance;
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var order = new List<string>();
        u.Complete += () => order.Add("complete");
        runner.StartRoutine(Track(u.MoveToPosition(a, Vector3.Zero, Vector3.One, 0.3f), () => order.Add("a ended")));
        runner.StartRoutine(Track(u.MoveToPositionZ(b, new Vector3(0, 0, 2), Vector3.One, 0.6f), () => order.Add("b ended")));
        e.Step();
        Assert.Equal(2f, b.LocalPosition.Z); // the z variant keeps the start z
        // The routine belongs to the runner, not to the moved object, so it goes on to its end at
        // 0.6 s without touching b.
        SceneObject.Destroy(b.SceneObject);
        e.Step(10);
        // The handler runs once for the two moves, and before the routine that waits for the first
        // one goes on.
        Assert.Equal(new[] { "complete", "a ended", "b ended" }, order);
        Assert.Equal(Vector3.One, a.LocalPosition);

        // Zero duration ends at once, with no fraction of 0 / 0.
        var c = new SceneObject("c").Transform;
        // Finished within StartRoutine, without a frame. The scales are two-dimensional, so z
        // becomes 0.
        runner.StartRoutine(u.ScaleToScale(c, Vector2.One, new Vector2(2, 3), 0f));
        Assert.Equal(new Vector3(2, 3, 0), c.LocalScale);
    }

    /// <summary>
    /// Yields the inner routine and goes on only when that has ended, which makes the end of a move
    /// visible in the list.
    /// </summary>
    private static System.Collections.IEnumerator Track(System.Collections.IEnumerator inner, Action ended)
    {
        yield return inner;
        ended();
    }

    [Fact]
    public void A_move_stops_silently_with_its_runner()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.1);
        var u = Util.instance;
        var runner = new SceneObject("runner").AddComponent<Runner>();
        var moved = new SceneObject("moved").Transform;
        int completes = 0;
        u.Complete += () => completes++;
        runner.StartRoutine(u.MoveToPosition(moved, Vector3.Zero, new Vector3(10, 0, 1), 1f));
        e.Step(2);
        runner.SceneObject.SetActive(false);
        // 2 s more, well past the end of the 1 s move. The object stays at 2, where two frames of
        // 0.1 s had taken it, and completion is not reported.
        e.Step(20);
        Assert.Equal(0, completes);
        Assert.Equal(2f, moved.LocalPosition.X, 3);
    }

    [Fact]
    public void Motion_formulas()
    {
        using var e = new HeadlessEngine(frameSeconds: 0.25);
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        Time.UtcNowSource = () => now;
        // One hour of 7200 s is 3600 / 7200 = 0.5. The overload below works on engine real time
        // instead: (1 - 0.5) / 2 = 0.25.
        Assert.Equal(0.5, Util.GetTimePercent(now.AddHours(-1), 7200), 9);
        Assert.Equal(2f, Util.getAccelRate(8, 0.05f), 4);
        e.Step(4); // real time 1 s
        Assert.Equal(0.25, Util.GetTimePercent(0.5f, 2.0), 6);
        // One second into a one second cycle the angle is the full 90 degrees, and 3 * sin 90 = 3.
        // The next line fits half a second of a half second cycle: 180 degrees, whose sine is 0.
        Assert.Equal(3f, Util.GetSin(90, 0f, 3f, 1f), 4); // 90 degrees after one cycle
        Assert.Equal(0f, Util.GetSin(180, 0.5f, 3f, 0.5f), 4);
    }

    /// <summary>
    /// Has no behaviour of its own; it lends the moves a component to run on, and switching its
    /// object off stops them.
    /// </summary>
    public sealed class Runner : Component { }
}

public class FoundationFileTests
{
    /// <summary>
    /// The plain names work in the temporary cache folder, those ending in ToDataPath in the
    /// persistent data folder.
    /// </summary>
    [Fact]
    public void Files_of_the_app_folders_are_found_deleted_copied_and_moved()
    {
        using var e = new HeadlessEngine();
        var cache = Application.TemporaryCachePath;
        File.WriteAllText(Path.Combine(cache, "SaveData.Data"), "x");
        Assert.True(Util.ExistsFileData("SaveData.Data"));
        Util.FileDelete("SaveData.Data");
        Assert.False(Util.ExistsFileData("SaveData.Data"));
        Util.FileDelete("SaveData.Data"); // absent: nothing happens

        var data = Application.PersistentDataPath;
        File.WriteAllText(Path.Combine(data, "a.txt"), "old");
        Assert.True(Util.ExistsFileDataToDataPath("a.txt"));
        var src = Path.Combine(data, "b.txt");
        File.WriteAllText(src, "new");
        var target = Path.Combine(data, "a.txt");
        // Acts as a move: the old target is kept under the added "_Back", the new content takes
        // its place and the source is gone.
        Util.CopyFile(src, target);
        Assert.Equal("new", File.ReadAllText(target));
        Assert.Equal("old", File.ReadAllText(target + "_Back"));
        Assert.False(File.Exists(src));

        Util.CopyFile(Path.Combine(data, "missing"), Path.Combine(data, "c.txt")); // swallowed
        Util.CopyFile(target, Path.Combine(data, "c.txt"));
        Assert.Equal("new", File.ReadAllText(Path.Combine(data, "c.txt")));
        // Unlike CopyFile, this overwrites the target and leaves the source where it is.
        Util.CopyFileEx(Path.Combine(data, "c.txt"), target + "_Back");
        Assert.Equal("new", File.ReadAllText(target + "_Back"));
        Assert.True(File.Exists(Path.Combine(data, "c.txt")));
        Util.FileDeleteToDataPath("c.txt");
        Assert.False(Util.ExistsFileDataToDataPath("c.txt"));
    }

    /// <summary>
    /// Refusal is silent: deleting does not throw, the existence check says false, and the file in
    /// the other folder stays.
    /// </summary>
    [Theory]
    [InlineData("../persistent/a.txt")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/a.txt")]
    [InlineData("")]
    public void Names_that_leave_the_folder_are_refused(string name)
    {
        using var e = new HeadlessEngine();
        var outside = Path.Combine(Application.PersistentDataPath, "a.txt");
        File.WriteAllText(outside, "keep");
        Util.FileDelete(name);
        Assert.False(Util.ExistsFileData(name));
        Assert.True(File.Exists(outside));
    }

    /// <summary>
    /// The widget starts at 1 by 1, so a correct result has to come from the sprite's own w by h
    /// and not from the widget's earlier size.
    /// </summary>
    private static Cinder.Engine.Widgets.UISprite MakeSprite(int w, int h)
    {
        var texture = new Texture("t", w, h, new byte[w * h * 4]);
        var s = new SceneObject("sprite").AddComponent<Cinder.Engine.Widgets.UISprite>();
        s.Sprite = new Sprite("s", texture, new RectF(0, 0, w, h));
        s.SetSize(1, 1);
        return s;
    }

    /// <summary>
    /// The margin is taken off the scale, not off the pixels. By width, 80 / 50 - 0.1 = 1.5 gives
    /// 75 by 150; by height, 80 / 100 - 0.1 = 0.7 gives 35 by 70. Long goes by the longer side,
    /// here the height. Max ends at 0 by 0, not at the starting 1 by 1.
    /// </summary>
    [Theory]
    [InlineData(DefineEnum.PerfectSizeType.Width, 75, 150)]
    [InlineData(DefineEnum.PerfectSizeType.Height, 35, 70)]
    [InlineData(DefineEnum.PerfectSizeType.Long, 35, 70)]
    [InlineData(DefineEnum.PerfectSizeType.Max, 0, 0)]
    public void Widget_sprites_fit_their_parent(DefineEnum.PerfectSizeType type, int w, int h)
    {
        using var e = new HeadlessEngine();
        var parent = new SceneObject("parent").AddComponent<Cinder.Engine.Widgets.UISprite>();
        parent.SetSize(80, 80);

        var s = MakeSprite(50, 100);
        Util.PerfectRectSetting(parent, s, 0.1f);
        Assert.Equal((35, 70), (s.Width, s.Height));

        var t = MakeSprite(50, 100);
        TQModel.TQUtil.PerfectRectSetting(parent, t, 0.1f, type);
        Assert.Equal((w, h), (t.Width, t.Height));

        var u = MakeSprite(50, 100);
        TQModel.TQUtil.PerfectRect(100, u, 0.5f); // 100 / 50 - 0.5 = 1.5
        Assert.Equal((75, 150), (u.Width, u.Height));
    }

    [Fact]
    public void Sprite_fitting_and_pixel_rectangles()
    {
        // The smaller of the two scales is used, so the sprite fits both ways: of 1.6 and 0.8 it
        // takes 0.8, less 0.1. In the third case both are 1.6, and with no margin the area is
        // filled exactly.
        Assert.Equal((35, 70), Util.PerfectRectSize(80, 80, 50, 100, 0.1f));
        Assert.Equal((70, 35), Util.PerfectRectSize(80, 80, 100, 50, 0.1f));
        Assert.Equal((80, 160), Util.PerfectRectSize(80, 160, 50, 100, 0f));
        // The last two numbers read as a size, unlike the corners that Overlap takes. Edges that
        // touch do not collide here either.
        Assert.True(Util.getRectCollisionCheck(new Vector4(0, 0, 10, 10), new Vector4(9, 9, 5, 5)));
        Assert.False(Util.getRectCollisionCheck(new Vector4(0, 0, 10, 10), new Vector4(10, 0, 5, 5)));
        Assert.False(Util.getRectCollisionCheck(new Vector4(0, 0, 10, 10), new Vector4(0, 10, 5, 5)));
    }
}
