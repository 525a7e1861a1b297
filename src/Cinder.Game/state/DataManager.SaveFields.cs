using Cinder.Game.Shop;

namespace Cinder.Game.State;

// Saved members that only the save record reads and writes.
public sealed partial class DataManager
{
    /// <summary>Bought products by purchase number; only the save record writes and reads it.</summary>
    public Dictionary<int, IAPProduct> m_vBuyList = new();
}
