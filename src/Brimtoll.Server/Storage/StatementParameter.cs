namespace Brimtoll.Server.Storage;

/// <summary>A named input of a statement; inputs reach SQL only this way, never through its text.</summary>
public readonly record struct StatementParameter(string Name, object? Value);
