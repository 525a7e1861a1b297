using Cinder.Engine;
using Cinder.Engine.Widgets;
using Cinder.Game.State;

namespace Cinder.Game.Presentation;

/// <summary>How one kind of floating number or word is lettered: size, fill and outline.</summary>
public readonly record struct NumberStyle(int Size, Color Fill, Color Outline, float OutlineWidth = 3f);

/// <summary>
/// The lettering of the floating numbers and words. Every number has the ink outline of the art so it
/// reads over the dusk sky and the road; colour says who was hit: cream for monsters, ember for the
/// hero, amber for critical hits, teal for drone hits and healing, violet for the fairy.
/// </summary>
public static class EffectStyles
{
    private static Color Hex(string h) => Color.FromBytes(Convert.ToByte(h[..2], 16), Convert.ToByte(h[2..4], 16), Convert.ToByte(h[4..6], 16));

    public static readonly Color Ink = Hex("2b1d2e");
    public static readonly Color Cream = Hex("fff3d6");
    public static readonly Color Amber = Hex("f2b63c");
    public static readonly Color AmberLight = Hex("ffe39a");
    public static readonly Color Ember = Hex("e2553f");
    public static readonly Color EmberLight = Hex("ff9a7f");
    public static readonly Color EmberShade = Hex("b23a2f");
    public static readonly Color Teal = Hex("3fb6a8");
    public static readonly Color TealLight = Hex("9ff0e4");
    public static readonly Color TealShade = Hex("23796f");
    public static readonly Color Violet = Hex("8a6fd1");
    public static readonly Color VioletShade = Hex("6550a6");
    public static readonly Color MetalLight = Hex("c9cfdc");
    public static readonly Color Zombie = Hex("8fbf6a");
    public static readonly Color ZombieLight = Hex("b6dc8c");
    public static readonly Color Dust = Hex("c9b08a");
    public static readonly Color Smoke = Hex("8f8596");

    public static readonly NumberStyle Damage = new(38, Cream, Ink);
    public static readonly NumberStyle BonusMissile = new(30, TealLight, Ink);
    public static readonly NumberStyle HeroDamage = new(36, EmberLight, Ink);
    public static readonly NumberStyle HeroCritical = new(54, Amber, Ink, 4);
    public static readonly NumberStyle HeroDash = new(44, AmberLight, EmberShade, 4);
    public static readonly NumberStyle HeroCrash = new(46, EmberLight, Ink, 4);
    public static readonly NumberStyle HeadShot = new(42, Amber, Ink, 4);
    public static readonly NumberStyle HeroMiss = new(32, MetalLight, Ink);
    public static readonly NumberStyle MonsterMiss = new(34, MetalLight, Ink);
    public static readonly NumberStyle MonsterCritical = new(48, Ember, Cream, 3);
    public static readonly NumberStyle FairyCritical = new(48, Cream, VioletShade, 4);
    public static readonly NumberStyle DoubleAttack = new(42, AmberLight, EmberShade, 4);
    public static readonly NumberStyle LevelUp = new(44, AmberLight, Ink, 4);
    public static readonly NumberStyle MonsterSkill = new(44, Cream, VioletShade, 4);
    public static readonly NumberStyle ItemGet = new(32, Cream, Ink);
    public static readonly NumberStyle Heal = new(34, TealLight, TealShade);

    /// <summary>Letters a label in a style: the current language's font, centred, outlined, free to grow.</summary>
    public static void Apply(UILabel label, NumberStyle style)
    {
        label.FontSize = style.Size;
        label.Color = style.Fill;
        label.Effect = UILabelEffect.Outline8;
        label.EffectColor = style.Outline;
        label.EffectDistance = new System.Numerics.Vector2(style.OutlineWidth, style.OutlineWidth);
        label.Alignment = UILabelAlignment.Center;
        label.Overflow = UILabelOverflow.ResizeFreely;
        label.MultiLine = false;
    }
}
