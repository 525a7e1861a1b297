using Cinder.Engine;
using Cinder.Engine.Audio;
using Cinder.Engine.Scene;
using Cinder.Game.State;

namespace TQSound;

/// <summary>
/// The players of one clip, used in turn so that the sound can overlap itself: each play takes the
/// next player of the ring (the first play after <see cref="Init"/> takes player 1), cutting off the
/// oldest when all are busy. Music is gated by the player's music option, effects by the sound option.
/// </summary>
public sealed class SoundObject : Component
{
    public AudioSource[] mSourceList = [];
    public int mNowPlayIndex;
    public bool mInitFlag;

    /// <summary>Music follows the music option instead of the sound-effect option.</summary>
    public bool IsMusic;

    public string AudioPath { get; private set; } = "";

    /// <summary>Adds <paramref name="Count"/> players to the object, each holding the clip at the path (silent when it is missing).</summary>
    public void Init(string AudioPath, int Count)
    {
        this.AudioPath = AudioPath;
        var clip = Resources.Load<AudioClip>(AudioPath);
        mSourceList = new AudioSource[Math.Max(1, Count)];
        for (int i = 0; i < mSourceList.Length; i++)
        {
            var s = SceneObject.AddComponent<AudioSource>();
            s.Clip = clip;
            mSourceList[i] = s;
        }
        mNowPlayIndex = 0;
        mInitFlag = true;
    }

    /// <summary>Every play of every player starts this many seconds into the clip.</summary>
    public void StartTimeSetting(float startTime)
    {
        foreach (var s in mSourceList) s.Time = startTime;
    }

    public void Play(bool loop, float volume, float pitch)
    {
        if (!mInitFlag || !Allowed()) return;
        mNowPlayIndex++;
        if (mNowPlayIndex >= mSourceList.Length) mNowPlayIndex = 0;
        var s = mSourceList[mNowPlayIndex];
        s.Loop = loop;
        s.Volume = volume;
        s.Pitch = pitch;
        s.Play();
    }

    public void Stop() { if (Current is { } s) s.Stop(); }

    public void Volume(float volume) { if (Current is { } s) s.Volume = volume; }

    public float getVolume() => Current?.Volume ?? 0f;

    public bool IsPlaying => Current?.IsPlaying ?? false;

    public void AllStop() { foreach (var s in mSourceList) s.Stop(); }

    private AudioSource? Current => mInitFlag && mNowPlayIndex < mSourceList.Length ? mSourceList[mNowPlayIndex] : null;

    private bool Allowed()
    {
        var dm = DataManager.instance;
        return IsMusic ? dm.m_bBGMFlag : dm.m_bSoundFlag;
    }
}
