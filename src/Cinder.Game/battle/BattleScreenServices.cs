using System.Numerics;
using Cinder.Engine.Scene;
using TQPopup;
using Cinder.Game.Presentation;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// The battle's screen services over the presentation: popups through the popup manager, texts
/// through the text manager, the busy spinner, music through the sound manager, attached and UI
/// effects, the pickup pop-ups and the thrown skill items through the effect manager.
/// </summary>
public sealed class BattleScreenServices : IBattleScreen
{
    public void CreatePopup(DefineEnum.PopupType type) => PopupManager.instance.CreatePopup<PopupBase>(type);

    public bool IsActivePopup(DefineEnum.PopupType type) => PopupManager.instance.IsActivePopup(type);

    public void CreateTextPopup(string key) =>
        PopupManager.instance.CreateTextPopup(TQTextLanguage.TextManager.instance.GetText(key), false, DefineEnum.PopupAddType.Overlap);

    public void SetIndicator(bool flag) => Indicator.SetIndicator(flag);

    public void PlayBGM(string name, float volume)
    {
        if (Enum.TryParse<TQSound.eSound>(name, out var sound)) TQSound.SoundManager.instance.PlayBGM(sound, volume);
    }

    public void StopBGM() => TQSound.SoundManager.instance.StopBGM();

    public void PlayEffect(DefineEnum.EffectType type, SceneObject parent, SceneObject origin) =>
        EffectManager.instance.PlayEffect(type, parent.Transform, origin.Transform);

    public void UIEffect(DefineEnum.EffectType type, SceneObject parent, Vector3 rePosition) =>
        EffectManager.instance.UIEffect(type, parent.Transform, rePosition);

    public void ItemGetHudEffect(SceneObject over, int itemIndex, int count) =>
        EffectManager.instance.ItemGetHudEffect(over.Transform, itemIndex, count);

    public void RuneGetHudEffect(SceneObject over, DefineEnum.RuneType type, int count) =>
        EffectManager.instance.RuneGetHudEffect(over.Transform, type, count);

    public void PlayMiniDroneEffect(int index, Vector3 position) => EffectManager.instance.PlayMiniDroneEffect(index, position);

    public void HandGrenadeCreate() => EffectManager.instance.HandGrenadeCreate();

    public void FlashBangCreate() => EffectManager.instance.FlashBangCreate();

    /// <summary>Evaluates the boss fight in the result popup the battle view has just opened.</summary>
    public void BossResultSetting() =>
        (PopupManager.instance.GetPopup<PopupBase>(DefineEnum.PopupType.BossResultPopup) as IBossResult)?.Setting();
}
