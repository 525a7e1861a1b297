using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;
using Cinder.Game.Foundation;
using Cinder.Game.Growth;
using Cinder.Game.Shop;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Battle;

// The HUD: captions, the growth-tab bar and its buttons, the shortcut buttons, the achievement
// banner and the speech bubble, the target marker, and the home places and bobbing of the hero,
// the fairies and the mini drones.
public sealed partial class GameMain : IGrowthTabsHost, IHudHost
{
    // ----- the HUD's (its part) -----
    /// <summary>The top bar and the in-game HUD.</summary>
    public IHud Hud { get; private set; } = null!;

    public SceneObject? MoneyParent => Hud.MoneyParent;
    public TextLabel? GoldLabel => Hud.GoldLabel;
    public TextLabel? MagicStoneLabel => Hud.MagicStoneLabel;
    public TextLabel? m_WaveCountLabel => Hud.m_WaveCountLabel;
    public TextLabel? WaveLabel => Hud.WaveLabel;
    public ITextLabel? BossStageTicketLabel => Hud.BossStageTicketLabel;
    public SceneObject? PreferenceButton => Hud.PreferenceButton;
    public SceneObject? PauseButton => Hud.PauseButton;
    public SceneObject? InGameMapObject => Hud.InGameMapObject;
    public SceneObject? BossBottomUI => Hud.BossBottomUI;
    public UISprite? StageNavigatorSprite => Hud.StageNavigatorSprite;
    public UISprite? BossBottomUIPercentSprite => Hud.BossBottomUIPercentSprite;
    public TextLabel? StageNavigatorLabel => Hud.StageNavigatorLabel;
    public TextLabel? StageZombieCountLabel => Hud.StageZombieCountLabel;
    public UITweenPosition? StageNavigatorTP => Hud.StageNavigatorTP;
    public ITextLabel? BossBottomUIScoreLabel => Hud.BossBottomUIScoreLabel;
    public ITextLabel? BossBottomUIPercentLabel => Hud.BossBottomUIPercentLabel;
    public ITextLabel? BossBottomUIBoxLabel => Hud.BossBottomUIBoxLabel;
    public void SetMonsterCountText(string text) => Hud.SetMonsterCountText(text);
    public void SetWaveLabels(string text) => Hud.SetWaveLabels(text);

    IBattlePopups? IHudHost.Popups => Popups;
    IEnumerable<UIRoot?> IHudHost.TextRoots => [Root, HudRoot];
    IReadOnlyList<string> IHudHost.TabTitles => Tabs.TabTitles;
    IEnumerable<TextLabel?> IHudHost.LeftTouchLabels => LeftTouchLabel;
    IEnumerable<TextLabel?> IHudHost.RightTouchLabels => RightTouchLabel;

    public int InitTickCount => Tabs.InitTickCount;
    public bool HeroMoveFlag;
    // ----- the target marker's (its part) -----
    /// <summary>The marker over the monster the next shot aims at.</summary>
    public TargetMarkerPart Marker { get; private set; } = null!;

    public DefineEnum.SpotPointState eSpotPointState => Marker.eSpotPointState;
    public float fSpotOnTime => Marker.fSpotOnTime;
    public float fSpotOnPercent => Marker.fSpotOnPercent;
    public bool bSpotPointMovingFlag => Marker.bSpotPointMovingFlag;
    public UISprite? SpotPointRenderer => Marker.SpotPointRenderer;
    public Transform? SpotPointTrans => Marker.SpotPointTrans;

    public IGrowthTab? mCharacterTabScript => Tabs.mCharacterTabScript;
    public IGrowthTab? mSkillTabScript => Tabs.mSkillTabScript;
    public IGrowthTab? mDroneTabScript => Tabs.mDroneTabScript;
    public IGrowthTab? mEquipCharacterScript => Tabs.mEquipCharacterScript;

    public void GameTextSetting() => Hud.GameTextSetting();

    // ----- the growth tabs' (their part) -----
    /// <summary>The growth tabs: the tab bar, the pages and their lists, the hide button.</summary>
    public IGrowthTabsPanel Tabs { get; private set; } = null!;

    public SceneObject?[] TabObjects => Tabs.TabObjects;
    public SceneObject?[] TabButtons => Tabs.TabButtons;
    public SceneObject?[] NewButton => Tabs.NewButton;
    public SceneObject? TabBackgroundPanel => Tabs.TabBackgroundPanel;
    public UITweenPosition? m_TabObject => Tabs.m_TabObject;
    public UITweenRotation? m_HideButtonTween => Tabs.m_HideButtonTween;
    public UIToggle? CharcterToggleObject => Tabs.CharcterToggleObject;
    public UIToggle? EquipToggleObject => Tabs.EquipToggleObject;
    public UIToggle? WorldMapToggleObject => Tabs.WorldMapToggleObject;

    public IEnumerator TabLoadProcess() => Tabs.TabLoadProcess();

    public void ClickHideTab() => Tabs.ClickHideTab();

    /// <summary>Shows the Character or Equipment page the way its tab button does, without the button's tutorial hook.</summary>
    public void ShowGrowthPage(DefineEnum.ActiveTabType tab) => Tabs.ShowGrowthPage(tab);

    public void ClickStoryButton() => Tabs.ClickStoryButton();

    public void ClickCharacterStatButton() => Tabs.ClickCharacterStatButton();

    public void ClickSkillStatButton() => Tabs.ClickSkillStatButton();

    public void ClickEquipmentButton() => Tabs.ClickEquipmentButton();

    public void ClickDroneButton() => Tabs.ClickDroneButton();

    public void ClickAchievementButton() => Tabs.ClickAchievementButton();

    void IGrowthTabsHost.TutorialHook(int step) => TutorialHook(step);

    private void TutorialHook(int step)
    {
        if (Tutorial is not { TutorialFlag: true } t) return;
        t.endTutorial();
        t.startTutorial(step);
    }

    public void ClickStoreButton() => Hud.ClickStoreButton();

    public void GotoStore() => Hud.GotoStore();

    public void ClickMissionPopup() => Rewards.ClickMissionPopup();

    public void PreferencesOpen() => Hud.PreferencesOpen();

    public void AutoUpgradeButtonClick() => Hud.AutoUpgradeButtonClick();

    public void ChangeTouchType() => Hud.ChangeTouchType();

    public void ClickGamePause() => Hud.ClickGamePause();

    /// <summary>The healer fairy's speech bubble: pops in, holds 6 s and pops out, following the fairy.</summary>
    public IEnumerator SpeechBubbleProcess()
    {
        if (SpeechBubble == null || HealerFairy == null) yield break;
        var bubble = SpeechBubble.Transform;
        void Follow(float s)
        {
            var p = HealerFairy!.Position;
            var q = U.LocalOver(bubble.Parent, p, new Vector2(0.05f, 0.11f));
            bubble.LocalPosition = new Vector3(q.X, q.Y, p.Z);
            bubble.LocalScale = new Vector3(s, s, 0);
        }
        SpeechBubble.SetActive(true);
        float t = 0;
        while (t < 0.1f)
        {
            t += Time.DeltaTime * DM.GameSpeed;
            Follow(MathF.Min(t / 0.1f, 1f));
            yield return null;
        }
        t = 0;
        Follow(1f);
        while (t < 6f)
        {
            t += Time.DeltaTime * DM.GameSpeed;
            Follow(1f);
            yield return null;
        }
        t = 0;
        while (t < 0.1f)
        {
            t += Time.DeltaTime * DM.GameSpeed;
            Follow(1f - MathF.Min(t / 0.1f, 1f));
            yield return null;
        }
        Follow(0f);
    }

    public void SpotPointProcess() => Marker.SpotPointProcess();

    public IEnumerator SpotMovingCo() => Marker.SpotMovingCo();

    public void PositionSetting()
    {
        if (HeroObjectRef != null && HeroPosition != null) HeroObjectRef.Transform.Position = HeroPosition.Position;
        if (HealerFairy != null && HealerFairyPosition != null)
        {
            var p = HealerFairyPosition.Position;
            HealerFairy.Position = new Vector3(p.X, p.Y, 10);
        }
        if (AttackerFairy != null && AttackFairyPosition != null) AttackerFairy.Position = AttackFairyPosition.Position;
        for (int i = 0; i < MiniDroneObjects.Length && i < DroneOriginPos.Length; i++)
            if (MiniDroneObjects[i] is { } d && DroneOriginPos[i] != Vector3.Zero) d.Transform.Position = DroneOriginPos[i];
    }

    private float ScreenWidth => DM.ScreenSize.X > 0 ? DM.ScreenSize.X : Screen.DesignWidth;

    /// <summary>Bobs one fairy or drone with a 2 s period until the hero dies.</summary>
    public IEnumerator FairyMovement(Transform trans, int index, float delay)
    {
        if (AttackerMoveFlag[index]) yield break;
        var p = trans.LocalPosition;
        AttackerMoveFlag[index] = true;
        float c = delay;
        float amplitude = 3600f / ScreenWidth;
        while (true)
        {
            if ((Hero?.Stat.HP ?? 0) <= 0)
            {
                AttackerMoveFlag[index] = false;
                yield break;
            }
            trans.LocalPosition = new Vector3(p.X, p.Y + MathF.Sin(MathF.PI * c) * amplitude, p.Z);
            c += Time.DeltaTime * DM.GameSpeed;
            yield return null;
        }
    }

    /// <summary>Bobs the hero, the healer fairy and drones 4 to 10 together, 6 s period, while a wave is fought.</summary>
    public IEnumerator HeroMovement()
    {
        if (HeroMoveFlag) yield break;
        var heroT = HeroObjectRef?.Transform;
        var hero0 = heroT?.LocalPosition ?? Vector3.Zero;
        var healer0 = HealerFairy?.LocalPosition ?? Vector3.Zero;
        for (int i = 0; i < 7; i++)
            if (i + 3 < MiniDroneObjects.Length && MiniDroneObjects[i + 3] is { } d) StartMiniDronePos[i] = d.Transform.LocalPosition;
        HeroMoveFlag = true;
        float c = 0;
        float amplitude = 14400f / ScreenWidth;
        while (true)
        {
            if ((Hero?.Stat.HP ?? 0) <= 0 || DM.m_eGameState != Cinder.Game.State.DefineEnum.GameState.PLAY)
            {
                HeroMoveFlag = false;
                yield break;
            }
            float dy = MathF.Sin(MathF.PI * c / 3f) * amplitude;
            if (heroT != null) heroT.LocalPosition = hero0 + new Vector3(0, dy, 0);
            if (HealerFairy != null) HealerFairy.LocalPosition = healer0 + new Vector3(0, dy, 0);
            for (int i = 0; i < 7; i++)
                if (i + 3 < MiniDroneObjects.Length && MiniDroneObjects[i + 3] is { } d && DM.GetMiniDroneUnlockFlag((DefineEnum.MiniDroneType)(i + 3)))
                    d.Transform.LocalPosition = StartMiniDronePos[i] + new Vector3(0, dy, 0);
            c += Time.DeltaTime * DM.GameSpeed;
            yield return null;
        }
    }

    public void HealerFairyAnimationCompleteListener(TrackEntry entry)
    {
        if (AutoHealFlag && DM.m_eGameState == Cinder.Game.State.DefineEnum.GameState.PLAY) return;
        if (entry.Name != "attack") return;
        var state = Hero?.Stat.CharacterState;
        if (state is DefineEnum.CharacterState.ATTACK or DefineEnum.CharacterState.ATTACKING)
            Util.PlaySkeletonAnimation(HealerFairyAnimation, "waiting", true, 1f);
        bool moving = Hero?.isMoving() ?? true;
        bool onePunch = Hero?.OnePunchRunningFlag() ?? false;
        if ((!moving && !onePunch) || AutoHealFlag) return;
        if (TouchHealTime > 2 * DM.CH.TouchHealPossibleTickTime)
            Util.PlaySkeletonAnimation(HealerFairyAnimation, "running", true, 1f);
    }

    public void CompleteListener() => Util.PlaySkeletonAnimation(HeroAnimation, "attack1", false, 1f);
}
