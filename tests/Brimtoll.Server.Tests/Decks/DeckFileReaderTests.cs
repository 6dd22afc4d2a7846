using System.Security.Cryptography;
using Brimtoll.Server.Decks;
using Brimtoll.Server.Tests.Infrastructure;

namespace Brimtoll.Server.Tests.Decks;

/// <summary>Deck files: what is accepted, and every refusal naming the file and the card.</summary>
public sealed class DeckFileReaderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public DeckFileReaderTests()
    {
        Directory.CreateDirectory(_folder.Combine("pics"));
        File.WriteAllBytes(_folder.Combine("pics", "Sun Rise.png"), TestDecks.RedPng);
        File.WriteAllBytes(_folder.Combine("pics", "fake.png"), "not an image"u8.ToArray());
        File.WriteAllBytes(_folder.Combine("pics", "photo.JPEG"), [0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10]);
        File.WriteAllBytes(_folder.Combine("outside.png"), TestDecks.BluePng);
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AGoodDeckIsReadWithKeysImagesAndVersions()
    {
        var result = Read("""
            id: sunny
            name: Sunny Day
            cards:
              - name: Dawn
                rule: Wake up.
                image: pics/Sun Rise.png
              - id: noon
                name: Noon
                rule: |
                  Eat lunch.
              - name: Snap
                rule: Take a photo.
                image: pics/photo.JPEG
            """);

        var deck = Assert.IsType<DeckData>(result.Deck);
        Assert.Empty(result.Errors);
        Assert.Equal(["1", "noon", "3"], deck.Cards.Select(c => c.Key));
        Assert.Equal("Eat lunch.", deck.Cards[1].Rule);
        Assert.Equal(["sun-rise.png", null, "photo.jpg"], deck.Cards.Select(c => c.ImageName));
        var sun = deck.Images.Single(i => i.Name == "sun-rise.png");
        Assert.Equal(("image/png", Convert.ToHexStringLower(SHA256.HashData(TestDecks.RedPng))[..16]), (sun.ContentType, sun.Version));
        Assert.Equal("image/jpeg", deck.Images.Single(i => i.Name == "photo.jpg").ContentType);
    }

    [Fact]
    public void TheRevisionFollowsTheImageBytes()
    {
        const string text = "id: d\nname: D\ncards:\n  - name: A\n    rule: R.\n    image: pics/Sun Rise.png\n";
        var before = Read(text).Deck!.Revision;
        File.WriteAllBytes(_folder.Combine("pics", "Sun Rise.png"), TestDecks.BluePng);

        Assert.NotEqual(before, Read(text).Deck!.Revision);
    }

    [Theory]
    [InlineData("rule: Say a=b out loud.", "card 1 \"Card One\": rule contains \"=\"")]
    [InlineData("rule: Shout __AND__ twice.", "card 1 \"Card One\": rule contains \"__AND__\"")]
    [InlineData("rule: Trail off __AND", "card 1 \"Card One\": rule ends in a part of \"__AND__\"")]
    [InlineData("rule: \"\"", "card 1 \"Card One\": rule is empty")]
    [InlineData("rule: \"Bell \\a rings\"", "card 1 \"Card One\": rule contains a control character")]
    [InlineData("rule: Fine.\n    image: ../outside.png", "card 1 \"Card One\": image \"../outside.png\" lies outside the deck file's folder")]
    [InlineData("rule: Fine.\n    image: /etc/hostname", "card 1 \"Card One\": image \"/etc/hostname\" must be a path relative to the deck file")]
    [InlineData("rule: Fine.\n    image: pics/notes.txt", "card 1 \"Card One\": image \"pics/notes.txt\" must be a .png or .jpg file")]
    [InlineData("rule: Fine.\n    image: pics/fake.png", "card 1 \"Card One\": image \"pics/fake.png\" is not a PNG image")]
    [InlineData("rule: Fine.\n    image: pics/gone.png", "card 1 \"Card One\": image \"pics/gone.png\" does not exist")]
    [InlineData("rule: Fine.\n    id: Bad Key", "card 1 \"Card One\": id \"Bad Key\" must be")]
    [InlineData("rule: Fine.\n    colour: red", "line 6")]
    public void ACardThatCannotBeServedIsRefusedWithFileAndCardNamed(string cardTail, string error)
    {
        var result = Read($"id: deck\nname: Deck\ncards:\n  - name: Card One\n    {cardTail}\n");

        Assert.Null(result.Deck);
        var message = Assert.Single(result.Errors);
        Assert.StartsWith(_folder.Combine("deck.yaml") + ": ", message);
        Assert.Contains(error, message);
    }

    [Theory]
    [InlineData("id: deck\nname: Party = Fun\ncards:\n  - name: A\n    rule: R.\n", "deck name contains \"=\"")]
    [InlineData("id: Deck One\nname: D\ncards:\n  - name: A\n    rule: R.\n", "deck id \"Deck One\" must be")]
    [InlineData("id: deck\nname: D\ncards: []\n", "the deck has no cards")]
    [InlineData("id: deck\nname: D\ncards:\n  - name: A__AND__B\n    rule: R.\n", "card 1 \"A__AND__B\": name contains \"__AND__\"")]
    [InlineData("id: deck\nname: D\ncards:\n  - name: A\n    rule: R.\n  - name: B\n    rule: R.\n    id: \"1\"\n", "card 2 \"B\": id \"1\" is used by an earlier card")]
    [InlineData("id: deck\nname: D\ncards:\n  - name: [unclosed\n", "line 4")]
    [InlineData("", "the file is empty")]
    public void ADeckThatCannotBeServedIsRefused(string text, string error)
    {
        var result = Read(text);

        Assert.Null(result.Deck);
        Assert.Contains(result.Errors, e => e.StartsWith(_folder.Combine("deck.yaml") + ": ") && e.Contains(error));
    }

    [Fact]
    public void EveryProblemOfAFileIsReportedAtOnce()
    {
        var result = Read("id: deck\nname: D\ncards:\n  - name: A=1\n    rule: R.\n  - name: B\n    rule: x__AND__y\n");

        Assert.Equal(2, result.Errors.Count);
    }

    [Fact]
    public void APlainTextDeckIsReadWithItsFileNameAsIdAndItsFaultsWithTheirLines()
    {
        var path = _folder.Combine("Garden Party.txt");
        File.WriteAllText(path, "Garden Party\n\nRose\nName a flower.\n\nThorn\nEveryone in green\ndrinks.\n");
        var deck = Assert.IsType<DeckData>(DeckFileReader.Read(path).Deck);
        Assert.Equal(("garden-party", "Garden Party"), (deck.Id, deck.Name));
        Assert.Equal([("1", "Rose", "Name a flower."), ("2", "Thorn", "Everyone in green drinks.")], deck.Cards.Select(c => (c.Key, c.Name, c.Rule)));

        File.WriteAllText(path, "Garden Party\n\nRose\n\nThorn\nA = B.\n");
        var refused = DeckFileReader.Read(path);
        Assert.Null(refused.Deck);
        Assert.Equal([$"{path}:3: the card \"Rose\" has no rule: write it on the lines under the name",
            $"{path}:6: the rule of \"Thorn\" contains \"=\", which online play cannot carry"], refused.Errors);
    }

    [Fact]
    public void JsonQuotedNullsAndEmptyEntriesReadAsTheYamlRulesHaveThem()
    {
        var json = Assert.IsType<DeckData>(Read("""{"id": "j", "name": "null", "description": null, "cards": [{"name": "A", "rule": "R."}]}""").Deck);
        Assert.Equal(("j", "null", "", "A"), (json.Id, json.Name, json.Description, json.Cards[0].Name));

        var result = Read("id: deck\nname: D\ncards:\n  -\n  - name: B\n    rule: R.\n");
        Assert.Contains(result.Errors, e => e.Contains("card 1: name is empty"));
        Assert.Contains("line 2: No node deserializer", Assert.Single(Read("id: deck\nname: {a: b}\n").Errors));
        Assert.Contains("line 2: Property 'cardz' not found", Assert.Single(Read("id: deck\ncardz: []\n").Errors));
    }

    private DeckReadResult Read(string text)
    {
        var path = _folder.Combine("deck.yaml");
        File.WriteAllText(path, text);
        return DeckFileReader.Read(path);
    }
}
