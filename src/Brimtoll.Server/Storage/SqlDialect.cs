/*
 * Names the SQL back ends so that shared code can pick matching statements.
 */
namespace Brimtoll.Server.Storage;

public enum SqlDialect
{
    Sqlite,
    Postgres,
}
