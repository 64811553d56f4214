using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Brinehold.Server.Storage;

/// <summary>The embedded default: one SQLite file in WAL mode, connections pooled, writers queued by SQLite's busy wait.</summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteGameStore(string path)
    {
        Path = path;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }

    protected override string ForUpdate => "";

    protected override IEnumerable<string> SchemaStatements => CommonSchema;

    public override void Migrate()
    {
        using (var c = Open())
        {
            Exec(c, null, "PRAGMA journal_mode = WAL");
        }
        base.Migrate();
    }

    protected override DbConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // WAL with NORMAL keeps every committed transaction across a killed process; only a power loss may drop the last ones.
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON";
        pragma.ExecuteNonQuery();
        return connection;
    }

    protected override IDisposable? WriteGate()
    {
        _writer.Wait();
        return new Release(_writer);
    }

    private sealed class Release(SemaphoreSlim writer) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) writer.Release();
        }
    }

    // BEGIN IMMEDIATE: a writer takes the write lock up front, so two syncs never deadlock on lock upgrades.
    protected override DbTransaction BeginWrite(DbConnection connection) => ((SqliteConnection)connection).BeginTransaction(deferred: false);

    protected override bool IsUniqueViolation(DbException e) => e is SqliteException { SqliteErrorCode: 19 };

    public override void Dispose()
    {
        SqliteConnection.ClearAllPools();
        _writer.Dispose();
    }
}
