using System.Numerics;
using Cinder.Engine.Scene;
using TQPopup;

/// <summary>
/// The battle's screen services over the presentation: popups through the popup manager, texts
/// through the text manager, the busy spinner. Music, attached effects and the pickup pop-ups go
/// to the battle's effect and sound services when the game has them (plain effects at the origin
/// otherwise; nothing for music).
/// </summary>
public sealed class BattleScreenServices : IBattleScreen
{
    public void CreatePopup(DefineEnum.PopupType type) => PopupManager.instance.CreatePopup<PopupBase>(type);

    public bool IsActivePopup(DefineEnum.PopupType type) => PopupManager.instance.IsActivePopup(type);

    public void CreateTextPopup(string key) =>
        PopupManager.instance.CreateTextPopup(TQTextLanguage.TextManager.instance.GetText(key), false, DefineEnum.PopupAddType.Overlap);

    public void SetIndicator(bool flag) => Indicator.SetIndicator(flag);

    public void PlayBGM(string name, float volume) { }

    public void StopBGM() { }

    public void PlayEffect(DefineEnum.EffectType type, SceneObject parent, SceneObject origin) =>
        DataManager.instance.Effects?.PlayEffect(type, origin.Transform.Position);

    public void UIEffect(DefineEnum.EffectType type, SceneObject parent, Vector3 rePosition) =>
        DataManager.instance.Effects?.PlayEffect(type, parent.Transform.TransformPoint(rePosition));

    public void ItemGetHudEffect(SceneObject over, int itemIndex, int count) =>
        DataManager.instance.Effects?.PlayNumber(DefineEnum.EffectType.ItemGetEffect, over.Transform.Position, count);

    public void RuneGetHudEffect(SceneObject over, DefineEnum.RuneType type, int count) =>
        DataManager.instance.Effects?.PlayNumber(DefineEnum.EffectType.ItemGetEffect, over.Transform.Position, count);

    public void PlayMiniDroneEffect(int index, Vector3 position) =>
        DataManager.instance.Effects?.PlayEffect(DefineEnum.EffectType.DroneMissileEffect, position);

    public void HandGrenadeCreate() { }

    public void FlashBangCreate() { }

    public void BossResultSetting() { }
}
