using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Brimtoll.Server.Bench;

/// <summary>
/// The single-writer ceiling of getDeck on SQLite: the two writes a game takes (the player's row pointed at it, the
/// game inserted) and nothing else, in transactions of as many games as there are connections (the server's writer
/// commits what is queued, at most one request per connection), on one connection with the server's pragmas, against
/// a copy of the server's own database taken once its runs are over. No request, no answer, no read: no server on
/// one SQLite file can start games faster, and getDeck's rate is measured against it.
/// </summary>
public static class WriterCeiling
{
    public static double Measure(string serverDatabase, string copy, int batch, TimeSpan duration)
    {
        using (var source = new SqliteConnection($"Data Source={serverDatabase};Pooling=False"))
        {
            source.Open();
            Execute(source, $"VACUUM INTO '{copy.Replace("'", "''", StringComparison.Ordinal)}'");
        }
        using var connection = new SqliteConnection($"Data Source={copy};Pooling=False");
        connection.Open();
        Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON; PRAGMA wal_autocheckpoint=0");
        var players = new List<string>();
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT id FROM players LIMIT 100000";
            using var rows = read.ExecuteReader();
            while (rows.Read())
                players.Add(rows.GetString(0));
        }
        string deck, order;
        long id;
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT deck_id, card_order, (SELECT MAX(id) FROM games) FROM games LIMIT 1";
            using var rows = read.ExecuteReader();
            rows.Read();
            (deck, order, id) = (rows.GetString(0), rows.GetString(1), rows.GetInt64(2));
        }

        using var point = Prepared(connection, "UPDATE players SET newest_game = $id WHERE id = $player", "$id", "$player");
        using var insert = Prepared(connection, "INSERT INTO games (id, player_id, deck_id, card_order, card_count, position, created_at, updated_at) " +
                                                "VALUES ($id, $player, $deck, $order, $count, 0, $now, $now)", "$id", "$player", "$deck", "$order", "$count", "$now");
        insert.Parameters["$deck"].Value = deck;
        insert.Parameters["$order"].Value = order;
        insert.Parameters["$count"].Value = (long)BenchDeck.Cards;
        var games = 0L;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < duration)
        {
            using var transaction = connection.BeginTransaction();
            point.Transaction = insert.Transaction = transaction;
            for (var i = 0; i < batch; i++, games++)
            {
                var player = players[(int)(games % players.Count)];
                point.Parameters["$id"].Value = insert.Parameters["$id"].Value = ++id;
                point.Parameters["$player"].Value = insert.Parameters["$player"].Value = player;
                insert.Parameters["$now"].Value = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                point.ExecuteNonQuery();
                insert.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        return games / clock.Elapsed.TotalSeconds;
    }

    private static SqliteCommand Prepared(SqliteConnection connection, string sql, params string[] names)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in names)
            command.Parameters.Add(new SqliteParameter(name, null));
        command.Prepare();
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
