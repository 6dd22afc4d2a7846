using Brimtoll.Server.Hosting;

namespace Brimtoll.Server.Storage;

/// <summary>
/// The serving process holds an exclusive lock on a file beside the database ("brimtoll.db.lock") for as long as it
/// serves. Two processes on one SQLite file stay correct but take turns at its write lock, and each falls to a
/// thirtieth of its throughput; so a second one is refused at start instead. The lock is the operating system's and
/// goes with the process however it ends, so a killed server never leaves the file locked; the file itself stays.
/// A separate file, because closing any handle of the database would drop SQLite's own locks on it. Commands that
/// start and end (import, backup) take no lock and run beside the server.
/// </summary>
internal static class SqliteProcessLock
{
    public static FileStream Take(string databasePath)
    {
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing mode on Windows; either way a second open fails.
            return new FileStream(databasePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException e)
        {
            throw new StartRefusedException($"The database file {databasePath} is in use by another server process; use PostgreSQL for several processes", e);
        }
    }
}
