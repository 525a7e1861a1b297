using Npgsql;

namespace Cinder.Server;

/// <summary>
/// The game store on PostgreSQL, for more players than one machine serves: several server
/// processes can share one database, since every rule is one transaction of the same SQL as on
/// SQLite (unique keys with ON CONFLICT, conditional UPDATE … WHERE re-checked on the locked row
/// under READ COMMITTED), so parallel requests to any of them grant nothing twice.
/// </summary>
public sealed class PostgresGameStore : SqlGameStore
{
    private readonly NpgsqlDataSource _data;

    public PostgresGameStore(string connectionString)
    {
        _data = NpgsqlDataSource.Create(connectionString);
        using var c = _data.OpenConnection();
        using var t = c.BeginTransaction();
        using var cmd = c.CreateCommand();
        cmd.Transaction = t;
        // Processes starting together make the tables one at a time.
        cmd.CommandText = "SELECT pg_advisory_xact_lock(7163421);" + Schema;
        cmd.ExecuteNonQuery();
        t.Commit();
    }

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (uuid TEXT PRIMARY KEY, created TEXT NOT NULL, app_version BIGINT NOT NULL, token TEXT NOT NULL, country TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS coupons (code TEXT PRIMARY KEY, grants TEXT NOT NULL, max_uses BIGINT NOT NULL, uses BIGINT NOT NULL DEFAULT 0, daily INTEGER NOT NULL, auto_reward INTEGER NOT NULL, ord BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS redemptions (uuid TEXT NOT NULL, code TEXT NOT NULL, day TEXT NOT NULL, PRIMARY KEY (uuid, code, day));
        CREATE TABLE IF NOT EXISTS auto_claims (uuid TEXT NOT NULL, day TEXT NOT NULL, PRIMARY KEY (uuid, day));
        CREATE TABLE IF NOT EXISTS scores (uuid TEXT PRIMARY KEY, best BIGINT NOT NULL);
        CREATE INDEX IF NOT EXISTS scores_best ON scores (best);
        CREATE TABLE IF NOT EXISTS play_logs (id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, uuid TEXT NOT NULL, body TEXT NOT NULL, at TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS play_logs_at ON play_logs (at);
        CREATE TABLE IF NOT EXISTS cloud_saves (access_id TEXT PRIMARY KEY, uuid TEXT NOT NULL, play_time BIGINT NOT NULL, max_level BIGINT NOT NULL, bytes BYTEA NOT NULL, saved TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS events (id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, app TEXT NOT NULL, device TEXT NOT NULL, os TEXT NOT NULL, label TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS offerwall_credits (uuid TEXT NOT NULL, route TEXT NOT NULL, offer TEXT NOT NULL, stones BIGINT NOT NULL, claim_id TEXT NULL, PRIMARY KEY (uuid, route, offer));
        CREATE TABLE IF NOT EXISTS offerwall_claims (uuid TEXT NOT NULL, claim_id TEXT NOT NULL, route TEXT NOT NULL, stones BIGINT NOT NULL, PRIMARY KEY (uuid, claim_id));
        """;

    protected override async Task<T> ReadAsync<T>(Func<SqlSteps, Task<T>> rule)
    {
        await using var c = await _data.OpenConnectionAsync();
        return await rule(new SqlSteps(c, null));
    }

    protected override async Task<T> WriteAsync<T>(Func<SqlSteps, Task<T>> rule)
    {
        await using var c = await _data.OpenConnectionAsync();
        await using var t = await c.BeginTransactionAsync();
        var steps = new SqlSteps(c, t);
        var value = await rule(steps);
        if (steps.Abandoned) await t.RollbackAsync();
        else await t.CommitAsync();
        return value;
    }

    public override ValueTask DisposeAsync() => _data.DisposeAsync();
}
