using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Game.Foundation;
using Cinder.Game.Growth;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

// The HUD: captions, the growth-tab bar and its buttons, the shortcut buttons, the achievement
// banner and the speech bubble, the target marker, and the home places and bobbing of the hero,
// the fairies and the mini drones.
public sealed partial class GameMain
{
    public int InitTickCount;
    public bool HeroMoveFlag;
    public DefineEnum.SpotPointState eSpotPointState = Cinder.Game.State.DefineEnum.SpotPointState.None;
    public float fSpotOnTime, fSpotOnPercent;
    public bool bSpotPointMovingFlag;

    public IGrowthTab? mCharacterTabScript, mSkillTabScript, mDroneTabScript, mEquipCharacterScript;

    private static readonly (string Label, string Key)[] CaptionKeys =
    [
        ("StoryTitleLabel", "TabText_Story"), ("CharacterTitleLabel", "TabText_Character"), ("SkillTitleLabel", "TabText_Skill"),
        ("EquipmentTitleLabel", "TabText_Equipment"), ("DroneTitleLabel", "MenuName03"), ("AchievementTabTitleLabel", "TabText_Achievement"),
        ("PackageLabel", "PackageBanner"),
        ("BackHealButtonLabel", "Common_Heal"), ("BossBottomUIHealLabel", "Common_Heal"),
        ("BackAttackButtonLabel", "Common_Attack"), ("BossBottomUIAttackLabel", "Common_Attack"),
        ("BossBottomUIScoreTitleLabel", "BossIngame_ScoreText"), ("PlayRewardLabel", "Popup_PlayReward_Text"),
        ("MissionLabel", "SpecialMissionTitle2"), ("RepeatLabel", "NextWaveLabel"), ("GotoHomeLabel", "GotoHomeText"),
        ("BossStageButtonLabel", "BossStageButtonText"), ("ComebackButtonLabel", "ComebackRewardButtonText"),
        ("TodayRewardLabel", "TodayRewardText"), ("TipLabel", "OnepunchDieTipText"),
        ("BossSprite1Label", "BossIngame_WarningText"), ("BossSprite2Label", "BossIngame_WarningSubText"),
    ];

    public void GameTextSetting()
    {
        // Every label of the view takes the language's font.
        var texts = TQTextLanguage.TextManager.instance;
        foreach (var root in new[] { Root, HudRoot })
            if (root != null)
                foreach (var label in root.SceneObject.GetComponentsInChildren<TextLabel>(true)) texts.SetFont(label);
        foreach (var (name, key) in CaptionKeys)
            if (Caption(name) is { } l) l.text = T(key);
        var limits = DM.CH.WaveLockLimit;
        if (Caption("TabSkillLockLabel") is { } skill) skill.text = string.Format(T("Common_WaveOpen"), limits[3]);
        if (Caption("TabEquipmentLockLabel") is { } equip) equip.text = string.Format(T("Common_WaveOpen"), limits[2]);
        if (Caption("TabDroneLockLabel") is { } drone) drone.text = string.Format(T("Common_WaveOpen"), limits[4]);
        if (Caption("BossLockLabel") is { } boss) boss.text = string.Format(T("Common_WaveOpen"), limits[6]);
        foreach (var l in LeftTouchLabel) if (l != null) l.text = T("Tutorial_Part2_1_1");
        foreach (var l in RightTouchLabel) if (l != null) l.text = T("Tutorial_Part2_1_2");
        string[] pages = ["TabText_Story", "TabText_Character", "TabText_Skill", "TabText_Equipment", "MenuName03", "TabText_Achievement"];
        string[] titles = TabTitleLabels;
        for (int i = 0; i < pages.Length; i++)
            if (Caption(titles[i] + "Page") is { } page) page.text = T(pages[i]);
        if (PlayStartLabel != null) PlayStartLabel.text = T("PlayStartText");
        if (AutoCheckLabel != null) AutoCheckLabel.text = T("NextWaveLabel");
    }

    private TextLabel? Caption(string name) => Captions.TryGetValue(name, out var l) ? l : null;

    public IEnumerator TabLoadProcess()
    {
        if (InitTickCount == 0)
        {
            InitTickCount = 1;
            foreach (var t in TabObjects) t?.SetActive(true);
            yield return null;
            TabBackgroundPanel?.SetActive(false);
        }
        else if (InitTickCount == 1)
        {
            InitTickCount = 2;
            for (int i = 1; i < TabObjects.Length; i++) TabObjects[i]?.SetActive(false);
            TabBackgroundPanel?.SetActive(false);
        }
        else TabBackgroundPanel?.SetActive(false);
    }

    private void ShowHiddenPanel()
    {
        if (!DM.m_bHideFlag) return;
        DM.m_bHideFlag = false;
        m_TabObject?.PlayReverse();
        m_HideButtonTween?.PlayReverse();
    }

    public void ClickHideTab()
    {
        Sound("ButtonClick");
        if (DM.m_bHideFlag)
        {
            U.WaitAfterCallback(0.4f, HideAfterMethod);
            DM.m_bHideFlag = false;
            m_TabObject?.PlayReverse();
            m_HideButtonTween?.PlayReverse();
        }
        else
        {
            DM.m_bHideFlag = true;
            m_TabObject?.PlayForward();
            m_HideButtonTween?.PlayForward();
        }
    }

    private void TutorialHook(int step)
    {
        if (Tutorial is not { TutorialFlag: true } t) return;
        t.endTutorial();
        t.startTutorial(step);
    }

    /// <summary>Shows the Character or Equipment page the way its tab button does, without the button's tutorial hook.</summary>
    public void ShowGrowthPage(DefineEnum.ActiveTabType tab)
    {
        int page = tab == Cinder.Game.State.DefineEnum.ActiveTabType.Equipment ? 3 : 1;
        ShowHiddenPanel();
        SelectTab(tab, page);
        Refresh(page == 3 ? DefineEnum.ListViewType.EquipmentAll : DefineEnum.ListViewType.CharacterStatTab);
    }

    private void SelectTab(DefineEnum.ActiveTabType tab, int page)
    {
        DM.m_eActiveTabType = tab;
        for (int i = 0; i < TabObjects.Length; i++) TabObjects[i]?.SetActive(i == page);
        for (int i = 0; i < TabButtons.Length; i++)
            if (TabButtons[i]?.GetComponent<Cinder.Engine.Widgets.UISprite>() is { } s) s.SpriteName = i == page ? "btn_gold" : "btn_gray";
    }

    private static void Refresh(DefineEnum.ListViewType kind) => DataManager.ListUpgradeAllCell?.Invoke(kind);

    public void ClickStoryButton()
    {
        AutoUnCheck();
        TutorialHook(11);
        Sound("ButtonClick");
        ShowHiddenPanel();
        SelectTab(DefineEnum.ActiveTabType.Story, 0);
        StoryListRefresh();
    }

    public void ClickCharacterStatButton()
    {
        TutorialHook(7);
        AutoUnCheck();
        Sound("ButtonClick");
        ShowHiddenPanel();
        SelectTab(DefineEnum.ActiveTabType.Character, 1);
        Refresh(DefineEnum.ListViewType.CharacterStatTab);
        mCharacterTabScript?.SizeRefresh(0);
        mCharacterTabScript?.CellRePosition(0);
    }

    public void ClickSkillStatButton()
    {
        AutoUnCheck();
        Sound("ButtonClick");
        ShowHiddenPanel();
        DM.CheckSkillUnlock();
        SelectTab(DefineEnum.ActiveTabType.Skill, 2);
        Refresh(DefineEnum.ListViewType.SkillGoldCheck);
        Refresh(DefineEnum.ListViewType.SkillUnlockCheck);
        mSkillTabScript?.ActiveSkillTab();
        mSkillTabScript?.SizeRefresh(0);
        mSkillTabScript?.CellRePosition(0);
    }

    public void ClickEquipmentButton()
    {
        TutorialHook(14);
        AutoUnCheck();
        Sound("ButtonClick");
        ShowHiddenPanel();
        SelectTab(DefineEnum.ActiveTabType.Equipment, 3);
        Refresh(DefineEnum.ListViewType.EquipmentAll);
        mEquipCharacterScript?.SizeRefresh(0);
        mEquipCharacterScript?.CellRePosition(0);
    }

    public void ClickDroneButton()
    {
        AutoUnCheck();
        DM.m_eActiveTabType = Cinder.Game.State.DefineEnum.ActiveTabType.Skill;
        // The drone list is shown on its own page, but counts as the skill tab for the list refreshes.
        for (int i = 0; i < TabObjects.Length; i++) TabObjects[i]?.SetActive(i == 4);
        for (int i = 0; i < TabButtons.Length; i++)
            if (TabButtons[i]?.GetComponent<Cinder.Engine.Widgets.UISprite>() is { } s) s.SpriteName = i == 4 ? "btn_gold" : "btn_gray";
        Refresh(DefineEnum.ListViewType.DroneRefresh);
        mDroneTabScript?.SizeRefresh(0);
        mDroneTabScript?.CellRePosition(0);
    }

    public void ClickAchievementButton()
    {
        AutoUnCheck();
        Sound("ButtonClick");
        ShowHiddenPanel();
        SelectTab(DefineEnum.ActiveTabType.Achievement, AchievementTab);
        // The tab takes the rows' refresh registration back from the mission popup, redraws them and shows the title earned.
        if (mAchievementTabScript != null) mAchievementTabScript.Open();
        else DataManager.ListUpgradeAllCellAchievement?.Invoke(DefineEnum.ListViewType.AchievementRefresh, DefineEnum.AchievementConditionType.WaveClear);
    }

    public void ClickStoreButton()
    {
        Sound("ButtonClick");
        Popups?.Open(DefineEnum.PopupType.StorePopup);
    }

    public void GotoStore()
    {
        DM.m_eActiveTabType = Cinder.Game.State.DefineEnum.ActiveTabType.Store;
        if (DM.m_bHideFlag) ClickHideTab();
    }

    public void ClickMissionPopup()
    {
        Popups?.Open(DefineEnum.PopupType.MissionPopup);
        Sound("ButtonClick");
    }

    public void PreferencesOpen()
    {
        Sound("ButtonClick");
        Popups?.Open(DefineEnum.PopupType.PreferencesPopup);
    }

    public void AutoUpgradeButtonClick()
    {
        if (!DM.HeroStatAutoUpgrade()) return;
        if (HeroObjectRef != null) DM.Effects?.PlayEffect(DefineEnum.EffectType.LevelUpEffect, HeroObjectRef.Transform.Position);
    }

    public void ChangeTouchType()
    {
        DM.m_eGameTouchType = DM.m_eGameTouchType switch
        {
            DefineEnum.GameTouchType.Normal => DefineEnum.GameTouchType.Push,
            DefineEnum.GameTouchType.Push => DefineEnum.GameTouchType.Limit,
            _ => DefineEnum.GameTouchType.Normal,
        };
    }

    public void ClickGamePause()
    {
        ContinueStart();
        DM.GamePause(true);
        Sound("ButtonClick");
    }

    public void ClickGoHome()
    {
        if (Hero != null)
        {
            Hero.Stat.HP = 0;
            Hero.Stat.CharacterState = Cinder.Game.State.DefineEnum.CharacterState.DYING;
        }
        ContinueButton?.SetActive(false);
        GoHomeButton?.SetActive(false);
        DM.GamePause(false);
        DM.mBossGiveUp = true;
        Sound("ButtonClick");
    }

    /// <summary>The achievement banner: fades in 0.3 s, holds 2 s, fades out 0.2 s of scaled game time.</summary>
    public IEnumerator StartAchievementPop(string comment)
    {
        DM.AchievementPopFlag = true;
        if (AchievementPopLabel != null) AchievementPopLabel.text = comment;
        AchievementPop?.SetActive(true);
        float t = 0;
        while (t < 0.3f)
        {
            SetPopAlpha(t / 0.3f);
            t += Time.DeltaTime * DM.GameSpeed;
            yield return null;
        }
        SetPopAlpha(1f);
        t = 0;
        while (t < 2f)
        {
            t += Time.DeltaTime * DM.GameSpeed;
            yield return null;
        }
        t = 0;
        while (t < 0.2f)
        {
            SetPopAlpha(1f - t / 0.2f);
            t += Time.DeltaTime * DM.GameSpeed;
            yield return null;
        }
        SetPopAlpha(0f);
        DM.AchievementPopFlag = false;
        AchievementPop?.SetActive(false);
    }

    private void SetPopAlpha(float a)
    {
        if (AchievementPopSprite != null) AchievementPopSprite.Alpha = a;
    }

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

    public void SpotPointProcess()
    {
        if (SpotPointRenderer == null) return;
        if (DM.m_eGameState != Cinder.Game.State.DefineEnum.GameState.PLAY)
        {
            SpotPointRenderer.Color = new Color(1, 1, 1, 0);
            return;
        }
        switch (eSpotPointState)
        {
            case DefineEnum.SpotPointState.None:
                if (ScreenInMonster) eSpotPointState = Cinder.Game.State.DefineEnum.SpotPointState.Start;
                break;
            case DefineEnum.SpotPointState.Start:
                DM.mSpotPointMoveFlag = true;
                fSpotOnTime += Time.DeltaTime;
                fSpotOnPercent = fSpotOnTime / 0.15f;
                SpotPointRenderer.Color = new Color(1, 1, 1, MathF.Min(1f, fSpotOnPercent));
                if (ScreenInMonster) PlaceSpotOnTarget();
                if (fSpotOnPercent >= 1f)
                {
                    SpotPointRenderer.Color = new Color(1, 1, 1, 1);
                    eSpotPointState = Cinder.Game.State.DefineEnum.SpotPointState.Ing;
                    fSpotOnTime = fSpotOnPercent = 0;
                }
                break;
            case DefineEnum.SpotPointState.Ing:
                if (!DM.mSpotPointMoveFlag)
                {
                    if (!bSpotPointMovingFlag)
                    {
                        bSpotPointMovingFlag = true;
                        StartRoutine(SpotMovingCo());
                    }
                }
                else if (ScreenInMonster) PlaceSpotOnTarget();
                else eSpotPointState = Cinder.Game.State.DefineEnum.SpotPointState.End;
                break;
            case DefineEnum.SpotPointState.End:
                fSpotOnTime += Time.DeltaTime;
                fSpotOnPercent = fSpotOnTime / 0.15f;
                SpotPointRenderer.Color = new Color(1, 1, 1, MathF.Max(0f, 1f - fSpotOnPercent));
                if (fSpotOnPercent >= 1f)
                {
                    SpotPointRenderer.Color = new Color(1, 1, 1, 0);
                    eSpotPointState = Cinder.Game.State.DefineEnum.SpotPointState.None;
                    fSpotOnTime = fSpotOnPercent = 0;
                }
                break;
        }
    }

    private void PlaceSpotOnTarget()
    {
        if (SpotPointTrans == null) return;
        if (DM.GetNearMonsterObject() is { } m)
        {
            var p = m.Monstertransform.LocalPosition;
            float h = (m as MonsterObject)?.HalfSize.height ?? 0f;
            SpotPointTrans.LocalPosition = new Vector3(p.X, p.Y + h + 0.1f, p.Z);
        }
        else SpotPointTrans.LocalPosition = new Vector3(10, 10.1f, 0);
    }

    public IEnumerator SpotMovingCo()
    {
        bSpotPointMovingFlag = true;
        try
        {
            if (SpotPointTrans == null) yield break;
            var s = SpotPointTrans.LocalPosition;
            var near = DM.GetNearMonsterObject();
            if (near == null) yield break;
            Vector3 Head(IMonster m)
            {
                var p = m.Monstertransform.LocalPosition;
                return new Vector3(p.X, p.Y + ((m as MonsterObject)?.HalfSize.height ?? 0f), 0);
            }
            var g = Head(near) - s;
            float t = 0;
            while (true)
            {
                t += Time.DeltaTime * DM.GameSpeed;
                float p = t / 0.15f;
                if (p >= 1f)
                {
                    SpotPointTrans.LocalPosition = new Vector3(s.X + g.X, s.Y + g.Y, s.Z);
                    yield break;
                }
                near = DM.GetNearMonsterObject();
                if (near == null) yield break;
                g = Head(near) - s;
                SpotPointTrans.LocalPosition = new Vector3(s.X + p * g.X, s.Y + p * g.Y, s.Z);
                yield return null;
            }
        }
        finally
        {
            DM.mSpotPointMoveFlag = true;
            bSpotPointMovingFlag = false;
        }
    }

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
            if (HeroHp <= 0)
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
            if (HeroHp <= 0 || DM.m_eGameState != Cinder.Game.State.DefineEnum.GameState.PLAY)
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
