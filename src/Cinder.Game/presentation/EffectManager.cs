using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Effects;
using Cinder.Engine.Scene;
using Cinder.Game.State;

namespace Cinder.Game.Presentation;

/// <summary>
/// The battle's effect service. This file is its store: the templates it loads once, the two scene
/// layers its effects live in, the ring pools of ready-made copies for the effects that fire many
/// times a second, the two single reusable effects, and the swap of the missile-hit animations when
/// a weapon changes look. The play operations are in the other parts of the class.
/// </summary>
public sealed partial class EffectManager : Component
{
    /// <summary>
    /// The drawing layer of the monsters' bodies, above the widget root that draws the battle's
    /// background; their bars draw one layer above, boss auras one below, effects 20 above.
    /// </summary>
    public static int MonsterSortingLayer = int.MaxValue / 2 + 10;

    private static EffectManager? _instance;

    /// <summary>The manager of the loaded scene, or a new object "EffectManager" (not kept across scene loads).</summary>
    public static EffectManager instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed) _instance = SceneObject.FindObjectOfType<EffectManager>();
            if (_instance == null) _instance = new SceneObject("EffectManager").AddComponent<EffectManager>();
            return _instance;
        }
    }

    public const int MiniDroneCount = 10;

    /// <summary>Where every copy is made before it is placed.</summary>
    public static readonly Vector3 MadeAt = new(0, 0, 10);
    private static readonly Vector3 MadeLow = new(0, 0, -71);

    // ----- layers -----
    public Transform? DamageEffectPanel;
    public Transform? CriticalEffectParent;

    // ----- templates -----
    public Template? GameDamageTextObject, BonusMissileDamageTextObject, HeroDamageTextObject, HeroCriticalTextObject,
        HeroDashTextObject, HeroCrashTextObject, HeroHeadShotObject, HeroMissEffect, MonsterMissEffect, MonsterCriticalEffect,
        FairyCriticalHudEffect, GameHeroDust, TreeMissileEffect, CactusMissileEffect, SkillSuperAttack, SkillAttackSpeed,
        SkillDefenceUp, SkillCriticalUp, SkillAreaOfEffectAttack, SkillAreaOfEffectFreeze, HeroRevival, HealEffect,
        MonsterSkillHealEffect, PosionEffect, MonstesrSuicideBombing, CharacterUpgradeEffect, SkillUseButtonEffect,
        CriticalParticle, SkillUseStartEffect, ItemGetEffect, KeyPressEffect, LevelUpEffect, LevelUpEffect2,
        HandGrenadeObject, FlashBangObject, HeroMissileEffectObject, DroneMissileEffectObject, SmokeEffect, HeroDoubleAttackEffect;

    // kinds that no caller of the game passes
    public Template? GameCriticalParticle, SuccubusMissileEffect, SkillAttackUp, SkillCriticalPercentUp, SkillAngryFairy,
        SkillGoldGetUp, MonsterShield, MonsterRevival, MonsterSuperAttack, EquipmentUpgrade, PotionHeroEffect,
        PotionButtonEffect, MonsterInvinchibleEffect, FreezeEffect, GameClearEffect, BonusMissileEffect;

    // ----- single reusable effects -----
    public SceneObject? MineEffect;
    public SceneObject? VaccineEffect;

    // ----- ring pools -----
    public SceneObject[] vHeroDamageEffectList = [];
    public int nHeroDamageEffectIndex;
    public SceneObject[] vHeroMissEffectList = [];
    public int nHeroMissEffectIndex;
    public SceneObject[] vHudEffect = [];
    public int nHeroHudEffectIndex;
    public SceneObject[] vBonusMissileHudEffect = [];
    public int nBonusMissileHudEffectIndex;
    public SceneObject[] vBonusPlusMHEffect = [];
    public int nBonusPlusMHEffectIndex;
    public SceneObject[] vGunMissileEffect = [];
    public int nGunMissileEffectIndex;
    public SceneObject[] vDroneMissileEffect = [];
    public int nDroneMissileEffectIndex;
    public Dictionary<int, List<SceneObject>> vMiniDroneMissileEffect = new();
    public int[] MiniDroneMissileEffectIndex = new int[MiniDroneCount];
    public SceneObject[] vBonusMissileEffect = [];
    public int nBonusMissileEffectIndex;
    public List<SceneObject> vSmokeEffect = new();
    public int nSmokeEffectIndex;
    public List<SceneObject> vBloodEffect = new();
    public int nBloodEffectIndex;
    public SceneObject[] vRunEffect = [];
    public int nRunEffectIndex;
    public SceneObject[] vShieldEffect = [];
    public int nShieldEffectIndex;

    public bool IsInitialized { get; private set; }

    private static Template? Effect(string name) => Resources.LoadTemplate(EffectTemplates.Folder + name);

    /// <summary>Builds the whole store once: templates, layers, singles, then the pools in a fixed order.</summary>
    public void EffectInitialize()
    {
        EffectTemplates.EnsureRegistered();

        GameDamageTextObject = Effect("HudEffect");
        BonusMissileDamageTextObject = Effect("BonusMissileHudEffect");
        HeroDamageTextObject = Effect("HeroHudEffect");
        HeroCriticalTextObject = Effect("HeroCriticalEffect");
        HeroDashTextObject = Effect("HeroDashEffect");
        HeroCrashTextObject = Effect("HeroCrashEffect");
        HeroHeadShotObject = Effect("HeadShotEffect");
        HeroMissEffect = Effect("HeroMissEffect");
        MonsterMissEffect = Effect("MonsterMissEffect");
        MonsterCriticalEffect = Effect("MonsterCriticalEffect");
        FairyCriticalHudEffect = Effect("FairyCriticalHudEffect");
        GameHeroDust = Effect("RunDust");
        TreeMissileEffect = Effect("MissileEffect/TreeMissileEffect");
        CactusMissileEffect = Effect("MissileEffect/CactusMissileEffect");
        SkillSuperAttack = Effect("SkillEffect/SuperAttack");
        SkillAttackSpeed = Effect("SkillEffect/AttackSpeed");
        SkillDefenceUp = Effect("SkillEffect/DefenceUp");
        SkillCriticalUp = Effect("SkillEffect/CriticalUp");
        SkillAreaOfEffectAttack = Effect("SkillEffect/AreaOfEffectAttack");
        SkillAreaOfEffectFreeze = Effect("SparkEffect");
        HeroRevival = Effect("HeroRevival");
        HealEffect = Effect("HealEffect");
        MonsterSkillHealEffect = Effect("MonsterBloodEffect");
        PosionEffect = Effect("PoisonEffect");
        MonstesrSuicideBombing = Effect("MonstesrSuicideBombing");
        CharacterUpgradeEffect = Effect("CharacterUpgradeEffect");
        SkillUseButtonEffect = Effect("SkillUseButtonEffect");
        CriticalParticle = Effect("CriticalParticle");
        SkillUseStartEffect = Effect("SkillUseStartEffect");
        ItemGetEffect = Effect("ItemGetEffect");
        KeyPressEffect = Effect("KeyPress");
        LevelUpEffect = Effect("LevelUpEffect");
        LevelUpEffect2 = Effect("HeroLevelUp");
        HandGrenadeObject = Resources.LoadTemplate(EffectTemplates.ObjectFolder + "HandGrenadeObject");
        FlashBangObject = Resources.LoadTemplate(EffectTemplates.ObjectFolder + "FlashBangObject");
        HeroMissileEffectObject = Effect("HeroMissileEffect");
        DroneMissileEffectObject = Effect("DroneMissileEffect");
        SmokeEffect = Effect("SmokeEffect");
        HeroDoubleAttackEffect = Effect("HeroDoubleAttackEffect");

        GameCriticalParticle = Effect("CriticalEffectParticle");
        SuccubusMissileEffect = Effect("MissileEffect/SuccubusMissileEffect");
        SkillAttackUp = Effect("SkillEffect/AttackUp");
        SkillCriticalPercentUp = Effect("SkillEffect/CriticalPercentUp");
        SkillAngryFairy = Effect("SkillEffect/AngryFairy");
        SkillGoldGetUp = Effect("SkillEffect/GoldGetUp");
        MonsterShield = Effect("MonsterShield");
        MonsterRevival = Effect("MonsterRevival");
        MonsterSuperAttack = Effect("MonsterSuperAttack");
        EquipmentUpgrade = Effect("EquipmentUpgrade");
        PotionHeroEffect = Effect("PotionHeroEffect");
        PotionButtonEffect = Effect("PotionButtonEffect");
        MonsterInvinchibleEffect = Effect("MonsterInvinchibleEffect");
        FreezeEffect = Effect("FreezeEffect");
        GameClearEffect = Effect("WaveClearEffect");
        BonusMissileEffect = Effect("BonusMissileEffect");

        DamageEffectPanel = SceneObject.Find("DamageEffectPanel")?.Transform;
        CriticalEffectParent = SceneObject.Find("ParticleParent")?.Transform;
        _effectLayer = CriticalEffectParent;
        if (DamageEffectPanel == null) Log.Warn("EffectManager: no \"DamageEffectPanel\" in the scene; numbers are made at the scene root");
        if (CriticalEffectParent == null) Log.Warn("EffectManager: no \"ParticleParent\" in the scene; effects are made at the scene root");

        MineEffect = MakeSingle(Effect("MineEffect"));
        VaccineEffect = MakeSingle(Effect("VaccineEffect"));

        vHeroDamageEffectList = Pool(HeroDamageTextObject, 30, DamageEffectPanel); nHeroDamageEffectIndex = 0;
        vHeroMissEffectList = Pool(HeroMissEffect, 10, DamageEffectPanel); nHeroMissEffectIndex = 0;
        vHudEffect = Pool(GameDamageTextObject, 5, DamageEffectPanel); nHeroHudEffectIndex = 0;
        vBonusMissileHudEffect = Pool(BonusMissileDamageTextObject, 30, DamageEffectPanel); nBonusMissileHudEffectIndex = 0;
        vBonusPlusMHEffect = Pool(GameDamageTextObject, 30, DamageEffectPanel); nBonusPlusMHEffectIndex = 0;
        var hundred = new Vector3(100, 100, 100);
        vGunMissileEffect = Pool(HeroMissileEffectObject, 30, CriticalEffectParent, scale: hundred); nGunMissileEffectIndex = 0;
        vDroneMissileEffect = Pool(DroneMissileEffectObject, 30, CriticalEffectParent, scale: hundred); nDroneMissileEffectIndex = 0;
        vMiniDroneMissileEffect = new Dictionary<int, List<SceneObject>>();
        MiniDroneMissileEffectIndex = new int[MiniDroneCount];
        for (int d = 0; d < MiniDroneCount; d++)
        {
            MiniDroneMissileEffectIndex[d] = 0;
            vMiniDroneMissileEffect[d] = new List<SceneObject>(Pool(DroneMissileEffectObject, 10, CriticalEffectParent, scale: hundred));
        }
        vBonusMissileEffect = Pool(BonusMissileEffect, 10, CriticalEffectParent); nBonusMissileEffectIndex = 0;
        vSmokeEffect = new List<SceneObject>(Pool(SmokeEffect, 10, CriticalEffectParent, at: MadeLow, scale: new Vector3(1, 1, 0.1f))); nSmokeEffectIndex = 0;
        vBloodEffect = new List<SceneObject>(Pool(MonsterSkillHealEffect, 20, CriticalEffectParent, at: MadeLow, scale: new Vector3(0.5f, 0.5f, 0.5f), turn: -90)); nBloodEffectIndex = 0;
        // The dust's quarter turn about y (it faces the camera edge-on in depth) has no meaning in a flat scene.
        vRunEffect = Pool(GameHeroDust, 5, CriticalEffectParent, at: MadeLow, scale: new Vector3(0.5f, 0.15f, 1)); nRunEffectIndex = 0;
        vShieldEffect = new SceneObject[20];
        for (int i = 0; i < vShieldEffect.Length; i++)
            vShieldEffect[i] = Pool(Effect("ShieldAttackEffect2"), 1, CriticalEffectParent, scale: new Vector3(1, 1, 0.1f))[0];
        nShieldEffectIndex = 0;

        IsInitialized = true;
        DataManager.instance.Effects = this;
    }

    private SceneObject? MakeSingle(Template? template)
    {
        if (template == null) return null;
        var o = SceneObject.Instantiate(template, MadeAt, 0, null);
        PutUnder(o, CriticalEffectParent);
        o.Transform.LocalScale = new Vector3(1, 1, 0.1f);
        return o;
    }

    /// <summary>Copies of a template, each placed under its layer, set up and hidden. A missing template gives an empty pool.</summary>
    private static SceneObject[] Pool(Template? template, int size, Transform? layer, Vector3? at = null, Vector3? scale = null, float turn = 0)
    {
        if (template == null) return [];
        var pool = new SceneObject[size];
        for (int i = 0; i < size; i++)
        {
            var o = SceneObject.Instantiate(template, at ?? MadeAt, 0, null);
            PutUnder(o, layer);
            if (scale is { } s) o.Transform.LocalScale = s;
            if (turn != 0) o.Transform.LocalRotation = turn;
            o.SetActive(false);
            pool[i] = o;
        }
        return pool;
    }

    /// <summary>Makes <paramref name="layer"/> the parent, keeping the copy's local place and size, and draws it with the layer's cameras.</summary>
    private static void PutUnder(SceneObject o, Transform? layer)
    {
        if (layer == null) return;
        if (o.Transform.Parent != layer) o.Transform.SetParent(layer, false);
        SetLayer(o, layer.SceneObject.Layer);
        if (layer == _effectLayer) SortOverActors(o);
    }

    /// <summary>The effect layer of the battle, whose effects are drawn over the battle's actors.</summary>
    private static Transform? _effectLayer;

    /// <summary>
    /// The effects share the battle's camera with the background and the actors, which draw in
    /// order of their sorting layer: an effect is put after the monsters and their bars, so it is
    /// seen over the hero or monster it plays on rather than under the background.
    /// </summary>
    private static void SortOverActors(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Renderable r) r.SortingLayer = MonsterSortingLayer + 20;
        foreach (var child in o.Transform.Children) SortOverActors(child.SceneObject);
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var c in o.Transform.Children) SetLayer(c.SceneObject, layer);
    }

    // ----- ring access -----

    private static SceneObject? Next(IReadOnlyList<SceneObject> pool, ref int index)
    {
        if (pool.Count == 0) return null;
        index = index >= pool.Count - 1 ? 0 : index + 1;
        return pool[index];
    }

    public SceneObject? GetHeroDamageEffectObject() => Next(vHeroDamageEffectList, ref nHeroDamageEffectIndex);
    public SceneObject? GetHeroMissEffectObject() => Next(vHeroMissEffectList, ref nHeroMissEffectIndex);
    public SceneObject? GetHeroHudEffectObject() => Next(vHudEffect, ref nHeroHudEffectIndex);
    public SceneObject? GetBonusMissileHudEffectObject() => Next(vBonusMissileHudEffect, ref nBonusMissileHudEffectIndex);
    public SceneObject? GetBonusPlusMHEObject() => Next(vBonusPlusMHEffect, ref nBonusPlusMHEffectIndex);
    public SceneObject? GetGunMissileEffectObject() => Next(vGunMissileEffect, ref nGunMissileEffectIndex);
    public SceneObject? GetDroneMissileEffectObject() => Next(vDroneMissileEffect, ref nDroneMissileEffectIndex);
    public SceneObject? GetBonusMissileEffectObject() => Next(vBonusMissileEffect, ref nBonusMissileEffectIndex);
    public SceneObject? GetSmokeEffectObject() => Next(vSmokeEffect, ref nSmokeEffectIndex);
    public SceneObject? GetBloodEffectObject() => Next(vBloodEffect, ref nBloodEffectIndex);
    public SceneObject? GetRunEffectObject() => Next(vRunEffect, ref nRunEffectIndex);
    public SceneObject? GetShieldEffectObject() => Next(vShieldEffect, ref nShieldEffectIndex);

    /// <summary>The next copy of mini-drone <paramref name="index"/>'s pool (drones 0 to 9); none for another index.</summary>
    public SceneObject? GetMiniDroneMissileEffectObject(int index)
    {
        if (index < 0 || index >= MiniDroneMissileEffectIndex.Length || !vMiniDroneMissileEffect.TryGetValue(index, out var pool)) return null;
        return Next(pool, ref MiniDroneMissileEffectIndex[index]);
    }

    // ----- hit looks -----

    public void HeroMissileEffectChange(int index) =>
        SetController(vGunMissileEffect, AnimationController.Load(EffectTemplates.HeroMissileController(index)));

    public void DroneMissileEffectChange(int index) =>
        SetController(vDroneMissileEffect, AnimationController.Load(EffectTemplates.DroneMissileController(index)));

    /// <summary>Mini-drones 1 to 3 (orders 0 to 2) hit with the drone family, the others with the hero family.</summary>
    public void MiniDroneMissileEffectChange(int order, int index)
    {
        var controller = AnimationController.Load(order < 3
            ? EffectTemplates.DroneMissileController(index)
            : EffectTemplates.HeroMissileController(index));
        if (vMiniDroneMissileEffect.TryGetValue(order, out var pool)) SetController(pool, controller);
    }

    /// <summary>The look of a mini-drone's hit for its level: 1 to 10, changing every ten levels and starting over after 100.</summary>
    public static int MiniDroneLook(int droneLevel) => ((droneLevel - 1) % 100 + 100) % 100 / 10 + 1;

    private static void SetController(IReadOnlyList<SceneObject> pool, AnimationController? controller)
    {
        if (controller == null) return;
        foreach (var o in pool)
            if (o.GetComponentInChildren<SpriteAnimator>(true) is { } a) a.Controller = controller;
    }
}
