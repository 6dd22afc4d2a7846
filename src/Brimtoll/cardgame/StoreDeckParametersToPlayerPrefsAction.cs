using System.Collections;
using Brimtoll.Protocol;
using Engine;

namespace Brimtoll;

/// <summary>
/// Unpacks a deck answer (the text dictionary a server request hands its success follow-up) into per-card preference
/// entries: id + "_Name", id + "_Rule" and, for a card with an image address, id + "_Url"; a card without one has an
/// existing "_Url" entry emptied, never deleted. Each card's image is then cached in the background on the image
/// cache's own scheduler; the action does not wait for it. The cards' texts go to the store as one unit, committed
/// before the action is done, so a deck is stored whole or (if the program dies midway) not at all.
/// <para>
/// A deck answer whose "CARDCOUNT" is not a whole number stores nothing; one that lacks a card's "CARDID", "CARDNAME"
/// or "CARDRULE" stores the cards before that card. Either way one error line names the key, and the action finishes
/// normally. A card with an address but no "CARDVERSION" is cached with an empty version.
/// </para>
/// </summary>
public class StoreDeckParametersToPlayerPrefsAction : ActionBase
{
    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        if (ParameterObject.TryGetAnswer(parameters, out var answer))
            StoreDeck(answer);
        yield return DoneAction();
    }

    private void StoreDeck(IReadOnlyDictionary<string, string> answer)
    {
        if (!answer.TryGetValue(AnswerKeys.CardCount, out var countText))
            return;
        if (!ValueText.TryParseInt(countText, out int count))
        {
            Log.Error($"{this}: the deck answer's \"{AnswerKeys.CardCount}\" is not a whole number; no card is stored.");
            return;
        }
        // The texts of this deck, in card order; a card given twice keeps its last texts. Reads of "_Url" entries
        // look here first, so a card repeated in the answer sees what the earlier one will write.
        var writes = new OrderedDictionary<string, string>(Math.Min(Math.Max(count, 0), 1024) * 3, StringComparer.Ordinal);
        var images = new List<(string Url, string Version)>();
        for (int i = 0; i < count; i++)
        {
            if (!TryGet(answer, AnswerKeys.CardIdPrefix, i, out string id, out string missing)
                || !TryGet(answer, AnswerKeys.CardNamePrefix, i, out string name, out missing)
                || !TryGet(answer, AnswerKeys.CardRulePrefix, i, out string rule, out missing))
            {
                Log.Error($"{this}: the deck answer has no \"{missing}\"; {Stored(i)}");
                break;
            }
            writes[id + CardEntries.NameSuffix] = name;
            writes[id + CardEntries.RuleSuffix] = rule;
            string urlKey = id + CardEntries.UrlSuffix;
            if (answer.TryGetValue(AnswerKeys.CardUrlPrefix + Index(i), out var url) && !string.IsNullOrEmpty(url))
            {
                images.Add((url, answer.TryGetValue(AnswerKeys.CardVersionPrefix + Index(i), out var version) ? version ?? "" : ""));
                writes[urlKey] = url;
            }
            else if (writes.ContainsKey(urlKey) || PreferenceStore.HasKey(urlKey))
            {
                writes[urlKey] = "";
            }
        }
        if (writes.Count > 0)
            PreferenceStore.SetStrings(writes);
        StartImages(images);
    }

    private void StartImages(List<(string Url, string Version)> images)
    {
        if (images.Count == 0)
            return;
        var cache = ImageManager.myInstance;
        if (cache.IsMissing())
        {
            Log.Info($"{this}: the scene has no ImageManager; the deck's card images are not cached.");
            return;
        }
        foreach (var (url, version) in images)
            cache.StartRoutine(cache.CacheImage(url, version));
    }

    private static bool TryGet(IReadOnlyDictionary<string, string> answer, string prefix, int i, out string value, out string key)
    {
        key = prefix + Index(i);
        if (answer.TryGetValue(key, out var found))
        {
            value = found ?? "";
            return true;
        }
        value = "";
        return false;
    }

    private static string Index(int i) => ValueText.ToText(i);

    private static string Stored(int before) => before switch
    {
        0 => "no card is stored.",
        1 => "the 1 card before it is stored, the rest are not.",
        _ => $"the {before} cards before it are stored, the rest are not.",
    };
}
