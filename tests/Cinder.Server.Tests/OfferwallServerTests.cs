namespace Cinder.Server.Tests;

/// <summary>The offerwall credits and claims of the local server.</summary>
public class OfferwallServerTests
{
    private static object Credit(string uuid, string offer, int stones, string route = "tapjoy") => new { uuid, route, offer, stones };

    [Fact]
    public async Task A_credit_is_paid_to_one_claim_only_under_parallel_claims_and_a_repeated_claim_id_answers_its_own_result()
    {
        var h = new ServerHost();
        await h.InitializeAsync();
        try
        {
            Assert.Equal(0, (int)(await h.Post("prod/offerwall/credit", Credit("p1", "survey", 50)))["result"]!);
            Assert.Equal(2, (int)(await h.Post("prod/offerwall/credit", Credit("p1", "survey", 50)))["result"]!); // once per offer
            Assert.Equal(0, (int)(await h.Post("prod/offerwall/credit", Credit("p1", "trailer", 10)))["result"]!);
            Assert.Equal(0, (int)(await h.Post("prod/offerwall/credit", Credit("p2", "trailer", 10)))["result"]!);

            var claims = Enumerable.Range(0, 16).Select(i => h.Post("prod/offerwall/tapjoy", new { uuid = "p1", claimId = "c" + i })).ToArray();
            var replies = await Task.WhenAll(claims);
            Assert.All(replies, r => Assert.Equal(0, (int)r["result"]!));
            Assert.Equal(60, replies.Sum(r => (int)r["rewards"]!));
            Assert.Single(replies, r => (int)r["rewards"]! > 0);

            string paidId = "c" + Array.FindIndex(replies, r => (int)r["rewards"]! > 0);
            Assert.Equal(60, (int)(await h.Post("prod/offerwall/tapjoy", new { uuid = "p1", claimId = paidId }))["rewards"]!); // the lost reply's retry
            Assert.Equal(0, (int)(await h.Post("prod/offerwall/tapjoy", new { uuid = "p1", claimId = "fresh" }))["rewards"]!);
            Assert.Equal(0, (int)(await h.Post("prod/offerwall/adpopcorn/brindlecap", new { uuid = "p2", claimId = "a" }))["rewards"]!); // another route's credit
            Assert.Equal(10, (int)(await h.Post("prod/offerwall/tapjoy", new { uuid = "p2", claimId = "b" }))["rewards"]!);
            Assert.Equal(1, (int)(await h.Post("prod/offerwall/tapjoy", new { claimId = "x" }))["result"]!); // no player
        }
        finally { await h.DisposeAsync(); }
    }
}
