namespace Brimtoll.Server.Hosting;

/// <summary>
/// Something the server needs at start is not there or not usable (the data folder, the database file). The message
/// is one line that names it and says what is wrong; the program prints it and exits with code 2, as for bad settings.
/// </summary>
public sealed class StartRefusedException(string line, Exception? inner = null) : Exception(line, inner);
