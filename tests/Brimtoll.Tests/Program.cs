namespace Brimtoll.Tests;

/// <summary>
/// The test assembly's entry point. The test runner never calls it; the store's kill test starts this assembly as a
/// child process (<c>dotnet Brimtoll.Tests.dll write-decks ...</c>) to have a program it can kill midway.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => args switch
    {
        ["write-decks", var store, var key, var first] => CardGame.DeckWriterChild.Run(store, key, int.Parse(first)),
        _ => 2,
    };
}
