using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Cinder.Server;

/// <summary>
/// The offerwall's side of the game server. "credit" is where an offerwall's server tells this
/// server that a player completed an offer: signed with the provider's secret (HMAC-SHA256 of
/// <see cref="SignedText"/>), once per (player, route, offer), a sent-again credit is refused.
/// A claim ("tapjoy", "adpopcorn/{app}") pays the player's unclaimed credits of that route to the
/// claim's id (see <see cref="IGameStore.ClaimOffersAsync"/>).
/// </summary>
public sealed class OfferwallRoutes
{
    public static readonly string[] RouteNames = ["tapjoy", "adpopcorn"];

    public static void Map(RouteGroupBuilder g)
    {
        g.MapPost("/credit", Credit);
        g.MapPost("/tapjoy", (ClaimRequest r, IGameStore store) => Claim(store, r, "tapjoy"));
        g.MapPost("/adpopcorn/{appCode}", (ClaimRequest r, IGameStore store) => Claim(store, r, "adpopcorn"));
    }

    /// <summary>What the provider signs: the four fields, one a line.</summary>
    public static string SignedText(string uuid, string route, string offer, long stones) =>
        string.Join('\n', uuid, route, offer, stones.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The signature of a credit: lower-case hex of HMAC-SHA256 by the secret.</summary>
    public static string Sign(string secret, string uuid, string route, string offer, long stones) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(SignedText(uuid, route, offer, stones))));

    private static async Task<IResult> Credit(CreditRequest r, IGameStore store, IOptions<GameServerOptions> options, ILogger<OfferwallRoutes> log)
    {
        var o = options.Value;
        if (!RouteNames.Contains(r.Route) || r.Offer.Length == 0) throw new BadInputException("a credit needs a known route and an offer");
        if (r.Stones < 1 || r.Stones > o.OfferwallMaxStones) throw new BadInputException($"a credit's stones are 1..{o.OfferwallMaxStones}");
        if (r.Sig.Length == 0 || !GameServer.FixedEquals(r.Sig, Sign(o.OfferwallSecret, r.Uuid, r.Route, r.Offer, r.Stones)))
        {
            log.LogWarning("Refused an offerwall credit for {Uuid}: {Why}", r.Uuid, r.Sig.Length == 0 ? "unsigned" : "a wrong signature");
            return Results.Json(new { result = -1 }, statusCode: StatusCodes.Status403Forbidden);
        }
        if (!await ServerRoutes.IsPlayer(store, r.Uuid)) return ServerRoutes.Reply(new JsonObject { ["result"] = 1 });
        if (await store.CreditOfferAsync(r.Uuid, r.Route, r.Offer, r.Stones) == CreditOutcome.Credited)
            return ServerRoutes.Reply(new JsonObject { ["result"] = 0 });
        log.LogInformation("Offerwall credit of {Offer} for {Uuid} sent again; refused", r.Offer, r.Uuid);
        return ServerRoutes.Reply(new JsonObject { ["result"] = 2 });
    }

    private static async Task<IResult> Claim(IGameStore store, ClaimRequest r, string route)
    {
        if (!await ServerRoutes.IsPlayer(store, r.Uuid)) return ServerRoutes.Reply(new JsonObject { ["result"] = 1, ["rewards"] = 0 });
        // A claim without an id (an older client) gets one of its own: it can only be paid once.
        string claimId = r.ClaimId.Length > 0 ? r.ClaimId : Guid.NewGuid().ToString("N");
        long stones = await store.ClaimOffersAsync(r.Uuid, route, claimId);
        // Summed in 64 bits; the game reads a 32-bit number.
        return ServerRoutes.Reply(new JsonObject { ["result"] = 0, ["rewards"] = (int)Math.Min(stones, int.MaxValue) });
    }
}
