using System.Text;
using System.Text.Json;
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Game.State;

namespace TQModel
{
    /// <summary>
    /// A JSON body that opens with the identity fields ("app", "os", "AppVersion" as the package's
    /// version name, "uuid"), for the requests that run on their own routines.
    /// </summary>
    public sealed class PostParameter
    {
        private readonly MemoryStream _buffer = new();
        private readonly Utf8JsonWriter _writer;
        private string? _finished;

        public PostParameter()
        {
            _writer = new Utf8JsonWriter(_buffer, IdentityFields.WriterOptions);
            _writer.WriteStartObject();
            IdentityFields.Write(_writer, appVersionAsText: true, writeUuid: true);
        }

        public void addValue(string key, string value) => _writer.WriteString(key, value);

        public void addValue(string key, int value) => _writer.WriteNumber(key, value);

        /// <summary>Closes the object and gives the JSON text (once; later calls give the same text).</summary>
        public string finish()
        {
            if (_finished != null) return _finished;
            _writer.WriteEndObject();
            _writer.Flush();
            return _finished = Encoding.UTF8.GetString(_buffer.ToArray());
        }

        /// <summary>A started POST of the finished body with the one header Content-Type "application/json".</summary>
        public HttpExchange MakeRequest(string URL, double timeoutSeconds = 0) =>
            HttpExchange.Send("POST", URL, Encoding.UTF8.GetBytes(finish()),
                new Dictionary<string, string> { ["Content-Type"] = TQNetwork.NetworkManager.ApplicationJson }, timeoutSeconds, followRedirects: false);
    }
}

/// <summary>The four properties that open every body sent to the game server.</summary>
public static class IdentityFields
{
    public const string App = "zederazevodezo";
    public const string Os = "and";

    /// <summary>Non-ASCII text is written as it is (UTF-8), not as \u escapes.</summary>
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static void Write(Utf8JsonWriter w, bool appVersionAsText, bool writeUuid)
    {
        w.WriteString("app", App);
        w.WriteString("os", Os);
        if (appVersionAsText) w.WriteString("AppVersion", Application.Version);
        else w.WriteNumber("AppVersion", CommonHeader.GetInstance().GameVersion);
        if (writeUuid) w.WriteString("uuid", DataManager.instance.UniqueID ?? "");
    }

    /// <summary>A body: the identity fields ("AppVersion" as the integer game version) then the caller's properties.</summary>
    public static string Body(bool uuidWhenEmpty, Action<Utf8JsonWriter>? rest = null)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            bool writeUuid = uuidWhenEmpty || !string.IsNullOrEmpty(DataManager.instance.UniqueID);
            Write(w, appVersionAsText: false, writeUuid);
            rest?.Invoke(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
