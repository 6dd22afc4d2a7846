using Engine;

namespace Brimtoll.Tests.CardGame;

/// <summary>
/// The child process of the kill test: stores one 100-card deck answer after another into a store file through the
/// deck action, each generation's texts marked with its number, and prints "stored N" after each, until killed.
/// </summary>
public static class DeckWriterChild
{
    public const int Cards = 100;

    public static int Run(string storePath, string key, int firstGeneration)
    {
        Log.SetSinks();
        using var runtime = new Runtime(seed: 1);
        runtime.Services.Set(new PreferenceService(SqliteKeyValueStore.Open(storePath), new StoreCipher(key)));
        var action = new SceneObject(runtime, "Deck", null, true).AddComponent<StoreDeckParametersToPlayerPrefsAction>();
        for (int generation = firstGeneration; ; generation++)
        {
            var routine = action.StartRoutine(action.StartAction(Answer(generation)));
            if (routine is null || !routine.IsDone || !action.IsDone)
                return 1;
            Console.Out.WriteLine("stored " + generation);
            Console.Out.Flush();
        }
    }

    /// <summary>A deck answer whose every text starts with the generation number and a colon.</summary>
    public static AnswerDictionary Answer(int generation)
    {
        var answer = new AnswerDictionary { ["SUCCESS"] = "YES", ["CARDCOUNT"] = Cards.ToString() };
        for (int i = 0; i < Cards; i++)
        {
            answer["CARDID" + i] = "c" + i;
            answer["CARDNAME" + i] = $"{generation}:name {i}";
            answer["CARDRULE" + i] = $"{generation}:rule {i}";
            answer["CARDURL" + i] = $"http://127.0.0.1:9/{generation}/card{i}.png";
            answer["CARDVERSION" + i] = "1";
        }
        return answer;
    }
}
