using System.Collections;
using Cinder.Engine;
using Cinder.Engine.Scene;
using TQ.Patten;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace TQSound;

/// <summary>
/// Music and sound effects by identifier. Each identifier has one <see cref="SoundObject"/> on this
/// object with its ring of players; effect volumes are fixed per identifier, callers only name the
/// sound. The player's music and sound-effect options gate playback.
/// </summary>
public sealed class SoundManager : Component, IBattleSounds
{
    private static SoundManager? _instance;

    public static SoundManager instance => PersistentInstance.Get(ref _instance, "SoundManager");

    public Dictionary<eSound, SoundObject> BGMList = new();
    public Dictionary<eSound, SoundObject> SoundList = new();
    public bool InitFlag;
    public eSound m_eNowBGM = eSound.None;

    /// <summary>Builds the players of the whole table once (music first); a second call does nothing.</summary>
    public void Initialize()
    {
        if (InitFlag) return;
        foreach (var row in SoundTable.Rows)
        {
            var o = SceneObject.AddComponent<SoundObject>();
            o.IsMusic = SoundTable.IsMusic(row.Id);
            o.Init(row.Path, row.Players);
            if (row.Offset > 0) o.StartTimeSetting(row.Offset);
            (o.IsMusic ? BGMList : SoundList)[row.Id] = o;
        }
        m_eNowBGM = eSound.None;
        InitFlag = true;
        DataManager.instance.Sounds = this;
    }

    /// <summary>Plays an effect once at its table volume; a monster hit plays one of the four zombie cries, higher and softer.</summary>
    public void SoundPlay(eSound sound)
    {
        if (!DataManager.instance.m_bSoundFlag) return;
        if (sound == eSound.MonsterHit)
        {
            var cry = eSound.ZombieHit1 + Rng.Range(0, 4);
            if (SoundList.TryGetValue(cry, out var z)) z.Play(false, SoundTable.MonsterHitVolume, SoundTable.MonsterHitPitch);
            return;
        }
        if (SoundList.TryGetValue(sound, out var o)) o.Play(false, VolumeOf(sound), 1f);
    }

    /// <summary>
    /// Starts a music identifier looped. With the music option off all music stops. Asking for the
    /// music that is already sounding leaves it playing, so a loading curtain that asks for the music
    /// of the screen it uncovers does not silence it.
    /// </summary>
    public void PlayBGM(eSound BGMIndex, float volume)
    {
        if (!DataManager.instance.m_bBGMFlag) { StopBGM(); return; }
        if (BGMIndex == m_eNowBGM && BGMList.TryGetValue(BGMIndex, out var now) && now.IsPlaying)
        {
            now.Volume(volume);
            return;
        }
        m_eNowBGM = BGMIndex;
        for (var slot = eSound.TitleBGM; slot <= eSound.GamePlayBGM; slot++)
        {
            if (!BGMList.TryGetValue(slot, out var o)) continue;
            if (slot == BGMIndex) o.Play(true, volume, 1f);
            else o.Stop();
        }
    }

    public void StopBGM()
    {
        for (var slot = eSound.TitleBGM; slot <= eSound.GamePlayBGM; slot++)
            if (BGMList.TryGetValue(slot, out var o)) o.Stop();
        m_eNowBGM = eSound.None;
    }

    public void SoundStop(eSound sound) { if (SoundList.TryGetValue(sound, out var o)) o.Stop(); }

    public void SoundVolume(eSound sound, float volume) { if (SoundList.TryGetValue(sound, out var o)) o.Volume(volume); }

    /// <summary>Plays an effect as <see cref="SoundPlay"/> does and stops it after <paramref name="completeTime"/> real seconds.</summary>
    public void PlayAfterStop(eSound soundIndex, bool loop, float volume, float pitch, float completeTime)
    {
        if (!DataManager.instance.m_bSoundFlag) return;
        SoundPlay(soundIndex);
        StartRoutine(StopAfter(soundIndex, completeTime));
    }

    /// <summary>Plays an effect; after <paramref name="completeTime"/> real seconds fades it to silence over 0.3 s and stops it.</summary>
    public void PlayAfterFadeOutStop(eSound soundIndex, bool loop, float volume, float pitch, float completeTime)
    {
        if (!DataManager.instance.m_bSoundFlag) return;
        SoundPlay(soundIndex);
        StartRoutine(FadeOutAfter(soundIndex, completeTime));
    }

    public const float FadeOutSeconds = 0.3f;

    private IEnumerator StopAfter(eSound sound, float seconds)
    {
        yield return new WaitRealSeconds(seconds);
        SoundStop(sound);
    }

    private IEnumerator FadeOutAfter(eSound sound, float seconds)
    {
        yield return new WaitRealSeconds(seconds);
        if (!SoundList.TryGetValue(sound, out var o)) yield break;
        float from = o.getVolume();
        float start = Time.RealtimeSinceStartup;
        while (true)
        {
            float t = Time.RealtimeSinceStartup - start;
            if (t >= FadeOutSeconds) break;
            o.Volume(from - from * t / FadeOutSeconds);
            yield return null;
        }
        o.Stop();
    }

    // Kept for the callers of the settings screen; switching effects off needs nothing stopped.
    public void PlaySound() { }
    public void StopSound(eSound sound) { }
    public void PlaySoundAllStop() { }

    public static float VolumeOf(eSound sound) =>
        sound >= 0 && (int)sound < SoundTable.Rows.Length ? SoundTable.Rows[(int)sound].Volume : 0f;

    // ----- the battle rules name their sounds -----

    void IBattleSounds.PlaySound(string name)
    {
        if (Parse(name) is { } id) SoundPlay(id);
    }

    void IBattleSounds.PlayAfterFadeOutStop(string name, bool loop, float volume, float pitch, float stopAfter)
    {
        if (Parse(name) is { } id) PlayAfterFadeOutStop(id, loop, volume, pitch, stopAfter);
    }

    private static readonly HashSet<string> Unknown = new();

    private static eSound? Parse(string name)
    {
        if (Enum.TryParse<eSound>(name, false, out var id) && id > eSound.None && id < eSound.Max) return id;
        if (Unknown.Add(name)) Log.Warn($"Sound \"{name}\" is not in the sound table");
        return null;
    }
}
