using System.Collections;
using System.Text;
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Engine.Scene;
using TQ.Patten;
using Cinder.Game.Presentation;
using Cinder.Game.Services;
using Cinder.Game.State;

/// <summary>
/// One game-server request: made for one send and dropped after its single <see cref="Receive"/>.
/// A concrete request says where it goes, builds its JSON body and reads the reply.
/// </summary>
public abstract class NetworkBase
{
    /// <summary>Set when the transport ended the request without sending it.</summary>
    public bool m_bIsFinished;
    public bool m_bIsSuccess;

    public abstract string GetURL();

    public abstract string Request();

    /// <summary>The outcome: 0 with the reply, or -1 (no network, an error status with its body, a time-out).</summary>
    public abstract void Receive(int nResultCode, string strResult, string strError);
}

namespace TQNetwork
{
    public delegate void NetworkCallBack(bool bResult);

    public delegate void DirectNetworkCallBack(TQNetworkCode netCode, string bResult);

    public enum TQNetworkCode
    {
        NotReachable = -10,
        NetworkPoor = -11,
        NetworkError = -1,
        NetworkSuccess = 0,
    }

    /// <summary>
    /// The game's HTTP exchanges with its servers, each run as a routine on this persistent object.
    /// A request has 5 s counted in unscaled frame time (a paused game still times out) and, as its
    /// own time-out, 5 s of real time (what counts in a headless run, whose frames are not real
    /// time and wait for the reply; see <see cref="Network.WaitForOutcomes"/>), never follows
    /// a redirect (a POST body is never re-sent elsewhere), and its outcome is handed back exactly
    /// once on the main thread; a reply that arrives after the time-out is dropped. When the device
    /// reports no network, <see cref="Web_Request"/> hands back -1 before it returns.
    /// </summary>
    public sealed class NetworkManager : Component, INetworkActivity
    {
        public const float TimeLimitSeconds = 5f;
        public const string TextJson = "text/json";
        public const string ApplicationJson = "application/json";

        private static NetworkManager? _instance;

        static NetworkManager() => EngineCore.ResetHooks += () => _instance = null;

        public static NetworkManager instance => PersistentInstance.Get(ref _instance, "NetworkManager");

        /// <summary>The game server's base address, ending in "/".</summary>
        public string DefaultURL = ServerSettings.GameServerUrl;

        /// <summary>Coded direct GETs in flight.</summary>
        public int NetworkCount;

        int INetworkActivity.NetworkCount { get => NetworkCount; set => NetworkCount = value; }

        /// <summary>Exchanges started by this manager and not yet ended (any kind).</summary>
        public int Pending { get; private set; }

        protected override void OnCreate() => DefaultURL = ServerSettings.GameServerUrl;

        public void Web_Request(NetworkBase requestPacket, bool applicationFlag)
        {
            if (!Network.IsReachable)
            {
                requestPacket.m_bIsFinished = true;
                requestPacket.m_bIsSuccess = false;
                SafeReceive(requestPacket, -1, "", "");
                return;
            }
            string url = requestPacket.GetURL();
            StartRoutine(SendPacket(url, requestPacket, applicationFlag));
        }

        public void DirectWeb_Request(string getURL, DirectNetworkCallBack? callback)
        {
            if (!Network.IsReachable)
            {
                SafeCall(callback, TQNetworkCode.NotReachable, "");
                return;
            }
            StartRoutine(getNetworkProcess(getURL, callback));
        }

        public void Web_DirectRequest(string URL) => StartRoutine(SendDirectPacket(URL));

        private IEnumerator SendPacket(string url, NetworkBase packet, bool applicationFlag)
        {
            byte[] body;
            try { body = Encoding.UTF8.GetBytes(packet.Request()); }
            catch (Exception e)
            {
                Log.Error($"TarquellGames Request body of {packet.GetType().Name} failed: {e.Message}");
                SafeReceive(packet, -1, "", "");
                yield break;
            }
            var headers = new Dictionary<string, string> { ["Content-Type"] = applicationFlag ? ApplicationJson : TextJson };
            var www = HttpExchange.Send("POST", url, body, headers, TimeLimitSeconds, followRedirects: false);
            Pending++;
            float sum = 0;
            while (!www.IsDone || www.TimedOut)
            {
                if (sum > TimeLimitSeconds || www.TimedOut)
                {
                    www.Dispose();
                    Pending--;
                    SafeReceive(packet, -1, "", "");
                    yield break;
                }
                sum += Time.UnscaledDeltaTime;
                yield return null;
            }
            Pending--;
            bool failed = www.IsError;
            string text = www.Text, error = failed ? NonEmpty(www.Error) : "";
            www.Dispose();
            SafeReceive(packet, failed ? -1 : 0, text, error);
        }

        private IEnumerator getNetworkProcess(string url, DirectNetworkCallBack? callback)
        {
            var www = HttpExchange.Send("GET", url, null, null, TimeLimitSeconds, followRedirects: false);
            NetworkCount++;
            Pending++;
            float sum = 0;
            while (!www.IsDone || www.TimedOut)
            {
                if (sum > TimeLimitSeconds || www.TimedOut)
                {
                    DataManager.instance.TouchBlock(false, false);
                    NetworkCount--;
                    Pending--;
                    www.Dispose();
                    SafeCall(callback, TQNetworkCode.NetworkPoor, "");
                    yield break;
                }
                sum += Time.UnscaledDeltaTime;
                yield return null;
            }
            DataManager.instance.TouchBlock(false, false);
            NetworkCount--;
            Pending--;
            var code = www.IsError ? TQNetworkCode.NetworkError : TQNetworkCode.NetworkSuccess;
            string text = www.Text;
            www.Dispose();
            SafeCall(callback, code, text);
        }

        private IEnumerator SendDirectPacket(string url)
        {
            var www = HttpExchange.Send("GET", url, null, null, TimeLimitSeconds, followRedirects: false);
            Pending++;
            float sum = 0;
            while (!www.IsDone || www.TimedOut)
            {
                if (sum > TimeLimitSeconds || www.TimedOut)
                {
                    Log.Info("TarqueellGames Error");
                    www.Dispose();
                    Pending--;
                    yield break;
                }
                sum += Time.UnscaledDeltaTime;
                yield return null;
            }
            Pending--;
            www.Dispose();
        }

        private static string NonEmpty(string error) => string.IsNullOrEmpty(error) ? "error" : error;

        /// <summary>A reply handler that throws is logged; the exchange still counts as handed back.</summary>
        private static void SafeReceive(NetworkBase packet, int code, string text, string error)
        {
            try { packet.Receive(code, text, error); }
            catch (Exception e)
            {
                Log.Error($"TarquellGames {packet.GetType().Name}.Receive threw: {e}");
                Indicator.SetIndicator(false);
                DataManager.instance.TouchBlock(false, false);
            }
        }

        private static void SafeCall(DirectNetworkCallBack? callback, TQNetworkCode code, string text)
        {
            if (callback == null) return;
            try { callback(code, text); }
            catch (Exception e) { Log.Error($"TarquellGames Direct request callback threw: {e}"); }
        }
    }
}
