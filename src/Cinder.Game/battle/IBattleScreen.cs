using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// The screen services the hero, the skills, the pickups, the boss stage and the revival buttons
/// call beyond <see cref="IBattleEffects"/> and <see cref="IBattleSounds"/>: popups, the busy
/// indicator, music, attached and UI effects and the pickup pop-ups. The game view enters the
/// presentation here; until then every such call is skipped.
/// </summary>
public interface IBattleScreen
{
    /// <summary>Opens the popup of a type on top of the stack.</summary>
    void CreatePopup(DefineEnum.PopupType type);

    /// <summary>True while the popup of that type is open.</summary>
    bool IsActivePopup(DefineEnum.PopupType type);

    /// <summary>A text popup with the text of a key, stacked over the others.</summary>
    void CreateTextPopup(string key);

    /// <summary>Shows or hides the busy indicator.</summary>
    void SetIndicator(bool flag);

    /// <summary>Plays one music track looped at a volume.</summary>
    void PlayBGM(string name, float volume);

    void StopBGM();

    /// <summary>Plays an effect attached to <paramref name="parent"/> at the position of <paramref name="origin"/>.</summary>
    void PlayEffect(DefineEnum.EffectType type, SceneObject parent, SceneObject origin);

    /// <summary>A UI effect under <paramref name="parent"/> at a local offset.</summary>
    void UIEffect(DefineEnum.EffectType type, SceneObject parent, System.Numerics.Vector3 rePosition);

    /// <summary>The material pop-up ("x" and the count) over an object.</summary>
    void ItemGetHudEffect(SceneObject over, int itemIndex, int count);

    /// <summary>The rune pop-up over an object.</summary>
    void RuneGetHudEffect(SceneObject over, DefineEnum.RuneType type, int count);

    /// <summary>The arrival effect of a mini drone's missile at a position.</summary>
    void PlayMiniDroneEffect(int index, System.Numerics.Vector3 position);

    /// <summary>The thrown hand grenade and the thrown flash bang.</summary>
    void HandGrenadeCreate();

    void FlashBangCreate();

    /// <summary>Fills the boss result popup from the game state (it reads the stage fields itself).</summary>
    void BossResultSetting();
}

/// <summary>Where the battle finds the screen services: the presentation's unless another is set.</summary>
public static class BattleScreen
{
    private static IBattleScreen? _current;

    static BattleScreen() => EngineCore.ResetHooks += () => _current = null;

    public static IBattleScreen? Current
    {
        get => _current ??= new BattleScreenServices();
        set => _current = value;
    }
}
