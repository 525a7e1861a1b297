/*
 * Drives the sound manager in a headless engine and judges it by the calls the recording audio
 * device received and by the state of the players. Each test builds a SoundWorld, which seeds the
 * random generator, initialises the manager singleton and then clears the recorded calls, so the
 * assertions count just what the test itself caused. Timed behaviour is moved on with Engine.Step.
 * Disposing the world disposes the engine, which is why each test holds it in a using declaration.
 */
using Cinder.Engine;
using Cinder.Engine.Audio;
using Cinder.Tests.Support;
using TQSound;

namespace Cinder.Game.Tests;

/// <summary>The sound manager over the built clips, with the recording audio device of headless runs.</summary>
public class PresentationSoundTests
{
    private sealed class SoundWorld : IDisposable
    {
        /// <summary>
        /// A field initialiser, so the engine exists before the constructor body touches the sound
        /// manager or the audio device.
        /// </summary>
        public readonly HeadlessEngine Engine = new();
        public readonly SoundManager Sound;

        public SoundWorld()
        {
            // Makes draws through Rng repeat from run to run.
            Rng.Seed(7);
            Sound = SoundManager.instance;
            Sound.Initialize();
            // Whatever was recorded while the players were being built would otherwise be counted
            // by the tests.
            Device.ClearCalls();
        }

        public SilentAudioDevice Device => AudioSystem.Recorder!;
        public DataManager Dm => DataManager.instance;
        /// <summary>
        /// A lazy query, filtered afresh on each enumeration: a later Assert.Single(w.Plays) also
        /// sees plays added since the last one. Tests that need a fixed snapshot call ToList.
        /// </summary>
        public IEnumerable<AudioCall> Plays => Device.Calls.Where(c => c.Kind == AudioCallKind.Play);
        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void Every_identifier_has_its_clip_and_the_table_makes_110_players()
    {
        using var w = new SoundWorld();
        Assert.Equal(4, w.Sound.BGMList.Count);
        Assert.Equal(30, w.Sound.SoundList.Count);
        var all = w.Sound.BGMList.Values.Concat(w.Sound.SoundList.Values).ToList();
        // The 110 players are shared out over 34 entries, 4 of music and 30 of effects, because an
        // entry may own several: GunShoot alone has ten.
        Assert.Equal(110, all.Sum(o => o.mSourceList.Length));
        foreach (var row in SoundTable.Rows)
        {
            var o = SoundTable.IsMusic(row.Id) ? w.Sound.BGMList[row.Id] : w.Sound.SoundList[row.Id];
            Assert.Equal(row.Path, o.AudioPath);
            Assert.Equal(row.Players, o.mSourceList.Length);
            Assert.All(o.mSourceList, s => Assert.True(s.Clip is { Length: > 0 }, $"{row.Id}: no clip at {row.Path}"));
            // Before anything is played, each player already stands at the start offset of its
            // table row.
            Assert.All(o.mSourceList, s => Assert.Equal(row.Offset, s.Time, 3));
        }
        // a second initialisation builds nothing more
        w.Sound.Initialize();
        // Counting the components on the scene object also catches players that a repeated call
        // added without listing them in an mSourceList.
        Assert.Equal(110, w.Sound.SceneObject.GetComponents<AudioSource>().Count);
        Assert.Same(w.Sound, w.Dm.Sounds);
    }

    [Fact]
    public void Players_of_an_effect_are_used_in_turn_and_the_eleventh_shot_restarts_the_first()
    {
        using var w = new SoundWorld();
        var gun = w.Sound.SoundList[eSound.GunShoot];
        var used = new List<int>();
        // The index is read after each shot. It starts at 0, so the first shot leaves it at 1, the
        // tenth wraps it to 0 and the eleventh brings it back to 1, the player of the first shot.
        for (int i = 0; i < 11; i++) { w.Sound.SoundPlay(eSound.GunShoot); used.Add(gun.mNowPlayIndex); }
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 0, 1], used);
        var plays = w.Plays.ToList();
        Assert.Equal(11, plays.Count);
        Assert.All(plays, p => Assert.Equal(0.3f, p.Value, 3));
        // the first shot's voice was cut off when its player was asked again
        var stops = w.Device.Calls.Where(c => c.Kind == AudioCallKind.Stop).Select(c => c.Voice).ToList();
        // Exactly one stop is expected: the first ten shots each found a player of their own, and
        // only the eleventh had to cut off an earlier voice.
        Assert.Equal([plays[0].Voice], stops);
        // a one-player sound takes its only player every time
        w.Sound.SoundPlay(eSound.Sound_Clear);
        w.Sound.SoundPlay(eSound.Sound_Clear);
        Assert.Equal(0, w.Sound.SoundList[eSound.Sound_Clear].mNowPlayIndex);
    }

    [Fact]
    public void A_monster_hit_plays_a_zombie_cry_higher_and_softer_never_its_own_clip()
    {
        using var w = new SoundWorld();
        for (int i = 0; i < 40; i++) w.Sound.SoundPlay(eSound.MonsterHit);
        var plays = w.Plays.ToList();
        Assert.Equal(40, plays.Count);
        // The anchored pattern admits the four zombie cries and nothing else, so a play of the
        // monster hit's own clip would fail here.
        Assert.All(plays, p => Assert.Matches("^sound/effect/Sound_ZombieHit[1-4]$", p.Clip));
        Assert.All(plays, p => Assert.Equal(SoundTable.MonsterHitVolume, p.Value, 3));
        var pitches = w.Device.Calls.Where(c => c.Kind == AudioCallKind.Pitch).ToList();
        // A lower bound, since more than one pitch call per play is acceptable; the next check
        // holds each of them to 1.4.
        Assert.True(pitches.Count >= 40);
        Assert.All(pitches, p => Assert.Equal(1.4f, p.Value, 3));
        Assert.Equal(4, plays.Select(p => p.Clip).Distinct().Count());
        // Still 0 after 40 requests: the turn of the monster hit's own players did not move.
        Assert.Equal(0, w.Sound.SoundList[eSound.MonsterHit].mNowPlayIndex);
    }

    [Fact]
    public void Music_is_gated_by_the_music_option_and_effects_by_the_sound_option()
    {
        using var w = new SoundWorld();
        // effects off, music on: the music still starts
        w.Dm.m_bSoundFlag = false;
        w.Sound.PlayBGM(eSound.LobbyBGM, 0.5f);
        Assert.Equal(eSound.LobbyBGM, w.Sound.m_eNowBGM);
        var play = Assert.Single(w.Plays);
        Assert.Equal("sound/bgm/BGM_Lobby", play.Clip);
        Assert.True(play.Loop);
        Assert.Equal(0.5f, play.Value, 3);
        w.Sound.SoundPlay(eSound.ButtonClick);
        // Still the single music play from before, so the button click was dropped while effects
        // are off.
        Assert.Single(w.Plays);

        // music off: asking for music stops it all
        w.Dm.m_bBGMFlag = false;
        w.Sound.PlayBGM(eSound.GamePlayBGM, 0.9f);
        // The refused track does not become the current one, and the lobby track that was playing
        // is stopped as well.
        Assert.Equal(eSound.None, w.Sound.m_eNowBGM);
        Assert.Single(w.Plays);
        Assert.False(w.Sound.BGMList[eSound.LobbyBGM].IsPlaying);
    }

    [Fact]
    public void Asking_for_the_music_that_plays_keeps_it_and_another_track_replaces_it()
    {
        using var w = new SoundWorld();
        w.Sound.PlayBGM(eSound.LobbyBGM, 0.5f);
        w.Engine.Step(30);
        w.Sound.PlayBGM(eSound.LobbyBGM, 0.5f); // the loading curtain asks again
        Assert.Equal(eSound.LobbyBGM, w.Sound.m_eNowBGM);
        Assert.True(w.Sound.BGMList[eSound.LobbyBGM].IsPlaying);
        // One recorded play after two requests shows that the second neither restarted the track
        // nor took another voice.
        Assert.Single(w.Plays);

        w.Sound.PlayBGM(eSound.GamePlayBGM, 0.9f);
        Assert.False(w.Sound.BGMList[eSound.LobbyBGM].IsPlaying);
        Assert.True(w.Sound.BGMList[eSound.GamePlayBGM].IsPlaying);
        Assert.Equal("sound/bgm/BGM_InGame", w.Plays.Last().Clip);

        w.Sound.StopBGM();
        Assert.Equal(eSound.None, w.Sound.m_eNowBGM);
        Assert.False(w.Sound.BGMList[eSound.GamePlayBGM].IsPlaying);
        // the boss slot is never played: asking for it only silences the others
        w.Sound.PlayBGM(eSound.BossPlayBGM, 0.9f);
        Assert.False(w.Sound.BGMList[eSound.BossPlayBGM].IsPlaying);
    }

    [Fact]
    public void A_door_stops_after_half_a_second_and_a_bike_fades_out_over_its_last_three_tenths()
    {
        using var w = new SoundWorld(); // 60 frames a second
        w.Sound.PlayAfterStop(eSound.GarageDoor, false, 0.6f, 1f, 0.5f);
        var door = Assert.Single(w.Plays);
        Assert.Equal(0.5f, door.Value, 3);
        // Half a second is 30 frames at this rate. The door is checked at frame 29 and again at
        // 31, leaving one frame of margin on either side.
        w.Engine.Step(29);
        Assert.True(w.Sound.SoundList[eSound.GarageDoor].IsPlaying);
        w.Engine.Step(2);
        Assert.False(w.Sound.SoundList[eSound.GarageDoor].IsPlaying);

        var bike = w.Sound.SoundList[eSound.Sound_Bike];
        w.Sound.PlayAfterFadeOutStop(eSound.Sound_Bike, false, 0.5f, 1f, 0.5f);
        // The bike starts 0.7 s into its clip, which the device records as a Seek; the tolerance
        // absorbs float rounding.
        Assert.Contains(w.Device.Calls, c => c.Kind == AudioCallKind.Seek && c.Clip.EndsWith("Sound_Bike") && Math.Abs(c.Value - 0.7f) < 1e-3);
        w.Engine.Step(31);
        Assert.True(bike.IsPlaying);
        w.Engine.Step(9); // 0.15 s into the fade
        // Forty frames have passed, 30 before the fade and about half of its 18, so a volume of
        // 0.5 has fallen to about 0.25.
        Assert.InRange(bike.getVolume(), 0.2f, 0.3f);
        // Makes 52 frames in all, past the 48 that 0.5 s of play and 0.3 s of fade take.
        w.Engine.Step(12);
        Assert.False(bike.IsPlaying);
    }

    [Fact]
    public void The_battle_rules_name_their_sounds_and_an_unknown_name_is_ignored()
    {
        using var w = new SoundWorld();
        IBattleSounds s = w.Sound;
        s.PlaySound("GunShoot");
        s.PlaySound("Sound_GoldGet");
        s.PlaySound("NoSuchSound");
        s.PlaySound("Max");
        // Comparing the whole sequence shows that neither NoSuchSound nor Max reached the device,
        // and that the names before them played in the order asked.
        Assert.Equal(["sound/effect/Sound_GunShootingSound3", "sound/effect/Sound_GoldGet"], w.Plays.Select(p => p.Clip));
        s.PlayAfterFadeOutStop("Sound_Wind", false, 1f, 1f, 0.2f);
        Assert.Equal("sound/effect/Sound_Wind", w.Plays.Last().Clip);
    }
}
