/*
 * Binds named parameters in a chain, With returning the command it was given, and reads single
 * integer results.
 */
using System.Data.Common;

namespace Brimtoll.Server.Storage;

/// <summary>Every input reaches SQL through these parameters, never through the SQL text.</summary>
public static class DbCommandExtensions
{
    public static DbCommand With(this DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        // ADO.NET expects DBNull for an SQL NULL, not a C# null.
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return command;
    }

    public static async Task<long?> ScalarInt64Async(this DbCommand command, CancellationToken cancel = default)
    {
        var value = await command.ExecuteScalarAsync(cancel);
        // Null covers both no row and an SQL NULL; Convert accepts whichever integer type the
        // provider returns.
        return value is null or DBNull ? null : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }
}
