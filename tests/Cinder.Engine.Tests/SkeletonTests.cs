/*
 * Follows a skeleton from JSON text to a moving pose. SkeletonJson.Read builds the shared data, a
 * Skeleton holds the bones and slots posed from it, and an AnimationState advances its tracks in
 * Update, raises events and completions, and writes the pose in Apply. The first class checks bone
 * geometry and rejected files, the second timing, events, skins and mixing, and the third the
 * SkeletonAnimation component that drives both from the engine's frames. Expected numbers come
 * from the small JSON texts here, so changing a length or key there changes the results.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

public class SkeletonPoseTests
{
    /// <summary>
    /// Each bone sits 10 along the x axis of its parent, and each turn is in degrees relative to
    /// the parent. The doubled dollar sign keeps single braces as JSON and fills in only the
    /// doubled ones.
    /// </summary>
    private static SkeletonData Chain(float r0, float r1, float r2)
    {
        var json = $$"""
        { "bones": [
            { "id": "root", "turn": {{r0}} },
            { "id": "upper", "parent": "root", "at": [10, 0], "turn": {{r1}} },
            { "id": "lower", "parent": "upper", "at": [10, 0], "turn": {{r2}} } ],
          "slots": [] }
        """;
        return SkeletonJson.Read("chain", json, null, null, new List<string>());
    }

    /// <summary>
    /// For 0, 90, -90 the upper bone stays at (10, 0) but points up, so the lower one lands at (10,
    /// 10). For 45, 45, 90 the upper bone is at 10·cos 45° = 7.071 on both axes and points straight
    /// up, which puts the lower one 10 higher, at 17.071.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 10, 0, 20, 0)]
    [InlineData(90, 0, 0, 0, 10, 0, 20)]
    [InlineData(0, 90, 0, 10, 0, 10, 10)]
    [InlineData(90, 90, 0, 0, 10, -10, 10)]
    [InlineData(0, 90, -90, 10, 0, 10, 10)]
    [InlineData(45, 45, 90, 7.0710678, 7.0710678, 7.0710678, 17.0710678)]
    public void ThreeBoneChainGivesWorldPositions(float r0, float r1, float r2, float x1, float y1, float x2, float y2)
    {
        var sk = new Skeleton(Chain(r0, r1, r2));
        sk.UpdateWorldTransform();
        Assert.Equal(x1, sk.Bones[1].WorldX, 3);
        Assert.Equal(y1, sk.Bones[1].WorldY, 3);
        Assert.Equal(x2, sk.Bones[2].WorldX, 3);
        Assert.Equal(y2, sk.Bones[2].WorldY, 3);
        // The tip of the last bone, 5 px along it, follows all three rotations.
        var tip = sk.Bones[2].LocalToWorld(new Vector2(5, 0));
        // Without scale, the world rotation of the last bone is the plain sum of the three turns.
        float a = (r0 + r1 + r2) * MathF.PI / 180;
        Assert.Equal(x2 + 5 * MathF.Cos(a), tip.X, 3);
        Assert.Equal(y2 + 5 * MathF.Sin(a), tip.Y, 3);
    }

    [Fact]
    public void OneSkeletonTurnedAgainAndAgainFollowsEachPose()
    {
        // The poses of the table above, one after another (and back) on the same bones, as an animation turns them between frames.
        (float R0, float R1, float R2, float X2, float Y2)[] poses =
            [(90, 0, 0, 0, 20), (0, 90, -90, 10, 10), (0, 0, 0, 20, 0), (45, 45, 90, 7.0710678f, 17.0710678f), (90, 90, 0, -10, 10), (90, 0, 0, 0, 20)];
        // Starting from zero turns and reusing the bones means any rotation left over from the
        // previous pose would show. The first pose comes again at the end and must give the same
        // numbers.
        var sk = new Skeleton(Chain(0, 0, 0));
        foreach (var (r0, r1, r2, x2, y2) in poses)
        {
            sk.Bones[0].Rotation = r0;
            sk.Bones[1].Rotation = r1;
            sk.Bones[2].Rotation = r2;
            sk.UpdateWorldTransform();
            Assert.Equal(x2, sk.Bones[2].WorldX, 3);
            Assert.Equal(y2, sk.Bones[2].WorldY, 3);
            float a = (r0 + r1 + r2) * MathF.PI / 180;
            var tip = sk.Bones[2].LocalToWorld(new Vector2(5, 0));
            Assert.Equal(x2 + 5 * MathF.Cos(a), tip.X, 3);
            Assert.Equal(y2 + 5 * MathF.Sin(a), tip.Y, 3);
        }
    }

    [Fact]
    public void ScaleAndMirrorReachChildren()
    {
        var data = SkeletonJson.Read("s", """
            { "bones": [ { "id": "root", "scale": [2, 1] }, { "id": "c", "parent": "root", "at": [10, 5] } ], "slots": [] }
            """, null, null, new List<string>());
        // Root scale doubles the child's x from 10 to 20, the skeleton's mirror makes it -20, and
        // the skeleton's own X is added last, unmirrored: 100 - 20 = 80. The y of 5 is untouched.
        var sk = new Skeleton(data) { X = 100, ScaleX = -1 };
        sk.UpdateWorldTransform();
        Assert.Equal(100 - 20, sk.Bones[1].WorldX, 3);
        Assert.Equal(5, sk.Bones[1].WorldY, 3);
    }

    /// <summary>
    /// In order: no bones, an unknown parent, a second bone without a parent, a slot on an unknown
    /// bone, keys whose times run backwards, text that is not JSON, and an id that is not a string.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [] , "slots": [] }""")]
    [InlineData("""{ "bones": [ { "id": "a" }, { "id": "b", "parent": "nope" } ], "slots": [] }""")]
    [InlineData("""{ "bones": [ { "id": "a" }, { "id": "b" } ], "slots": [] }""")]
    [InlineData("""{ "bones": [ { "id": "a" } ], "slots": [ { "id": "s", "bone": "x" } ] }""")]
    [InlineData("""{ "bones": [ { "id": "a" } ], "slots": [], "animations": { "x": { "bones": { "a": { "turn": [[1, 0], [0, 1]] } } } } }""")]
    [InlineData("""not json""")]
    [InlineData("""{ "bones": [ { "id": 5 } ], "slots": [] }""")]
    public void DamagedFilesAreRejectedWithAFormatError(string json)
    {
        // Assert.Throws wants exactly this type, so an exception of the JSON parser must not come
        // through as it is.
        Assert.Throws<FormatException>(() => SkeletonJson.Read("bad", json, null, null, new List<string>()));
    }

    /// <summary>
    /// A missing region is not a format error: Read returns and adds one line to the list. The line
    /// must name the region and the slot, because the slot's attachment is called "seat" and would
    /// not lead to "seat9".
    /// </summary>
    [Fact]
    public void MissingRegionsAreReportedByName()
    {
        var problems = new List<string>();
        SkeletonJson.Read("hero", """
            { "bones": [ { "id": "root" } ],
              "slots": [ { "id": "bikeseat1", "bone": "root", "show": "seat" } ],
              "skins": { "default": { "bikeseat1": { "seat": { "region": "seat9" } } } } }
            """, null, new HashSet<string> { "seat1" }, problems);
        var p = Assert.Single(problems);
        Assert.Contains("seat9", p);
        Assert.Contains("bikeseat1", p);
    }
}

public class SkeletonAnimationStateTests
{
    /// <summary>
    /// Shared with the component tests. The "hit" event has a default int of 2, which the key at
    /// 0.6 replaces with 3. "running" moves the arm without turning it, and "dead" has a length but
    /// no keys, so it shows pure timing.
    /// </summary>
    internal const string Json = """
    {
      "size": [120, 200],
      "bones": [ { "id": "root" }, { "id": "arm", "parent": "root", "at": [0, 50] } ],
      "slots": [
        { "id": "arm", "bone": "arm", "show": "arm1" },
        { "id": "bikeseat1", "bone": "root", "show": "seat", "tint": "ffffffff" } ],
      "skins": {
        "default": { "arm": { "arm1": { "size": [10, 40] }, "arm2": { "size": [10, 40] } }, "bikeseat1": { "seat": { "size": [30, 10] } } },
        "seat2": { "bikeseat1": { "seat": { "size": [60, 10] } } } },
      "events": { "hit": { "int": 2 } },
      "animations": {
        "attack": { "length": 1.0, "bones": { "arm": { "turn": [[0, 0], [0.5, 90], [1, 0]] } },
                    "events": [[0.4, "hit"], [0.6, "hit", 3]] },
        "running": { "length": 0.5, "bones": { "arm": { "move": [[0, 0, 0], [0.25, 0, 4], [0.5, 0, 0]] } } },
        "swap": { "length": 0.2, "slots": { "arm": { "show": [[0, "arm2"]], "tint": [[0, "ff0000ff"]] } } },
        "dead": { "length": 0.3 }
      }
    }
    """;

    private static SkeletonData Data() => SkeletonJson.Read("test", Json, null, null, new List<string>());

    /// <summary>
    /// Completions and events go into one list, so the tests can check their order against each
    /// other.
    /// </summary>
    private static (Skeleton, AnimationState, List<string>) Make()
    {
        var data = Data();
        var sk = new Skeleton(data);
        var st = new AnimationState(data);
        var log = new List<string>();
        st.Complete += e => log.Add("complete:" + e.Name);
        st.Event += (e, ev) => log.Add($"event:{ev.Int}@{ev.Time}");
        return (sk, st, log);
    }

    [Fact]
    public void OneShotCompletesOnceWithItsName()
    {
        var (_, st, log) = Make();
        st.SetAnimation(0, "attack", false);
        // 200 steps make about 3.3 s, well past the 1 s length, so a completion raised on each
        // later update would be counted too. The finished entry stays current.
        for (int i = 0; i < 200; i++) st.Update(1 / 60f);
        Assert.Equal(1, log.Count(l => l == "complete:attack"));
        Assert.True(st.GetCurrent(0)!.IsComplete);
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(0.3f)]
    public void LoopCompletesOncePerLoop(float step)
    {
        var (_, st, log) = Make();
        var entry = st.SetAnimation(0, "running", true)!;
        // The cast cuts off the fraction, so float rounding can cost the last step. The expected
        // count is therefore taken from the time really reached, not from 2.1 s.
        for (int i = 0; i < (int)(2.1f / step); i++) st.Update(step);
        Assert.InRange(entry.TrackTime, 1.8f, 2.1f);
        // TrackTime keeps growing across loops instead of wrapping at 0.5, so dividing it by the
        // length gives the finished loops: 1.8 s gives 3.
        Assert.Equal((int)(entry.TrackTime / 0.5f), log.Count(l => l == "complete:running"));
    }

    [Fact]
    public void EventFiresOnceWhenAFrameStepsOverIt()
    {
        var (_, st, log) = Make();
        st.SetAnimation(0, "attack", false);
        st.Update(0.35f);
        Assert.Empty(log);
        st.Update(0.1f); // 0.35 -> 0.45 steps over 0.4
        Assert.Equal(new[] { "event:2@0.4" }, log);
        st.Update(0.1f);
        st.Update(0.1f); // over 0.6
        // This step runs from about 0.65 to 1.65, past the end but past no further event key, so
        // only the completion is added.
        st.Update(1f);
        Assert.Equal(new[] { "event:2@0.4", "event:3@0.6", "complete:attack" }, log);
    }

    [Fact]
    public void LoopedEventsFireEveryLoopEvenInOneLongStep()
    {
        var (_, st, log) = Make();
        st.SetAnimation(0, "attack", true);
        // From 0 to 2.5 s the key at 0.4 is crossed at 0.4, 1.4 and 2.4, and the end at 1 and 2,
        // all within a single update.
        st.Update(2.5f);
        Assert.Equal(3, log.Count(l => l.StartsWith("event:2")));
        Assert.Equal(2, log.Count(l => l == "complete:attack"));
    }

    [Fact]
    public void TimeScaleZeroFreezesTimeAndEvents()
    {
        var (sk, st, log) = Make();
        var e = st.SetAnimation(0, "attack", false)!;
        st.Update(0.25f);
        st.Apply(sk);
        float rot = sk.Bones[1].Rotation;
        st.TimeScale = 0;
        for (int i = 0; i < 100; i++) st.Update(0.1f);
        st.Apply(sk);
        Assert.Equal(0.25f, e.TrackTime, 4);
        Assert.Equal(rot, sk.Bones[1].Rotation, 4);
        Assert.Empty(log);
        st.TimeScale = 1;
        // Now the state runs and only the entry is frozen. A step of 1 s would otherwise cross
        // both events and the end.
        e.TimeScale = 0;
        st.Update(1);
        Assert.Empty(log);
    }

    [Fact]
    public void PoseFollowsKeysAndSkinChangeResetsSlots()
    {
        var (sk, st, _) = Make();
        st.SetAnimation(0, "attack", false);
        st.Update(0.25f);
        st.Apply(sk);
        // 0.25 s lies halfway between the keys 0 at 0 s and 90 at 0.5 s, and linear interpolation
        // gives 45.
        Assert.Equal(45, sk.Bones[1].Rotation, 3);

        st.SetAnimation(0, "swap", false);
        st.Update(0.1f);
        st.Apply(sk);
        var arm = sk.FindSlot("arm")!;
        Assert.Equal("arm2", arm.Attachment!.Name);
        Assert.Equal(0f, arm.Color.G);

        // The skin "seat2" has no arm, so "arm1" must be found in the default skin, while the seat
        // takes the new width of 60 instead of 30. An unknown skin is answered with false.
        Assert.True(sk.SetSkin("seat2"));
        sk.SetSlotsToSetupPose();
        Assert.Equal("arm1", arm.Attachment!.Name);
        Assert.Equal(Color.White, arm.Color);
        Assert.Equal(60, ((RegionAttachment)sk.FindSlot("bikeseat1")!.Attachment!).Width);
        Assert.False(sk.SetSkin("seat99"));
    }

    [Fact]
    public void ListenerMaySetTheNextAnimationFromCompletion()
    {
        var (_, st, log) = Make();
        // The listener replaces the track while Update is still working on it, so the rest of that
        // update must not put the finished entry back.
        st.Complete += e => { if (e.Name == "attack") st.SetAnimation(0, "running", true); };
        st.SetAnimation(0, "attack", false);
        st.Update(1.1f);
        Assert.Equal("running", st.GetCurrent(0)!.Name);
        st.Update(0.6f);
        Assert.Contains("complete:running", log);
    }

    [Fact]
    public void QueuedAnimationFollowsAndUnknownNamesAreRefused()
    {
        var (_, st, log) = Make();
        st.SetAnimation(0, "dead", false);
        st.AddAnimation(0, "running", true);
        st.Update(0.2f);
        Assert.Equal("dead", st.GetCurrent(0)!.Name);
        st.Update(0.2f);
        Assert.Equal("running", st.GetCurrent(0)!.Name);
        // "dead" ends at 0.3 s and the two updates reach 0.4 s, so the 0.1 s left over goes to the
        // queued animation and no time is lost at the change.
        Assert.Equal(0.1f, st.GetCurrent(0)!.TrackTime, 4);
        // An unknown name gives null and leaves the playing animation alone.
        Assert.Null(st.SetAnimation(0, "nope", true));
        Assert.Equal("running", st.GetCurrent(0)!.Name);
    }

    [Fact]
    public void MixBlendsFromThePreviousPose()
    {
        // The replacement depends on the exact text of the size line. If that line changes,
        // nothing is inserted and the animations switch without a mix.
        var data = SkeletonJson.Read("m", Json.Replace("\"size\": [120, 200],", "\"size\": [120, 200], \"mix\": 0.2,"), null, null, new List<string>());
        var sk = new Skeleton(data);
        var st = new AnimationState(data);
        st.SetAnimation(0, "attack", false);
        st.Update(0.5f); // arm at 90
        st.SetAnimation(0, "running", true);
        // The outgoing "attack" keeps running during the mix: at 0.6 s it has gone a fifth of the
        // way from 90 back to 0, which is 72. "running" has no turn keys, so the arm heads for its
        // setup rotation of 0.
        st.Update(0.1f); // half-way through the mix back to 0
        st.Apply(sk);
        Assert.Equal(36, sk.Bones[1].Rotation, 3); // half-way from 72 (attack at 0.6 s) to 0
        // 0.3 s into a mix of 0.2 s, nothing of "attack" may remain.
        st.Update(0.2f);
        st.Apply(sk);
        Assert.Equal(0, sk.Bones[1].Rotation, 3);
    }
}

public class SkeletonComponentTests
{
    [Fact]
    public void ComponentRunsOnEngineTimeAndStopsAtTimeScaleZero()
    {
        using var e = new HeadlessEngine();
        var data = SkeletonJson.Read("test", SkeletonAnimationStateTests.Json, null, null, new List<string>());
        var o = new SceneObject("hero");
        var anim = o.AddComponent<SkeletonAnimation>();
        anim.Initialize(data);
        int completes = 0;
        // State exists only once Initialize has run, so listeners are added after it.
        anim.State!.Complete += t => { if (t.Name == "running") completes++; };
        anim.Play("running", true, 2);
        e.Step(60);
        Assert.Equal("running", anim.AnimationName);
        // The fourth loop ends exactly at the last step, so rounding in the summed frame times
        // decides whether it is counted.
        Assert.InRange(completes, 3, 4); // 1 s at time scale 2 over a 0.5 s loop
        Time.TimeScale = 0;
        int before = completes;
        e.Step(120);
        Assert.Equal(before, completes);
    }

    [Fact]
    public void The_same_data_again_starts_the_state_afresh_without_the_old_listeners_tracks_or_notices()
    {
        // A pooled monster set up anew takes its skeleton again: what it plays then is what a new
        // state would play, and the listeners and half-played animations of its last life are gone.
        using var e = new HeadlessEngine();
        var data = SkeletonJson.Read("test", SkeletonAnimationStateTests.Json, null, null, new List<string>());
        var o = new SceneObject("monster");
        var anim = o.AddComponent<SkeletonAnimation>();
        anim.Initialize(data);
        var old = new List<string>();
        anim.State!.Complete += t => old.Add(t.Name);
        anim.State.Event += (t, ev) => old.Add("event");
        // At triple speed the ten frames bring "attack" to about its middle, with "running" still
        // queued behind it.
        anim.State.TimeScale = 3;
        anim.Play("attack", false);
        anim.State.AddAnimation(0, "running", true);
        e.Step(10);
        Assert.Equal("attack", anim.AnimationName);
        // The event at 0.4 s may already have been noted. Clearing the list means anything found
        // later came after the second Initialize.
        old.Clear();

        anim.Initialize(data);
        Assert.Null(anim.AnimationName);
        Assert.Equal(1, anim.State!.TimeScale);
        var fresh = new List<string>();
        // Listeners do not carry over, so whoever initializes again has to subscribe again.
        anim.State.Complete += t => fresh.Add(t.Name);
        var dead = anim.Play("dead", false);
        Assert.NotNull(dead);
        Assert.Equal(0, dead!.TrackTime);
        Assert.Null(dead.Next);
        // One second is more than "dead" needs. The old "attack" or the queued "running" would
        // show up in one of the lists if either had survived.
        e.Step(60);
        Assert.Empty(old);
        Assert.Equal(new[] { "dead" }, fresh);
        Assert.Equal("dead", anim.AnimationName);
    }

    [Fact]
    public void MissingDataIsReportedAndLeavesNoSkeleton()
    {
        using var e = new HeadlessEngine();
        var lines = new List<string>();
        Log.Written += (_, m) => lines.Add(m);
        var o = new SceneObject("m");
        var anim = o.AddComponent<SkeletonAnimation>();
        Assert.False(anim.Load("Monster/AssetAtlas/NoSuchMonster"));
        Assert.Null(anim.Skeleton);
        Assert.Null(anim.Play("walking", true));
        // Frames must run without an exception on a component that has no skeleton.
        e.Step(2);
        Assert.Contains(lines, l => l.Contains("NoSuchMonster"));
    }
}
