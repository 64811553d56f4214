/*
 * Gives the SQL store its PostgreSQL side: connections from one data source, FOR UPDATE row locks
 * and the unique-violation test; WriteGate stays null, so concurrent writers wait on row locks
 * instead.
 */
using System.Data;
using System.Data.Common;
using Npgsql;

namespace Brinehold.Server.Storage;

/// <summary>PostgreSQL, for more than one server instance: the same schema; a sync locks its save row.</summary>
public sealed class PostgresGameStore : SqlGameStore
{
    private readonly NpgsqlDataSource _source;

    public PostgresGameStore(string connectionString)
    {
        _source = NpgsqlDataSource.Create(connectionString);
    }

    protected override string ForUpdate => " FOR UPDATE";

    protected override IEnumerable<string> SchemaStatements => CommonSchema;

    protected override DbConnection Open() => _source.OpenConnection();

    /// <summary>
    /// Under read committed, a SELECT that waited for a row lock continues with the row as the
    /// other writer committed it.
    /// </summary>
    protected override DbTransaction BeginWrite(DbConnection connection) => connection.BeginTransaction(IsolationLevel.ReadCommitted);

    protected override bool IsUniqueViolation(DbException e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override void Dispose() => _source.Dispose();
}
