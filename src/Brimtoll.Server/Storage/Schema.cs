namespace Brimtoll.Server.Storage;

/// <summary>
/// Numbered migrations, applied in order inside one transaction at start-up. The tables
/// are the same on both back ends; only column types and key generation differ.
/// Times are Unix milliseconds in a 64-bit integer, which both store and compare alike.
/// </summary>
public static class Schema
{
    /// <summary>
    /// Statements run in list order, so a table must come after those it references.
    /// </summary>
    private sealed record Migration(int Version, string[] Sqlite, string[] Postgres);

    private static readonly Migration[] Migrations =
    [
        new(1,
            Sqlite:
            [
                "CREATE TABLE players (id TEXT PRIMARY KEY, created_at INTEGER NOT NULL, last_start_at INTEGER NOT NULL, start_count INTEGER NOT NULL)",
                "CREATE TABLE starts (id INTEGER PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players(id), created_at INTEGER NOT NULL, new_player INTEGER NOT NULL)",
                "CREATE TABLE decks (id TEXT PRIMARY KEY, name TEXT NOT NULL, description TEXT NOT NULL, revision TEXT NOT NULL, source TEXT NOT NULL, imported_at INTEGER NOT NULL)",
                "CREATE TABLE cards (deck_id TEXT NOT NULL REFERENCES decks(id) ON DELETE CASCADE, position INTEGER NOT NULL, card_key TEXT NOT NULL, name TEXT NOT NULL, rule TEXT NOT NULL, image_name TEXT, PRIMARY KEY (deck_id, position), UNIQUE (deck_id, card_key))",
                "CREATE TABLE images (deck_id TEXT NOT NULL REFERENCES decks(id) ON DELETE CASCADE, name TEXT NOT NULL, content_type TEXT NOT NULL, version TEXT NOT NULL, bytes BLOB NOT NULL, PRIMARY KEY (deck_id, name))",
                "CREATE TABLE games (id INTEGER PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players(id), deck_id TEXT NOT NULL, card_order TEXT NOT NULL, card_count INTEGER NOT NULL, position INTEGER NOT NULL, created_at INTEGER NOT NULL, updated_at INTEGER NOT NULL)",
                "CREATE INDEX games_by_player ON games (player_id, id)",
                "CREATE TABLE swipes (id INTEGER PRIMARY KEY, game_id INTEGER NOT NULL REFERENCES games(id), position INTEGER NOT NULL, card_id TEXT NOT NULL, direction TEXT NOT NULL, created_at INTEGER NOT NULL, UNIQUE (game_id, position))",
            ],
            Postgres:
            [
                "CREATE TABLE players (id TEXT PRIMARY KEY, created_at BIGINT NOT NULL, last_start_at BIGINT NOT NULL, start_count BIGINT NOT NULL)",
                "CREATE TABLE starts (id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players(id), created_at BIGINT NOT NULL, new_player BIGINT NOT NULL)",
                "CREATE TABLE decks (id TEXT PRIMARY KEY, name TEXT NOT NULL, description TEXT NOT NULL, revision TEXT NOT NULL, source TEXT NOT NULL, imported_at BIGINT NOT NULL)",
                "CREATE TABLE cards (deck_id TEXT NOT NULL REFERENCES decks(id) ON DELETE CASCADE, position BIGINT NOT NULL, card_key TEXT NOT NULL, name TEXT NOT NULL, rule TEXT NOT NULL, image_name TEXT, PRIMARY KEY (deck_id, position), UNIQUE (deck_id, card_key))",
                "CREATE TABLE images (deck_id TEXT NOT NULL REFERENCES decks(id) ON DELETE CASCADE, name TEXT NOT NULL, content_type TEXT NOT NULL, version TEXT NOT NULL, bytes BYTEA NOT NULL, PRIMARY KEY (deck_id, name))",
                "CREATE TABLE games (id BIGINT PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players(id), deck_id TEXT NOT NULL, card_order TEXT NOT NULL, card_count BIGINT NOT NULL, position BIGINT NOT NULL, created_at BIGINT NOT NULL, updated_at BIGINT NOT NULL)",
                "CREATE INDEX games_by_player ON games (player_id, id)",
                "CREATE TABLE swipes (id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, game_id BIGINT NOT NULL REFERENCES games(id), position BIGINT NOT NULL, card_id TEXT NOT NULL, direction TEXT NOT NULL, created_at BIGINT NOT NULL, UNIQUE (game_id, position))",
            ]),
        // The player's row names their newest game. An index of games by player took every new game's entry onto
        // a random page of an ever larger index, and those pages were most of what the write-ahead log and its
        // checkpoints had to carry; there is one player row per player, not one entry per game. Older games stay as history.
        new(2,
            Sqlite:
            [
                "ALTER TABLE players ADD COLUMN newest_game INTEGER",
                "UPDATE players SET newest_game = (SELECT MAX(id) FROM games WHERE games.player_id = players.id)",
                "DROP INDEX games_by_player",
            ],
            Postgres:
            [
                "ALTER TABLE players ADD COLUMN newest_game BIGINT",
                "UPDATE players SET newest_game = (SELECT MAX(id) FROM games WHERE games.player_id = players.id)",
                "DROP INDEX games_by_player",
            ]),
    ];

    /// <summary>
    /// Relies on the array having at least one entry, with the highest version last.
    /// </summary>
    public static int LatestVersion => Migrations[^1].Version;

    /// <summary>Brings the database to the latest version (or, for a test of a migration, to <paramref name="upTo"/>).</summary>
    public static async Task<int> MigrateAsync(DbSession session, CancellationToken cancel, int upTo = int.MaxValue)
    {
        if (session.Dialect == SqlDialect.Postgres)
        {
            // Several server processes may start at once against one database.
            await session.Command("SELECT pg_advisory_xact_lock(5311001)").ExecuteNonQueryAsync(cancel);
        }
        await session.Command("CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)").ExecuteNonQueryAsync(cancel);
        var current = await session.Command("SELECT MAX(version) FROM schema_version").ScalarInt64Async(cancel) ?? 0;
        foreach (var migration in Migrations.Where(m => m.Version > current && m.Version <= upTo))
        {
            var statements = session.Dialect == SqlDialect.Postgres ? migration.Postgres : migration.Sqlite;
            foreach (var sql in statements)
                await session.Command(sql).ExecuteNonQueryAsync(cancel);
            await session.Command("INSERT INTO schema_version (version) VALUES (@v)").With("@v", (long)migration.Version).ExecuteNonQueryAsync(cancel);
        }
        return (int)Math.Max(current, Math.Min(upTo, LatestVersion));
    }
}
