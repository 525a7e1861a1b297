// Stand-in for a neighbour the popups call before it exists in this tree: the game-server manager's
// count of direct requests in flight. It keeps the name and the members its callers use, so that
// the full class replaces this file without touching the callers.
using Cinder.Engine;
using Cinder.Engine.Scene;
using TQ.Patten;

namespace TQNetwork
{
    /// <summary>The game-server manager; this stand-in only keeps the count of direct requests in flight.</summary>
    public sealed class NetworkManager : Component
    {
        private static NetworkManager? _instance;

        static NetworkManager() => EngineCore.ResetHooks += () => _instance = null;

        public static NetworkManager instance => PersistentInstance.Get(ref _instance, "NetworkManager");

        /// <summary>Direct requests in flight: raised when one starts, lowered when it ends.</summary>
        public int NetworkCount;
    }
}
