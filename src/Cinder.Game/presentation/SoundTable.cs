/*
 * Lists the sounds by number and gives each a row with its clip path, player count, start offset
 * and effect volume. SoundManager.Initialize walks the rows once, builds a SoundObject for each
 * and files it as music or effect by IsMusic. Later calls find that object by identifier, while
 * VolumeOf goes back to the table and uses the identifier's number as the row index. Numbers and
 * row order therefore have to change together.
 */
using Cinder.Game.Presentation;
using Cinder.Game.State;
namespace TQSound;

/// <summary>The game's sounds: music 0-3, effects 4-33.</summary>
public enum eSound
{
    /// <summary>
    /// Marks that no music is selected. It lies below the range that Parse accepts, and VolumeOf
    /// answers 0 for it.
    /// </summary>
    None = -1,
    TitleBGM = 0,
    LobbyBGM = 1,
    GamePlayBGM = 2,
    BossPlayBGM = 3,
    GunShoot = 4,
    HeliShoot = 5,
    MonsterHit = 6,
    /// <summary>
    /// The four cries must stay consecutive: SoundPlay picks one for MonsterHit by adding 0 to 3 to
    /// this value, giving 7 to 10.
    /// </summary>
    ZombieHit1 = 7,
    ZombieHit2 = 8,
    ZombieHit3 = 9,
    ZombieHit4 = 10,
    BombExplode = 11,
    /// <summary>
    /// Battle rules pass sounds as text and Parse compares case, so a caller needs this exact
    /// spelling; a mismatch plays nothing and logs one warning per name.
    /// </summary>
    TItleStart = 12,
    ButtonClick = 13,
    StageMissionGet = 14,
    BackButon = 15,
    Count = 16,
    Sound_GoldCreate = 17,
    Sound_LevelUp = 18,
    Sound_EquipLevelUp = 19,
    Sound_HeliUse = 20,
    GarageDoor = 21,
    Sound_GameOver = 22,
    Sound_SkillUse = 23,
    Sound_Electronic = 24,
    Sound_BossDoor = 25,
    Sound_Dead = 26,
    Sound_ItemGet = 27,
    Sound_HeadShot = 28,
    Sound_Bike = 29,
    Sound_Wind = 30,
    Sound_GoldGet = 31,
    Sound_Boost = 32,
    Sound_Clear = 33,
    /// <summary>
    /// Exclusive upper bound for Parse, one past the last sound. A new sound goes before it and
    /// raises it by one.
    /// </summary>
    Max = 34,
}

/// <summary>One row of the sound table: the clip, how many players overlap it, where it starts and how loud an effect plays.</summary>
public readonly record struct SoundRow(eSound Id, string Path, int Players, float Offset, float Volume);

/// <summary>The sound table, one row per identifier in identifier order.</summary>
public static class SoundTable
{
    /// <summary>
    /// Must equal the number of the first effect, GunShoot, because IsMusic splits the table here.
    /// </summary>
    public const int FirstEffect = 4;

    /// <summary>The volume of the zombie cry that stands in for a monster hit, and its pitch.</summary>
    public const float MonsterHitVolume = 0.2f;
    public const float MonsterHitPitch = 1.4f;

    /// <summary>
    /// Row n must hold the identifier numbered n: VolumeOf(GunShoot) reads Rows[4] and gets 0.3
    /// without checking Id. Music rows' volumes do not reach PlayBGM, which takes its volume from
    /// the caller.
    /// </summary>
    public static readonly SoundRow[] Rows =
    [
        new(eSound.TitleBGM, "sound/bgm/BGM_Title", 1, 0, 1f),
        new(eSound.LobbyBGM, "sound/bgm/BGM_Lobby", 1, 0, 1f),
        new(eSound.GamePlayBGM, "sound/bgm/BGM_InGame", 1, 0, 1f),
        new(eSound.BossPlayBGM, "sound/bgm/BGM_InGame", 1, 0, 1f),
        new(eSound.GunShoot, "sound/effect/Sound_GunShootingSound3", 10, 0, 0.3f),
        new(eSound.HeliShoot, "sound/effect/Sound_Heli", 10, 0, 0.2f),
        new(eSound.MonsterHit, "sound/effect/Sound_MonsterHit2", 15, 0.13f, MonsterHitVolume),
        new(eSound.ZombieHit1, "sound/effect/Sound_ZombieHit1", 5, 0, 0.5f),
        new(eSound.ZombieHit2, "sound/effect/Sound_ZombieHit2", 5, 0, 0.5f),
        new(eSound.ZombieHit3, "sound/effect/Sound_ZombieHit3", 5, 0, 0.5f),
        new(eSound.ZombieHit4, "sound/effect/Sound_ZombieHit4", 5, 0, 0.5f),
        new(eSound.BombExplode, "sound/effect/sound_bombExplode", 10, 0, 0.5f),
        new(eSound.TItleStart, "sound/effect/Sound_TitleStart", 1, 0.5f, 0.6f),
        new(eSound.ButtonClick, "sound/ui/buttonclick", 3, 0, 0.3f),
        new(eSound.StageMissionGet, "sound/effect/reward_get", 1, 0, 0.5f),
        new(eSound.BackButon, "sound/effect/Sound_BackButton", 1, 0, 0.8f),
        new(eSound.Count, "sound/effect/count", 1, 0, 0.5f),
        new(eSound.Sound_GoldCreate, "sound/effect/Sound_GoldCreate", 10, 0, 0.5f),
        new(eSound.Sound_LevelUp, "sound/effect/SFX_Button_Press", 2, 0, 0.5f),
        new(eSound.Sound_EquipLevelUp, "sound/effect/Sound_EquipLevelUp", 2, 0, 0.5f),
        new(eSound.Sound_HeliUse, "sound/effect/Sound_HeliUse", 1, 0, 0.5f),
        new(eSound.GarageDoor, "sound/effect/Sound_GarageDoor", 1, 0, 0.5f),
        new(eSound.Sound_GameOver, "sound/effect/Sound_GameOver", 1, 0, 0.5f),
        new(eSound.Sound_SkillUse, "sound/effect/Sound_SkillUse", 3, 0, 1.0f),
        new(eSound.Sound_Electronic, "sound/effect/Sound_Electronic", 1, 0, 1.0f),
        new(eSound.Sound_BossDoor, "sound/effect/Sound_BossDoor", 1, 0, 0.5f),
        new(eSound.Sound_Dead, "sound/effect/Sound_Dead", 1, 0, 1.0f),
        new(eSound.Sound_ItemGet, "sound/effect/Sound_ItemGet", 5, 0, 0.5f),
        new(eSound.Sound_HeadShot, "sound/effect/Sound_HeadShot", 1, 0, 0.5f),
        new(eSound.Sound_Bike, "sound/effect/Sound_Bike", 1, 0.7f, 0.5f),
        new(eSound.Sound_Wind, "sound/effect/Sound_Wind", 1, 0, 0.5f),
        new(eSound.Sound_GoldGet, "sound/effect/Sound_GoldGet", 1, 0, 0.2f),
        new(eSound.Sound_Boost, "sound/effect/Sound_Boost", 1, 0, 0.5f),
        new(eSound.Sound_Clear, "sound/effect/Sound_Clear", 1, 0, 1.0f),
    ];

    /// <summary>
    /// Decides both the dictionary a sound is filed in and the player option that gates it.
    /// BossPlayBGM (3) is music, GunShoot (4) is not, and None (-1) fails the lower bound.
    /// </summary>
    public static bool IsMusic(eSound id) => id >= eSound.TitleBGM && id < (eSound)FirstEffect;
}
