namespace Brimtoll.Server.Decks;

/// <summary>A deck as stored: checked, with its images read in.</summary>
public sealed record DeckData(
    string Id,
    string Name,
    string Description,
    string Revision,
    string Source,
    IReadOnlyList<CardData> Cards,
    IReadOnlyList<ImageData> Images);

/// <summary>One card. <see cref="Key"/> is unique within its deck; the wire identifier is made by <see cref="Brimtoll.Protocol.CardIds"/>.</summary>
public sealed record CardData(string Key, string Name, string Rule, string? ImageName);

/// <summary>An image under the name that ends its address (a lower-case ".png" or ".jpg").</summary>
public sealed record ImageData(string Name, string ContentType, string Version, byte[] Bytes);
