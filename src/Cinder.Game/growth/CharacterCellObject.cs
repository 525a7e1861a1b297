using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Growth;

/// <summary>
/// One hero-stat cell of the Character tab: the stat's level, value now and after the next level,
/// and a buy button with the gold cost that is shaded while the gold held is short of it.
/// </summary>
public class CharacterCellObject : CellBase, IUpgradeButtonCell, ICellLayout, ITutorialFramedCell
{
    /// <summary>The upgrade button, sized like its button picture.</summary>
    public (UIWidget? Widget, Vector2? Size) FramedButton =>
        ButtonSprite is { } sprite ? (sprite, new Vector2(sprite.Width, sprite.Height))
            : (UpgradeButton?.SceneObject.GetComponent<UIWidget>(), null);

    /// <summary>The shade of a button whose price the gold held does not reach.</summary>
    public const float ShortShade = 0.3176f;

    public UILabel? LevelLabel;
    public UILabel? StatLabel;
    public UILabel? CommentLabel;
    public UIButton? UpgradeButton;
    public UILabel? UpgradeButtonLabel;
    public UISprite? EquipSprite;
    public UISprite? ButtonSprite;
    public DefineEnum.HeroStatType StatType;
    public SceneObject? YesMoneyLabel;
    public long UpgradeCost;
    public CharacerCellUpObject? InfoObject;
    public UISprite? GoldSprite;
    public int m_nLevel;
    public string attackString = "", hpString = "", defString = "", criString = "", swordString = "", healString = "";
    public UILabel? GoldTextLabel;

    private bool _textsLoaded;
    private DataManager DM => DataManager.instance;

    /// <summary>The six stat kinds a cell is made for, with their comment key, icon and value format key.</summary>
    public static (string comment, string icon)? StatLook(DefineEnum.HeroStatType type) => type switch
    {
        DefineEnum.HeroStatType.Att => ("Character_Comment1", "characterupgrade_1"),
        DefineEnum.HeroStatType.Def => ("Character_Comment4", "characterupgrade_3"),
        DefineEnum.HeroStatType.CtPower => ("Character_Comment5", "characterupgrade_4"),
        DefineEnum.HeroStatType.SwordAtt => ("Character_Comment2", "characterupgrade_6"),
        DefineEnum.HeroStatType.Hp => ("Character_Comment3", "characterupgrade_2"),
        DefineEnum.HeroStatType.Heal => ("Character_Comment6", "characterupgrade_5"),
        _ => null,
    };

    protected override void OnCreate()
    {
        LoadTexts();
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
    }

    private void LoadTexts()
    {
        if (_textsLoaded) return;
        _textsLoaded = true;
        attackString = UIBuild.Text("CharacterCell_AttackText");
        hpString = UIBuild.Text("CharacterCell_HpText");
        defString = UIBuild.Text("CharacterCell_DefText");
        criString = UIBuild.Text("CharacterCell_CriticalText");
        swordString = UIBuild.Text("CharacterCell_BlessText");
        healString = UIBuild.Text("CharacterCell_RecoveryText");
        if (GoldTextLabel != null) GoldTextLabel.Text = UIBuild.Text("Gold");
        foreach (var l in new[] { LevelLabel, StatLabel, CommentLabel, UpgradeButtonLabel, GoldTextLabel })
            TQTextLanguage.TextManager.instance.SetFont(l);
    }

    /// <summary>Binds the cell to a stat and the tab's header, and fills it.</summary>
    public void CharacterStatCellDataSet(DefineEnum.HeroStatType type, CharacerCellUpObject? Info)
    {
        LoadTexts();
        InfoObject = Info;
        StatType = type;
        if (StatLook(type) is { } look)
        {
            var dm = DM;
            if (CommentLabel != null) CommentLabel.Text = UIBuild.Text(look.comment);
            m_nLevel = dm.GetHeroStatLevel(type);
            if (LevelLabel != null) LevelLabel.Text = "LV. " + m_nLevel;
            string format = type switch
            {
                DefineEnum.HeroStatType.Att => attackString,
                DefineEnum.HeroStatType.Def => defString,
                DefineEnum.HeroStatType.CtPower => criString,
                DefineEnum.HeroStatType.SwordAtt => swordString,
                DefineEnum.HeroStatType.Hp => hpString,
                _ => healString,
            };
            object now = type == Cinder.Game.State.DefineEnum.HeroStatType.CtPower ? dm.GetHeroStatToLevel() : dm.GetHeroStatToLevel(type);
            if (StatLabel != null) StatLabel.Text = UIBuild.SafeFormat(format, now, dm.GetHeroStatToUpgradeData(type));
            if (EquipSprite != null) EquipSprite.SpriteName = look.icon;
        }
        ReadCost();
        GoldCheckUpdate();
    }

    private void ReadCost()
    {
        UpgradeCost = DM.GetHeroStatToUpgradeCostData(StatType, 0);
        if (UpgradeButtonLabel != null) UpgradeButtonLabel.Text = UIBuild.Money(UpgradeCost);
    }

    public override void UpdateData(int refreshType)
    {
        if (refreshType == 1) CharacterStatCellDataSet(StatType, InfoObject);
        else if (refreshType == 0) GoldCheckUpdate();
    }

    /// <summary>Shades the button, its state colours and the gold icon while the gold held is short of the cost.</summary>
    public void GoldCheckUpdate() => ShadeWhenShort(DM.m_nGold < UpgradeCost, ButtonSprite, UpgradeButton, GoldSprite);

    /// <summary>Greys an upgrade button (its sprite, its state colours and its gold icon) while the gold is short, and restores it otherwise.</summary>
    public static void ShadeWhenShort(bool isShort, UISprite? button, UIButton? states, UISprite? gold)
    {
        float shade = isShort ? ShortShade : 1f;
        var colour = new Color(shade, shade, shade, 1f);
        if (button != null) button.Color = colour;
        if (states != null)
        {
            states.DefaultColor = colour;
            states.HoverColor = colour;
            states.PressedColor = colour;
        }
        if (gold != null) gold.Color = colour;
    }

    /// <summary>One purchase: the tap and each repeat of a held button.</summary>
    public void UpgradeButtonClick()
    {
        var dm = DM;
        if (dm.m_nGold < dm.GetHeroStatToUpgradeCostData(StatType, 0)) return;
        (dm.Tutorial as IGrowthTutorial)?.HeroStatBought();
        dm.CharacterStatLevelUp(StatType);
        CharacterStatCellDataSet(StatType, InfoObject);
        ReadCost();
        dm.UpAddAchievementCount(DefineEnum.AchievementConditionType.CharacterUpgrade);
        dm.GameHeroDataInit(true);
        InfoObject?.UpdateCell();
        ListManager.GetInstance().UpgradeAllCell(DefineEnum.ListViewType.SkillUnlockCheck);
        EffectManager.instance.IconFlash(EquipSprite);
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.Sound_LevelUp);
        EffectManager.HeroLevelUp(DefineEnum.EffectType.LevelUpEffect);
    }

    /// <summary>Whether the stat's level has changed since the last fill.</summary>
    public bool isChangeInfomation() =>
        StatLook(StatType) != null && DM.GetHeroStatLevel(StatType) != m_nLevel;

    public virtual void Relayout(int width) => CharacterCellLayout.Place(this, width);
}
