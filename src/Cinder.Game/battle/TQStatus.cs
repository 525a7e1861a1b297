using TQModel;

/// <summary>
/// The combat record of the hero and of each monster. Every number lives in a masked number; reads
/// and writes check nothing and have no side effect.
/// </summary>
public sealed class TQStatus
{
    private readonly SecValueInt64 hp = new(5f), hpMax = new(5f), att = new(5f), basicAtt = new(5f);
    private readonly SecValueFloat swordEnergyAtt = new(), coolTime = new(), attSpeed = new(), def = new(), dex = new(),
        critical = new(), criticalPercent = new(), recovery = new();

    public long HP { get => hp.Value; set => hp.Value = value; }
    public long HPMax { get => hpMax.Value; set => hpMax.Value = value; }
    public long Att { get => att.Value; set => att.Value = value; }
    public long BasicAtt { get => basicAtt.Value; set => basicAtt.Value = value; }
    public float SwordEnergyAtt { get => swordEnergyAtt.Value; set => swordEnergyAtt.Value = value; }
    public float CoolTime { get => coolTime.Value; set => coolTime.Value = value; }
    public float AttSpeed { get => attSpeed.Value; set => attSpeed.Value = value; }
    public float Def { get => def.Value; set => def.Value = value; }
    /// <summary>Evasion in percent.</summary>
    public float Dex { get => dex.Value; set => dex.Value = value; }
    /// <summary>Critical damage multiplier.</summary>
    public float Critical { get => critical.Value; set => critical.Value = value; }
    /// <summary>Critical chance in percent.</summary>
    public float CriticalPercent { get => criticalPercent.Value; set => criticalPercent.Value = value; }
    public float Recovery { get => recovery.Value; set => recovery.Value = value; }
    public DefineEnum.CharacterState CharacterState = DefineEnum.CharacterState.NONE;
}
