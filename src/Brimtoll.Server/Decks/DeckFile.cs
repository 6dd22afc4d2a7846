namespace Brimtoll.Server.Decks;

/// <summary>The authored form of a deck file (YAML; JSON files read the same way).</summary>
public sealed class DeckFile
{
    public string? Id { get; set; }

    public string? Name { get; set; }

    public string? Description { get; set; }

    public List<DeckFileCard>? Cards { get; set; }
}

public sealed class DeckFileCard
{
    /// <summary>Optional stable key; defaults to the card's number in the file.</summary>
    public string? Id { get; set; }

    public string? Name { get; set; }

    public string? Rule { get; set; }

    /// <summary>Optional image file, relative to the deck file's folder.</summary>
    public string? Image { get; set; }
}
