using Cinder.Engine;
using Cinder.Game.Flow;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Growth;

/// <summary>
/// The grade of an equipment item by its slot and level: every 100 levels for the weapon and every
/// 50 for the other slots, five grades, each with its frame, name background, colour and whether
/// its glow shows.
/// </summary>
public static class EquipmentGrade
{
    public readonly record struct Look(string Frame, string Background, string ColourHex, bool Effect)
    {
        public Color Colour => TQModel.Util.hexToColor(ColourHex);
    }

    private static readonly Look[] Looks =
    [
        new("ui_itemupgrade_2", "ui_34", "#4d515a", false),
        new("ui_itemupgrade_11", "ui_34", "#5a9430", true),
        new("ui_itemupgrade_12", "ui_34", "#2f51d2", true),
        new("ui_itemupgrade_13", "ui_34", "#7e2dc2", true),
        new("ui_itemupgrade_14", "ui_itemupgrade_15", "#FFFFFF", true),
    ];

    /// <summary>Levels per grade of each slot; a slot outside the four has none.</summary>
    public static float? Step(DefineEnum.EquipmentType slot) => slot switch
    {
        DefineEnum.EquipmentType.Weapon => 100f,
        DefineEnum.EquipmentType.Armor or DefineEnum.EquipmentType.Shield or DefineEnum.EquipmentType.Helmet => 50f,
        _ => null,
    };

    /// <summary>The grade of a level (1 from the first level of a step); 0 for a slot without grades.</summary>
    public static int Of(DefineEnum.EquipmentType slot, int level) =>
        Step(slot) is { } step ? (int)MathF.Ceiling(level / step) : 0;

    /// <summary>The look of grade 1 to 5; null for any other grade, which changes nothing.</summary>
    public static Look? LookOf(int grade) => grade is >= 1 and <= 5 ? Looks[grade - 1] : null;

    /// <summary>The stat text key of a slot's ability.</summary>
    public static string AbilityKey(DefineEnum.EquipmentType slot) => slot switch
    {
        DefineEnum.EquipmentType.Weapon => "Common_CharacterStat_Att",
        DefineEnum.EquipmentType.Armor => "Common_CharacterStat_Hp",
        DefineEnum.EquipmentType.Shield => "Common_CharacterStat_Def",
        _ => "Common_CharacterStat_Critical",
    };

    /// <summary>The caption before a slot's ability value: the stat's name and a plus ("Attack +").</summary>
    public static string AbilityCaption(DefineEnum.EquipmentType slot) => UIBuild.Text(AbilityKey(slot)) + " +";

    /// <summary>The name key of a slot's kind ("weapon", "armor" ...).</summary>
    public static string SlotKey(DefineEnum.EquipmentType slot) => slot switch
    {
        DefineEnum.EquipmentType.Weapon => "MaterialText_Weapon",
        DefineEnum.EquipmentType.Armor => "MaterialText_Armor",
        DefineEnum.EquipmentType.Shield => "MaterialText_Shield",
        _ => "MaterialText_Helmet",
    };

    /// <summary>The material icon of a slot; null outside the four.</summary>
    public static string? MaterialIcon(DefineEnum.EquipmentType slot) => slot switch
    {
        DefineEnum.EquipmentType.Weapon => "ui_itemupgrade_7",
        DefineEnum.EquipmentType.Armor => "ui_itemupgrade_8",
        DefineEnum.EquipmentType.Shield => "ui_itemupgrade_9",
        DefineEnum.EquipmentType.Helmet => "ui_itemupgrade_10",
        _ => null,
    };
}
