/*
 * These tests tap the real settings screen, or call the cloud client directly, and check three
 * sides: the server's journal, the stored save text and the notices shown to the player. Game
 * prepares every world: it points the settings at the server, goes to the lobby and, unless told
 * otherwise, signs in. The helpers then open the settings popup and tap its buttons by object
 * name. The access id that links a save to its owner comes from the platform player id and Salt,
 * so two worlds share a cloud record only if they share both.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Server;
using Cinder.Tests.Support;
using TQModel;

namespace Cinder.Game.Tests;

/// <summary>Cloud save and load through the settings screen, against the local server's cloud-save endpoint.</summary>
public class ServerCloudTests
{
    /// <summary>
    /// Game writes this into the settings, and the tests also use it to work out access ids
    /// themselves. Both sides must use the same value or the ids will not match.
    /// </summary>
    private const string Salt = "test-salt-0014";

    /// <summary>
    /// Pass a server to run a second world against the records of the first; otherwise a new one is
    /// made. The caller disposes the world and the server.
    /// </summary>
    private static (GameViewWorld World, LocalServer Server, List<string> Notices) Game(Action<DataManager> save, string? copyServiceFrom = null,
        bool signIn = true, LocalServer? server = null)
    {
        var s = server ?? new LocalServer();
        var uuid = s.NewPlayer(); // this device's player, signed in on an earlier run
        // The new player's id is only filled in when the save action has left UniqueID empty, so a
        // test can bring its own.
        var w = ServerGame.Unstarted(dm => { save(dm); if (dm.UniqueID.Length == 0) dm.UniqueID = uuid; });
        s.PointGame();
        Settings.Set(CloudAccess.SaltSetting, Salt);
        Settings.Set(CloudSaveManager.UrlSetting, s.Server.BaseUrl + "dev/cloudsave/");
        Directory.CreateDirectory(Application.UserDataFolder);
        // The copy has to be in place before the sign-in below, so that the login finds the same
        // platform player as on the first device.
        if (copyServiceFrom != null) File.Copy(copyServiceFrom, Path.Combine(Application.UserDataFolder, DesktopGameService.FileName), true);
        var notices = new List<string>();
        ServerGame.ToLobby(w);
        // Subscribed after the lobby is reached, so notices raised during start-up are not in the
        // list.
        w.Dm.NoticeRequested += notices.Add;
        if (signIn)
        {
            new DesktopPlatformSignIn().Login(DefineEnum.SocialType.GooglePlay);
            Assert.True(NetPump.StepUntilAnswered(w.Engine, () => DesktopGameService.Current.m_bConnectCompleteFlag));
        }
        else PreferencesPopup.Platform = DesktopGameService.Current;
        NetPump.Steps(w.Engine, 20);
        return (w, s, notices);
    }

    /// <summary>
    /// PopupList can also hold popups that are not showing, so only an active one counts. The
    /// result is null when none is open, and callers turn that into a failure with Assert.IsType.
    /// </summary>
    private static T? Open<T>() where T : TQPopup.PopupBase =>
        TQPopup.PopupManager.instance.PopupList.OfType<T>().FirstOrDefault(p => p.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// The tap needs a widget: the named object's own if it has one, otherwise the first found
    /// among its children.
    /// </summary>
    private static void TapNamed(HeadlessEngine e, SceneObject root, string name)
    {
        var obj = root.Transform.FindDeep(name)!.SceneObject;
        e.Tap(obj.GetComponent<UIWidget>() ?? obj.GetComponentInChildren<UIWidget>()!);
    }

    /// <summary>The cloud load button, and yes to its question.</summary>
    private static void LoadFromCloud(GameViewWorld w, PreferencesPopup prefs)
    {
        TapNamed(w.Engine, prefs.SceneObject, "LoadDataButton");
        NetPump.Steps(w.Engine, 40);
        TapNamed(w.Engine, Assert.IsType<Cinder.Game.Shop.SelectPopup>(Open<Cinder.Game.Shop.SelectPopup>()).SceneObject, "MultiOkay");
    }

    /// <summary>
    /// The world must already be in the lobby, where the gear button is. The 40 steps let the popup
    /// open before it is looked up.
    /// </summary>
    private static PreferencesPopup OpenSettings(GameViewWorld w)
    {
        var gear = ComponentLookup.Object("PreferenceButton");
        w.Engine.Tap(gear.GetComponent<UIWidget>() ?? gear.GetComponentInChildren<UIWidget>()!);
        NetPump.Steps(w.Engine, 40);
        return Assert.IsType<PreferencesPopup>(Open<PreferencesPopup>());
    }

    [Fact]
    public void The_access_id_is_the_hex_SHA1_of_the_player_id_salt_and_app_name()
    {
        // The hashed text is local-1234_test-salt-0014_zederazevodezo. SHA-1 gives 20 bytes, hence
        // 40 hex digits, in lower case.
        var expected = Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes("local-1234_" + Salt + "_zederazevodezo")));
        Assert.Equal(expected, CloudAccess.AccessId("local-1234", Salt));
        Assert.Matches("^[0-9a-f]{40}$", expected);
    }

    [Fact]
    public void Saved_on_one_data_folder_and_loaded_on_a_fresh_one_the_record_comes_back_and_the_game_restarts()
    {
        // The random name keeps runs side by side from sharing the file, which stands outside both
        // worlds' data folders and is deleted at the end.
        string service = Path.Combine(Path.GetTempPath(), "cinder-service-" + Guid.NewGuid().ToString("N") + ".json");
        string savedText, owner;
        LocalServer? server = null;
        try
        {
            var (w, s, notices) = Game(Saves.LaterPlay(25, more: d => d.m_nMagicStone = 777));
            server = s;
            using (w)
            {
                Assert.True(DesktopGameService.Current.m_bLoginFlag);
                var prefs = OpenSettings(w);
                TapNamed(w.Engine, prefs.SceneObject, "SaveDataButton");
                Assert.True(NetPump.StepUntil(w.Engine, () => notices.Count > 0));
                Assert.Equal(new[] { TextKeys.SaveSuccessedText }, notices);
                var posted = s.Journal.For("/dev/cloudsave/").Single();
                Assert.Equal("application/json", posted.ContentType);
                Assert.Equal(new[] { "app", "os", "AppVersion", "uuid", "accessId", "playTime", "maxLevel", "bytes" },
                    JsonDocument.Parse(posted.Body).RootElement.EnumerateObject().Select(p => p.Name));
                // The preference holds the encrypted record as base64 text, and the upload must
                // carry exactly that text. It is kept for comparison after this world is gone.
                savedText = Prefs.GetString(DataManager.SaveDataPreference);
                owner = JsonDocument.Parse(posted.Body).RootElement.GetProperty("uuid").GetString()!;
                Assert.Equal(savedText, JsonDocument.Parse(posted.Body).RootElement.GetProperty("bytes").GetString());
                // The same platform account on another device: its player file goes along.
                File.Copy(Path.Combine(Application.UserDataFolder, DesktopGameService.FileName), service);

                // Two saves within 10 s: the second is refused on the device and sends nothing.
                var codes = new List<CloudResultCode>();
                ICloudSaveClient cloud = CloudSaveManager.Instance!;
                // Holding the reply for 1500 ms keeps the first save in flight while the second is
                // asked for.
                s.Script("/dev/cloudsave/", ScriptedReply.Text(200, "{\"result\":0}") with { HoldMs = 1500 });
                cloud.SaveRequest([1, 2, 3], codes.Add);
                w.Engine.Step(2);
                cloud.SaveRequest([1, 2, 3], codes.Add);
                // The refusal comes back first, because the earlier save is still waiting for its
                // reply.
                Assert.Equal(CloudResultCode.StillWorking, codes[0]);
                Assert.True(NetPump.StepUntil(w.Engine, () => codes.Count == 2));
                // One request is from the settings button and one from the first direct save; the
                // refused save adds none.
                Assert.Equal(2, s.Journal.For("/dev/cloudsave/").Count);
            }
            // The held test save above was kept with the same play time: put the game's record back on top.
            Assert.Equal(0, LocalServer.Wait(s.Server.Store.SaveCloudAsync(CloudAccess.AccessId(JsonDocument.Parse(File.ReadAllText(service)).RootElement.GetProperty("playerId").GetString()!, Salt),
                owner, 1_000_000, 25, Convert.FromBase64String(savedText))));

            // This world starts from wave 2 without the 777 stones, so finding wave 25 and 777
            // later shows that the cloud record was taken over.
            var (w2, _, notices2) = Game(Saves.LaterPlay(2), copyServiceFrom: service, server: s);
            using (w2)
            {
                var accessId = CloudSaveManager.GetAccessId();
                var prefs = OpenSettings(w2);
                LoadFromCloud(w2, prefs);
                Assert.True(NetPump.StepUntil(w2.Engine, () => w2.Dm.RebootStarted, 600));
                // The journal still holds the earlier uploads to this path, so the load is picked
                // out by its GET method.
                var query = s.Journal.For("/dev/cloudsave/").Single(e => e.Method == "GET").Query;
                Assert.StartsWith("?uuid=", query);
                Assert.Contains("&accessId=" + accessId + "&", query);
                Assert.Equal(new[] { TextKeys.RebootText }, notices2);
                var stored = w2.Dm.DecryptFile(Convert.FromBase64String(Prefs.GetString(DataManager.SaveDataPreference)));
                var original = w2.Dm.DecryptFile(Convert.FromBase64String(savedText));
                Assert.Equal(25, w2.Dm.m_nLastPlayWave);
                Assert.Equal(777, w2.Dm.m_nMagicStone);
                // Both texts are decrypted first and only their lengths are compared; the wave and
                // stone checks above cover the content.
                Assert.Equal(original.Length, stored.Length);
                w2.Engine.Step(200);
                Assert.True(Application.QuitRequested, "the game restarts on the loaded record");
            }
        }
        finally
        {
            // The server outlives both worlds, so it is disposed here and not with either of them.
            // It is null if the first Game call failed.
            server?.Dispose();
            File.Delete(service);
        }
    }

    [Fact]
    public void With_the_server_gone_the_local_record_is_untouched_and_the_player_is_told()
    {
        var (w, s, notices) = Game(Saves.LaterPlay(8));
        using (w) using (s)
        {
            // Writes a record before the failed load, so there is stored text to read back
            // afterwards.
            w.Dm.SaveDataFile();
            // Only the cloud address is changed, and only after sign-in, so the load itself is
            // what fails to connect.
            Settings.Set(CloudSaveManager.UrlSetting, $"http://127.0.0.1:{FreePort.Closed()}/dev/cloudsave/");
            var prefs = OpenSettings(w);
            LoadFromCloud(w, prefs);
            Assert.True(NetPump.StepUntil(w.Engine, () => notices.Count > 0, 900));
            Assert.Equal(new[] { TextKeys.CloudLoadDataFaildText }, notices);
            // The stored record is still this game's own (later autosaves re-encrypt it, so compare what it holds).
            var fresh = w.Dm.TryReadIntoFreshState(Convert.FromBase64String(Prefs.GetString(DataManager.SaveDataPreference)), out _, out var why);
            Assert.True(fresh, why);
            Assert.Equal(8, w.Dm.m_nLastPlayWave);
            // A failed load must not start the restart that a successful one does.
            Assert.False(w.Dm.RebootStarted);
        }
    }

    [Fact]
    public void A_held_load_answers_not_compatible_after_10000_ms_of_the_clock()
    {
        var (w, s, _) = Game(Saves.LaterPlay(8));
        using (w) using (s)
        {
            s.Script("/dev/cloudsave/", ScriptedReply.Hold());
            var codes = new List<CloudResultCode>();
            ICloudSaveClient cloud = CloudSaveManager.Instance!;
            cloud.LoadRequest((c, _) => codes.Add(c));
            w.Engine.Step(2);
            long start = TQUtil.GetTickCount();
            // The time limit follows the stepped clock. At 60 steps a second, 590 steps are about
            // 9833 ms, just short of the limit, and the 15 more below bring it to about 10083 ms.
            w.Engine.Step(590);
            Assert.Empty(codes);
            w.Engine.Step(15);
            Assert.Equal(new[] { CloudResultCode.NotCompatible }, codes);
            Assert.InRange(TQUtil.GetTickCount() - start, 10000, 10400);
        }
    }

    [Fact]
    public void Signed_out_the_cloud_buttons_ask_for_a_sign_in_and_send_nothing_and_nothing_is_reported()
    {
        var (w, s, _) = Game(Saves.LaterPlay(8), signIn: false);
        using (w) using (s)
        {
            var prefs = OpenSettings(w);
            TapNamed(w.Engine, prefs.SceneObject, "LoadDataButton");
            NetPump.Steps(w.Engine, 30);
            // The request to sign in is looked for as label text in any showing popup, not among
            // the notices.
            Assert.Contains(TQPopup.PopupManager.instance.PopupList, p => p.SceneObject.ActiveInHierarchy
                && p.SceneObject.GetComponentsInChildren<UILabel>().Any(l => l.Text == TQTextLanguage.TextManager.instance.GetText(TextKeys.LoginPleaseText)));
            Assert.Empty(s.Journal.For("/dev/cloudsave/"));
            Assert.Equal("", CloudSaveManager.GetAccessId());
            var service = DesktopGameService.Current;
            service.SetLeaderBoardScore("wave", 8);
            service.SetAchievement("first", DefineEnum.SocialType.GooglePlay);
            // Scores and achievements set while signed out are dropped, which is why the score is
            // set again after the login.
            Assert.Empty(service.Scores);
            Assert.Empty(service.Achievements);
            service.Login();
            Assert.True(NetPump.StepUntilAnswered(w.Engine, () => service.m_bLoginFlag));
            service.SetLeaderBoardScore("wave", 8);
            service.SetLeaderBoardScore("wave", 5);
            // The lower score of 5 does not replace the 8 already held.
            Assert.Equal(8, service.Scores["wave"]);
        }
    }
}
