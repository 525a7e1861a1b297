
namespace Cinder.Game.State;

// Flags the equipment screens raise for the hero-stat screens to redraw on their next frame.
public sealed partial class DataManager
{
    /// <summary>The equipment changed the hero's stats; the stat screens redraw.</summary>
    public bool m_bEquipStatRefreshFlag;

    /// <summary>The hero's stats changed; the character stat panel redraws.</summary>
    public bool m_bChangeCharacterStatRefreshFlag;
}
