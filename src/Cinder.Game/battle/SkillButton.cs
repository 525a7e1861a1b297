using System.Collections;
using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>What a skill button reads of the battle: the hero and the drone speed-up's aura.</summary>
public interface ISkillButtonHost
{
    HeroObject? HeroScript { get; }

    /// <summary>Shown while the drone speed-up runs.</summary>
    SceneObject? AttackerSkillBackgroundEffect { get; }
}

/// <summary>
/// One of the four active-skill buttons of the battle screen: the head shot (arms the next hit),
/// the drone speed-up (the attacker fairy fires 1.5 times as fast for a while), the hand grenade
/// (a barrage that damages every monster on screen) and the flash bang (freezes them). Each use
/// spends a charge of the wave; a cover shows the active time and the cool-down. In boss stages the
/// buttons do nothing and their clocks stand still.
/// </summary>
public sealed class SkillButton : Component
{
    public ITextLabel? SkillNameLabel;
    public UISprite? SkillCoolTimeSprite;
    public UISprite? SkillButtonSprite;
    public UILabel? SkillButtonLockLabel;
    public SceneObject? SkillLockObject;

    /// <summary>The dark tag that carries the unlock text; it shows and hides with that text.</summary>
    public SceneObject? SkillLockTag;
    public UILabel? SkillCoolTimeLabel;
    public UILabel? SkillCountLabel;

    public float m_fNowCoolTime;
    public float m_fCoolTime = 1f;
    public bool ResetFlag;
    public int m_nSkillIndex;
    public string format = "{0:d2}:{1:d2}:{2:D2}";
    public DefineEnum.SkillCollTimeType m_eSkillCollTimeState = Cinder.Game.State.DefineEnum.SkillCollTimeType.None;
    public string CoolTimeText = "";

    /// <summary>The explosion points of the hand grenade, in order.</summary>
    public static readonly Vector3[] GrenadePoints =
    [
        new(320, 210, 0), new(600, 200, 0), new(380, 240, 0), new(350, 70, 0),
        new(600, 90, 0), new(340, 360, 0), new(600, 350, 0), new(360, 210, 0),
    ];

    public static readonly Vector3 FlashBangPoint = new(500, 300, 0);

    private DataManager DM = null!;
    private bool _subscribed;

    public const string AtlasPath = "UI/Common";

    /// <summary>The drawing depth of the unlock tags: over the battle HUD, under the lobby.</summary>
    public const int LockTagPanelDepth = 8;

    /// <summary>
    /// Builds one button of skill <paramref name="index"/> (0 to 3) under a widget parent: its face,
    /// the cool-time cover, the lock cover, the charge count, the phase and time label and the
    /// name label, 112 units square; a click uses the skill.
    /// </summary>
    public static SkillButton Create(Transform parent, int index, Vector3 at, ISkillButtonHost? host = null)
    {
        var atlas = UIAtlas.Load(AtlasPath);
        var o = new SceneObject("SkillButton" + (index + 1), parent);
        o.Transform.LocalPosition = at;
        var face = o.AddComponent<UISprite>();
        face.Atlas = atlas;
        face.SpriteName = "ui_skillbutton_" + (index + 1);
        face.SetSize(112, 112);
        face.Depth = 10;
        o.AddComponent<UIBoxCollider>();
        var b = o.AddComponent<SkillButton>();
        b.m_nSkillIndex = index;
        b.Host = host;
        b.SkillButtonSprite = face;
        o.AddComponent<UIButton>().AddClick(b.UseSkill);

        var cover = new SceneObject("CoolTime", o.Transform).AddComponent<UISprite>();
        cover.Atlas = atlas;
        cover.SpriteName = "ui_skillcover";
        cover.SetSize(112, 112);
        cover.Type = UISpriteType.Filled;
        cover.FillDirection = UIFillDirection.Vertical;
        cover.FillAmount = 0f;
        cover.Depth = 11;
        b.SkillCoolTimeSprite = cover;

        var lockObject = new SceneObject("Lock", o.Transform);
        var lockSprite = lockObject.AddComponent<UISprite>();
        lockSprite.Atlas = atlas;
        lockSprite.SpriteName = "ui_skilllock";
        lockSprite.SetSize(112, 112);
        lockSprite.Depth = 12;
        b.SkillLockObject = lockObject;
        // The unlock text is too long for the round face: it stands in a dark tag just over the
        // button, in two lines that shrink to fit, while the padlock keeps the face. The tag reaches
        // into the battle field, so it is drawn on a panel of its own under the lobby, which covers
        // it while the lobby is shown.
        var tagPanel = new SceneObject("LockTagPanel", lockObject.Transform).AddComponent<UIPanel>();
        tagPanel.Depth = LockTagPanelDepth;
        var tag = new SceneObject("LockTag", tagPanel.Transform).AddComponent<UISprite>();
        tag.Transform.LocalPosition = new Vector3(0, 88, 0);
        tag.Atlas = UIAtlas.Load("UI/Common");
        tag.SpriteName = "frame_dark";
        tag.Type = tag.Atlas?.GetSprite("frame_dark") != null ? UISpriteType.Sliced : UISpriteType.Simple;
        tag.SetSize(128, 60);
        tag.Depth = 15;
        var lockLabel = Caption(tag.Transform, "LockLabel", Vector3.Zero, 20, 16);
        lockLabel.SetSize(116, 50);
        lockLabel.Effect = UILabelEffect.None;
        b.SkillButtonLockLabel = lockLabel;
        b.SkillLockTag = tagPanel.SceneObject;

        b.SkillCountLabel = Caption(o.Transform, "Count", new Vector3(38, -40, 0), 24, 14);
        b.SkillCoolTimeLabel = Caption(o.Transform, "CoolTime", new Vector3(0, 4, 0), 18, 14);
        b.SkillCoolTimeLabel.SetSize(112, 48);
        b.SkillCoolTimeLabel.SceneObject.SetActive(false);
        var name = Caption(o.Transform, "Name", new Vector3(0, -72, 0), 18, 14);
        b.SkillNameLabel = new LabelText(name);
        return b;
    }

    private static UILabel Caption(Transform parent, string name, Vector3 at, int size, int depth)
    {
        var l = new SceneObject(name, parent).AddComponent<UILabel>();
        l.Transform.LocalPosition = at;
        l.SetSize(112, size + 8);
        l.FontSize = size;
        l.Alignment = UILabelAlignment.Center;
        l.Color = new Color(0.96f, 0.9f, 0.81f);
        l.Effect = UILabelEffect.Outline;
        l.EffectColor = new Color(0.17f, 0.11f, 0.18f);
        l.Depth = depth;
        return l;
    }

    /// <summary>A label as the view writes it.</summary>
    private sealed class LabelText(UILabel label) : ITextLabel
    {
        public string text { get => label.Text; set => label.Text = value; }
    }

    protected override void OnCreate() => Reset();

    /// <summary>The creation step again (the debug reset uses it).</summary>
    public void Reset()
    {
        DM = DataManager.instance;
        if (SkillCoolTimeSprite != null) SkillCoolTimeSprite.FillAmount = 0f;
    }

    /// <summary>The same for the head-shot button only.</summary>
    public void StopSkill()
    {
        if (m_nSkillIndex == (int)DefineEnum.SkillType.SuperAttack) Reset();
    }

    private DefineStruct.HeroSkillData? Skill =>
        m_nSkillIndex >= 0 && m_nSkillIndex < DM.m_vHeroSkillData.Count ? DM.m_vHeroSkillData[m_nSkillIndex] : null;

    /// <summary>The battle this button serves (set by its builder).</summary>
    public ISkillButtonHost? Host;

    private ISkillButtonHost? View => Host ??= GetComponentInParent<ISkillButtonHost>();

    private bool BossMode => DM.eGameMode == Cinder.Game.State.DefineEnum.GameMode.Boss;

    /// <summary>Idle and shown: the automatic skills press only such buttons.</summary>
    public bool isComplete() => SceneObject.ActiveInHierarchy && m_eSkillCollTimeState == Cinder.Game.State.DefineEnum.SkillCollTimeType.None;

    private int Charges => m_nSkillIndex switch
    {
        0 => DM.HeadShotCount,
        1 => DM.DroneSpeedUpCount,
        2 => DM.HandGrenadeCount,
        3 => DM.FlashBangCount,
        _ => 0,
    };

    /// <summary>The button's click (also pressed by the automatic skills).</summary>
    public void UseSkill()
    {
        var skill = Skill;
        var hero = View?.HeroScript ?? (DM.HeroManager.Count > 0 ? DM.HeroManager[0] : null);
        if (BossMode || skill == null || !skill.bSkillUnlockStateFlag || hero == null || hero.Stat.HP <= 0) return;
        ResetFlag = false;
        bool used = m_nSkillIndex switch
        {
            0 => UseHeadShot(skill),
            1 => UseDroneSpeedUp(skill),
            2 => UseHandGrenade(),
            3 => UseFlashBang(),
            _ => false,
        };
        // A refused press (no charge, already active, nothing on screen) counts no achievement step.
        if (!used) return;
        DM.UpAddAchievementCount(DefineEnum.AchievementConditionType.SkillUse);
        DM.FairyTipTimeReset(DefineEnum.FairyTipType.SkillUse);
        SkillCountRefresh();
        if (DM.m_bHideFlag && SkillButtonSprite != null)
            BattleScreen.Current?.UIEffect(DefineEnum.EffectType.SkillUseButtonEffect, SkillButtonSprite.SceneObject, Vector3.Zero);
    }

    private bool UseHeadShot(DefineStruct.HeroSkillData skill)
    {
        if (DM.HeadShotCount <= 0 || skill.bSkillUseFlag) return false;
        skill.bSkillUseFlag = true;
        if (SkillCoolTimeSprite != null) SkillCoolTimeSprite.FillAmount = 1f;
        CoolTimeText = Text("SkillButtonUseText2");
        ShowTime(CoolTimeText);
        if (!_subscribed)
        {
            DM.SuperAttackSkillCallback += SuperAttackSkillUse;
            _subscribed = true;
        }
        DM.HeadShotCount -= 1;
        DM.Sounds?.PlaySound("Sound_SkillUse");
        return true;
    }

    private bool UseDroneSpeedUp(DefineStruct.HeroSkillData skill)
    {
        if (DM.DroneSpeedUpCount <= 0 || skill.bSkillUseFlag) return false;
        if (View?.HeroScript is { } hero)
        {
            if (BattleScreen.Current is { } screen) screen.PlayEffect(DefineEnum.EffectType.SkillCriticalUp, hero.SceneObject, hero.SceneObject);
            else DM.Effects?.PlayEffect(DefineEnum.EffectType.SkillCriticalUp, hero.Transform.Position);
        }
        View?.AttackerSkillBackgroundEffect?.SetActive(true);
        StartRoutine(ShootSkillAfterCoolTime(skill.fSkillAbility, skill.nSkillCoolTime));
        m_fCoolTime = skill.fSkillAbility;
        DM.DroneSpeedUpCount -= 1;
        DM.Sounds?.PlaySound("Sound_SkillUse");
        return true;
    }

    private bool UseHandGrenade()
    {
        if (DM.HandGrenadeCount <= 0 || !DM.isPossibleAllMonsterAttackInScreen()) return false;
        BattleScreen.Current?.HandGrenadeCreate();
        StartRoutine(HandGrenade());
        DM.HandGrenadeCount -= 1;
        DM.Sounds?.PlaySound("Sound_SkillUse");
        return true;
    }

    private bool UseFlashBang()
    {
        if (DM.FlashBangCount <= 0 || !DM.isPossibleAllMonsterAttackInScreen()) return false;
        BattleScreen.Current?.FlashBangCreate();
        StartRoutine(FlashBang());
        DM.FlashBangCount -= 1;
        DM.Sounds?.PlaySound("Sound_SkillUse");
        return true;
    }

    /// <summary>The count label and, at 0 charges, the lock cover (the drone speed-up shows its cover only after its active time).</summary>
    public void SkillCountRefresh()
    {
        DM = DataManager.instance;
        int n = Charges;
        if (SkillCountLabel != null) SkillCountLabel.Text = n.ToString(CultureInfo.InvariantCulture);
        if (m_nSkillIndex != (int)DefineEnum.SkillType.AttackSpeedUp && n == 0)
        {
            SkillLockObject?.SetActive(true);
            ShowLockText(false);
        }
    }

    /// <summary>The unlock text with its tag: a button out of charges shows the cover alone.</summary>
    private void ShowLockText(bool on)
    {
        SkillButtonLockLabel?.SceneObject.SetActive(on);
        SkillLockTag?.SetActive(on);
    }

    /// <summary>The lock cover of a skill that is not yet open, with its unlock text.</summary>
    public void SkillButtonLockCheck()
    {
        var skill = Skill;
        bool locked = skill == null || !skill.bSkillUnlockStateFlag;
        SkillLockObject?.SetActive(locked);
        if (SkillButtonLockLabel != null)
        {
            ShowLockText(locked);
            if (m_nSkillIndex is >= 0 and <= 3 && skill != null)
                SkillButtonLockLabel.Text = string.Format(CultureInfo.InvariantCulture, Text("SkillLockText"), skill.nUnlockCount);
        }
        SkillCountRefresh();
    }

    /// <summary>Back to idle at a wave set-up; a running drone speed-up stops on its next frame.</summary>
    public void SkillReset()
    {
        m_fNowCoolTime = 0f;
        SkillCoolTimeLabel?.SceneObject.SetActive(false);
        if (SkillCoolTimeSprite != null) SkillCoolTimeSprite.FillAmount = 0f;
        ResetFlag = true;
        m_eSkillCollTimeState = Cinder.Game.State.DefineEnum.SkillCollTimeType.None;
    }

    /// <summary>Arms the skill of <paramref name="index"/> with its phase text.</summary>
    public void SuperAttack(int index)
    {
        if (index >= 0 && index < DM.m_vHeroSkillData.Count) DM.m_vHeroSkillData[index].bSkillUseFlag = true;
        CoolTimeText = Text("SkillButtonUseText2");
    }

    /// <summary>The armed head shot was spent: its sound, a camera shake and the cool-down.</summary>
    public void SuperAttackSkillUse()
    {
        _subscribed = false;
        DM.Sounds?.PlaySound("Sound_HeadShot");
        DM.StartRoutine(DM.CameraShake(0.15f, 50.5f));
        var skill = Skill;
        StartRoutine(SuperSkillUseWaitTime(skill?.nSkillCoolTime ?? 0));
    }

    private IEnumerator SuperSkillUseWaitTime(float coolTime)
    {
        SkillCoolTimeLabel?.SceneObject.SetActive(true);
        if (Skill is { } skill) skill.bSkillUseFlag = false;
        m_eSkillCollTimeState = Cinder.Game.State.DefineEnum.SkillCollTimeType.SkillWaiting;
        CoverVertical();
        m_fNowCoolTime = 0f;
        m_fCoolTime = coolTime;
        CoolTimeText = Text("SkillButtonUseText3");
        float clock = 0f;
        while (true)
        {
            if (!BossMode) clock += Time.DeltaTime * DM.GameSpeed;
            if (clock > coolTime) break;
            yield return null;
        }
        m_eSkillCollTimeState = Cinder.Game.State.DefineEnum.SkillCollTimeType.End;
        SkillCoolTimeLabel?.SceneObject.SetActive(false);
    }

    private IEnumerator ShootSkillAfterCoolTime(float active, float coolDown)
    {
        m_eSkillCollTimeState = Cinder.Game.State.DefineEnum.SkillCollTimeType.SkillUsing;
        CoolTimeText = Text("SkillButtonUseText1");
        SkillCoolTimeLabel?.SceneObject.SetActive(true);
        if (SkillCoolTimeSprite != null)
        {
            SkillCoolTimeSprite.FillDirection = UIFillDirection.Radial360;
            SkillCoolTimeSprite.Transform.LocalRotation = 0f;
        }
        if (Skill is { } skill) skill.bSkillUseFlag = true;
        float clock = 0f;
        while (clock <= active && !ResetFlag)
        {
            if (!BossMode) clock += Time.DeltaTime * DM.GameSpeed;
            yield return null;
        }
        if (Skill is { } s) s.bSkillUseFlag = false;
        m_eSkillCollTimeState = Cinder.Game.State.DefineEnum.SkillCollTimeType.SkillWaiting;
        CoverVertical();
        m_fNowCoolTime = 0f;
        m_fCoolTime = coolDown;
        CoolTimeText = Text("SkillButtonUseText3");
        View?.AttackerSkillBackgroundEffect?.SetActive(false);
        if (DM.DroneSpeedUpCount == 0)
        {
            if (SkillCountLabel != null) SkillCountLabel.Text = "0";
            SkillLockObject?.SetActive(true);
            ShowLockText(false);
        }
        clock = 0f;
        while (clock <= coolDown && !ResetFlag)
        {
            if (!BossMode) clock += Time.DeltaTime * DM.GameSpeed;
            yield return null;
        }
        m_eSkillCollTimeState = Cinder.Game.State.DefineEnum.SkillCollTimeType.End;
    }

    private void CoverVertical()
    {
        if (SkillCoolTimeSprite == null) return;
        SkillCoolTimeSprite.FillDirection = UIFillDirection.Vertical;
        SkillCoolTimeSprite.FillAmount = 1f;
        SkillCoolTimeSprite.Transform.LocalRotation = -180f;
    }

    private IEnumerator HandGrenade()
    {
        float wait = 0f;
        while (wait <= 0.65f)
        {
            wait += Time.DeltaTime;
            yield return null;
        }
        DM.StartRoutine(DM.CameraShake(0.2f, 50f));
        for (int i = 0; i < GrenadePoints.Length; i++)
        {
            float t = 0f;
            while (t <= 0.02f)
            {
                t += Time.DeltaTime * DM.GameSpeed;
                yield return null;
            }
            DM.Effects?.PlayEffect(DefineEnum.EffectType.SkillAreaOfEffectAttack, GrenadePoints[i]);
            DM.Sounds?.PlaySound("BombExplode");
            if (i == 2) DM.AttackAllMonsterInScreen();
        }
    }

    private IEnumerator FlashBang()
    {
        float wait = 0f;
        while (wait <= 0.7f)
        {
            wait += Time.DeltaTime;
            yield return null;
        }
        DM.Effects?.PlayEffect(DefineEnum.EffectType.SkillAreaOfEffectFreeze, FlashBangPoint);
        DM.Sounds?.PlaySound("Sound_Electronic");
        DM.FreezeAllMonsterInScreen();
    }

    /// <summary>The remaining time as minutes, seconds and hundredths.</summary>
    public static string RemainingText(string format, float seconds)
    {
        var span = TimeSpan.FromMilliseconds((long)(seconds * 1000f));
        return string.Format(CultureInfo.InvariantCulture, format, span.Minutes, span.Seconds, (int)(span.Milliseconds * 0.1f));
    }

    protected override void OnUpdate()
    {
        if (BossMode) return;
        switch (m_eSkillCollTimeState)
        {
            case DefineEnum.SkillCollTimeType.SkillUsing:
            case DefineEnum.SkillCollTimeType.SkillWaiting:
                m_fNowCoolTime += Time.DeltaTime * DM.GameSpeed;
                if (SkillCoolTimeSprite != null) SkillCoolTimeSprite.FillAmount = m_fCoolTime > 0 ? 1f - m_fNowCoolTime / m_fCoolTime : 0f;
                if (m_fNowCoolTime > m_fCoolTime) m_fNowCoolTime = m_fCoolTime;
                // A phase text without its own trailing space goes on the line above the time.
                string gap = CoolTimeText.Length > 0 && !char.IsWhiteSpace(CoolTimeText[^1]) ? "\n" : "";
                ShowTime(CoolTimeText + gap + RemainingText(format, m_fCoolTime - m_fNowCoolTime));
                break;
            case DefineEnum.SkillCollTimeType.End:
                m_fNowCoolTime = 0f;
                SkillCoolTimeLabel?.SceneObject.SetActive(false);
                if (SkillCoolTimeSprite != null) SkillCoolTimeSprite.FillAmount = 0f;
                m_eSkillCollTimeState = Cinder.Game.State.DefineEnum.SkillCollTimeType.None;
                break;
        }
    }

    private void ShowTime(string text)
    {
        if (SkillCoolTimeLabel == null) return;
        SkillCoolTimeLabel.SceneObject.SetActive(true);
        SkillCoolTimeLabel.Text = text;
    }

    private string Text(string key) => DM.Texts?.GetText(key) ?? key;

    protected override void OnDestroy()
    {
        if (_subscribed) DM.SuperAttackSkillCallback -= SuperAttackSkillUse;
    }
}
