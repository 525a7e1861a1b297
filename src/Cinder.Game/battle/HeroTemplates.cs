using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Physics2D;
using Cinder.Engine.Scene;
using Cinder.Engine.Skeletal;
using Cinder.Engine.Widgets;

/// <summary>
/// The object templates of the hero's side: the hero (its skeleton, muzzle, HP bar and contact
/// box) and the treasure box. Each is registered once unless the assets already hold one there.
/// </summary>
public static class HeroTemplates
{
    public static void EnsureRegistered()
    {
        if (!Resources.HasTemplate(HeroObject.TemplatePath)) Resources.RegisterTemplate(HeroObject.TemplatePath, BuildHero);
        if (!Resources.HasTemplate(TreasureScript.TemplatePath)) Resources.RegisterTemplate(TreasureScript.TemplatePath, BuildTreasure);
    }

    private static void BuildHero(SceneObject o)
    {
        o.Name = "Hero01";
        o.Tag = "Player";
        var ani = o.AddComponent<SkeletonAnimation>();
        ani.Load(HeroObject.SkeletonPath);
        var gun = new SceneObject("GunPos", o.Transform);
        gun.Transform.LocalPosition = new Vector3(1.3f, 1.0f, 0f);

        var atlas = UIAtlas.Load("UI/Common");
        var back = Bar(o.Transform, "BackgroundHpBar", atlas, "bar_back", new Vector3(-0.6f, 2.7f, 0f), 0);
        var trailing = Bar(back.Transform, "BackupForegroundHpBar", atlas, "bar_fill_gold", Vector3.Zero, 1);
        var current = Bar(back.Transform, "ForegroundHpBar", atlas, "bar_fill_red", Vector3.Zero, 2);

        var box = o.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(1.6f, 1.8f);
        box.Offset = new Vector2(0f, 0.9f);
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
        sprite.Atlas = UIAtlas.Load("Sprite/Treasure") ?? UIAtlas.Load("UI/Common");
        sprite.SpriteName = sprite.Atlas?.Contains("treasure_box") == true ? "treasure_box" : "icon_star";
        sprite.SetSize(120, 110);
        o.AddComponent<UIBoxCollider>();
        var script = o.AddComponent<TreasureScript>();
        var button = o.AddComponent<UIButton>();
        button.AddClick(script.ClickTreasure);
    }
}
