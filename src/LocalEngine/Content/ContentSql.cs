using LocalEngine.Core;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Content;

/// <summary>The content module's statement helpers over the shared parameterised ones, plus literal LIKE patterns.</summary>
internal static class ContentSql
{
    public static SqliteCommand Command(SqliteConnection db, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args) =>
        db.Command(tx, sql, args);

    public static int Execute(SqliteConnection db, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args) =>
        db.Execute(tx, sql, args);

    public static object? Scalar(SqliteConnection db, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args) =>
        db.Scalar(tx, sql, args);

    public static long Long(SqliteConnection db, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args) =>
        Convert.ToInt64(Scalar(db, tx, sql, args) ?? 0L, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The text for a LIKE pattern that matches <paramref name="text"/> literally anywhere (escape character '\').</summary>
    public static string ContainsPattern(string text) =>
        "%" + text.Replace("\\", "\\\\", StringComparison.Ordinal)
                  .Replace("%", "\\%", StringComparison.Ordinal)
                  .Replace("_", "\\_", StringComparison.Ordinal) + "%";
}
