/*
 * Runs one table of number spellings through three places where the game reads a server reply: the
 * connect-reward button, the shown rank and the offerwall claim. Reply turns a row into JSON, the
 * local server is scripted to send it, and the test then looks at the game's state and not at the
 * parser. A row that does not read must leave that state as it was. The button test starts a new
 * view for each row, while the other two loop over the rows in one view and so take a new baseline
 * each time.
 */
using System.Text.Json;
using Cinder.Engine.Net;
using Cinder.Server;
using TQPopup;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

/// <summary>
/// Every reply the game reads is read one way: a whole number as a JSON integer or as the text of
/// one, nothing else (no spaces, no plus sign, no fraction or exponent), and a reply that repeats
/// a name is no reply. The same table of replies against each reader's caller: the connect-reward
/// button, the shown rank and the offerwall claim.
/// </summary>
public sealed class ServerReplyReadingTests
{
    /// <summary>How a field's value of <c>n</c> is written in a reply, and whether it reads as n.</summary>
    public static readonly TheoryData<string, string, bool> Forms = new()
    {
        { "a JSON number", "{n}", true },
        { "a numeric text", "\"{n}\"", true },
        { "a text with a leading space", "\" {n}\"", false },
        { "a text with a plus sign", "\"+{n}\"", false },
        { "a fraction", "{n}.0", false },
        { "an exponent", "{n}e0", false },
        { "the name repeated", "{n},\"{key}\":{n}", false },
    };

    /// <summary>
    /// The number is filled in first, then the key. For hasReward and 1 the repeated-name row
    /// becomes {"result":0,"hasReward":1,"hasReward":1}. The result of 0 stays readable in all rows
    /// but says nothing about the field under test.
    /// </summary>
    private static string Reply(string key, string form, int n) =>
        "{\"result\":0,\"" + key + "\":" + form.Replace("{n}", n.ToString()).Replace("{key}", key) + "}";

    [Theory]
    [MemberData(nameof(Forms))]
    public void The_connect_reward_button_shows_only_for_a_hasReward_that_reads_as_1(string what, string form, bool reads)
    {
        var w = ServerGame.Unstarted(Saves.LaterPlay(10, more: dm => dm.UniqueID = "player-1"));
        var s = new LocalServer();
        using (w) using (s)
        {
            // The lobby sends this request by itself, so the reply has to be queued before the
            // view starts.
            s.Script("/prod/sign/hasautoreward", ScriptedReply.Text(200, Reply("hasReward", form, 1)));
            ServerGame.ToLobby(w);
            Assert.True(NetPump.StepUntil(w.Engine, () => s.Journal.For("/prod/sign/hasautoreward").Count == 1 && Network.InFlight == 0));
            NetPump.Steps(w.Engine, 5);
            // The message appears on failure, so it names the wrong state that was seen: a
            // readable row fails because the button stays hidden.
            Assert.True(reads == ComponentLookup.Object("ConnectReward").ActiveSelf, $"hasReward as {what}: the button {(reads ? "stays hidden" : "shows")}");
            Assert.Equal(reads, w.Dm.mTodayRewardFlag);
        }
    }

    [Fact]
    public void The_shown_rank_follows_only_a_worldranking_that_reads_as_a_whole_number()
    {
        var w = ServerGame.Unstarted(Saves.LaterPlay(10, more: dm => dm.UniqueID = "player-1"));
        var s = new LocalServer();
        using (w) using (s)
        {
            ServerGame.ToLobby(w);
            NetPump.Steps(w.Engine, 30);
            foreach (var row in Forms)
            {
                var (what, form, reads) = ((string)row[0], (string)row[1], (bool)row[2]);
                // 77 is a marker that the scripted reply cannot produce, since a worldranking of 4
                // is shown as 5. Finding 77 afterwards means the reply was ignored.
                w.Dm.mNowRanking = 77;
                // The journal keeps growing over the rows, so each pass waits for one entry more
                // than it found.
                int sent = s.Journal.For("/rank/prod/normal2").Count;
                s.Script("/rank/prod/normal2", ScriptedReply.Text(200, Reply("worldranking", form, 4)));
                w.View.Rankingrefresh(true);
                Assert.True(NetPump.StepUntil(w.Engine, () => s.Journal.For("/rank/prod/normal2").Count == sent + 1 && Network.InFlight == 0));
                NetPump.Steps(w.Engine, 3);
                Assert.True((reads ? 5 : 77) == w.Dm.mNowRanking, $"worldranking 4 as {what}: the rank shown is {w.Dm.mNowRanking}");
            }
        }
    }

    [Fact]
    public void An_offerwall_claim_is_the_identity_fields_and_its_claim_id_and_pays_only_rewards_that_read_as_a_whole_number()
    {
        const string tapjoy = "/prod/offerwall/tapjoy";
        // Disposal runs in reverse order of declaration: the server goes first, then the view. The
        // view is made first because its engine clears the server addresses.
        using var w = new GameViewWorld(Saves.LaterPlay(20, more: dm => dm.UniqueID = "player-7"), start: false, realPopups: true);
        using var s = new LocalServer();
        DialogTemplates.Register();
        w.Start();
        w.ClockLoaded = true;
        // The loading phase is stepped by the view's own method and must be over before an
        // offerwall claim is tried.
        Assert.True(w.StepUntil(() => w.View.LoadingCompleteFlag, 600));
        w.Step(30);
        foreach (var row in Forms)
        {
            var (what, form, reads) = ((string)row[0], (string)row[1], (bool)row[2]);
            // Read again for each row, because a row that reads has paid 25 stones; the two such
            // rows add 50 over the whole table.
            int stones = w.Dm.m_nMagicStone;
            int sent = s.Journal.For(tapjoy).Count;
            s.Script(tapjoy, ScriptedReply.Text(200, Reply("rewards", form, 25)));
            // Dismissing the offerwall is what sends the claim, so the scripted reply is queued
            // before it.
            DesktopOfferwall.Dismiss(DesktopOfferwall.FrontPlacement);
            // The entry shows that the claim arrived; the requesting flag going down shows that
            // the game has finished with its reply.
            Assert.True(NetPump.StepUntil(w.Engine, () => s.Journal.For(tapjoy).Count == sent + 1 && !Model.TQOfferwall.Claims.m_bIsRequesting));
            NetPump.Steps(w.Engine, 5);
            Assert.True((reads ? stones + 25 : stones) == w.Dm.m_nMagicStone, $"rewards 25 as {what}: {w.Dm.m_nMagicStone - stones} stones paid");
            // The loop runs over a copy, so closing a popup may change the manager's list
            // meanwhile. The 30 frames let the popups go before the next row.
            foreach (var popup in PopupManager.instance.PopupList.OfType<TextPopup>().ToList()) popup.ClosePopup();
            NetPump.Steps(w.Engine, 30);
        }

        // The body: the identity fields with the version as text, then the claim id.
        var body = JsonDocument.Parse(s.Journal.For(tapjoy)[0].Body).RootElement;
        // The first claim stands for the body's shape. The version is text here, whereas the
        // title's sign-in sends it as a number.
        Assert.Equal(new[] { "app", "os", "AppVersion", "uuid", "claimId" }, body.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.String, body.GetProperty("AppVersion").ValueKind);
        Assert.Equal(Cinder.Engine.Application.Version, body.GetProperty("AppVersion").GetString());
        Assert.Equal("player-7", body.GetProperty("uuid").GetString());
        Assert.Equal("application/json", s.Journal.For(tapjoy)[0].ContentType);
    }
}
