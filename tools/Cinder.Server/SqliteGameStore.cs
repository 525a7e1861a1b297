using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Cinder.Server;

/// <summary>The game store on SQLite: one connection per call, WAL journal, every rule in one immediate transaction.</summary>
public sealed class SqliteGameStore : IGameStore
{
    private readonly string _connectionString;

    public SqliteGameStore(string databasePath)
    {
        _connectionString = ConnectionString(databasePath);
        using var c = Open();
        Exec(c, null, "PRAGMA journal_mode=WAL;");
        Exec(c, null, """
            CREATE TABLE IF NOT EXISTS players (uuid TEXT PRIMARY KEY, created TEXT NOT NULL, app_version INTEGER NOT NULL, token TEXT NOT NULL, country TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS coupons (code TEXT PRIMARY KEY, grants TEXT NOT NULL, max_uses INTEGER NOT NULL, uses INTEGER NOT NULL DEFAULT 0, daily INTEGER NOT NULL, auto_reward INTEGER NOT NULL, ord INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS redemptions (uuid TEXT NOT NULL, code TEXT NOT NULL, day TEXT NOT NULL, PRIMARY KEY (uuid, code, day));
            CREATE TABLE IF NOT EXISTS auto_claims (uuid TEXT NOT NULL, day TEXT NOT NULL, PRIMARY KEY (uuid, day));
            CREATE TABLE IF NOT EXISTS scores (uuid TEXT PRIMARY KEY, best INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS scores_best ON scores (best);
            CREATE TABLE IF NOT EXISTS play_logs (id INTEGER PRIMARY KEY AUTOINCREMENT, uuid TEXT NOT NULL, body TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS cloud_saves (access_id TEXT PRIMARY KEY, uuid TEXT NOT NULL, play_time INTEGER NOT NULL, max_level INTEGER NOT NULL, bytes BLOB NOT NULL, saved TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, app TEXT NOT NULL, device TEXT NOT NULL, os TEXT NOT NULL, label TEXT NOT NULL);
            """);
    }

    private SqliteConnection Open() => Open(_connectionString);

    /// <summary>How the server's stores reach their database file: pooled, created when missing, 30 s for a busy lock.</summary>
    internal static string ConnectionString(string databasePath) => new SqliteConnectionStringBuilder
    {
        DataSource = databasePath,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    /// <summary>An open connection to the database of <paramref name="connectionString"/>.</summary>
    internal static SqliteConnection Open(string connectionString)
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        return c;
    }

    private static SqliteCommand Cmd(SqliteConnection c, SqliteTransaction? t, string sql, params (string, object?)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    private static int Exec(SqliteConnection c, SqliteTransaction? t, string sql, params (string, object?)[] args)
    {
        using var cmd = Cmd(c, t, sql, args);
        return cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, SqliteTransaction? t, string sql, params (string, object?)[] args)
    {
        using var cmd = Cmd(c, t, sql, args);
        return cmd.ExecuteScalar();
    }

    public string SignIn(string? uuid, int appVersion, string token, string country)
    {
        using var c = Open();
        using var t = c.BeginTransaction();
        string id = string.IsNullOrWhiteSpace(uuid) ? Guid.NewGuid().ToString("N") : uuid;
        Exec(c, t, """
            INSERT INTO players (uuid, created, app_version, token, country) VALUES ($u, $now, $v, $t, $c)
            ON CONFLICT (uuid) DO UPDATE SET app_version = excluded.app_version, token = excluded.token, country = excluded.country
            """, ("$u", id), ("$now", DateTime.UtcNow.ToString("O")), ("$v", appVersion), ("$t", token), ("$c", country));
        t.Commit();
        return id;
    }

    private static bool Known(SqliteConnection c, SqliteTransaction? t, string uuid) =>
        !string.IsNullOrEmpty(uuid) && Scalar(c, t, "SELECT 1 FROM players WHERE uuid = $u", ("$u", uuid)) != null;

    public bool HasAutoReward(string uuid, string day)
    {
        using var c = Open();
        return Known(c, null, uuid)
            && Scalar(c, null, "SELECT 1 FROM auto_claims WHERE uuid = $u AND day = $d", ("$u", uuid), ("$d", day)) == null
            && Scalar(c, null, "SELECT 1 FROM coupons WHERE auto_reward = 1 LIMIT 1") != null;
    }

    public IReadOnlyList<string> ClaimAutoReward(string uuid, string day)
    {
        using var c = Open();
        using var t = c.BeginTransaction();
        if (!Known(c, t, uuid)) return [];
        // The unique key (uuid, day) makes the claim happen once, whoever asks at the same time.
        if (Exec(c, t, "INSERT OR IGNORE INTO auto_claims (uuid, day) VALUES ($u, $d)", ("$u", uuid), ("$d", day)) == 0) return [];
        var codes = new List<string>();
        using (var cmd = Cmd(c, t, "SELECT code FROM coupons WHERE auto_reward = 1 ORDER BY ord, code"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) codes.Add(r.GetString(0));
        t.Commit();
        return codes;
    }

    public (CouponOutcome Outcome, JsonObject? Grants) RedeemCoupon(string uuid, string code, string day)
    {
        using var c = Open();
        using var t = c.BeginTransaction();
        string? grants = null;
        bool daily = false;
        using (var cmd = Cmd(c, t, "SELECT grants, daily FROM coupons WHERE code = $c", ("$c", code)))
        using (var r = cmd.ExecuteReader())
            if (r.Read()) { grants = r.GetString(0); daily = r.GetInt64(1) != 0; }
        if (grants == null) return (CouponOutcome.NotACoupon, null);
        if (Exec(c, t, "INSERT OR IGNORE INTO redemptions (uuid, code, day) VALUES ($u, $c, $d)",
                ("$u", uuid), ("$c", code), ("$d", daily ? day : "")) == 0)
            return (CouponOutcome.AlreadyRedeemed, null);
        if (Exec(c, t, "UPDATE coupons SET uses = uses + 1 WHERE code = $c AND (max_uses = 0 OR uses < max_uses)", ("$c", code)) == 0)
            return (CouponOutcome.UsedUp, null); // the transaction rolls back: the redemption row goes too
        t.Commit();
        return (CouponOutcome.Granted, JsonNode.Parse(grants) as JsonObject ?? new JsonObject());
    }

    public void PutCoupon(CouponDefinition coupon)
    {
        using var c = Open();
        using var t = c.BeginTransaction();
        long ord = (long)(Scalar(c, t, "SELECT COALESCE(MAX(ord), 0) + 1 FROM coupons") ?? 1L);
        Exec(c, t, """
            INSERT INTO coupons (code, grants, max_uses, daily, auto_reward, ord) VALUES ($c, $g, $m, $d, $a, $o)
            ON CONFLICT (code) DO UPDATE SET grants = excluded.grants, max_uses = excluded.max_uses, daily = excluded.daily, auto_reward = excluded.auto_reward
            """, ("$c", coupon.Code), ("$g", coupon.Grants.ToJsonString()), ("$m", coupon.MaxUses),
            ("$d", coupon.Daily ? 1 : 0), ("$a", coupon.AutoReward ? 1 : 0), ("$o", ord));
        t.Commit();
    }

    public bool HasCoupon(string code)
    {
        using var c = Open();
        return Scalar(c, null, "SELECT 1 FROM coupons WHERE code = $c", ("$c", code)) != null;
    }

    public int CouponUses(string code)
    {
        using var c = Open();
        return Convert.ToInt32(Scalar(c, null, "SELECT COALESCE((SELECT uses FROM coupons WHERE code = $c), 0)", ("$c", code)));
    }

    public int SubmitScore(string uuid, int score)
    {
        using var c = Open();
        using var t = c.BeginTransaction();
        Exec(c, t, "INSERT INTO scores (uuid, best) VALUES ($u, $s) ON CONFLICT (uuid) DO UPDATE SET best = MAX(best, excluded.best)",
            ("$u", uuid), ("$s", score));
        int rank = Convert.ToInt32(Scalar(c, t, "SELECT COUNT(*) FROM scores WHERE best > (SELECT best FROM scores WHERE uuid = $u)", ("$u", uuid)));
        t.Commit();
        return rank;
    }

    public bool IsPlayer(string uuid)
    {
        using var c = Open();
        return Known(c, null, uuid);
    }

    public IReadOnlyList<ScoreRow> TopScores(int count)
    {
        using var c = Open();
        var rows = new List<ScoreRow>(count);
        using var cmd = Cmd(c, null, "SELECT uuid, best FROM scores ORDER BY best DESC, uuid LIMIT $n", ("$n", count));
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            long best = r.GetInt64(1);
            // Ordered from the top, a row's rank is that of the first row with its score (1, 1, 3).
            int rank = rows.Count > 0 && rows[^1].Score == best ? rows[^1].Rank : rows.Count + 1;
            rows.Add(new ScoreRow(rank, r.GetString(0), best));
        }
        return rows;
    }

    public ScoreRow? ScoreOf(string uuid)
    {
        using var c = Open();
        using var cmd = Cmd(c, null, "SELECT best, (SELECT COUNT(*) FROM scores o WHERE o.best > s.best) FROM scores s WHERE uuid = $u", ("$u", uuid));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new ScoreRow(r.GetInt32(1) + 1, uuid, r.GetInt64(0)) : null;
    }

    public void AddPlayLog(string uuid, string body)
    {
        using var c = Open();
        Exec(c, null, "INSERT INTO play_logs (uuid, body) VALUES ($u, $b)", ("$u", uuid), ("$b", body));
    }

    public void AddEvent(string appName, string deviceId, string osType, string label)
    {
        using var c = Open();
        Exec(c, null, "INSERT INTO events (app, device, os, label) VALUES ($a, $d, $o, $l)", ("$a", appName), ("$d", deviceId), ("$o", osType), ("$l", label));
    }

    public int PlayLogCount
    {
        get
        {
            using var c = Open();
            return Convert.ToInt32(Scalar(c, null, "SELECT COUNT(*) FROM play_logs"));
        }
    }

    public int SaveCloud(string accessId, string uuid, int playTime, int maxLevel, byte[] bytes)
    {
        using var c = Open();
        int changed = Exec(c, null, """
            INSERT INTO cloud_saves (access_id, uuid, play_time, max_level, bytes, saved) VALUES ($a, $u, $p, $m, $b, $now)
            ON CONFLICT (access_id) DO UPDATE SET uuid = excluded.uuid, play_time = excluded.play_time, max_level = excluded.max_level,
                bytes = excluded.bytes, saved = excluded.saved
            WHERE excluded.play_time >= cloud_saves.play_time
            """, ("$a", accessId), ("$u", uuid), ("$p", playTime), ("$m", maxLevel), ("$b", bytes), ("$now", DateTime.UtcNow.ToString("O")));
        return changed == 1 ? 0 : -3;
    }

    public (byte[] Bytes, int PlayTime)? LoadCloud(string accessId)
    {
        using var c = Open();
        using var cmd = Cmd(c, null, "SELECT bytes, play_time FROM cloud_saves WHERE access_id = $a", ("$a", accessId));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return ((byte[])r.GetValue(0), r.GetInt32(1));
    }

    public void Dispose() => SqliteConnection.ClearAllPools();
}
