/*
 * Takes the game through its title screen with the real sign-in service against a local server,
 * and checks what is sent, what is stored and when the start may go on. Each FlowWorld is one
 * launch with its own engine, so the server's addresses must be set after it is made and before
 * ToTitle. The last test needs no server: it checks how a store address is turned into a page the
 * desktop may open.
 */
using System.Text.Json;
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Engine.Storage;
using Cinder.Server;

namespace Cinder.Game.Tests;

/// <summary>The title's device sign-in against the local game server.</summary>
public class ServerSignInTests
{
    /// <summary>
    /// Names keep their order in the body, so comparing the array checks the order as well as the
    /// set.
    /// </summary>
    private static string[] Names(JournalEntry e) => JsonDocument.Parse(e.Body).RootElement.EnumerateObject().Select(p => p.Name).ToArray();

    [Fact]
    public void A_fresh_data_folder_stores_the_assigned_uuid_and_a_second_launch_sends_it_back()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cinder-signin-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string uuid;
            // Declared outside both launches: the same server, with its database and journal, has
            // to outlive the first world for the second to be recognised.
            LocalServer server;
            using (var f = new FlowWorld(dataFolder: folder))
            {
                server = new LocalServer();
                TitleServices.SignIn = new GameServerServices();
                f.ToTitle();
                // The wait ends when the start is released, the request is in the journal and
                // nothing is in flight, so the assigned id has been taken over by then.
                Assert.True(NetPump.StepUntil(f.Engine, () => f.Dm.bSignFlag && server.Journal.For("/prod/sign/sign").Count == 1 && Network.InFlight == 0, 1500));
                var sent = server.Journal.For("/prod/sign/sign").Single();
                Assert.Equal("text/json", sent.ContentType);
                // A first launch has no id, and the uuid field is left out altogether instead of
                // being sent empty.
                Assert.Equal(new[] { "app", "os", "AppVersion", "token", "country" }, Names(sent));
                var body = JsonDocument.Parse(sent.Body).RootElement;
                Assert.Equal("zederazevodezo", body.GetProperty("app").GetString());
                Assert.Equal(JsonValueKind.Number, body.GetProperty("AppVersion").ValueKind);
                uuid = Prefs.GetString("UUID");
                Assert.False(string.IsNullOrEmpty(uuid));
                Assert.Equal(uuid, f.Dm.UniqueID);
            }
            using (var f = new FlowWorld(dataFolder: folder))
            {
                // The second world's engine reset cleared the addresses, so the running server has
                // to set them again.
                server.PointGame();
                TitleServices.SignIn = new GameServerServices();
                f.ToTitle();
                // The journal still holds the first launch's request, so the second launch makes
                // the count 2 and its entry has index 1.
                Assert.True(NetPump.StepUntil(f.Engine, () => server.Journal.For("/prod/sign/sign").Count == 2 && Network.InFlight == 0, 1500));
                var second = server.Journal.For("/prod/sign/sign")[1];
                Assert.Equal(new[] { "app", "os", "AppVersion", "uuid", "token", "country" }, Names(second));
                Assert.Equal(uuid, JsonDocument.Parse(second.Body).RootElement.GetProperty("uuid").GetString());
                // The second reply must not replace the stored id.
                Assert.Equal(uuid, Prefs.GetString("UUID"));
            }
            server.Dispose();
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    [Fact]
    public void Update_required_opens_the_update_dialog_and_the_start_waits_for_it()
    {
        using var f = new FlowWorld();
        // A minimum version of 99 makes the server answer that an update is required.
        using var server = new LocalServer(minAppVersion: 99);
        TitleServices.SignIn = new GameServerServices();
        f.ToTitle();
        Assert.True(NetPump.StepUntil(f.Engine, () => server.Journal.For("/prod/sign/sign").Count == 1 && Network.InFlight == 0, 1500));
        NetPump.Steps(f.Engine, 30);
        // SingleOrDefault throws on a second match, so this also checks that the dialog was opened
        // just once.
        var dialog = TQPopup.PopupManager.instance.PopupList.OfType<AppUpdatePopup>().SingleOrDefault();
        Assert.NotNull(dialog);
        Assert.False(f.Dm.bSignFlag);
        Assert.Equal("market://details?id=com.tarquell.cinder", f.Dm.marketURL);
        // The flag is down while the dialog is open and is read straight after Cancel with no
        // frame between, so Cancel itself must release the start.
        dialog!.Cancel();
        Assert.True(f.Dm.bSignFlag);
    }

    /// <summary>
    /// A market address keeps just its id, so the referrer is dropped. An id that is empty or holds
    /// path characters gives null. An https address passes unchanged, while http, file, javascript
    /// and empty text give null.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.tarquell.cinder", "https://play.google.com/store/apps/details?id=com.tarquell.cinder")]
    [InlineData("market://details?id=com.tarquell.cinder&referrer=x", "https://play.google.com/store/apps/details?id=com.tarquell.cinder")]
    [InlineData("market://details?id=a/../../b", null)]
    [InlineData("market://details?id=", null)]
    [InlineData("https://store.example.test/cinder", "https://store.example.test/cinder")]
    [InlineData("http://store.example.test/cinder", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("", null)]
    public void A_store_address_a_server_names_opens_on_the_desktop_as_an_https_listing_page_or_not_at_all(string url, string? page)
    {
        using var e = new Cinder.Tests.Support.HeadlessEngine();
        Assert.Equal(page, StorePages.DesktopPage(url));
    }
}
