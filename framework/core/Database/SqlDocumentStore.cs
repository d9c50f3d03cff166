using System;
using System.Collections.Generic;
using System.Data;
using System.Data.Common;
using System.Threading.Tasks;

namespace Korvel.Framework;

/// <summary>
/// The document tree kept in one SQL table of leaves (path, JSON text), shared by the SQL back ends: a path's
/// subtree is the range of paths from "path/" up to "path0" ('0' follows '/'), so no LIKE pattern is built.
/// </summary>
/// <remarks>Each back end supplies its connections, its transactions, its increment statement and which failures to retry.</remarks>
public abstract class SqlDocumentStore : IDocumentStore
{
    private const int c_maxAttempts = 30;

    /// <summary>The table of leaves: columns "path" (primary key, compared bytewise) and "value".</summary>
    protected abstract string table { get; }

    /// <summary>An open connection, returned to its pool when disposed.</summary>
    protected abstract ValueTask<DbConnection> OpenAsync();

    /// <summary>
    /// A transaction in which conditions and writes run as one step; <paramref name="onlyIncrements"/> says the
    /// batch reads nothing, so a weaker isolation is enough.
    /// </summary>
    protected abstract ValueTask<DbTransaction> BeginAsync(DbConnection connection, bool onlyIncrements);

    /// <summary>
    /// Called at the start of a batch's transaction unless it only increments: a back end that runs batches
    /// below serializable isolation takes its locks on the batch's paths here. Nothing by default.
    /// </summary>
    protected virtual Task LockAsync(DbConnection connection, DbTransaction transaction, ServerDatabaseBatch batch) => Task.CompletedTask;

    /// <summary>True when one increment alone is one atomic statement, run without a transaction of its own.</summary>
    protected virtual bool isIncrementOneStatement => false;

    /// <summary>
    /// Adds <paramref name="delta"/> to the integer leaf at the path, inserting it when there is none, after
    /// clearing what the leaf replaces (<see cref="ClearAsync"/> with the leaf kept); fails when the leaf holds
    /// something else. The transaction is nothing when the increment is the batch's only operation.
    /// </summary>
    protected abstract Task IncrementAsync(DbConnection connection, DbTransaction? transaction, string path, long delta);

    /// <summary>True for a failure that a new attempt may pass (a serialization failure or a deadlock).</summary>
    protected abstract bool IsTransient(DbException exception);

    /// <summary>Serializes writers where the database cannot (the embedded file); nothing by default.</summary>
    protected virtual ValueTask<IDisposable?> LockWritersAsync() => ValueTask.FromResult<IDisposable?>(null);

    public async Task<(bool found, object? value)> GetAsync(string path)
    {
        DbConnection connection = await OpenAsync().ConfigureAwait(false);
        await using (connection.ConfigureAwait(false))
        {
            return await ReadAsync(connection, null, path).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The child's key: the segment of column "path" that begins at the 1-based character position in parameter
    /// "@start" and ends before the next '/' or at the end.
    /// </summary>
    protected abstract string childKeySql { get; }

    /// <summary>The JSON number in the text column as a floating-point number.</summary>
    protected abstract string JsonNumberSql(string column);

    /// <summary>The JSON text in the text column, decoded.</summary>
    protected abstract string JsonTextSql(string column);

    /// <summary>What follows a text expression so that it orders by code point ("" where that is the column's order already).</summary>
    protected virtual string bytewiseCollation => string.Empty;

    /// <summary>
    /// The children of the path sorted, filtered, skipped and limited by the database: only the children answered are
    /// read out of it. A filter that compares with a map, which the leaf table cannot, runs in process instead.
    /// </summary>
    public async Task<IReadOnlyList<KeyValuePair<string, object?>>> QueryAsync(string path, QuerySort? sort, IReadOnlyList<QueryFilter> filters)
    {
        ArgumentNullException.ThrowIfNull(filters);
        foreach (QueryFilter filter in filters)
        {
            if (filter is QueryFilterEqualTo { value: IDictionary<string, object?> })
            {
                (bool found, object? value) = await GetAsync(path).ConfigureAwait(false);
                return found ? DocumentTree.Query(value, sort, filters) : Array.Empty<KeyValuePair<string, object?>>();
            }
        }
        (string sql, (string name, object value)[] parameters) = BuildQuery(path, sort, filters);
        List<KeyValuePair<string, object?>> children = new List<KeyValuePair<string, object?>>();
        DbConnection connection = await OpenAsync().ConfigureAwait(false);
        await using (connection.ConfigureAwait(false))
        {
            using DbCommand command = Command(connection, null, sql, parameters);
            DbDataReader reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
            await using (reader.ConfigureAwait(false))
            {
                string? key = null;
                List<KeyValuePair<string, string>> leaves = new List<KeyValuePair<string, string>>();
                while (await reader.ReadAsync().ConfigureAwait(false))
                {
                    string rowKey = reader.GetString(0);
                    if (key is not null && rowKey != key)
                    {
                        children.Add(Child(path, key, leaves));
                    }
                    key = rowKey;
                    leaves.Add(new KeyValuePair<string, string>(reader.GetString(1), reader.GetString(2)));
                }
                if (key is not null)
                {
                    children.Add(Child(path, key, leaves));
                }
            }
        }
        return children;
    }

    private static KeyValuePair<string, object?> Child(string path, string key, List<KeyValuePair<string, string>> leaves)
    {
        (bool _, object? value) = DocumentTree.Build(path + "/" + key, leaves);
        leaves.Clear();
        return new KeyValuePair<string, object?>(key, value);
    }

    // One statement of common table expressions: the children's keys with their sort value's rank, number and text
    // (the order of DocumentTree.Query: nothing, false, true, numbers, texts, then lists and maps; ties by key), then
    // each filter in turn over the stage before it, then the leaves of the children kept, in answer order.
    private (string sql, (string name, object value)[] parameters) BuildQuery(string path, QuerySort? sort, IReadOnlyList<QueryFilter> filters)
    {
        string prefix = path + "/";
        List<(string name, object value)> parameters = new List<(string name, object value)>
        {
            ("@low", prefix), ("@high", path + "0"), ("@prefix", prefix), ("@start", CodePoints(prefix) + 1),
        };
        string order = $"sr, sn, st{bytewiseCollation}, sk{bytewiseCollation}";
        System.Text.StringBuilder sql = new System.Text.StringBuilder();
        if (sort is QuerySortOrderByChild byChild && IsSegment(byChild.child))
        {
            // One pass over the collection's leaves: each child's key, its sort leaf, and whether a map lies there instead.
            parameters.Add(("@sortChild", "/" + byChild.child));
            string sortPath = "@prefix || sk || @sortChild";
            sql.Append($"WITH leaves AS (SELECT {childKeySql} AS sk, path, value FROM {table} WHERE path >= @low AND path < @high), ")
                .Append($"kids AS (SELECT sk, MAX(CASE WHEN path = {sortPath} THEN value END) AS sv, ")
                .Append($"MAX(CASE WHEN path >= {sortPath} || '/' AND path < {sortPath} || '0' THEN 1 ELSE 0 END) AS deep FROM leaves GROUP BY sk), ")
                .Append("s0 AS (SELECT sk, CASE WHEN sv IS NULL THEN (CASE WHEN deep = 1 THEN 5 ELSE 0 END) ")
                .Append("WHEN sv = 'false' THEN 1 WHEN sv = 'true' THEN 2 WHEN substr(sv, 1, 1) = '\"' THEN 4 ")
                .Append("WHEN substr(sv, 1, 1) IN ('[', '{') THEN 5 ELSE 3 END AS sr, ")
                .Append($"CASE WHEN substr(sv, 1, 1) IN ('-', '0', '1', '2', '3', '4', '5', '6', '7', '8', '9') THEN {JsonNumberSql("sv")} END AS sn, ")
                .Append($"CASE WHEN substr(sv, 1, 1) = '\"' THEN {JsonTextSql("sv")} END AS st FROM kids)");
        }
        else
        {
            // A key that is no single segment is in no child: every child sorts as nothing, so by key.
            sql.Append($"WITH kids AS (SELECT DISTINCT {childKeySql} AS sk FROM {table} WHERE path >= @low AND path < @high), ")
                .Append($"s0 AS (SELECT sk, 0 AS sr, {JsonNumberSql("NULL")} AS sn, CAST(NULL AS text) AS st FROM kids)");
        }
        int stage = 0;
        foreach (QueryFilter filter in filters)
        {
            string previous = "s" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string next = "s" + (++stage).ToString(System.Globalization.CultureInfo.InvariantCulture);
            string name = "@f" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
            sql.Append($", {next} AS (");
            switch (filter)
            {
                case QueryFilterEqualTo equalTo when !IsSegment(equalTo.key):
                    sql.Append($"SELECT * FROM {previous}{(equalTo.value is null ? string.Empty : " WHERE 1 = 0")}");
                    break;
                case QueryFilterEqualTo { value: null } equalTo:
                    parameters.Add((name, "/" + equalTo.key));
                    sql.Append($"SELECT * FROM {previous} WHERE NOT EXISTS (SELECT 1 FROM {table} e WHERE e.path = @prefix || {previous}.sk || {name} ")
                        .Append($"OR (e.path >= @prefix || {previous}.sk || {name} || '/' AND e.path < @prefix || {previous}.sk || {name} || '0'))");
                    break;
                case QueryFilterEqualTo equalTo:
                    parameters.Add((name, "/" + equalTo.key));
                    parameters.Add((name + "v", Json.ToJson(equalTo.value, false)));
                    sql.Append($"SELECT * FROM {previous} WHERE EXISTS (SELECT 1 FROM {table} e WHERE e.path = @prefix || {previous}.sk || {name} AND e.value = {name}v)");
                    break;
                case QueryFilterStartAt startAt:
                    parameters.Add((name, (long)Math.Max(startAt.index, 0)));
                    sql.Append($"SELECT sk, sr, sn, st FROM (SELECT *, ROW_NUMBER() OVER (ORDER BY {order}) AS rn FROM {previous}) q WHERE rn > {name}");
                    break;
                case QueryFilterLimitToFirst limit:
                    parameters.Add((name, (long)Math.Max(limit.count, 0)));
                    sql.Append($"SELECT sk, sr, sn, st FROM (SELECT *, ROW_NUMBER() OVER (ORDER BY {order}) AS rn FROM {previous}) q WHERE rn <= {name}");
                    break;
                default:
                    throw new ServerDatabaseException($"unknown query filter {filter.GetType().Name}");
            }
            sql.Append(')');
        }
        string last = "s" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        sql.Append($", pick AS (SELECT sk, ROW_NUMBER() OVER (ORDER BY {order}) AS ord FROM {last}) ")
            .Append($"SELECT pick.sk, d.path, d.value FROM pick JOIN {table} d ON d.path = @prefix || pick.sk ")
            .Append("OR (d.path >= @prefix || pick.sk || '/' AND d.path < @prefix || pick.sk || '0') ORDER BY pick.ord, d.path");
        return (sql.ToString(), parameters.ToArray());
    }

    private static bool IsSegment(string? key) => DatabasePath.IsValid(key) && !key!.Contains('/', StringComparison.Ordinal);

    // SQL counts characters by code point, C# by UTF-16 unit.
    private static long CodePoints(string text)
    {
        long count = 0;
        foreach (System.Text.Rune _ in text.EnumerateRunes())
        {
            count++;
        }
        return count;
    }

    public async Task<bool> CommitAsync(ServerDatabaseBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        bool onlyIncrements = true;
        foreach (ServerDatabaseOperation operation in batch.operations)
        {
            onlyIncrements &= operation.Kind == ServerDatabaseOperationKind.Increment;
        }
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        using IDisposable? writers = await LockWritersAsync().ConfigureAwait(false);
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await TryCommitAsync(batch, onlyIncrements, now).ConfigureAwait(false);
            }
            catch (DbException exception) when (IsTransient(exception) && attempt < c_maxAttempts)
            {
                await Task.Delay(System.Random.Shared.Next(1, 4 * attempt)).ConfigureAwait(false);
            }
            catch (DbException exception) when (!IsTransient(exception))
            {
                throw new ServerDatabaseException($"the database refused the write: {exception.Message}", exception);
            }
        }
    }

    private async Task<bool> TryCommitAsync(ServerDatabaseBatch batch, bool onlyIncrements, long now)
    {
        DbConnection connection = await OpenAsync().ConfigureAwait(false);
        await using (connection.ConfigureAwait(false))
        {
            if (isIncrementOneStatement && onlyIncrements && batch.operations.Count == 1)
            {
                await IncrementAsync(connection, null, batch.operations[0].Path, batch.operations[0].Delta).ConfigureAwait(false);
                return true;
            }
            DbTransaction transaction = await BeginAsync(connection, onlyIncrements).ConfigureAwait(false);
            await using (transaction.ConfigureAwait(false))
            {
                if (!onlyIncrements)
                {
                    await LockAsync(connection, transaction, batch).ConfigureAwait(false);
                }
                foreach (ServerDatabaseOperation operation in batch.operations)
                {
                    if (operation.IsCondition && !await HoldsAsync(connection, transaction, operation).ConfigureAwait(false))
                    {
                        await transaction.RollbackAsync().ConfigureAwait(false);
                        return false;
                    }
                }
                foreach (ServerDatabaseOperation operation in batch.operations)
                {
                    switch (operation.Kind)
                    {
                        case ServerDatabaseOperationKind.Set:
                            await ClearAsync(connection, transaction, operation.Path).ConfigureAwait(false);
                            List<KeyValuePair<string, string>> leaves = new List<KeyValuePair<string, string>>();
                            DocumentTree.Flatten(operation.Path, operation.Value, now, leaves);
                            foreach (KeyValuePair<string, string> leaf in leaves)
                            {
                                await ExecuteAsync(connection, transaction,
                                    $"INSERT INTO {table} (path, value) VALUES (@path, @value) ON CONFLICT (path) DO UPDATE SET value = excluded.value",
                                    ("@path", leaf.Key), ("@value", leaf.Value)).ConfigureAwait(false);
                            }
                            break;
                        case ServerDatabaseOperationKind.Increment:
                            await IncrementAsync(connection, transaction, operation.Path, operation.Delta).ConfigureAwait(false);
                            break;
                    }
                }
                await transaction.CommitAsync().ConfigureAwait(false);
                return true;
            }
        }
    }

    private async Task<bool> HoldsAsync(DbConnection connection, DbTransaction transaction, ServerDatabaseOperation condition)
    {
        (bool found, object? value) = await ReadAsync(connection, transaction, condition.Path).ConfigureAwait(false);
        return condition.Kind switch
        {
            ServerDatabaseOperationKind.RequireExists => found,
            ServerDatabaseOperationKind.RequireAbsent => !found,
            _ => found && DocumentTree.ValuesEqual(value, condition.Value),
        };
    }

    private async Task<(bool found, object? value)> ReadAsync(DbConnection connection, DbTransaction? transaction, string path)
    {
        List<KeyValuePair<string, string>> leaves = new List<KeyValuePair<string, string>>();
        using DbCommand command = Command(connection, transaction,
            $"SELECT path, value FROM {table} WHERE path = @path OR (path >= @low AND path < @high) ORDER BY path",
            ("@path", path), ("@low", path + "/"), ("@high", path + "0"));
        DbDataReader reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        await using (reader.ConfigureAwait(false))
        {
            while (await reader.ReadAsync().ConfigureAwait(false))
            {
                leaves.Add(new KeyValuePair<string, string>(reader.GetString(0), reader.GetString(1)));
            }
        }
        return DocumentTree.Build(path, leaves);
    }

    /// <summary>
    /// Removes, in one statement, what a write at the path replaces: its subtree, the leaf itself unless
    /// <paramref name="keepLeaf"/>, and plain values at its ancestors, which would hide it.
    /// </summary>
    protected async Task ClearAsync(DbConnection connection, DbTransaction? transaction, string path, bool keepLeaf = false)
    {
        List<(string name, object value)> parameters = new List<(string name, object value)> { ("@low", path + "/"), ("@high", path + "0") };
        System.Text.StringBuilder sql = new System.Text.StringBuilder($"DELETE FROM {table} WHERE (path >= @low AND path < @high)");
        List<string> exact = new List<string>();
        if (!keepLeaf)
        {
            exact.Add(path);
        }
        for (int slash = path.LastIndexOf('/'); slash > 0; slash = path.LastIndexOf('/', slash - 1))
        {
            exact.Add(path.Substring(0, slash));
        }
        if (exact.Count > 0)
        {
            sql.Append(" OR path IN (");
            for (int i = 0; i < exact.Count; i++)
            {
                sql.Append(i == 0 ? "@e" : ", @e").Append(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                parameters.Add(("@e" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), exact[i]));
            }
            sql.Append(')');
        }
        await ExecuteAsync(connection, transaction, sql.ToString(), parameters.ToArray()).ConfigureAwait(false);
    }

    /// <summary>Runs one statement with parameters.</summary>
    protected static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, params (string name, object value)[] parameters)
    {
        using DbCommand command = Command(connection, transaction, sql, parameters);
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    /// <summary>The first column of the first row, or nothing.</summary>
    protected static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, params (string name, object value)[] parameters)
    {
        using DbCommand command = Command(connection, transaction, sql, parameters);
        object? value = await command.ExecuteScalarAsync().ConfigureAwait(false);
        return value is DBNull ? null : value;
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string name, object value)[] parameters)
    {
        DbCommand command = connection.CreateCommand();
#pragma warning disable CA2100 // The table name is the back end's constant; every value is a parameter.
        command.CommandText = sql;
#pragma warning restore CA2100
        command.Transaction = transaction;
        foreach ((string name, object value) in parameters)
        {
            DbParameter parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            if (value is not string[])
            {
                parameter.DbType = value is long ? DbType.Int64 : DbType.String;
            }
            command.Parameters.Add(parameter);
        }
        return command;
    }
}
