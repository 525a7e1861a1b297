/*
 * Exercises how Settings finds a value: environment variable first, then the JSON file, then the
 * registered default, then the caller's fallback. Settings, the log and the environment belong to
 * the whole process, so each test builds a headless engine with its own data folder, and Dispose
 * takes back what the test changed. Tests write the file or set a variable through the helpers and
 * then read through the typed getters. Log lines are collected so that the tests can check both
 * what is reported and that secrets stay out of it.
 */
using Cinder.Engine;
using Cinder.Engine.Storage;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Built before the constructor body runs, so lines logged while the engine starts do not land
    /// in _log.
    /// </summary>
    private readonly HeadlessEngine _engine = new();
    private readonly List<string> _env = new();
    private readonly List<string> _log = new();

    public SettingsTests() => Log.Written += OnLog;

    private void OnLog(LogLevel level, string line) { lock (_log) _log.Add(line); }

    /// <summary>
    /// The variables and the path override would otherwise outlive the test, and a leftover
    /// variable would win over the file of a later one.
    /// </summary>
    public void Dispose()
    {
        Log.Written -= OnLog;
        foreach (var name in _env) Environment.SetEnvironmentVariable(name, null);
        Settings.FilePath = null;
        _engine.Dispose();
    }

    /// <summary>
    /// The name is noted before the variable is set, so Dispose clears it whatever follows.
    /// </summary>
    private void SetEnv(string key, string? value)
    {
        var name = Settings.EnvironmentName(key);
        _env.Add(name);
        Environment.SetEnvironmentVariable(name, value);
    }

    private void WriteFile(string json) =>
        File.WriteAllText(Path.Combine(_engine.DataFolder, Settings.DefaultFileName), json);

    /// <summary>
    /// A run of capitals counts as one word up to the capital that starts the next (VOC_WEBHOOK), a
    /// digit stays with the letters before it (AD2_KEY), and a dot becomes an underscore.
    /// </summary>
    [Theory]
    [InlineData("GameServerUrl", "CINDER_GAME_SERVER_URL")]
    [InlineData("SavePassword", "CINDER_SAVE_PASSWORD")]
    [InlineData("VOCWebhook", "CINDER_VOC_WEBHOOK")]
    [InlineData("NtpServers", "CINDER_NTP_SERVERS")]
    [InlineData("Ad2Key", "CINDER_AD2_KEY")]
    [InlineData("cloud.salt", "CINDER_CLOUD_SALT")]
    public void Keys_map_to_upper_snake_environment_names(string key, string env) =>
        Assert.Equal(env, Settings.EnvironmentName(key));

    [Fact]
    public void Environment_wins_over_file_and_file_over_default()
    {
        Settings.Register("GameServerUrl", "http://default/");
        Settings.Register("Port", "80");
        Settings.Register("Only", "from default");
        // Numbers and booleans stand unquoted here, so the typed getters must accept JSON values
        // as well as text: Port reads 8080 over the registered "80".
        WriteFile("""{ "GameServerUrl": "http://file/", "Port": 8080, "Verbose": true, "Ratio": 0.5 }""");
        SetEnv("GameServerUrl", "http://env/");

        Assert.Equal("http://env/", Settings.GetString("GameServerUrl"));
        Assert.Equal(8080, Settings.GetInt("Port"));
        Assert.Equal("from default", Settings.GetString("Only"));
        Assert.True(Settings.GetBool("Verbose"));
        Assert.Equal(0.5, Settings.GetDouble("Ratio"));
        Assert.Equal(42, Settings.GetInt("Unknown", 42));

        // A value set while running beats the file: 9000 replaces 8080.
        Settings.Set("Port", "9000");
        Assert.Equal(9000, Settings.GetInt("Port"));
    }

    [Fact]
    public void String_lists_come_from_arrays_or_commas()
    {
        WriteFile("""{ "NtpServers": ["time.a", "time.b"] }""");
        Assert.Equal(new[] { "time.a", "time.b" }, Settings.GetStringList("NtpServers"));
        // The variable replaces the whole array rather than adding to it. Splitting gives "x.org",
        // "y.org" and an empty last part; spaces are trimmed and the empty part is dropped.
        SetEnv("NtpServers", "x.org, y.org ,");
        Assert.Equal(new[] { "x.org", "y.org" }, Settings.GetStringList("NtpServers"));
        Assert.Equal(new[] { "d" }, Settings.GetStringList("Absent", new[] { "d" }));
    }

    [Fact]
    public void The_settings_option_names_another_file()
    {
        var other = Path.Combine(_engine.DataFolder, "elsewhere.json");
        File.WriteAllText(other, """{ "Name": "other" }""");
        WriteFile("""{ "Name": "data folder" }""");
        Assert.Equal("data folder", Settings.GetString("Name"));
        // The name was already read from the data folder's file, so this also checks that a new
        // path discards what was loaded before.
        Settings.FilePath = other;
        Assert.Equal("other", Settings.GetString("Name"));
    }

    [Fact]
    public void Secrets_are_never_shown()
    {
        Settings.Register("SavePassword", "pw123456", secret: true);
        Settings.Register("GameServerUrl", "http://game/");
        WriteFile("""{ "CloudSalt": "salty" }""");
        // A value that comes only from the file has no registration of its own, so its key is
        // marked secret by name.
        Settings.RegisterSecret("CloudSalt");

        Assert.Equal("pw123456", Settings.GetString("SavePassword"));
        Assert.Equal("SavePassword = ***", Settings.Describe("SavePassword"));
        var dump = Settings.Dump();
        Assert.Contains("GameServerUrl = http://game/", dump);
        Assert.Contains("CloudSalt = ***", dump);
        Assert.DoesNotContain("pw123456", dump);
        Assert.DoesNotContain("salty", dump);

        // A secret that does not parse is reported without its value.
        Settings.Register("SecretNumber", "not-a-number-xyz", secret: true);
        Assert.Equal(5, Settings.GetInt("SecretNumber", 5));
        Assert.DoesNotContain(_log, l => l.Contains("not-a-number-xyz"));
    }

    /// <summary>
    /// A file cut off inside a secret, valid JSON whose root is not an object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ \"SavePassword\": \"hunter22")]
    [InlineData("[\"a\"]")]
    [InlineData("")]
    public void A_damaged_file_gives_defaults_and_one_line(string content)
    {
        Settings.Register("SavePassword", "default", secret: true);
        WriteFile(content);
        Assert.Equal("default", Settings.GetString("SavePassword"));
        // The second read shows that a failed load is not reported again.
        Assert.Equal("default", Settings.GetString("SavePassword"));
        var lines = _log.Where(l => l.Contains(Settings.DefaultFileName)).ToList();
        Assert.Single(lines);
        Assert.DoesNotContain("hunter22", lines[0]);
    }

    [Fact]
    public void Registrations_outlive_an_engine_reset_and_run_values_do_not()
    {
        Settings.Register("Webhook", "https://hooks/secret", secret: true);
        Settings.Set("Temp", "1");
        EngineCore.Reset();
        Application.DataFolder = _engine.DataFolder;
        Assert.True(Settings.IsSecret("Webhook"));
        // Neither registered nor in a file, the key falls to the empty string once the reset drops
        // its run value.
        Assert.Equal("", Settings.GetString("Temp"));
    }
}
