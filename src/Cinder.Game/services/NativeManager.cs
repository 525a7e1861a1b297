using System.Globalization;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using TQ.Patten;
using Cinder.Game.State;

namespace TQNative
{
    /// <summary>
    /// The device bridge on the desktop. The country and push-token queries answer on a worker
    /// thread, never inside the call (the country from the "DeviceCountry" setting, else the system
    /// region; the token from the secret "PushToken" setting, empty by default). Messages of the
    /// push service ("GcmTokenCallback", "TodayRewardOn") reach the game on the main thread through
    /// <see cref="SendMessage"/>. Local notifications are recorded and logged.
    /// </summary>
    /// <summary>What the push service's daily-reward message asks of the game view.</summary>
    public interface ITodayRewardButton
    {
        void ShowTodayRewardButton();
    }

    public sealed class NativeManager : Component
    {
        public const string CountrySetting = "DeviceCountry";
        public const string PushTokenSetting = "PushToken";
        public static string gcmClassName = "com.tarquell.cindermarch.gcm";
        public static string NativeClassName = "com.tarquell.tqnative.tqnative";

        private static NativeManager? _instance;
        private static readonly List<(int Id, long DelayMs, string Title, string Message)> _notifications = new();

        static NativeManager()
        {
            Settings.Register(CountrySetting, "");
            Settings.Register(PushTokenSetting, "", secret: true);
            EngineCore.ResetHooks += () =>
            {
                _instance = null;
                TodayRewardButton = null;
                lock (_notifications) _notifications.Clear();
            };
        }

        /// <summary>The game view's daily-reward button (it enters itself while it lives).</summary>
        public static ITodayRewardButton? TodayRewardButton { get; set; }

        public static NativeManager instance => PersistentInstance.Get(ref _instance, "NativeManager");

        public bool mGCMInitFlag;
        public bool mCountryCodeFlag;

        /// <summary>The local notifications scheduled this run, in order.</summary>
        public static IReadOnlyList<(int Id, long DelayMs, string Title, string Message)> Notifications
        {
            get { lock (_notifications) return _notifications.ToList(); }
        }

        public static void GetCountry(Action<string> cb) => runOnUIThread(NativeClassName, "GetCountry", cb, Country());

        public static void GetPushToken(Action<string> cb)
        {
            Log.Info("TarquellGames GetPushToken Start");
            runOnUIThread(NativeClassName, "GetPushToken", cb, PushToken());
            Log.Info("TarquellGames GetPushToken End");
        }

        /// <summary>
        /// The country the device answers: the setting when given, else the region of the system's
        /// language ("KR" for "ko-KR"; empty for a language without a region or no locale at all).
        /// </summary>
        public static string Country()
        {
            string country = Settings.GetString(CountrySetting);
            if (country.Length > 0) return country;
            var language = Application.SystemLanguage;
            if (string.IsNullOrEmpty(language)) return "";
            try { return new RegionInfo(language).TwoLetterISORegionName; }
            catch (ArgumentException) { return ""; }
        }

        /// <summary>The push token the device answers (a setting; empty when there is none).</summary>
        public static string PushToken() => Settings.GetString(PushTokenSetting);

        /// <summary>Runs the answer on a worker thread (the device's UI thread on a phone); the call returns first.</summary>
        public static void runOnUIThread<T>(string className, string method, Action<T> cb, T answer) =>
            ThreadPool.QueueUserWorkItem(_ => cb(answer));

        /// <summary>Registers for push messages: the token comes back as "GcmTokenCallback" when there is one.</summary>
        public void GCMInit()
        {
            var token = Settings.GetString(PushTokenSetting);
            if (token.Length > 0) SendMessage("GcmTokenCallback", token);
        }

        public void SetLocalNotification(int id, TimeSpan delay, string title, string msg)
        {
            Log.Info("TarquellGames LocalNoti Start");
            long ms = (long)delay.TotalMilliseconds;
            lock (_notifications) _notifications.Add((id, ms, title, msg));
            Log.Info($"TarquellGames Local notification {id} in {ms} ms: {title}");
            Log.Info("TarquellGames LocalNoti Start2");
        }

        /// <summary>A message of the push service, from any thread: handled on the main thread between frames.</summary>
        public static void SendMessage(string message, string argument) => EngineCore.Post(() =>
        {
            var self = instance;
            switch (message)
            {
                case "GcmTokenCallback": self.GcmTokenCallback(argument); break;
                case "TodayRewardOn": self.TodayRewardOn(argument); break;
                default: Log.Warn($"TarquellGames Unknown device message {message}"); break;
            }
        });

        public void GcmTokenCallback(string token)
        {
            if (string.IsNullOrEmpty(token)) return;
            DataManager.instance.m_strToken = token;
        }

        public void TodayRewardOn(string _)
        {
            if (Scenes.ActiveScene != DataManager.MainSceneName) return;
            var dm = DataManager.instance;
            dm.mTodayRewardFlag = true;
            TodayRewardButton?.ShowTodayRewardButton();
            dm.mCouponPopupTodayRewardUseFlag = true;
        }
    }
}
