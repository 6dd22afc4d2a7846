namespace Brimtoll;

/// <summary>The user's data folder (preferences, log, own decks), as a runtime service; none in headless tests unless set.</summary>
public sealed record UserDataFolder(string Path);
