
namespace Cinder.Game.State;

// Fields the game view writes that no rule reads back.
public sealed partial class DataManager
{
    /// <summary>The wave the last set-up was made for.</summary>
    public int WaveTestValue;

    /// <summary>The automatic stat upgrade switch of the developer panel; nothing reads it.</summary>
    public bool AutoCharacterStatUpgradeFlag;
}
