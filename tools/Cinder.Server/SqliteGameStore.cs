/*
 * Turns rules, functions that run SQL steps, into results read from or committed to one database
 * file. The constructor brings the schema up to date before it starts the writer loop, so the loop
 * finds the tables in place. ReadAsync runs a rule at once on its own connection, while WriteAsync
 * wraps it in a Write, queues it and hands back a task. WriterLoop runs the queued writes in order
 * and completes those tasks after the commit or on the batch's failure. DisposeAsync closes the
 * queue and waits for the loop to empty it.
 */
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Cinder.Server;

/// <summary>
/// The game store in one SQLite file (WAL journal). Reads run on pooled connections side by side.
/// Writes go to one writer: a queue that a single connection drains in batches, each batch one
/// transaction with one commit (and one sync of the journal to the disk), each rule inside it under
/// a savepoint of its own, so a rule that fails or is abandoned undoes only itself. A rule's caller
/// hears of it only after the batch's commit: what a reply reports is on the disk.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    /// <summary>
    /// Caps one transaction: with 300 writes waiting, the loop commits 256, then 44.
    /// </summary>
    private const int MaxBatch = 256;
    private readonly string _connectionString;
    /// <summary>
    /// With no bound, TryWrite fails only once the channel is completed. SingleReader is a promise
    /// that WriterLoop alone reads.
    /// </summary>
    private readonly Channel<IWrite> _writes = Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private readonly ILogger _log;

    public SqliteGameStore(string databasePath, ILogger<SqliteGameStore> log)
    {
        _log = log;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using (var c = Open())
        {
            Exec(c, "PRAGMA journal_mode=WAL;");
            Exec(c, Schema);
            // Files made before the play logs had a time.
            if (!Columns(c, "play_logs").Contains("at")) Exec(c, "ALTER TABLE play_logs ADD COLUMN at TEXT NOT NULL DEFAULT '';");
            // Has to follow the ALTER: CREATE TABLE IF NOT EXISTS leaves an older play_logs as it
            // was, without the column this index needs.
            Exec(c, "CREATE INDEX IF NOT EXISTS play_logs_at ON play_logs (at);");
        }
        // StartNew yields a task around the loop's own task. Without Unwrap, _writer would
        // complete at the loop's first real wait and DisposeAsync would not wait for the queue to
        // drain.
        _writer = Task.Factory.StartNew(WriterLoop, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    /// <summary>
    /// Runs at every start and skips what exists, so a column added here reaches older files only
    /// through an ALTER of its own, as with play_logs.at.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (uuid TEXT PRIMARY KEY, created TEXT NOT NULL, app_version INTEGER NOT NULL, token TEXT NOT NULL, country TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS coupons (code TEXT PRIMARY KEY, grants TEXT NOT NULL, max_uses INTEGER NOT NULL, uses INTEGER NOT NULL DEFAULT 0, daily INTEGER NOT NULL, auto_reward INTEGER NOT NULL, ord INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS redemptions (uuid TEXT NOT NULL, code TEXT NOT NULL, day TEXT NOT NULL, PRIMARY KEY (uuid, code, day));
        CREATE TABLE IF NOT EXISTS auto_claims (uuid TEXT NOT NULL, day TEXT NOT NULL, PRIMARY KEY (uuid, day));
        CREATE TABLE IF NOT EXISTS scores (uuid TEXT PRIMARY KEY, best INTEGER NOT NULL);
        CREATE INDEX IF NOT EXISTS scores_best ON scores (best);
        CREATE TABLE IF NOT EXISTS play_logs (id INTEGER PRIMARY KEY AUTOINCREMENT, uuid TEXT NOT NULL, body TEXT NOT NULL, at TEXT NOT NULL DEFAULT '');
        CREATE TABLE IF NOT EXISTS cloud_saves (access_id TEXT PRIMARY KEY, uuid TEXT NOT NULL, play_time INTEGER NOT NULL, max_level INTEGER NOT NULL, bytes BLOB NOT NULL, saved TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, app TEXT NOT NULL, device TEXT NOT NULL, os TEXT NOT NULL, label TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS offerwall_credits (uuid TEXT NOT NULL, route TEXT NOT NULL, offer TEXT NOT NULL, stones INTEGER NOT NULL, claim_id TEXT NULL, PRIMARY KEY (uuid, route, offer));
        CREATE TABLE IF NOT EXISTS offerwall_claims (uuid TEXT NOT NULL, claim_id TEXT NOT NULL, route TEXT NOT NULL, stones INTEGER NOT NULL, PRIMARY KEY (uuid, claim_id));
        """;

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static HashSet<string> Columns(SqliteConnection c, string table)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT name FROM pragma_table_info('{table}')";
        using var r = cmd.ExecuteReader();
        var names = new HashSet<string>();
        while (r.Read()) names.Add(r.GetString(0));
        return names;
    }

    protected override async Task<T> ReadAsync<T>(Func<SqlSteps, Task<T>> rule)
    {
        await using var c = Open();
        return await rule(new SqlSteps(c, null));
    }

    protected override Task<T> WriteAsync<T>(Func<SqlSteps, Task<T>> rule)
    {
        var write = new Write<T>(rule);
        // Refused only after DisposeAsync has completed the channel.
        if (!_writes.Writer.TryWrite(write)) throw new ObjectDisposedException(nameof(SqliteGameStore));
        return write.Done.Task;
    }

    private interface IWrite
    {
        Task Run(SqlSteps steps);
        /// <summary>
        /// Meaningful only once Run has finished.
        /// </summary>
        bool Abandoned { get; }
        void Finish();
        void Fail(Exception e);
    }

    private sealed class Write<T>(Func<SqlSteps, Task<T>> rule) : IWrite
    {
        /// <summary>
        /// Keeps callers' continuations off the writer loop, where they would hold up the rest of
        /// the batch.
        /// </summary>
        public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _value = default!;
        private Exception? _error;
        public bool Abandoned { get; private set; }

        public async Task Run(SqlSteps steps)
        {
            // The error is kept, not thrown on, since an exception reaching WriterLoop would fail
            // the whole batch.
            try { _value = await rule(steps); }
            catch (Exception e) { _error = e; }
            Abandoned = steps.Abandoned || _error != null;
        }

        public void Finish()
        {
            // A rule that threw gives its caller the exception; one abandoned without throwing
            // still returns its value, though its changes were rolled back.
            if (_error != null) Done.TrySetException(_error);
            else Done.TrySetResult(_value);
        }

        public void Fail(Exception e) => Done.TrySetException(e);
    }

    private async Task WriterLoop()
    {
        await using var c = Open();
        // This setting belongs to the connection, not the file, so it is made on the one that
        // commits the batches.
        Exec(c, "PRAGMA synchronous=FULL;");
        var batch = new List<IWrite>(MaxBatch);
        var reader = _writes.Reader;
        // Turns false only when the channel is completed and empty, so writes queued before
        // disposal still run.
        while (await reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var w)) batch.Add(w);
            try
            {
                await using var t = (SqliteTransaction)await c.BeginTransactionAsync();
                foreach (var w in batch)
                {
                    await using (var sp = c.CreateCommand()) { sp.Transaction = t; sp.CommandText = "SAVEPOINT rule"; await sp.ExecuteNonQueryAsync(); }
                    await w.Run(new SqlSteps(c, t));
                    await using var end = c.CreateCommand();
                    end.Transaction = t;
                    // ROLLBACK TO undoes the rule's changes but leaves the savepoint open; RELEASE
                    // then removes it, so the next rule starts directly under the transaction.
                    end.CommandText = w.Abandoned ? "ROLLBACK TO rule; RELEASE rule" : "RELEASE rule";
                    await end.ExecuteNonQueryAsync();
                }
                await t.CommitAsync();
                foreach (var w in batch) w.Finish();
            }
            catch (Exception e)
            {
                _log.LogError(e, "A batch of {Count} writes failed; none of them is kept", batch.Count);
                // The transaction was disposed, and so rolled back, on leaving the try block. Even
                // rules that succeeded get this exception.
                foreach (var w in batch) w.Fail(e);
            }
        }
    }

    public override async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        await _writer;
        // Never opened: it only names the pool by its connection string, so that idle connections
        // close and let go of the file.
        using var pooled = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(pooled);
    }
}
