using System.Runtime.CompilerServices;
using Cinder.Game.Presentation;

namespace TQNetwork;

/// <summary>Hands the popups the network manager's request count when the game's assembly loads.</summary>
internal static class NetworkActivity
{
#pragma warning disable CA2255 // the services' start-up: a closing popup must find the request count before any use
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => TQPopup.PopupBase.NetworkActivity = () => NetworkManager.instance;
}
