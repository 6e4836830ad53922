using Microsoft.Data.Sqlite;

namespace LocalEngine.Content;

/// <summary>Parameterised statements: values are always bound ("$name"), never spliced into the text.</summary>
internal static class ContentSql
{
    public static SqliteCommand Command(SqliteConnection db, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public static int Execute(SqliteConnection db, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(db, tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection db, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(db, tx, sql, args);
        var value = cmd.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public static long Long(SqliteConnection db, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args) =>
        Convert.ToInt64(Scalar(db, tx, sql, args) ?? 0L, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The text for a LIKE pattern that matches <paramref name="text"/> literally anywhere (escape character '\').</summary>
    public static string ContainsPattern(string text) =>
        "%" + text.Replace("\\", "\\\\", StringComparison.Ordinal)
                  .Replace("%", "\\%", StringComparison.Ordinal)
                  .Replace("_", "\\_", StringComparison.Ordinal) + "%";
}
