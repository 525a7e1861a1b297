/*
 * Checks what the game sends and shows about the player's identity: the country in the sign-in
 * request, the SHA-1 cloud access id, the store listing link and the signed-in state in the
 * settings. Tests that need the network start a LocalServer before Launch and read its journal or
 * the login flag while NetPump steps the engine. Others listen to Log.Written to see what was or
 * was not logged. Settings, log handlers and the platform user id are reached through static
 * members, so they are set after the engine or player exists, and handlers are removed in a
 * finally block.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Cinder.Engine;
using Cinder.Engine.Storage;
using Cinder.Tests.Support;
using Cinder.Game.Presentation;

namespace Cinder.Game.Tests;

/// <summary>What a launch tells the game server of the device, and the cloud access id it keys saves by.</summary>
public sealed class PlayerPathSignInTests
{
    /// <summary>
    /// The system's language, the device-country setting (empty: none) and the "country" the
    /// launch's sign-in sends: the device's country in lower case when it is a country code, else
    /// the code of the text language (Korean "ko", English "us").
    /// </summary>
    [Theory]
    [InlineData("", "", "us")] // no locale at all: the system has no country ("IV"), the language's code goes
    [InlineData("en-US", "", "us")]
    [InlineData("ko-KR", "", "kr")]
    [InlineData("en-US", "FR", "fr")]
    [InlineData("en-US", "de", "de")]
    [InlineData("en-US", "IV", "us")]
    [InlineData("ko-KR", "Korea", "ko")]
    [InlineData("ko-KR", "k1", "ko")]
    public void The_sign_in_sends_the_device_country_in_lower_case_or_else_the_language_s_code(string system, string setting, string sent)
    {
        // Built without launching, because the sign-in happens during the launch: the server and
        // the country setting must be in place first.
        var p = new Player(launch: false, language: system);
        var s = new LocalServer();
        using (p) using (s)
        {
            // An empty row leaves the setting untouched, so those rows test an absent setting and
            // not one stored as empty text.
            if (setting.Length > 0) Settings.Set(TQNative.NativeManager.CountrySetting, setting);
            p.Launch();
            // Waits for exactly one request, so two arriving within the same step would never
            // satisfy it.
            Assert.True(NetPump.StepUntil(p.Engine, () => s.Journal.For("/prod/sign/sign").Count == 1, 1200), "the launch did not sign in");
            var body = JsonDocument.Parse(s.Journal.For("/prod/sign/sign")[0].Body).RootElement;
            // With ko-KR and no setting, the system's country gives "kr". With the setting
            // "Korea", which is no country code, the result is the language's "ko" and not the
            // system's "kr".
            Assert.Equal(sent, body.GetProperty("country").GetString());
        }
    }

    /// <summary>The shipped salt, as a player's cloud saves on any install are keyed by it.</summary>
    private const string ShippedSalt = "Ks7vQ2mXr9LdT4";

    [Fact]
    public void The_cloud_access_id_of_a_known_player_is_the_same_in_two_fresh_data_folders_and_its_salt_is_never_shown()
    {
        const string player = "local-3f2a9c01d4e5b6a7";
        // printf '%s' 'local-3f2a9c01d4e5b6a7_Ks7vQ2mXr9LdT4_zederazevodezo' | sha1sum
        const string expected = "2c074252a845aabc6716217119b15d98e98657c1";
        // Proves the written constant against the formula first, so a mismatch further down points
        // at the game's id and not at the expected value.
        Assert.Equal(expected, Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(player + "_" + ShippedSalt + "_zederazevodezo"))));
        var ids = new List<string>();
        var lines = new List<string>();
        // A named local function, so the finally block can remove the same handler it added; left
        // in place, it would go on collecting lines from later tests.
        void OnLog(LogLevel level, string line) => lines.Add(line);
        Log.Written += OnLog;
        try
        {
            for (int folder = 0; folder < 2; folder++)
            {
                // Created and disposed inside the loop, so the second pass starts with a new
                // engine and a data folder of its own.
                using var e = new HeadlessEngine();
                // An empty folder shows that the id cannot come from something the first pass
                // saved.
                Assert.Empty(Directory.EnumerateFileSystemEntries(e.DataFolder));
                TQModel.CloudSaveManager.PlatformUserId = () => player;
                ids.Add(TQModel.CloudSaveManager.GetAccessId());
                // The salt is looked for in the two places settings are printed, the full dump and
                // the description of the setting itself; the log lines are searched after the
                // loop.
                Assert.DoesNotContain(ShippedSalt, Settings.Dump());
                Assert.DoesNotContain(ShippedSalt, Settings.Describe(CloudAccess.SaltSetting));
            }
        }
        finally { Log.Written -= OnLog; }
        Assert.Equal(new[] { expected, expected }, ids);
        Assert.DoesNotContain(lines, l => l.Contains(ShippedSalt));
        // Not even the setting's name may be logged while the salt is the shipped one, so the
        // warning for a replaced salt must stay silent here.
        Assert.DoesNotContain(lines, l => l.Contains(CloudAccess.SaltSetting));
    }

    [Theory]
    [InlineData("short", true)]
    [InlineData("fourteen-chars", false)]
    [InlineData("fourteen-châr", true)] // 14 characters, one of them not ASCII
    [InlineData("fifteen-chars-x", true)]
    public void A_replaced_salt_that_is_not_14_ASCII_characters_is_warned_of_once_without_being_shown(string salt, bool warned)
    {
        using var e = new HeadlessEngine();
        var lines = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Warning) lines.Add(line); }
        Log.Written += OnLog;
        try
        {
            Settings.Set(CloudAccess.SaltSetting, salt);
            TQModel.CloudSaveManager.PlatformUserId = () => "local-3f2a9c01d4e5b6a7";
            string id = TQModel.CloudSaveManager.GetAccessId();
            // The second call has its result dropped; it is there to show that the warning is not
            // repeated.
            TQModel.CloudSaveManager.GetAccessId();
            // A salt that draws the warning is still used as it stands, so the id follows the same
            // formula in all four rows.
            Assert.Equal(Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes("local-3f2a9c01d4e5b6a7_" + salt + "_zederazevodezo"))), id);
        }
        finally { Log.Written -= OnLog; }
        // Counts the warnings that name the setting, since other warnings may be logged in the
        // same run.
        var about = lines.Where(l => l.Contains(CloudAccess.SaltSetting)).ToList();
        Assert.Equal(warned ? 1 : 0, about.Count);
        Assert.DoesNotContain(lines, l => l.Contains(salt));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_settings_review_button_opens_the_game_s_store_listing_or_says_it_cannot(bool desktopOpens)
    {
        using var p = Player.Enter(Player.RecordAt(12));
        var opened = new List<string>();
        // Keeps what follows the prefix, so the list holds bare addresses in the order they were
        // opened.
        void OnLog(LogLevel level, string line) { if (line.StartsWith("Open URL: ")) opened.Add(line["Open URL: ".Length..]); }
        Log.Written += OnLog;
        try
        {
            // An opener that returns false stands for a failed opening; in the other row the
            // opener is left as it is.
            if (!desktopOpens) Application.UrlOpener = (_, _) => false; // a desktop with no browser
            p.TapWhenFree(p.Shown("PreferenceButton"));
            Assert.True(NetPump.StepUntil(p.Engine, () => TQPopup.PopupManager.instance.PopupList.OfType<PreferencesPopup>().Any(), 120));
            p.Step(30);
            p.TapWhenFree(p.Shown("ReviewButton"));
            p.Step(30);
        }
        finally { Log.Written -= OnLog; }
        // Expected in both rows: the address is logged once whether or not the desktop manages to
        // open it.
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.tarquellgames.cinder" }, opened);
        // The text needs at least two words separated by a space, because the last check takes the
        // first two by index.
        string cannot = TQTextLanguage.TextManager.instance.GetText(StorePages.CannotOpenText);
        var notice = TQPopup.PopupManager.instance.PopupList.OfType<Cinder.Game.Presentation.TextPopup>().FirstOrDefault(t => t.TextLabel!.Text == cannot);
        // The pattern is false for a missing notice as well as for an inactive one, so the row
        // that opens the listing passes with no notice at all.
        Assert.Equal(!desktopOpens, notice is { SceneObject.ActiveInHierarchy: true });
        // A word of it on the screen, as the player reads it.
        Assert.Equal(!desktopOpens, string.Concat(p.Texts().Select(t => t.Text)).Contains(Player.Squeeze(cannot.Split(' ')[0] + cannot.Split(' ')[1])));
    }

    [Fact]
    public void The_settings_sign_in_starts_over_from_signed_out()
    {
        var p = new Player(Player.RecordAt(12), launch: false);
        var s = new LocalServer();
        using (p) using (s)
        {
            p.Launch();
            p.EnterGame();
            // The launch's own sign-in has to finish first, or the later signed-out state would
            // prove nothing.
            Assert.True(NetPump.StepUntil(p.Engine, () => DesktopGameService.Current.m_bLoginFlag, 600), "the launch did not sign in");
            p.TapWhenFree(p.Shown("PreferenceButton"));
            Assert.True(NetPump.StepUntil(p.Engine, () => TQPopup.PopupManager.instance.PopupList.OfType<PreferencesPopup>().Any(), 120));
            p.Step(30);
            var prefs = TQPopup.PopupManager.instance.PopupList.OfType<PreferencesPopup>().Single();
            // Forty hex digits are the twenty bytes of a SHA-1 hash, the form GetAccessId returns.
            Assert.Matches("^Cloud ID : [0-9a-f]{40}$", prefs.CloudLabel!.Text);

            // This sign-in will not answer: until it does, the player is signed out.
            DesktopGameService.Current.Script = DesktopGameService.Answer.Never;
            // The script is set before the tap, because the tap starts the sign-in that reads it.
            p.TapWhenFree(p.Shown("GoogleLoginButton"));
            p.Step(5);
            Assert.False(DesktopGameService.Current.m_bLoginFlag);
            // The popup stays open and the same label is read again, so the id must vanish from it
            // without the settings being reopened.
            Assert.Equal("Cloud ID : ", prefs.CloudLabel.Text);

            // Answered, it signs in again.
            DesktopGameService.Current.Script = DesktopGameService.Answer.Succeed;
            p.TapWhenFree(p.Shown("GoogleLoginButton"));
            Assert.True(NetPump.StepUntil(p.Engine, () => DesktopGameService.Current.m_bLoginFlag, 600), "the second sign-in did not answer");
            p.Step(2);
            // Two steps after the answer, the open popup must show an id again.
            Assert.Matches("^Cloud ID : [0-9a-f]{40}$", prefs.CloudLabel.Text);
        }
    }
}
