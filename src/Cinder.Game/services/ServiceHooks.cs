using System.Runtime.CompilerServices;
using Cinder.Game.Services;
using Cinder.Game.State;

namespace TQNetwork;

/// <summary>
/// What the lower layers read from the services, handed over when the game's assembly loads: the
/// network manager's request count for a closing popup, and the ranking address for the constants.
/// </summary>
internal static class ServiceHooks
{
#pragma warning disable CA2255 // the services' start-up: the lower layers must find these before any use
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        TQPopup.PopupBase.NetworkActivity = () => NetworkManager.instance;
        CommonHeader.RankingUrlSource = () => ServerSettings.RankingUrl;
    }
}
