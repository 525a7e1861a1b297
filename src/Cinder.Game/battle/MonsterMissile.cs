using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Physics2D;
using Cinder.Engine.Scene;
using Cinder.Game.Foundation;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// A monster's projectile: hidden for a moment, then an arc towards the hero over a flight time that
/// grows with the distance, or a straight flight to the left until it leaves the screen. It spins
/// by the monster row that fired it. Projectiles are made per shot and destroyed by their own
/// straight flight or by their monster.
/// </summary>
public sealed class MonsterMissile : Component
{
    /// <summary>Template folder of the projectiles; a row's missile name follows it.</summary>
    public const string TemplateFolder = "Object/MonsterMissile/";

    public Transform m_transform = null!;
    public float m_fDamage;
    public DefineEnum.MonsterType eParentMonsterType;
    public bool whileEnd = true;
    public MonsterObject? MonsterObject;
    public Collider2D? collider;
    public int MonsterIndex;

    /// <summary>The flight started by the last <see cref="shoot"/>, if any.</summary>
    public DefineEnum.MonsterMissileType? Flight { get; private set; }

    private static readonly int[] FastSpinRows = [18, 20, 23, 28, 30];
    private static readonly int[] SteadySpinRows = [35, 37, 40, 45, 47];
    private static readonly int[] SlowSpinRows = [52, 54, 57, 62, 64];

    protected override void OnCreate()
    {
        m_transform = Transform;
        collider = SceneObject.GetComponent<CircleCollider2D>() ?? (Collider2D?)SceneObject.GetComponent<BoxCollider2D>();
    }

    private DataManager DM => DataManager.instance;

    /// <summary>Hero.isMoving answers true in every state, so flights always run at twice the game speed.</summary>
    private static bool HeroMoving => true;

    public void shoot(Vector3 startPosition, Vector3 endPosition, float mTime, float gap, DefineEnum.MonsterMissileType MissileType, float WaitTime)
    {
        switch (MissileType)
        {
            case DefineEnum.MonsterMissileType.Straight:
            case DefineEnum.MonsterMissileType.StraightYRandom:
                Flight = MissileType;
                StartRoutine(ShootMissileStraight(WaitTime));
                break;
            case DefineEnum.MonsterMissileType.Arc:
                Flight = MissileType;
                StartRoutine(ShootMissileTime(startPosition, endPosition, mTime, gap, WaitTime));
                break;
        }
    }

    public void AttackDamage(float fDamage) => m_fDamage = fDamage;

    /// <summary>Invisible for <paramref name="waitTime"/> of frame time, then its x and y scale come back (z scale 0).</summary>
    private IEnumerator HiddenStart(float waitTime)
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        if (waitTime > 0f) yield return new WaitSeconds(waitTime);
        else yield return null;
        Transform.LocalScale = new Vector3(s.X, s.Y, 0f);
    }

    public IEnumerator ShootMissileTime(Vector3 start, Vector3 end, float mTime, float gap, float WaitTime)
    {
        yield return HiddenStart(WaitTime);
        float heroX = HeroLocalX;
        float T = MathF.Abs(heroX) + (gap != 0f ? Transform.LocalPosition.X / gap : 0f);
        float F = mTime * T;
        float e = 0f;
        var d = new Vector2(start.X - end.X, start.Y - end.Y);
        startAngles();
        while (true)
        {
            if (e >= F)
            {
                if (!SceneObject.IsDestroyed) Transform.LocalPosition = end;
                yield break;
            }
            float step = Time.DeltaTime * DM.GameSpeed;
            if (HeroMoving) step *= 2f;
            e += step;
            float p = F != 0f ? e / F : 1f;
            if (!SceneObject.IsDestroyed)
                Transform.LocalPosition = new Vector3(start.X - d.X * p, start.Y - d.Y * p + MathF.Sin(p * MathF.PI) * T * 0.2f, start.Z);
            Rotation(p);
            yield return null;
        }
    }

    public IEnumerator ShootMissileStraight(float WaitTime)
    {
        yield return HiddenStart(WaitTime);
        float speedPerSecond = CommonHeader.GetInstance().MonsterStraightMissileSpeed;
        while (true)
        {
            if (!whileEnd)
            {
                SceneObject.Destroy(SceneObject);
                yield break;
            }
            float speed = speedPerSecond * Time.DeltaTime * DM.GameSpeed;
            if (HeroMoving) speed *= 2f;
            Rotation(0f);
            if (!SceneObject.IsDestroyed)
            {
                var p = Transform.LocalPosition;
                Transform.LocalPosition = new Vector3(p.X - speed, p.Y, p.Z);
                if (Util.instance.WorldToUserPosition(Transform.LocalPosition).X < -100f) whileEnd = false;
            }
            yield return null;
        }
    }

    public void startAngles()
    {
        if (Array.IndexOf(FastSpinRows, MonsterIndex) >= 0) Turn(Time.DeltaTime * 720f);
        else if (Array.IndexOf(SlowSpinRows, MonsterIndex) >= 0) Transform.LocalRotation = -30f;
    }

    public void Rotation(float percent)
    {
        if (Array.IndexOf(FastSpinRows, MonsterIndex) >= 0 || Array.IndexOf(SteadySpinRows, MonsterIndex) >= 0)
        {
            Turn(Time.DeltaTime * 720f);
        }
        else if (Array.IndexOf(SlowSpinRows, MonsterIndex) >= 0)
        {
            float turn = Time.DeltaTime * 45f * DM.GameSpeed;
            if (HeroMoving) turn *= 2f;
            Turn(turn);
        }
    }

    private void Turn(float degrees) => Transform.LocalRotation += degrees;

    private float HeroLocalX => (DM.HeroManager.Count > 0 ? DM.HeroManager[0] as IBattleHero : null)?.HeroTransform.LocalPosition.X ?? 0f;

    /// <summary>
    /// The watch that lets a projectile hurt the hero once it reaches the hero's line; nothing in the
    /// battle starts it.
    /// </summary>
    public IEnumerator MoreMove()
    {
        float line = Util.instance.getResolutionX(175f);
        while (!SceneObject.IsDestroyed && Transform.LocalPosition.X > line) yield return null;
        DM.AttackHeroToMonsterMissile(m_fDamage);
        whileEnd = false;
        var effect = Array.IndexOf(FastSpinRows, MonsterIndex) >= 0 ? DefineEnum.EffectType.TreeMissileEffect
            : Array.IndexOf(SteadySpinRows, MonsterIndex) >= 0 ? DefineEnum.EffectType.CactusMissileEffect
            : DefineEnum.EffectType.None;
        var hero = DM.HeroManager.Count > 0 ? DM.HeroManager[0] as IBattleHero : null;
        if (effect != Cinder.Game.State.DefineEnum.EffectType.None && hero != null) DM.Effects?.PlayEffect(effect, hero.HeroTransform.Position);
        SceneObject.Destroy(SceneObject);
    }
}
