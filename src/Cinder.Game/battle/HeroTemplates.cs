using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Physics2D;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// The object templates of the hero's side: the hero (its skeleton, muzzle, HP bar and contact
/// box) and the treasure box. Each is registered once unless the assets already hold one there.
/// </summary>
public static class HeroTemplates
{
    /// <summary>The sorting layer of skeletons in the battle layer: just above the widget root's.</summary>
    public const int SkeletonSortingLayer = int.MaxValue / 2 + 1;

    /// <summary>Registers the templates not registered yet; <paramref name="replaceHero"/> puts this hero over another of its path.</summary>
    public static void EnsureRegistered(bool replaceHero = false)
    {
        if (replaceHero) Resources.RegisterTemplate(HeroObject.TemplatePath, BuildHero);
        Register(HeroObject.TemplatePath, BuildHero);
        Register(TreasureScript.TemplatePath, BuildTreasure);
        Register(DataManager.BattleTemplatePath.HeroMissile, o => Projectile<HeroMissile>(o, "Sprite/HeroMissile", "HeroMissile1", 0.01f));
        Register(DataManager.BattleTemplatePath.BonusMissile, o => Projectile<BonusMissile>(o, "Sprite/DroneMissile/DroneMissileAtlas", null, 0.01f));
        Register(DataManager.BattleTemplatePath.Mine, o => Projectile<MineObject>(o, "Sprite/Mine", "mine1", 1f));
        Register(DataManager.BattleTemplatePath.Coin, o => Projectile<CoinObject>(o, "Sprite/Battle", "coin", 1f / CoinObject.FieldScale));
        Register(DataManager.BattleTemplatePath.UiCoin, o => Projectile<CoinObject>(o, "Sprite/Battle", "coin", 1f));
        Register(DataManager.BattleTemplatePath.Ticket, o => Projectile<TicketObject>(o, "Sprite/Battle", "ticket", 1f / TicketObject.FieldScale));
        for (int i = 0; i < DataManager.BattleTemplatePath.Items.Length; i++)
        {
            string name = "material" + (i + 1);
            Register(DataManager.BattleTemplatePath.Items[i], o => Projectile<ItemObject>(o, "Sprite/Battle", name, 1f / ItemObject.FieldScale));
        }
        string[] runes = ["rune_s", "rune_c", "rune_e", "rune_a", "rune_h"];
        for (int i = 0; i < DataManager.BattleTemplatePath.Runes.Length; i++)
        {
            string name = runes[i];
            Register(DataManager.BattleTemplatePath.Runes[i], o => Projectile<RuneObject>(o, "Sprite/Battle", name, 1f / RuneObject.FieldScale));
        }
    }

    private static void Register(string path, Action<SceneObject> build)
    {
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }

    /// <summary>
    /// A small battle object: its component and, when the atlas has it, one picture on a child
    /// scaled from pixels to the object's units (the pools scale missiles by 100; a field pickup is
    /// placed in the battle layer, whose units are design pixels, at its own small scale, which its
    /// picture undoes so that it is drawn at the picture's size).
    /// </summary>
    private static void Projectile<T>(SceneObject o, string atlasPath, string? sprite, float pictureScale) where T : Component, new()
    {
        var atlas = UIAtlas.Load(atlasPath);
        var chosen = sprite != null && atlas?.Contains(sprite) == true ? sprite : null;
        if (chosen == null && sprite == null) chosen = atlas?.Sprites.FirstOrDefault()?.Name;
        if (chosen != null)
        {
            var child = new SceneObject("Picture", o.Transform);
            child.Transform.LocalScale = new Vector3(pictureScale, pictureScale, 1f);
            var picture = child.AddComponent<UISprite>();
            picture.Atlas = atlas;
            picture.SpriteName = chosen;
            picture.MakePixelPerfect();
            picture.Depth = 20;
        }
        o.AddComponent<T>();
    }

    /// <summary>A hero with its skeleton, muzzle, current and trailing HP bars and contact box, under a parent.</summary>
    public static HeroObject NewHero(Transform? parent)
    {
        var o = new SceneObject("Hero01", parent);
        BuildHero(o);
        return o.GetComponent<HeroObject>()!;
    }

    private static void BuildHero(SceneObject o)
    {
        o.Name = "Hero01";
        o.Tag = "Player";
        o.Layer = UIRoot.UILayer;
        var ani = o.AddComponent<SkeletonAnimation>();
        ani.UnitsPerPixel = 1f; // the battle layer's units are design pixels
        ani.SortingLayer = SkeletonSortingLayer;
        ani.Load(HeroObject.SkeletonPath);
        ani.Play("running", true, 1.5f);
        var gun = new SceneObject("GunPos", o.Transform);
        gun.Transform.LocalPosition = new Vector3(130f, 112f, 0f);

        var atlas = UIAtlas.Load("UI/Common");
        var back = Bar(o.Transform, "BackgroundHpBar", atlas, "bar_back", new Vector3(-60f, 250f, 0f), 0);
        var trailing = Bar(back.Transform, "BackupForegroundHpBar", atlas, "bar_fill_gold", Vector3.Zero, 1);
        var current = Bar(back.Transform, "ForegroundHpBar", atlas, "bar_fill_red", Vector3.Zero, 2);

        var box = o.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(160f, 180f);
        box.Offset = new Vector2(0f, 90f);
        var body = o.AddComponent<Rigidbody2D>();
        body.IsKinematic = true;
        body.GravityScale = 0f;

        var hero = o.AddComponent<HeroObject>();
        hero.AnimationObject = ani;
        hero.GunPosTransform = gun.Transform;
        hero.BackgroundHpBar = back;
        hero.BackupForegroundHpBar = trailing;
        hero.ForegroundHpBar = current;
        hero.ForegroundHpBarTransform = current.Transform;
    }

    private static SceneObject Bar(Transform parent, string name, UIAtlas? atlas, string sprite, Vector3 at, int depth)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var s = o.AddComponent<UISprite>();
        s.Atlas = atlas;
        s.SpriteName = sprite;
        s.Type = UISpriteType.Sliced;
        s.Pivot = UIPivot.Left;
        s.SetSize(120, 14);
        s.Depth = depth;
        return o;
    }

    private static void BuildTreasure(SceneObject o)
    {
        o.Name = "Treasure";
        var sprite = o.AddComponent<UISprite>();
        var atlas = UIAtlas.Load("Sprite/Treasure");
        bool hasBox = atlas?.Contains("treasure_box") == true;
        sprite.Atlas = hasBox ? atlas : UIAtlas.Load("UI/Common");
        sprite.SpriteName = hasBox ? "treasure_box" : "icon_star";
        sprite.MakePixelPerfect();
        o.AddComponent<UIBoxCollider>();
        var script = o.AddComponent<TreasureScript>();
        var button = o.AddComponent<UIButton>();
        button.AddClick(script.ClickTreasure);
    }
}
