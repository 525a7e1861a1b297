/*
 * Drives the game headlessly against a local server and checks the JSON the reporter posts to its
 * webhook address. Each test takes a running lobby from a shared setup, sends a message through
 * the contact dialog, the reporter itself or the data manager, then steps frames, because the post
 * only progresses while the engine is stepped. Results are read from the server's journal by
 * request path, or, for failures, from the state of the game. The game and server belong to the
 * test that asked for them, which disposes both.
 */
using System.Text.Json;
using Cinder.Engine;
using Cinder.Engine.Net;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Server;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>The chat-webhook reporter as the customer-voice channel, against the local server's webhook sink.</summary>
public class ServerWebhookTests
{
    /// <summary>
    /// The two channels differ in path only, so the journal can tell which one a post used.
    /// </summary>
    private const string VocPath = "/services/T0TESTWS0/B0VOC0000/testvoctoken000000000000";
    private const string LogPath = "/services/T0TESTWS0/B0LOG0000/testlogtoken000000000000";

    /// <summary>
    /// The caller must dispose both returned objects. The addresses are stored before the reporter
    /// is created, and the last 20 frames let the lobby settle.
    /// </summary>
    private static (GameViewWorld, LocalServer) Game()
    {
        // These values come back in the posted text: 14 as the stage, player-9 as the UUID, and
        // 3725 s as a play time starting at 62:5.
        var w = ServerGame.Unstarted(Saves.LaterPlay(14, more: d => { d.UniqueID = "player-9"; d.TotalPlayLongTime = 3725; }));
        var s = new LocalServer();
        // The paths begin with a slash, so the base address drops its own; a doubled slash would
        // not match the path looked up in the journal.
        Settings.Set(Model.Slack.VocSetting, s.Server.BaseUrl.TrimEnd('/') + VocPath);
        Settings.Set(Model.Slack.LogSetting, s.Server.BaseUrl.TrimEnd('/') + LogPath);
        ServerGame.ToLobby(w);
        DataManager.CustomerVoice = new Model.Slack();
        NetPump.Steps(w.Engine, 20);
        return (w, s);
    }

    /// <summary>
    /// Inactive popups still in the list are skipped, so null means that none of this type is
    /// showing.
    /// </summary>
    private static T? Open<T>() where T : TQPopup.PopupBase =>
        TQPopup.PopupManager.instance.PopupList.OfType<T>().FirstOrDefault(p => p.SceneObject.ActiveInHierarchy);

    private static void Tap(HeadlessEngine e, SceneObject obj) => e.Tap(obj.GetComponent<UIWidget>() ?? obj.GetComponentInChildren<UIWidget>()!);

    [Fact]
    public void A_message_from_the_contact_dialog_reaches_the_sink_once_with_its_lines_in_order()
    {
        var (w, s) = Game();
        using (w) using (s)
        {
            Tap(w.Engine, ComponentLookup.Object("PreferenceButton"));
            NetPump.Steps(w.Engine, 40);
            Tap(w.Engine, Open<PreferencesPopup>()!.SceneObject.Transform.FindDeep("VocButton")!.SceneObject);
            NetPump.Steps(w.Engine, 40);
            var voc = Open<VocPopup>();
            Assert.NotNull(voc);
            w.Engine.Tap(voc!.EmailLabel!.Label!);
            w.Engine.Backend.Type("me@example.test");
            NetPump.Steps(w.Engine, 2);
            w.Engine.Tap(voc.MessageLabel!.Label!);
            w.Engine.Backend.Type("The \"boss\" hits hard \\ 太強い");
            NetPump.Steps(w.Engine, 2);
            Tap(w.Engine, voc.SceneObject.Transform.FindDeep("OkButton")!.SceneObject);
            // Waiting for the journal entry alone could stop before the client has handled the
            // reply, hence the in-flight check too.
            Assert.True(NetPump.StepUntil(w.Engine, () => s.Journal.For(VocPath).Count == 1 && Network.InFlight == 0));
            NetPump.Steps(w.Engine, 40);
            Assert.Null(Open<VocPopup>());

            // Single throws on a second entry, so a duplicate sent during the 40 extra frames
            // fails here.
            var post = s.Journal.For(VocPath).Single();
            Assert.Equal("application/json; charset=utf-8", post.ContentType);
            var root = JsonDocument.Parse(post.Body).RootElement;
            // EnumerateObject yields properties in document order, so this pins their order as
            // well as their names.
            Assert.Equal(new[] { "username", "attachments" }, root.EnumerateObject().Select(p => p.Name));
            Assert.Equal("zederazevodezo VOC", root.GetProperty("username").GetString());
            var a = root.GetProperty("attachments")[0];
            Assert.Equal(new[] { "fallback", "text", "title", "mrkdwn_in" }, a.EnumerateObject().Select(p => p.Name));
            Assert.Equal("The \"boss\" hits hard \\ 太強い", a.GetProperty("title").GetString());
            // The play time runs on while the dialog is open and the post is on its way (frames that
            // depend on how fast the local server answers): 3725 s and up to a minute more. The cloud
            // id is empty while signed out of the game service, else its 40 hex digits.
            Assert.Matches("^`\\[email\\]` : me@example.test\n`\\[Stage\\]` : 14\n`\\[PlayTime\\]` : 62:([5-9]|[1-5][0-9])\n`\\[AppVersion\\]` : "
                + System.Text.RegularExpressions.Regex.Escape(Application.Version) + "\n`\\[os\\]` : and\n`\\[UUID\\]` : player-9\n`\\[CloudId\\]` : ([0-9a-f]{40})?\n$",
                a.GetProperty("text").GetString());
        }
    }

    [Fact]
    public void Quotes_line_breaks_and_CJK_are_escaped_and_the_log_channel_has_its_own_address()
    {
        var (w, s) = Game();
        using (w) using (s)
        {
            var report = new Model.Slack();
            report.addParam("email", "a\"b@x");
            // A repeated key is refused and the first value stays, as the posted text shows
            // further down.
            Assert.Throws<ArgumentException>(() => report.addParam("email", "again"));
            report.Push(Model.Slack.Channel.Log, "line one\nline \"two\"\t한국어");
            Assert.True(NetPump.StepUntil(w.Engine, () => s.Journal.For(LogPath).Count == 1 && Network.InFlight == 0));
            var root = JsonDocument.Parse(s.Journal.For(LogPath)[0].Body).RootElement;
            Assert.Equal("zederazevodezo Log", root.GetProperty("username").GetString());
            Assert.Equal("line one\nline \"two\"\t한국어", root.GetProperty("attachments")[0].GetProperty("title").GetString());
            Assert.StartsWith("`[email]` : a\"b@x\n", root.GetProperty("attachments")[0].GetProperty("text").GetString());
            Assert.Empty(s.Journal.For(VocPath));
            // 3725 s is 62 whole minutes and 5 s; the seconds are not padded to two digits.
            Assert.Equal("62:5", Model.Slack.PlayTimeText(3725));
            Assert.Equal("0:0", Model.Slack.PlayTimeText(0));
        }
    }

    [Theory]
    [InlineData("status500")]
    [InlineData("hold")]
    [InlineData("refused")]
    public void A_failing_webhook_leaves_the_dialog_closed_and_the_game_running(string failure)
    {
        var (w, s) = Game();
        using (w) using (s)
        {
            if (failure == "status500") s.Script(VocPath, ScriptedReply.Text(500, "no"));
            if (failure == "hold") s.Script(VocPath, ScriptedReply.Hold());
            if (failure == "refused") Settings.Set(Model.Slack.VocSetting, $"http://127.0.0.1:{FreePort.Closed()}{VocPath}");
            // Created after the refused address is stored, so this reporter cannot hold the
            // earlier one.
            DataManager.CustomerVoice = new Model.Slack();
            // Counted before sending, so a popup opened by the failure would change the total.
            int popupsBefore = TQPopup.PopupManager.instance.PopupOpenCount();
            w.Dm.sendVOC("me@example.test", "hello");
            long frame = w.Engine.Backend.Frames;
            // A fixed run of frames is used because a held reply gives no completion to wait for.
            w.Engine.Step(700);
            Assert.Equal(frame + 700, w.Engine.Backend.Frames);
            Assert.Equal(popupsBefore, TQPopup.PopupManager.instance.PopupOpenCount());
            Assert.False(w.Dm.mTouchBlockFlag);
        }
    }
}
