namespace Engine;

/// <summary>Who the application is to its platform: the identifier store links and the advertising service use.</summary>
public sealed record ApplicationInfo(string Identifier);
