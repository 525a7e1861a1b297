/*
 * Builds a chat webhook post from named parameters, a message and facts from the game state, and
 * sends it as one HTTP POST. A caller creates an instance, adds parameters, then calls Push, which
 * picks the address by channel and takes its JSON from Body. The customer-voice path does this on
 * a fresh instance and, when a result is wanted, starts a routine that polls the exchange until it
 * ends. Addresses are read in the constructor, so an instance keeps the ones it was created with.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Engine.Storage;
using Cinder.Game.State;

namespace Model
{
    /// <summary>
    /// A report to a chat service's incoming webhook: the player's message with named parameters
    /// and a few facts about the game, posted once; the answer is not read. The two webhook
    /// addresses are secret settings and never logged.
    /// </summary>
    public sealed class Slack : TQModel.ICustomerVoiceChannel
    {
        public enum Channel { VOC = 0, Log = 1 }

        public const string VocSetting = "SlackVocUrl";
        public const string LogSetting = "SlackLogUrl";
        public const string DefaultVocUrl = "https://127.0.0.1/services/T0CINDER0/B0VOC0000/cinderlocalvoctoken00000";
        public const string DefaultLogUrl = "https://127.0.0.1/services/T0CINDER0/B0LOG0000/cinderlocallogtoken00000";
        public const string ContentType = "application/json; charset=utf-8";

        /// <summary>
        /// Runs once, before the first instance or static method call. ServerSettings.PointAt
        /// forces it to run before registering local addresses; otherwise a later first use would
        /// put these defaults over them.
        /// </summary>
        static Slack()
        {
            Settings.Register(VocSetting, DefaultVocUrl, secret: true);
            Settings.Register(LogSetting, DefaultLogUrl, secret: true);
        }

        /// <summary>Registers the settings (a --server run points them at the local webhook sink).</summary>
        public static void RegisterDefaults()
        {
            // Repeats the static constructor's work because that cannot run a second time;
            // ServerSettings.RestoreDefaults relies on this.
            Settings.Register(VocSetting, DefaultVocUrl, secret: true);
            Settings.Register(LogSetting, DefaultLogUrl, secret: true);
        }

        /// <summary>
        /// A list rather than a dictionary: insertion order is the order of the lines in the post.
        /// </summary>
        private readonly List<KeyValuePair<string, string>> m_param = new();
        public readonly string VOCUrl;
        public readonly string LOGUrl;

        public Slack()
        {
            VOCUrl = Settings.GetString(VocSetting, DefaultVocUrl);
            LOGUrl = Settings.GetString(LogSetting, DefaultLogUrl);
        }

        public void addParam(string key, string value)
        {
            // Keys compare case-sensitively: a second "email" throws, while "Email" beside it is
            // accepted.
            if (m_param.Any(p => p.Key == key)) throw new ArgumentException($"the parameter {key} is already added", nameof(key));
            m_param.Add(new(key, value ?? ""));
        }

        /// <summary>"62:5" for 3725 s: whole minutes, ":", the remaining seconds, no leading zeros.</summary>
        public static string PlayTimeText(long totalSeconds)
        {
            // Keeps only the low 32 bits and never throws: 2147483648 becomes -2147483648 and
            // prints as "-35791394:-8".
            int t = unchecked((int)totalSeconds);
            return (t / 60).ToString(CultureInfo.InvariantCulture) + ":" + (t % 60).ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>The JSON body of a post to <paramref name="channel"/>.</summary>
        public string Body(Channel channel, string message)
        {
            var dm = DataManager.instance;
            var lines = new StringBuilder();
            void Line(string label, string value) => lines.Append('`').Append('[').Append(label).Append(']').Append('`').Append(" : ").Append(value).Append('\n');
            foreach (var (k, v) in m_param) Line(k, v);
            Line("Stage", dm.m_nLastPlayWave.ToString(CultureInfo.InvariantCulture));
            Line("PlayTime", PlayTimeText(dm.TotalPlayLongTime));
            Line("AppVersion", Application.Version);
            Line("os", IdentityFields.Os);
            Line("UUID", dm.UniqueID ?? "");
            Line("CloudId", TQModel.CloudSaveManager.GetAccessId());

            // The enum member's name is part of the posted text, so renaming a Channel member
            // changes the user name shown.
            string username = IdentityFields.App + " " + channel;
            using var buffer = new MemoryStream();
            // The writer's own scope must end before the buffer is read, since disposing it
            // flushes the last bytes.
            using (var w = new Utf8JsonWriter(buffer, IdentityFields.WriterOptions))
            {
                w.WriteStartObject();
                w.WriteString("username", username);
                w.WriteStartArray("attachments");
                w.WriteStartObject();
                w.WriteString("fallback", username);
                w.WriteString("text", lines.ToString());
                w.WriteString("title", message ?? "");
                // Asks the chat service to apply its markup to "text", where the labels stand in
                // backquotes.
                w.WriteStartArray("mrkdwn_in");
                w.WriteStringValue("text");
                w.WriteEndArray();
                w.WriteEndObject();
                w.WriteEndArray();
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.ToArray());
        }

        /// <summary>Sends the post once; the caller may ignore the request.</summary>
        public HttpExchange Push(Channel channel, string Message)
        {
            var url = channel == Channel.VOC ? VOCUrl : LOGUrl;
            return HttpExchange.Send("POST", url, Encoding.UTF8.GetBytes(Body(channel, Message)),
                new Dictionary<string, string> { ["Content-Type"] = ContentType }, 10, followRedirects: false);
        }

        /// <summary>The customer-voice channel of the game state: the e-mail as the parameter "email"; the answer is watched.</summary>
        void TQModel.ICustomerVoiceChannel.Post(string email, string message, Action<bool>? sent)
        {
            // A new report keeps this instance's parameters out and lets repeated posts each add
            // "email" without the duplicate exception.
            var report = new Slack();
            report.addParam("email", email);
            var www = report.Push(Channel.VOC, message);
            if (sent == null) return;
            DataManager.instance.StartRoutine(Watch(www, sent));
        }

        private static System.Collections.IEnumerator Watch(HttpExchange www, Action<bool> sent)
        {
            while (!www.IsDone) yield return null;
            // With redirects not followed, a 302 counts as not taken, just like a 404 or a
            // transport error.
            bool ok = !www.IsError && www.StatusCode is >= 200 and < 300;
            if (!ok) Log.Warn($"TarquellGames The customer message was not taken by {www.SafeUrl}: {(www.IsError ? www.Error : "status " + www.StatusCode)}");
            // Disposed only after status and error have been read, and before the callback, so a
            // throwing callback cannot leave the exchange open.
            www.Dispose();
            sent(ok);
        }
    }
}
