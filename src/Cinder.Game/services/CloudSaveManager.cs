/*
 * Sends the player's record to a cloud service as a form post and fetches it back with a GET, then
 * turns the JSON replies into result codes. A request first passes Busy, then stores its exchange
 * in the single static handle that saves and loads share, and a coroutine polls that exchange
 * frame by frame until it ends or runs out of time. Results leave through two static callback
 * fields, which must be set before the request is made; the interface methods do this for the game
 * state. FlatJsonMap reads the replies, and ToInt narrows the result value to an int.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Engine.Storage;
using TQ.Patten;
using Cinder.Game.Services;
using Cinder.Game.State;

namespace TQModel
{
    /// <summary>
    /// Cloud save and load of the encrypted save record, one exchange at a time, keyed by the cloud
    /// access id. An exchange has 10000 ms of the local clock from its routine's second frame; a
    /// request while one younger than that is held answers <see cref="CloudResultCode.StillWorking"/>.
    /// A load is refused on the device while the player has no access id, and a load that reports
    /// success without readable bytes is handed back as <see cref="CloudResultCode.LoadFailed"/>.
    /// </summary>
    public sealed class CloudSaveManager : Singleton<CloudSaveManager>, ICloudSaveClient
    {
        public const string UrlSetting = "CloudSaveUrl";
        public const string DefaultUrl = "https://127.0.0.1/dev/cloudsave/";
        /// <summary>
        /// Milliseconds, compared with Clock differences; the exchanges take seconds, so both
        /// senders divide by 1000.0 and pass 10.0.
        /// </summary>
        public const long timeLimit = 10000;
        public const string AppName = IdentityFields.App;

        public delegate void SaveResultCallback_t(CloudResultCode result);
        public delegate void LoadResultCallback_t(CloudResultCode result, byte[]? data);

        public static SaveResultCallback_t? SaveResultCallback;
        public static LoadResultCallback_t? LoadResultCallback;
        /// <summary>
        /// The one slot for a save or a load; null means a new request may start. Whoever clears it
        /// also disposes the exchange.
        /// </summary>
        private static HttpExchange? m_currentHandle;
        private static long lastTimeStamp;
        private static bool _waiting; // the routine has begun waiting: lastTimeStamp is set

        /// <summary>The local clock in milliseconds (the engine's real time; tests step it with frames).</summary>
        public static Func<long> Clock { get; set; } = TQUtil.GetTickCount;

        /// <summary>The platform user's id while signed in, else null (the platform game service sets it).</summary>
        public static Func<string?> PlatformUserId { get => CloudAccess.PlatformUserId; set => CloudAccess.PlatformUserId = value; }

        static CloudSaveManager()
        {
            Settings.Register(UrlSetting, DefaultUrl);
            // These fields are static and outlive any one instance, so the reset must clear them
            // by hand; a handle left here would keep Busy answering true for the next run.
            EngineCore.ResetHooks += () =>
            {
                SaveResultCallback = null;
                LoadResultCallback = null;
                m_currentHandle?.Dispose();
                m_currentHandle = null;
                _waiting = false;
                lastTimeStamp = 0;
                Clock = TQUtil.GetTickCount;
            };
        }

        public static string CloudSaveURL => Settings.GetString(UrlSetting, DefaultUrl);

        public static bool CanUseCloud() => !string.IsNullOrEmpty(CloudAccess.PlatformUserId());

        public static string GetAccessId() => CanUseCloud() ? CloudAccess.GetAccessId() : "";

        /// <summary>
        /// Not a pure query: a held exchange whose age has reached the limit is dropped here, which
        /// frees the slot for the caller. With a start at 5000, a clock of 14999 still counts as
        /// busy and 15000 does not.
        /// </summary>
        private static bool Busy()
        {
            if (m_currentHandle == null) return false;
            // Until the routine has stamped its start, lastTimeStamp belongs to an earlier
            // exchange, so its age means nothing and the new exchange counts as busy.
            if (!_waiting || Clock() - lastTimeStamp < timeLimit) return true;
            Drop();
            return false;
        }

        private static void Drop()
        {
            m_currentHandle?.Dispose();
            m_currentHandle = null;
            _waiting = false;
        }

        // ----- the game state's port -----

        void ICloudSaveClient.SaveRequest(byte[] data, Action<CloudResultCode> onResult)
        {
            SaveResultCallback = r => onResult(r);
            SaveRequest(data);
        }

        void ICloudSaveClient.LoadRequest(Action<CloudResultCode, byte[]?> onResult)
        {
            LoadResultCallback = (r, d) => onResult(r, d);
            LoadRequest();
        }

        // ----- save -----

        public bool SaveRequest(byte[] data)
        {
            // Signed out, the save ends here with false and no callback; the other false return,
            // for a busy slot, does call back. True means the request was taken up, even if
            // building it then failed and SaveFailed was reported.
            if (!CanUseCloud()) return false;
            if (Busy())
            {
                SaveResultCallback?.Invoke(CloudResultCode.StillWorking);
                return false;
            }
            // Stays null if anything in the guarded block throws before the last assignment, and
            // that null selects the SaveFailed path below.
            HttpExchange? request = null;
            TrySafe.Try(() =>
            {
                var dm = DataManager.instance;
                var p = new PostParameter();
                p.addValue("accessId", GetAccessId());
                // The unchecked cast lets a play time beyond the int range through without an
                // overflow exception.
                p.addValue("playTime", unchecked((int)dm.TotalPlayLongTime));
                p.addValue("maxLevel", dm.m_nLastPlayWave);
                p.addValue("bytes", Convert.ToBase64String(data ?? []));
                request = p.MakeRequest(CloudSaveURL, timeLimit / 1000.0);
            });
            if (request != null)
            {
                m_currentHandle = request;
                _waiting = false;
                StartRoutine(SaveRoutine(request));
                return true;
            }
            var cb = SaveResultCallback;
            SaveResultCallback = null;
            cb?.Invoke(CloudResultCode.SaveFailed);
            return true;
        }

        /// <summary>
        /// Waits for the exchange, then reports once. The callback is taken out of its field and
        /// the slot freed before the call, so a handler may start another save from inside it
        /// without finding the slot busy or having its new callback erased.
        /// </summary>
        private IEnumerator SaveRoutine(HttpExchange www)
        {
            yield return null;
            lastTimeStamp = Clock();
            _waiting = true;
            var result = CloudResultCode.None;
            // TimedOut keeps the loop running even for a finished exchange, so that a transport
            // timeout takes the same late branch as the clock limit.
            while (!www.IsDone || www.TimedOut)
            {
                if (Clock() - lastTimeStamp < timeLimit && !www.TimedOut) { yield return null; continue; }
                var late = SaveResultCallback;
                SaveResultCallback = null;
                // Busy may already have dropped this exchange and a newer one may hold the slot;
                // the identity check keeps this routine from disposing its successor.
                if (ReferenceEquals(m_currentHandle, www)) Drop();
                late?.Invoke(CloudResultCode.SaveFailed);
                yield break;
            }
            // The code is taken only if every step holds: no transport error, readable JSON, a
            // "result" entry, and a value that fits an int. Otherwise the result stays None and is
            // still delivered.
            if (!www.IsError && FlatJsonMap.TryRead(www.Text, out var map) && map.TryGetValue("result", out var r) && ToInt(r) is { } code)
                result = (CloudResultCode)code;
            if (result == CloudResultCode.None) Log.Warn($"TarquellGames Cloud save ended without a readable result ({(www.IsError ? www.Error : "unreadable reply")})");
            var cb = SaveResultCallback;
            SaveResultCallback = null;
            if (ReferenceEquals(m_currentHandle, www)) Drop();
            cb?.Invoke(result);
        }

        // ----- load -----

        public bool LoadRequest()
        {
            // Checked before sign-in, unlike in SaveRequest, so a signed-out load during a running
            // exchange answers StillWorking, not LoadFailed.
            if (Busy())
            {
                LoadResultCallback?.Invoke(CloudResultCode.StillWorking, null);
                return false;
            }
            Drop();
            var accessId = GetAccessId();
            if (accessId.Length == 0)
            {
                // Nothing to ask for without an access id: refused here, never sent.
                Log.Info("TarquellGames Cloud load refused: not signed in to the platform game service");
                LoadResultCallback?.Invoke(CloudResultCode.LoadFailed, null);
                return true;
            }
            var dm = DataManager.instance;
            // Each inserted value is escaped, so a character such as & or = inside an id can't
            // split the query.
            static string E(string s) => Uri.EscapeDataString(s);
            string url = string.Format(CultureInfo.InvariantCulture, "{0}?uuid={1}&AppVersion={2}&accessId={3}&playTime={4}&os={5}&maxLevel={6}",
                CloudSaveURL, E(dm.UniqueID ?? ""), E(CommonHeader.GetInstance().GameVersion.ToString(CultureInfo.InvariantCulture)), E(accessId),
                E(unchecked((int)dm.TotalPlayLongTime).ToString(CultureInfo.InvariantCulture)), E(IdentityFields.Os),
                E(dm.m_nLastPlayWave.ToString(CultureInfo.InvariantCulture)));
            var www = HttpExchange.Send("GET", url, null, null, timeLimit / 1000.0, followRedirects: false);
            m_currentHandle = www;
            _waiting = false;
            StartRoutine(LoadRoutine(www));
            return true;
        }

        /// <summary>
        /// Unlike the save routine, this leaves LoadResultCallback set after calling it, so the
        /// same handler serves later loads until it is replaced.
        /// </summary>
        private IEnumerator LoadRoutine(HttpExchange www)
        {
            yield return null;
            lastTimeStamp = Clock();
            _waiting = true;
            while (!www.IsDone || www.TimedOut)
            {
                if (Clock() - lastTimeStamp < timeLimit && !www.TimedOut) { yield return null; continue; }
                LoadResultCallback?.Invoke(CloudResultCode.NotCompatible, null);
                yield break; // held until a later request finds it old
            }
            if (www.IsError)
            {
                Log.Warn($"TarquellGames Cloud load failed: {www.Error}");
                yield break;
            }
            bool read = FlatJsonMap.TryRead(www.Text, out var map);
            // The slot is freed only after Text has been read, because Drop disposes the exchange,
            // and before any callback, so a handler may send a new request.
            if (ReferenceEquals(m_currentHandle, www)) Drop();
            if (!read || !map.TryGetValue("result", out var r) || ToInt(r) is not { } code) yield break;
            if (code == 0)
            {
                byte[]? bytes = null;
                if (map.TryGetValue("bytes", out var b) && b is string text)
                    TrySafe.Try(() => bytes = Convert.FromBase64String(text));
                // Null covers a missing entry, a value that isn't a string and bad Base64; an
                // empty string decodes to zero bytes and is refused as well.
                if (bytes == null || bytes.Length == 0)
                {
                    Log.Warn("TarquellGames Cloud load reported success without readable bytes; the local record is kept");
                    LoadResultCallback?.Invoke(CloudResultCode.LoadFailed, null);
                }
                else LoadResultCallback?.Invoke(CloudResultCode.LoadSuccess, bytes);
            }
            else if (code is >= -5 and <= -1) LoadResultCallback?.Invoke((CloudResultCode)code, null);
        }

        /// <summary>
        /// Accepts both forms a reply may use: the number -3 and the string "-3" both give -3. A
        /// fraction such as 1.5 arrives as a double and gives null, as do a long outside the int
        /// range and a string with spaces.
        /// </summary>
        private static int? ToInt(object value) => value switch
        {
            long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
            string s when int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) => i,
            _ => null,
        };
    }

    /// <summary>
    /// A reply read token by token: each string or number value is entered under the last property
    /// name read (booleans and nulls are skipped, nesting is ignored); a name entered twice, or text
    /// that is not JSON, fails the reading. Whole numbers come as long, other numbers as double.
    /// </summary>
    public static class FlatJsonMap
    {
        /// <summary>
        /// On false the map may still hold the entries read before the failure, so callers must
        /// check the return value first.
        /// </summary>
        public static bool TryRead(string? text, out Dictionary<string, object> map)
        {
            map = new Dictionary<string, object>(StringComparer.Ordinal);
            if (string.IsNullOrWhiteSpace(text)) return false;
            try
            {
                var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { MaxDepth = 64 });
                // Kept after its value is read, so a second value in an array meets the same name:
                // {"a":[1,2]} fails, while {"a":{"result":3}} yields result 3.
                string? name = null;
                while (reader.Read())
                {
                    switch (reader.TokenType)
                    {
                        case JsonTokenType.PropertyName:
                            name = reader.GetString();
                            break;
                        case JsonTokenType.String when name != null:
                            if (!map.TryAdd(name, reader.GetString()!)) return false;
                            break;
                        case JsonTokenType.Number when name != null:
                            object n = reader.TryGetInt64(out long l) ? (object)l : reader.GetDouble();
                            if (!map.TryAdd(name, n)) return false;
                            break;
                    }
                }
                return true;
            }
            catch (JsonException) { return false; }
        }
    }
}
