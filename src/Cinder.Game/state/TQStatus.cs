/*
 * Holds a fighter's combat numbers in separate masked cells and exposes each through a property
 * that passes straight to its cell. The constructor calls Init, which creates the cells, writes
 * zero into them and sets the flags, state and move method to their starting values. Calling Init
 * again makes an existing record ready for reuse, but the two names and the origin position
 * survive it. No property reacts to another, so keeping related numbers consistent is the caller's
 * job.
 */
using System.Numerics;
using TQModel;

namespace Cinder.Game.State;

/// <summary>
/// The combat record of the hero and of each monster. Every number lives in a masked number; reads
/// and writes check nothing and have no side effect.
/// </summary>
public sealed class TQStatus
{
    /// <summary>
    /// The null! initialisers only quiet the compiler: Init, run from the constructor, gives these
    /// fields their objects. A cell added here also needs creating in Init, or its property throws
    /// a NullReferenceException on first use.
    /// </summary>
    private SecValueInt32 hpLevel = null!, coin = null!, attLevel = null!, defLevel = null!, criticalLevel = null!,
        dropItemIndex = null!, dropItemCount = null!, dropGoldMin = null!, dropGoldMax = null!, recoveryLevel = null!;
    /// <summary>
    /// Hit points and attack are 64-bit, unlike the levels, coin and drop numbers, so copying one
    /// into an int needs a cast and can lose the high bits.
    /// </summary>
    private SecValueInt64 hp = null!, hpMax = null!, att = null!, basicAtt = null!;
    /// <summary>
    /// Float cells are built without a copy count, so changing Copies has no effect on them.
    /// </summary>
    private SecValueFloat mp = null!, coolTime = null!, nowCoolTime = null!, swordEnergyAtt = null!, attSpeed = null!, def = null!,
        moveSpeed = null!, moveTimeSpeed = null!, critical = null!, criticalPercent = null!, dex = null!,
        dropItemPercent = null!, recovery = null!;

    /// <summary>Masked copies per integer cell (the float cells always keep five).</summary>
    private const float Copies = 5f;

    /// <summary>
    /// A new record reads zero for its numbers, with both names null and the origin at (0, 0),
    /// since Init does not set those three.
    /// </summary>
    public TQStatus() => Init();

    /// <summary>Gives every number a fresh masked cell holding 0 and resets the state; the texts and the origin stay.</summary>
    public void Init()
    {
        // Each cell is replaced, not just cleared, and then written at once, so the zero does not
        // depend on what a fresh cell would read. The same pair of steps repeats for the cells
        // below.
        hpLevel = new SecValueInt32(Copies);
        hpLevel.Value = 0;
        hp = new SecValueInt64(Copies);
        hp.Value = 0L;
        hpMax = new SecValueInt64(Copies);
        hpMax.Value = 0L;
        mp = new SecValueFloat();
        mp.Value = 0f;
        coin = new SecValueInt32(Copies);
        coin.Value = 0;
        coolTime = new SecValueFloat();
        coolTime.Value = 0f;
        nowCoolTime = new SecValueFloat();
        nowCoolTime.Value = 0f;
        attLevel = new SecValueInt32(Copies);
        attLevel.Value = 0;
        att = new SecValueInt64(Copies);
        att.Value = 0L;
        basicAtt = new SecValueInt64(Copies);
        basicAtt.Value = 0L;
        swordEnergyAtt = new SecValueFloat();
        swordEnergyAtt.Value = 0f;
        attSpeed = new SecValueFloat();
        attSpeed.Value = 0f;
        defLevel = new SecValueInt32(Copies);
        defLevel.Value = 0;
        def = new SecValueFloat();
        def.Value = 0f;
        moveSpeed = new SecValueFloat();
        moveSpeed.Value = 0f;
        moveTimeSpeed = new SecValueFloat();
        moveTimeSpeed.Value = 0f;
        criticalLevel = new SecValueInt32(Copies);
        criticalLevel.Value = 0;
        critical = new SecValueFloat();
        critical.Value = 0f;
        criticalPercent = new SecValueFloat();
        criticalPercent.Value = 0f;
        dex = new SecValueFloat();
        dex.Value = 0f;
        dropItemIndex = new SecValueInt32(Copies);
        dropItemIndex.Value = 0;
        dropItemCount = new SecValueInt32(Copies);
        dropItemCount.Value = 0;
        dropItemPercent = new SecValueFloat();
        dropItemPercent.Value = 0f;
        dropGoldMin = new SecValueInt32(Copies);
        dropGoldMin.Value = 0;
        dropGoldMax = new SecValueInt32(Copies);
        dropGoldMax.Value = 0;
        recoveryLevel = new SecValueInt32(Copies);
        recoveryLevel.Value = 0;
        recovery = new SecValueFloat();
        recovery.Value = 0f;
        // These four are ordinary properties without a cell, so they are assigned directly;
        // without these lines a reused record would carry over its last cooldown flags and state.
        CoolTimeComplete = false;
        CoolStop = false;
        CharacterState = Cinder.Game.State.DefineEnum.CharacterState.NONE;
        CharacterMoveMethod = Cinder.Game.State.DefineEnum.MoveMethod.TimeBase;
    }

    public int HpLevel { get => hpLevel.Value; set => hpLevel.Value = value; }
    /// <summary>
    /// HP and HPMax are independent: raising HPMax does not heal, and HP is not capped. HP -= 30 is
    /// a read followed by a write, so 100 becomes 70 and 20 becomes -10 unless the caller clamps
    /// it.
    /// </summary>
    public long HP { get => hp.Value; set => hp.Value = value; }
    public long HPMax { get => hpMax.Value; set => hpMax.Value = value; }
    public float MP { get => mp.Value; set => mp.Value = value; }
    public int Coin { get => coin.Value; set => coin.Value = value; }
    /// <summary>
    /// Writing CoolTime or NowCoolTime leaves CoolTimeComplete and CoolStop as they were; whoever
    /// advances the time must set the flags too.
    /// </summary>
    public float CoolTime { get => coolTime.Value; set => coolTime.Value = value; }
    public float NowCoolTime { get => nowCoolTime.Value; set => nowCoolTime.Value = value; }
    public int AttLevel { get => attLevel.Value; set => attLevel.Value = value; }
    public long Att { get => att.Value; set => att.Value = value; }
    public long BasicAtt { get => basicAtt.Value; set => basicAtt.Value = value; }
    public float SwordEnergyAtt { get => swordEnergyAtt.Value; set => swordEnergyAtt.Value = value; }
    public float AttSpeed { get => attSpeed.Value; set => attSpeed.Value = value; }
    public int DefLevel { get => defLevel.Value; set => defLevel.Value = value; }
    public float Def { get => def.Value; set => def.Value = value; }
    public float MoveSpeed { get => moveSpeed.Value; set => moveSpeed.Value = value; }
    public float MoveTimeSpeed { get => moveTimeSpeed.Value; set => moveTimeSpeed.Value = value; }
    public int CriticalLevel { get => criticalLevel.Value; set => criticalLevel.Value = value; }
    /// <summary>Critical damage multiplier.</summary>
    public float Critical { get => critical.Value; set => critical.Value = value; }
    /// <summary>Critical chance in percent.</summary>
    public float CriticalPercent { get => criticalPercent.Value; set => criticalPercent.Value = value; }
    /// <summary>Evasion in percent.</summary>
    public float Dex { get => dex.Value; set => dex.Value = value; }
    public int DropItemIndex { get => dropItemIndex.Value; set => dropItemIndex.Value = value; }
    public int DropItemCount { get => dropItemCount.Value; set => dropItemCount.Value = value; }
    public float DropItemPercent { get => dropItemPercent.Value; set => dropItemPercent.Value = value; }
    /// <summary>
    /// The order of the two bounds is not enforced, so a caller that sets a minimum above the
    /// maximum gets both back as written.
    /// </summary>
    public int DropGoldMin { get => dropGoldMin.Value; set => dropGoldMin.Value = value; }
    public int DropGoldMax { get => dropGoldMax.Value; set => dropGoldMax.Value = value; }
    /// <summary>
    /// Null until assigned. Init leaves both names alone, so a reused record keeps the earlier ones
    /// until they are overwritten.
    /// </summary>
    public string? CharacterName { get; set; }
    public string? MissileName { get; set; }
    public int RecoveryLevel { get => recoveryLevel.Value; set => recoveryLevel.Value = value; }
    public float Recovery { get => recovery.Value; set => recovery.Value = value; }
    public bool CoolStop { get; set; }
    /// <summary>
    /// Kept in a plain vector and left alone by Init, so a reset does not lose the position.
    /// </summary>
    public Vector2 OriginPosition { get; set; }
    /// <summary>
    /// The initialiser runs before the constructor body, and Init then assigns the same value
    /// again. To change the starting state, change it in Init, whose value wins; the same goes for
    /// CharacterMoveMethod.
    /// </summary>
    public DefineEnum.CharacterState CharacterState { get; set; } = Cinder.Game.State.DefineEnum.CharacterState.NONE;
    public bool CoolTimeComplete { get; set; }
    public DefineEnum.MoveMethod CharacterMoveMethod { get; set; } = Cinder.Game.State.DefineEnum.MoveMethod.TimeBase;
}
