/*
 * Keeps players, coupons, scores, play logs, cloud saves and offerwall credits in a SQL database.
 * Each public method passes one rule, a lambda over SqlSteps, to WriteAsync or ReadAsync, which
 * opens the connection, runs the rule and, for a write, commits or rolls back. Rules settle races
 * by writing first: an INSERT or UPDATE that a unique key or a WHERE can turn into nothing, whose
 * row count then tells who won. A rule that refuses after it has written must call Abandon, or its
 * earlier rows stay.
 */
using System.Data.Common;
using System.Text.Json.Nodes;

namespace Cinder.Server;

/// <summary>One rule's statements on an open connection and transaction; <see cref="Abandon"/> undoes them all.</summary>
public sealed class SqlSteps(DbConnection connection, DbTransaction? transaction)
{
    /// <summary>
    /// Only a flag: statements still run after it is set, and WriteAsync looks at it once the rule
    /// has returned, to choose rollback over commit. It has no effect in ReadAsync, which has no
    /// transaction to undo.
    /// </summary>
    public bool Abandoned { get; private set; }

    /// <summary>Nothing this rule wrote is kept.</summary>
    public void Abandon() => Abandoned = true;

    /// <summary>
    /// Builds a command tied to the rule's transaction; the caller disposes it. Values travel as
    /// parameters, never inside the SQL text, and a C# null becomes DBNull because ADO.NET needs
    /// that for a SQL NULL.
    /// </summary>
    public DbCommand Command(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the number of rows changed. Rules depend on it: 0 after ON CONFLICT DO NOTHING means
    /// the row was already there.
    /// </summary>
    public async Task<int> Exec(string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Null means either no row or a SQL NULL; a query that must tell them apart needs Rows.
    /// </summary>
    public async Task<object?> Scalar(string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(sql, args);
        var v = await cmd.ExecuteScalarAsync();
        return v is DBNull ? null : v;
    }

    /// <summary>
    /// Reads all rows into memory and closes the reader before it returns, so the rule's next
    /// statement can use the same connection. The row function runs while the reader stands on that
    /// row and must take its values out then.
    /// </summary>
    public async Task<List<T>> Rows<T>(string sql, Func<DbDataReader, T> row, params (string, object?)[] args)
    {
        await using var cmd = Command(sql, args);
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<T>();
        while (await r.ReadAsync()) list.Add(row(r));
        return list;
    }
}

/// <summary>
/// The rules of <see cref="IGameStore"/> in SQL that SQLite and PostgreSQL both run as it is
/// (ON CONFLICT, conditional UPDATE … WHERE, RETURNING-free reads inside the same transaction).
/// A subclass says how a rule reaches its database: <see cref="WriteAsync"/> runs a rule in one
/// transaction (all kept, or nothing when abandoned), <see cref="ReadAsync"/> without one.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    /// <summary>
    /// Runs the rule in one transaction and returns its value, also when the rule was abandoned. A
    /// rule that throws must leave nothing behind.
    /// </summary>
    protected abstract Task<T> WriteAsync<T>(Func<SqlSteps, Task<T>> rule);
    /// <summary>
    /// For rules that only read. Without a transaction, two statements of one rule may see the
    /// database at different moments.
    /// </summary>
    protected abstract Task<T> ReadAsync<T>(Func<SqlSteps, Task<T>> rule);
    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// UTC in the "O" format has a fixed width, so these strings sort as text in time order.
    /// </summary>
    private static string Now() => DateTime.UtcNow.ToString("O");

    /// <summary>
    /// Creates the player, or refreshes the one with this id. The INSERT comes first and its count
    /// decides: 1 is a new player, 0 an existing one. A given uuid that is unknown is inserted as
    /// it is, so the caller must already have dropped ids the server did not assign.
    /// </summary>
    public Task<SignInResult> SignInAsync(string? uuid, long appVersion, string token, string country) => WriteAsync(async s =>
    {
        string id = string.IsNullOrWhiteSpace(uuid) ? Guid.NewGuid().ToString("N") : uuid;
        if (await s.Exec("INSERT INTO players (uuid, created, app_version, token, country) VALUES (@u, @now, @v, @t, @c) ON CONFLICT (uuid) DO NOTHING",
                ("@u", id), ("@now", Now()), ("@v", appVersion), ("@t", token), ("@c", country)) == 1)
            return new SignInResult(id, true, false);
        var stored = (string?)await s.Scalar("SELECT token FROM players WHERE uuid = @u", ("@u", id)) ?? "";
        // The first device's push token and country stay; a sign-in can only fill them in when empty.
        await s.Exec("""
            UPDATE players SET app_version = @v, token = CASE WHEN token = '' THEN @t ELSE token END,
                country = CASE WHEN country = '' THEN @c ELSE country END WHERE uuid = @u
            """, ("@u", id), ("@v", appVersion), ("@t", token), ("@c", country));
        // Compares with the token read before the UPDATE, and only when both are non-empty. Stored
        // "A" and sent "B" reports another device and keeps "A"; stored empty and sent "B" fills
        // it in and reports nothing.
        return new SignInResult(id, false, stored.Length > 0 && token.Length > 0 && stored != token);
    });

    private static async Task<bool> Known(SqlSteps s, string uuid) =>
        !string.IsNullOrEmpty(uuid) && await s.Scalar("SELECT 1 FROM players WHERE uuid = @u", ("@u", uuid)) != null;

    public Task<bool> IsPlayerAsync(string uuid) => ReadAsync(s => Known(s, uuid));

    /// <summary>
    /// True when the player exists, has not claimed on this day and there is at least one
    /// auto-reward coupon. It only informs: ClaimAutoRewardAsync decides again by its insert.
    /// </summary>
    public Task<bool> HasAutoRewardAsync(string uuid, string day) => ReadAsync(async s =>
        await Known(s, uuid)
        && await s.Scalar("SELECT 1 FROM auto_claims WHERE uuid = @u AND day = @d", ("@u", uuid), ("@d", day)) == null
        && await s.Scalar("SELECT 1 FROM coupons WHERE auto_reward = 1 LIMIT 1") != null);

    /// <summary>
    /// Marks the day as claimed and returns the auto-reward codes in the order they were added.
    /// With the seed coupons the first call gives DAILYGEMS, DAILYGOLD and DAILYRUNE, and a second
    /// call that day gives an empty list.
    /// </summary>
    public Task<IReadOnlyList<string>> ClaimAutoRewardAsync(string uuid, string day) => WriteAsync<IReadOnlyList<string>>(async s =>
    {
        if (!await Known(s, uuid)) return [];
        // The unique key (uuid, day) makes the claim happen once, whoever asks at the same time.
        if (await s.Exec("INSERT INTO auto_claims (uuid, day) VALUES (@u, @d) ON CONFLICT DO NOTHING", ("@u", uuid), ("@d", day)) == 0) return [];
        return await s.Rows("SELECT code FROM coupons WHERE auto_reward = 1 ORDER BY ord, code", r => r.GetString(0));
    });

    /// <summary>
    /// Redeems a code in three steps: find the coupon, insert the redemption, count the use. The
    /// key (uuid, code, day) sets how often: a daily code is stored under its day, any other under
    /// one fixed value, so once for good.
    /// </summary>
    public Task<(CouponOutcome Outcome, JsonObject? Grants)> RedeemCouponAsync(string uuid, string code, string day) => WriteAsync<(CouponOutcome, JsonObject?)>(async s =>
    {
        var found = await s.Rows("SELECT grants, daily, auto_reward FROM coupons WHERE code = @c",
            r => (Grants: r.GetString(0), Daily: Convert.ToInt64(r.GetValue(1)) != 0, Auto: Convert.ToInt64(r.GetValue(2)) != 0), ("@c", code));
        if (found.Count == 0) return (CouponOutcome.NotACoupon, null);
        var (grants, daily, auto) = found[0];
        string countsFor = daily ? day : "";
        if (daily && auto)
        {
            // A connect reward claimed yesterday (just before the day ended) and not yet redeemed
            // counts for yesterday, until the player claims today's.
            string yesterday = ServerClock.DayBefore(day);
            // Claimed on Monday and redeemed on Tuesday before Tuesday's claim, the code is stored
            // under Monday. After Tuesday's claim it is stored under Tuesday, so both days can pay
            // once each.
            if (await s.Scalar("""
                    SELECT 1 FROM auto_claims c WHERE c.uuid = @u AND c.day = @y
                    AND NOT EXISTS (SELECT 1 FROM auto_claims t WHERE t.uuid = @u AND t.day = @d)
                    AND NOT EXISTS (SELECT 1 FROM redemptions r WHERE r.uuid = @u AND r.code = @c AND r.day = @y)
                    """, ("@u", uuid), ("@y", yesterday), ("@d", day), ("@c", code)) != null)
                countsFor = yesterday;
        }
        if (await s.Exec("INSERT INTO redemptions (uuid, code, day) VALUES (@u, @c, @d) ON CONFLICT DO NOTHING",
                ("@u", uuid), ("@c", code), ("@d", countsFor)) == 0)
            return (CouponOutcome.AlreadyRedeemed, null);
        // Testing the limit and counting are one statement, so parallel requests cannot both take
        // the last use. max_uses 0 means no limit; with max_uses 3 and uses 3 no row changes and
        // the code is used up.
        if (await s.Exec("UPDATE coupons SET uses = uses + 1 WHERE code = @c AND (max_uses = 0 OR uses < max_uses)", ("@c", code)) == 0)
        {
            s.Abandon(); // the redemption row goes too
            return (CouponOutcome.UsedUp, null);
        }
        return (CouponOutcome.Granted, JsonNode.Parse(grants) as JsonObject ?? new JsonObject());
    });

    /// <summary>
    /// Adds a coupon or replaces the definition of an existing one. On a replace, uses and ord are
    /// not in the SET list, so a coupon keeps its count and its place in the order.
    /// </summary>
    public Task PutCouponAsync(CouponDefinition coupon) => WriteAsync(async s =>
    {
        // One more than the highest so far, 1 in an empty table; it takes effect only if the code
        // is new.
        long ord = Convert.ToInt64(await s.Scalar("SELECT COALESCE(MAX(ord), 0) + 1 FROM coupons") ?? 1L);
        return await s.Exec("""
            INSERT INTO coupons (code, grants, max_uses, uses, daily, auto_reward, ord) VALUES (@c, @g, @m, 0, @d, @a, @o)
            ON CONFLICT (code) DO UPDATE SET grants = excluded.grants, max_uses = excluded.max_uses, daily = excluded.daily, auto_reward = excluded.auto_reward
            """, ("@c", coupon.Code), ("@g", coupon.Grants.ToJsonString()), ("@m", (long)coupon.MaxUses),
            ("@d", coupon.Daily ? 1 : 0), ("@a", coupon.AutoReward ? 1 : 0), ("@o", ord));
    });

    public Task<bool> HasCouponAsync(string code) => ReadAsync(async s => await s.Scalar("SELECT 1 FROM coupons WHERE code = @c", ("@c", code)) != null);

    /// <summary>
    /// COALESCE wraps the whole subquery, so an unknown code gives 0 rather than no row.
    /// </summary>
    public Task<int> CouponUsesAsync(string code) => ReadAsync(async s =>
        Convert.ToInt32(await s.Scalar("SELECT COALESCE((SELECT uses FROM coupons WHERE code = @c), 0)", ("@c", code))));

    /// <summary>
    /// Keeps the higher of the stored and the sent score, then counts the players above the stored
    /// one. With 900 stored, a 500 changes nothing, and two players above 900 make the result 2;
    /// the best player gets 0.
    /// </summary>
    public Task<int> SubmitScoreAsync(string uuid, long score) => WriteAsync(async s =>
    {
        await s.Exec("INSERT INTO scores (uuid, best) VALUES (@u, @s) ON CONFLICT (uuid) DO UPDATE SET best = excluded.best WHERE excluded.best > scores.best",
            ("@u", uuid), ("@s", score));
        return Convert.ToInt32(await s.Scalar("SELECT COUNT(*) FROM scores WHERE best > (SELECT best FROM scores WHERE uuid = @u)", ("@u", uuid)));
    });

    public Task<IReadOnlyList<ScoreRow>> TopScoresAsync(int count) => ReadAsync<IReadOnlyList<ScoreRow>>(async s =>
    {
        // The uuid breaks ties, so equal scores come back in the same order each time.
        var top = await s.Rows("SELECT uuid, best FROM scores ORDER BY best DESC, uuid LIMIT @n", r => (Uuid: r.GetString(0), Best: Convert.ToInt64(r.GetValue(1))), ("@n", (long)count));
        var rows = new List<ScoreRow>(top.Count);
        foreach (var (uuid, best) in top)
        {
            // Ordered from the top, a row's rank is that of the first row with its score (1, 1, 3).
            int rank = rows.Count > 0 && rows[^1].Score == best ? rows[^1].Rank : rows.Count + 1;
            rows.Add(new ScoreRow(rank, uuid, best));
        }
        return rows;
    });

    /// <summary>
    /// Rank is the number of strictly better scores plus one, which agrees with TopScoresAsync on
    /// ties: 90, 90, 70 rank 1, 1, 3. Null when the player has no score.
    /// </summary>
    public Task<ScoreRow?> ScoreOfAsync(string uuid) => ReadAsync(async s =>
    {
        var mine = await s.Rows("SELECT best, (SELECT COUNT(*) FROM scores o WHERE o.best > m.best) FROM scores m WHERE uuid = @u",
            r => new ScoreRow(Convert.ToInt32(r.GetValue(1)) + 1, uuid, Convert.ToInt64(r.GetValue(0))), ("@u", uuid));
        return mine.Count == 0 ? null : mine[0];
    });

    public Task AddPlayLogAsync(string uuid, string body, DateTime utc, int keepDays, int keepRows) => WriteAsync(async s =>
    {
        await s.Exec("INSERT INTO play_logs (uuid, body, at) VALUES (@u, @b, @at)", ("@u", uuid), ("@b", body), ("@at", utc.ToString("O")));
        await s.Exec("DELETE FROM play_logs WHERE at < @cut", ("@cut", utc.AddDays(-keepDays).ToString("O")));
        // Counts by id, not by rows: with a highest id of 1005 and keepRows 1000, ids up to 5 go.
        // Gaps in the ids mean fewer rows stay, never more.
        return await s.Exec("DELETE FROM play_logs WHERE id <= (SELECT MAX(id) FROM play_logs) - @n", ("@n", (long)keepRows));
    });

    public Task<int> PlayLogCountAsync() => ReadAsync(async s => Convert.ToInt32(await s.Scalar("SELECT COUNT(*) FROM play_logs")));

    public Task AddEventAsync(string appName, string deviceId, string osType, string label) => WriteAsync(s =>
        s.Exec("INSERT INTO events (app, device, os, label) VALUES (@a, @d, @o, @l)", ("@a", appName), ("@d", deviceId), ("@o", osType), ("@l", label)));

    /// <summary>
    /// Stores the copy if the access id is new, or if it belongs to this player and the play time
    /// is not lower. With 500 stored by A, A sending 500 gets 0, A sending 400 gets -3, and B
    /// sending 900 gets -4.
    /// </summary>
    public Task<int> SaveCloudAsync(string accessId, string uuid, long playTime, long maxLevel, byte[] bytes) => WriteAsync(async s =>
    {
        int changed = await s.Exec("""
            INSERT INTO cloud_saves (access_id, uuid, play_time, max_level, bytes, saved) VALUES (@a, @u, @p, @m, @b, @now)
            ON CONFLICT (access_id) DO UPDATE SET play_time = excluded.play_time, max_level = excluded.max_level,
                bytes = excluded.bytes, saved = excluded.saved
            WHERE excluded.play_time >= cloud_saves.play_time AND cloud_saves.uuid = excluded.uuid
            """, ("@a", accessId), ("@u", uuid), ("@p", playTime), ("@m", maxLevel), ("@b", bytes), ("@now", Now()));
        if (changed == 1) return 0;
        // Reached only when nothing was written; the owner is read to tell the two refusals apart.
        var owner = (string?)await s.Scalar("SELECT uuid FROM cloud_saves WHERE access_id = @a", ("@a", accessId));
        return owner == uuid ? -3 : -4;
    });

    /// <summary>
    /// A write although it is a load: when the stored play time is at least the device's, the copy
    /// passes to the loading player, and saves by the earlier owner then get -4. Otherwise the copy
    /// is returned with its owner unchanged, and the route answers -3 by the same comparison.
    /// </summary>
    public Task<(byte[] Bytes, long PlayTime)?> LoadCloudAsync(string accessId, string uuid, long devicePlayTime) => WriteAsync<(byte[], long)?>(async s =>
    {
        var found = await s.Rows("SELECT bytes, play_time FROM cloud_saves WHERE access_id = @a", r => ((byte[])r.GetValue(0), Convert.ToInt64(r.GetValue(1))), ("@a", accessId));
        if (found.Count == 0) return null;
        if (found[0].Item2 >= devicePlayTime)
            await s.Exec("UPDATE cloud_saves SET uuid = @u WHERE access_id = @a", ("@u", uuid), ("@a", accessId));
        return found[0];
    });

    /// <summary>
    /// The key is (uuid, route, offer), so a provider's repeated notice adds nothing, even with
    /// another number of stones.
    /// </summary>
    public Task<CreditOutcome> CreditOfferAsync(string uuid, string route, string offer, long stones) => WriteAsync(async s =>
        await s.Exec("INSERT INTO offerwall_credits (uuid, route, offer, stones) VALUES (@u, @r, @o, @s) ON CONFLICT DO NOTHING",
            ("@u", uuid), ("@r", route), ("@o", offer), ("@s", stones)) == 1 ? CreditOutcome.Credited : CreditOutcome.AlreadyCredited);

    /// <summary>
    /// Pays out the player's unclaimed credits of a route, once per claim id. With credits of 30
    /// and 20, claim "a" returns 50, "a" again returns 50, and "b" returns 0 until a new credit
    /// arrives.
    /// </summary>
    public Task<long> ClaimOffersAsync(string uuid, string route, string claimId) => WriteAsync(async s =>
    {
        const string Earlier = "SELECT stones FROM offerwall_claims WHERE uuid = @u AND claim_id = @c";
        // A claim that paid 0 is found here as well, so later credits need a new claim id. The
        // lookup ignores the route: a claim id counts once per player, not once per route.
        if (await s.Scalar(Earlier, ("@u", uuid), ("@c", claimId)) is { } earlier) return Convert.ToInt64(earlier);
        // Each unclaimed credit is taken by one claim only: the UPDATE's WHERE is checked again on the locked row.
        await s.Exec("UPDATE offerwall_credits SET claim_id = @c WHERE uuid = @u AND route = @r AND claim_id IS NULL", ("@u", uuid), ("@r", route), ("@c", claimId));
        // Summed after the UPDATE and by claim id, so it covers exactly the credits this claim
        // took, not one that arrived in between.
        long stones = Convert.ToInt64(await s.Scalar("SELECT COALESCE(SUM(stones), 0) FROM offerwall_credits WHERE uuid = @u AND claim_id = @c", ("@u", uuid), ("@c", claimId)) ?? 0L);
        if (await s.Exec("INSERT INTO offerwall_claims (uuid, claim_id, route, stones) VALUES (@u, @c, @r, @s) ON CONFLICT DO NOTHING",
                ("@u", uuid), ("@c", claimId), ("@r", route), ("@s", stones)) == 0)
            return Convert.ToInt64(await s.Scalar(Earlier, ("@u", uuid), ("@c", claimId)) ?? 0L); // the same claim id, paid by a parallel request
        return stones;
    });
}
