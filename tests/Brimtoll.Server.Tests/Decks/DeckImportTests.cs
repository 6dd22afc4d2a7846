using Brimtoll.Server.Decks;
using Brimtoll.Server.Hosting;
using Brimtoll.Server.Tests.Infrastructure;
using Microsoft.Extensions.DependencyInjection;

namespace Brimtoll.Server.Tests.Decks;

/// <summary>Importing deck files into a running server's database.</summary>
public abstract class DeckImportTests<TFixture>(TFixture fixture) : IClassFixture<TFixture>
    where TFixture : ServerFixture
{
    private RunningServer Server => fixture.Server;
    private DeckImporter Importer => Server.Services.GetRequiredService<DeckImporter>();

    [ServerTheory]
    [InlineData("rule: One = two.", "rule contains \"=\"")]
    [InlineData("rule: One __AND__ two.", "rule contains \"__AND__\"")]
    public async Task ADeckTheWireCannotCarryIsRefusedWithFileAndCardNamed(string rule, string problem)
    {
        using var folder = new TempFolder();
        var file = folder.Combine("broken.yaml");
        File.WriteAllText(file, $"id: broken\nname: Broken\ncards:\n  - name: Fine\n    rule: All good.\n  - name: Faulty\n    {rule}\n");
        var before = await RowCounts.ReadAsync(Server.Database);

        var report = await Importer.ImportAsync(file);

        Assert.Equal($"{file}: card 2 \"Faulty\": {problem}, which the wire format cannot carry", Assert.Single(report.Errors));
        Assert.Empty(report.Imported);
        Assert.Equal(before, await RowCounts.ReadAsync(Server.Database));
        Assert.Null(Server.Services.GetRequiredService<DeckCatalogue>().Find("broken"));
    }

    [ServerFact]
    public async Task APlainTextDeckNamedOnItsOwnIsImportedUnderItsFileNameAndServed()
    {
        using var folder = new TempFolder();
        var file = folder.Combine("Garden Party.txt");
        File.WriteAllText(file, "Garden Party\n\nRose\nName a flower.\n\nThorn\nEveryone in green drinks.\n");

        Assert.Equal(["garden-party"], (await Importer.ImportAsync(file)).Imported);
        var player = await Server.Client.NewPlayerAsync();
        var deck = await Server.Client.GetDeckAsync(player, "garden-party");
        Assert.Equal(["Rose: Name a flower.", "Thorn: Everyone in green drinks."],
            new[] { 0, 1 }.Select(i => $"{deck["CARDNAME" + i]}: {deck["CARDRULE" + i]}").Order());
    }

    [ServerFact]
    public async Task ReimportingServesTheNewTextAndImageVersionAtTheSameAddress()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.Combine("face.png"), TestDecks.RedPng);
        var file = folder.Combine("changing.yaml");
        File.WriteAllText(file, "id: changing\nname: Changing\ncards:\n  - name: Face\n    rule: Smile.\n    image: face.png\n");
        Assert.Equal(["changing"], (await Importer.ImportAsync(file)).Imported);
        Assert.Equal(["changing"], (await Importer.ImportAsync(file)).Unchanged);
        var player = await Server.Client.NewPlayerAsync();
        var before = await Server.Client.GetDeckAsync(player, "changing");

        File.WriteAllBytes(folder.Combine("face.png"), TestDecks.BluePng);
        File.WriteAllText(file, "id: changing\nname: Changing\ncards:\n  - name: Face\n    rule: Frown.\n    image: face.png\n");
        Assert.Equal(["changing"], (await Importer.ImportAsync(file)).Imported);
        var after = await Server.Client.GetDeckAsync(player, "changing");

        Assert.Equal(before["CARDURL0"], after["CARDURL0"]);
        Assert.NotEqual(before["CARDVERSION0"], after["CARDVERSION0"]);
        Assert.Equal("Frown.", after["CARDRULE0"]);
        Assert.Equal(TestDecks.BluePng, await Server.Http.GetByteArrayAsync(after["CARDURL0"]));
    }

    [ServerFact]
    public async Task CardIdentifiersStayApartAcrossDecksWhoseIdsRunTogether()
    {
        // Joined with '-', deck "alpha" card "x-1" and deck "alpha-x" card "1" would both be
        // "alpha-x-1", and the client, which stores cards by identifier alone, would mix them up.
        using var folder = new TempFolder();
        File.WriteAllText(folder.Combine("alpha.yaml"), "id: alpha\nname: Alpha\ncards:\n  - id: x-1\n    name: Alpha Card\n    rule: From alpha.\n");
        File.WriteAllText(folder.Combine("alpha-x.yaml"), "id: alpha-x\nname: Alpha X\ncards:\n  - name: Alpha X Card\n    rule: From alpha-x.\n");
        Assert.Equal(["alpha", "alpha-x"], (await Importer.ImportAsync(folder.Path)).Imported.Order());
        var player = await Server.Client.NewPlayerAsync();

        var alpha = await Server.Client.GetDeckAsync(player, "alpha");
        var alphaX = await Server.Client.GetDeckAsync(player, "alpha-x");

        Assert.Equal(("alpha.x-1", "alpha-x.1"), (alpha["CARDID0"], alphaX["CARDID0"]));
        Assert.Equal(("alpha.x-1", "alpha-x.1"), (alpha["currentcard"], alphaX["currentcard"]));
    }

    [ServerTheory]
    [InlineData("id: a.b\nname: Dotted\ncards:\n  - name: A\n    rule: Fine.\n", "deck id \"a.b\" must be")]
    [InlineData("id: dotted\nname: Dotted\ncards:\n  - id: a.b\n    name: A\n    rule: Fine.\n", "card 1 \"A\": id \"a.b\" must be")]
    public async Task AnIdentifierHoldingTheSeparatorIsRefusedWithFileAndCardNamed(string deck, string problem)
    {
        using var folder = new TempFolder();
        var file = folder.Combine("dotted.yaml");
        File.WriteAllText(file, deck);

        var report = await Importer.ImportAsync(file);

        Assert.StartsWith($"{file}: {problem}", Assert.Single(report.Errors));
        Assert.Empty(report.Imported);
    }

    [ServerFact]
    public async Task AFolderImportKeepsTheGoodFilesAndNamesTheBadOnes()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Combine("a-good.yaml"), "id: good-one\nname: Good\ncards:\n  - name: A\n    rule: Fine.\n");
        File.WriteAllText(folder.Combine("b-twin.yml"), "id: good-one\nname: Twin\ncards:\n  - name: A\n    rule: Fine.\n");
        File.WriteAllText(folder.Combine("c-bad.json"), "{\"id\": \"bad\", \"name\": \"Bad\", \"cards\": [{\"name\": \"X\", \"rule\": \"a=b\"}]}");
        File.WriteAllText(folder.Combine("notes.txt"), "not a deck");

        var report = await Importer.ImportAsync(folder.Path);

        Assert.Equal(["good-one"], report.Imported);
        Assert.Equal(2, report.Errors.Count);
        Assert.Contains(report.Errors, e => e.StartsWith(folder.Combine("b-twin.yml")) && e.Contains("already used"));
        Assert.Contains(report.Errors, e => e.StartsWith(folder.Combine("c-bad.json")) && e.Contains("card 1 \"X\""));
    }
}

public sealed class SqliteDeckImportTests(SqliteServerFixture fixture) : DeckImportTests<SqliteServerFixture>(fixture);

public sealed class PostgresDeckImportTests(PostgresServerFixture fixture) : DeckImportTests<PostgresServerFixture>(fixture), IPostgresSuite;

/// <summary>The "import PATH" command line.</summary>
public sealed class ImportCommandTests
{
    [Theory]
    [InlineData("id: cli\nname: Cli\ncards:\n  - name: A\n    rule: Fine.\n", 0)]
    [InlineData("id: cli\nname: Cli\ncards:\n  - name: A\n    rule: Not=fine.\n", 1)]
    public async Task ExitsWithTheOutcome(string deck, int exitCode)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Combine("cli.yaml"), deck);

        var code = await ServerProgram.RunAsync(["import", folder.Combine("cli.yaml"), $"--Brimtoll:DataFolder={folder.Combine("data")}"]);

        Assert.Equal(exitCode, code);
    }

    [Fact]
    public async Task AMissingPathFails()
    {
        using var folder = new TempFolder();

        Assert.Equal(1, await ServerProgram.RunAsync(["import", folder.Combine("nothing-here"), $"--Brimtoll:DataFolder={folder.Combine("data")}"]));
        Assert.Equal(2, await ServerProgram.RunAsync(["import"]));
    }
}
