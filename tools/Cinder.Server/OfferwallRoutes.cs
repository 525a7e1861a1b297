using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;

namespace Cinder.Server;

/// <summary>
/// The offerwall's side of the game server. "/prod/offerwall/credit" is where an offerwall tells the
/// server a player completed an offer (one credit per player and offer). A claim
/// ("/prod/offerwall/tapjoy", "/prod/offerwall/adpopcorn/{app}") pays the player's unclaimed credits
/// of that route to the claim's id in one immediate transaction, so parallel claims never pay a
/// credit twice; a repeated claim id answers that claim's own result again (a reply lost on the way
/// is paid once, on the retry), and a new claim id finds nothing left.
/// </summary>
public sealed class OfferwallStore
{
    private readonly string _connectionString;

    public OfferwallStore(string databasePath)
    {
        _connectionString = SqliteGameStore.ConnectionString(databasePath);
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            CREATE TABLE IF NOT EXISTS offerwall_credits (uuid TEXT NOT NULL, route TEXT NOT NULL, offer TEXT NOT NULL, stones INTEGER NOT NULL, claim_id TEXT NULL, PRIMARY KEY (uuid, route, offer));
            CREATE TABLE IF NOT EXISTS offerwall_claims (uuid TEXT NOT NULL, claim_id TEXT NOT NULL, route TEXT NOT NULL, stones INTEGER NOT NULL, PRIMARY KEY (uuid, claim_id));
            """;
        cmd.ExecuteNonQuery();
    }

    private SqliteConnection Open() => SqliteGameStore.Open(_connectionString);

    /// <summary>Records a completed offer; false when that player already has that offer's credit.</summary>
    public bool Credit(string uuid, string route, string offer, int stones)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT OR IGNORE INTO offerwall_credits (uuid, route, offer, stones) VALUES (@u, @r, @o, @s)";
        cmd.Parameters.AddWithValue("@u", uuid);
        cmd.Parameters.AddWithValue("@r", route);
        cmd.Parameters.AddWithValue("@o", offer);
        cmd.Parameters.AddWithValue("@s", stones);
        return cmd.ExecuteNonQuery() == 1;
    }

    /// <summary>Pays the unclaimed credits of a route to a claim id, or answers that claim id's earlier result.</summary>
    public int Claim(string uuid, string route, string claimId)
    {
        using var c = Open();
        using var t = c.BeginTransaction(deferred: false);
        using (var seen = c.CreateCommand())
        {
            seen.Transaction = t;
            seen.CommandText = "SELECT stones FROM offerwall_claims WHERE uuid = @u AND claim_id = @c";
            seen.Parameters.AddWithValue("@u", uuid);
            seen.Parameters.AddWithValue("@c", claimId);
            if (seen.ExecuteScalar() is long earlier)
            {
                t.Commit();
                return (int)earlier;
            }
        }
        using (var take = c.CreateCommand())
        {
            take.Transaction = t;
            take.CommandText = "UPDATE offerwall_credits SET claim_id = @c WHERE uuid = @u AND route = @r AND claim_id IS NULL";
            take.Parameters.AddWithValue("@u", uuid);
            take.Parameters.AddWithValue("@r", route);
            take.Parameters.AddWithValue("@c", claimId);
            take.ExecuteNonQuery();
        }
        long stones;
        using (var sum = c.CreateCommand())
        {
            sum.Transaction = t;
            sum.CommandText = "SELECT COALESCE(SUM(stones), 0) FROM offerwall_credits WHERE uuid = @u AND claim_id = @c";
            sum.Parameters.AddWithValue("@u", uuid);
            sum.Parameters.AddWithValue("@c", claimId);
            stones = (long)sum.ExecuteScalar()!;
        }
        using (var keep = c.CreateCommand())
        {
            keep.Transaction = t;
            keep.CommandText = "INSERT INTO offerwall_claims (uuid, claim_id, route, stones) VALUES (@u, @c, @r, @s)";
            keep.Parameters.AddWithValue("@u", uuid);
            keep.Parameters.AddWithValue("@c", claimId);
            keep.Parameters.AddWithValue("@r", route);
            keep.Parameters.AddWithValue("@s", stones);
            keep.ExecuteNonQuery();
        }
        t.Commit();
        return (int)stones;
    }
}

/// <summary>The offerwall routes of the local game server.</summary>
public static class OfferwallRoutes
{
    public static void Map(WebApplication app, string databasePath)
    {
        var store = new OfferwallStore(databasePath);
        app.MapPost("/prod/offerwall/credit", (HttpContext ctx) => Json(ctx, b =>
        {
            string uuid = Str(b, "uuid"), route = Str(b, "route"), offer = Str(b, "offer");
            int stones = b.TryGetProperty("stones", out var s) && s.TryGetInt32(out int n) ? n : 0;
            if (uuid.Length == 0 || offer.Length == 0 || stones <= 0 || route is not ("tapjoy" or "adpopcorn"))
                return new JsonObject { ["result"] = 1 };
            return new JsonObject { ["result"] = store.Credit(uuid, route, offer, stones) ? 0 : 2 };
        }));
        app.MapPost("/prod/offerwall/tapjoy", (HttpContext ctx) => Json(ctx, b => Claim(store, b, "tapjoy")));
        app.MapPost("/prod/offerwall/adpopcorn/{appCode}", (HttpContext ctx) => Json(ctx, b => Claim(store, b, "adpopcorn")));
    }

    private static JsonObject Claim(OfferwallStore store, JsonElement b, string route)
    {
        string uuid = Str(b, "uuid"), claimId = Str(b, "claimId");
        if (uuid.Length == 0) return new JsonObject { ["result"] = 1, ["rewards"] = 0 };
        // A claim without an id (an older client) gets one of its own: it can only be paid once.
        if (claimId.Length == 0) claimId = Guid.NewGuid().ToString("N");
        return new JsonObject { ["result"] = 0, ["rewards"] = store.Claim(uuid, route, claimId) };
    }

    private static string Str(JsonElement b, string name) =>
        b.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static IResult Json(HttpContext ctx, Func<JsonElement, JsonObject> rule)
    {
        var bytes = ctx.Items["body"] as byte[] ?? [];
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Results.Json(new { result = -1 }, statusCode: 400);
            return Results.Text(rule(doc.RootElement).ToJsonString(), "application/json");
        }
        catch (JsonException) { return Results.Json(new { result = -1 }, statusCode: 400); }
    }
}
