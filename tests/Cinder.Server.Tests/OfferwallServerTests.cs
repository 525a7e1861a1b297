/*
 * Exercises the offerwall over real HTTP on both stores: a provider posts signed credits to
 * prod/offerwall/credit, and a player then claims their sum at the path of the route they came by.
 * Each test starts its own ServerHost, signs players in to get ids the server knows, posts credits
 * built by Credit and reads the result and rewards fields of the replies. The order of the posts
 * matters: a claim can pay only what was credited before it, and later assertions rest on what
 * earlier posts left in the store.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Cinder.Server;

namespace Cinder.Server.Tests;

/// <summary>The offerwall credits (signed by the provider) and the claims of the local server, on both stores.</summary>
public class OfferwallServerTests
{
    /// <summary>
    /// Signs the same values it sends, by default with the server's default secret, so a signature
    /// fails only if the test passes another secret or edits the serialized text afterwards.
    /// </summary>
    private static object Credit(string uuid, string offer, long stones, string route = "tapjoy", string secret = GameServerOptions.DefaultOfferwallSecret) =>
        new { uuid, route, offer, stones, sig = OfferwallRoutes.Sign(secret, uuid, route, offer, stones) };

    [Theory, MemberData(nameof(ServerHost.Stores), MemberType = typeof(ServerHost))]
    public async Task A_credit_is_paid_to_one_claim_only_under_parallel_claims_and_a_repeated_claim_id_answers_its_own_result(string store)
    {
        await using var h = await ServerHost.Start(store);
        string p1 = await h.SignIn(), p2 = await h.SignIn();
        Assert.Equal(0, (int)(await h.Post("prod/offerwall/credit", Credit(p1, "survey", 50)))["result"]!);
        Assert.Equal(2, (int)(await h.Post("prod/offerwall/credit", Credit(p1, "survey", 50)))["result"]!); // once per offer: a replay pays nothing
        Assert.Equal(0, (int)(await h.Post("prod/offerwall/credit", Credit(p1, "trailer", 10)))["result"]!);
        Assert.Equal(0, (int)(await h.Post("prod/offerwall/credit", Credit(p2, "trailer", 10)))["result"]!);

        // Sixteen claims with distinct ids, c0 to c15, race for p1's two credits, 50 + 10 = 60
        // stones. The sum of 60 rules out a double payment, and Assert.Single rules out a split of
        // the credits between two claims.
        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => h.Post("prod/offerwall/tapjoy", new { uuid = p1, claimId = "c" + i })));
        Assert.All(replies, r => Assert.Equal(0, (int)r["result"]!));
        Assert.Equal(60, replies.Sum(r => (int)r["rewards"]!));
        Assert.Single(replies, r => (int)r["rewards"]! > 0);

        // Which claim wins differs from run to run. Task.WhenAll keeps the order of its tasks, so
        // the index of the paid reply is also the number in its claim id.
        string paidId = "c" + Array.FindIndex(replies, r => (int)r["rewards"]! > 0);
        Assert.Equal(60, (int)(await h.Post("prod/offerwall/tapjoy", new { uuid = p1, claimId = paidId }))["rewards"]!); // the lost reply's retry
        Assert.Equal(0, (int)(await h.Post("prod/offerwall/tapjoy", new { uuid = p1, claimId = "fresh" }))["rewards"]!);
        // p2's one credit came by tapjoy, so this claim pays 0 and must leave the 10 stones for
        // the tapjoy claim that follows.
        Assert.Equal(0, (int)(await h.Post("prod/offerwall/adpopcorn/brindlecap", new { uuid = p2, claimId = "a" }))["rewards"]!); // another route's credit
        Assert.Equal(10, (int)(await h.Post("prod/offerwall/tapjoy", new { uuid = p2, claimId = "b" }))["rewards"]!);
        Assert.Equal(1, (int)(await h.Post("prod/offerwall/tapjoy", new { claimId = "x" }))["result"]!); // no player
    }

    [Theory, MemberData(nameof(ServerHost.Stores), MemberType = typeof(ServerHost))]
    public async Task A_credit_needs_the_providers_signature_and_stones_within_bounds(string store)
    {
        await using var h = await ServerHost.Start(store);
        var p = await h.SignIn();
        // The zero, negative, too large and unknown route cases are correctly signed, so their 400
        // shows that the value itself is refused. The number beyond 64 bits is edited in after
        // signing and still expects 400, not 403: it fails as a number before the signature
        // matters.
        var cases = new (string Name, string Body, int Status)[]
        {
            ("unsigned", JsonSerializer.Serialize(new { uuid = p, route = "tapjoy", offer = "a", stones = 50 }), 403),
            ("signed by another secret", JsonSerializer.Serialize(Credit(p, "a", 50, secret: "guess")), 403),
            ("stones changed after signing", JsonSerializer.Serialize(Credit(p, "a", 50)).Replace("\"stones\":50", "\"stones\":5000"), 403),
            ("no stones", JsonSerializer.Serialize(Credit(p, "a", 0)), 400),
            ("negative stones", JsonSerializer.Serialize(Credit(p, "a", -2)), 400),
            ("above the maximum", JsonSerializer.Serialize(Credit(p, "a", 10_001)), 400),
            ("stones beyond 64 bits", JsonSerializer.Serialize(Credit(p, "a", 50)).Replace("\"stones\":50", "\"stones\":99999999999999999999"), 400),
            ("an unknown route", JsonSerializer.Serialize(Credit(p, "a", 50, route: "elsewhere")), 400),
        };
        foreach (var (name, body, status) in cases)
        {
            var (got, text) = await h.Send("prod/offerwall/credit", body);
            Assert.True(status == got, $"{name}: {got} {text}");
            Assert.Equal("{\"result\":-1}", text);
        }
        // No refused credit was stored, so the claim pays 0. That answer now belongs to the id
        // "c", which is why the next claim uses "d".
        Assert.Equal(0, (int)(await h.Post("prod/offerwall/tapjoy", new { uuid = p, claimId = "c" }))["rewards"]!);
        // A numeric string is a number, as the game's replies are read.
        var asText = JsonSerializer.Serialize(Credit(p, "b", 7)).Replace("\"stones\":7", "\"stones\":\"7\"");
        // The signature was made over the number 7 and still holds for the text "7": it covers the
        // value, not its spelling in the JSON.
        Assert.Equal(200, (await h.Send("prod/offerwall/credit", asText)).Status);
        Assert.Equal(7, (int)(await h.Post("prod/offerwall/tapjoy", new { uuid = p, claimId = "d" }))["rewards"]!);
        // A credit for an id the server never assigned is no player's.
        Assert.Equal(1, (int)(await h.Post("prod/offerwall/credit", Credit("0123456789abcdef0123456789abcdef", "a", 5)))["result"]!);
    }

    [Theory, MemberData(nameof(ServerHost.Stores), MemberType = typeof(ServerHost))]
    public async Task Credits_are_summed_in_64_bits_and_a_claim_pays_at_most_what_the_game_reads(string store)
    {
        // The raised maximum lets two credits add up to 2 * 2147483647 = 4294967294, which 32-bit
        // arithmetic would turn into -2. The claim has to answer 2147483647, the largest value the
        // int cast below can read.
        await using var h = await ServerHost.Start(store, o => o.OfferwallMaxStones = int.MaxValue);
        var p = await h.SignIn();
        Assert.Equal(0, (int)(await h.Post("prod/offerwall/credit", Credit(p, "a", int.MaxValue)))["result"]!);
        Assert.Equal(0, (int)(await h.Post("prod/offerwall/credit", Credit(p, "b", int.MaxValue)))["result"]!);
        var claim = await h.Post("prod/offerwall/tapjoy", new { uuid = p, claimId = "c" });
        Assert.Equal(int.MaxValue, (int)claim["rewards"]!);
    }
}
