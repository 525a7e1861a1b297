using System.Numerics;
using Cinder.Engine;

namespace Cinder.Game.State;

/// <summary>The effects and floating numbers the battle rules play.</summary>
public interface IBattleEffects
{
    /// <summary>Plays an effect at a world position.</summary>
    void PlayEffect(DefineEnum.EffectType type, Vector3 worldPosition);

    /// <summary>Shows a floating number of an effect kind at a world position.</summary>
    void PlayNumber(DefineEnum.EffectType type, Vector3 worldPosition, long amount);

    /// <summary>The hero missiles' hit effect number 1 to 10.</summary>
    void HeroMissileEffectChange(int n);

    /// <summary>The drone missiles' hit effect number 1 to 10.</summary>
    void DroneMissileEffectChange(int n);

    /// <summary>One mini drone's missile effect number 1 to 10.</summary>
    void MiniDroneMissileEffectChange(DefineEnum.MiniDroneType index, int n);
}

/// <summary>The sounds the battle rules play.</summary>
public interface IBattleSounds
{
    void PlaySound(string name);

    /// <summary>Plays a sound and fades it out and stops it after <paramref name="stopAfter"/> seconds.</summary>
    void PlayAfterFadeOutStop(string name, bool loop, float volume, float pitch, float stopAfter);
}

/// <summary>The shared sprites the launchers use.</summary>
public interface IBattleSprites
{
    /// <summary>The sprite at <paramref name="index"/> of the drone-missile sheet; null past its end or below 0.</summary>
    Sprite? GetMiniDroneMissileSprite(int index);

    /// <summary>One sprite by resource path; null when missing.</summary>
    Sprite? LoadSprite(string path);
}
