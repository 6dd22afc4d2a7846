using System.Collections;
using Brimtoll.Protocol;
using Engine;

namespace Brimtoll;

/// <summary>
/// Unpacks a deck answer (the text dictionary a server request hands its success follow-up) into per-card preference
/// entries: id + "_Name", id + "_Rule" and, for a card with an image address, id + "_Url"; a card without one has an
/// existing "_Url" entry emptied, never deleted. Names longer than 80 characters and rules longer than 400 (the deck
/// files' limits) are cut with "…". Each card's image is then cached in the background on the image cache's own
/// scheduler, a few downloads started per frame; the action does not wait for them. The cards' texts go to the store
/// as one unit, committed before the action is done, so a deck is stored whole or (if the program dies midway) not at
/// all; a large deck is enciphered over several frames before that one write.
/// <para>
/// A deck answer whose "CARDCOUNT" is not a whole number stores nothing; one that lacks a card's "CARDID", "CARDNAME"
/// or "CARDRULE" stores the cards before that card; one that would write more entries than
/// <see cref="ServerAnswerEntries.MaxEntries(SettingsService?)"/> stores nothing and downloads nothing. Each way one
/// error line says so, and the action finishes normally. A card with an address but no "CARDVERSION" is cached with
/// an empty version.
/// </para>
/// </summary>
public class StoreDeckParametersToPlayerPrefsAction : ActionBase
{
    /// <summary>Image downloads started per frame: starting one reads the cache's version entry and opens a request.</summary>
    internal const int ImagesPerFrame = 32;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        if (ParameterObject.TryGetAnswer(parameters, out var answer))
            yield return StoreDeck(answer);
        yield return DoneAction();
    }

    private IEnumerator StoreDeck(IReadOnlyDictionary<string, string> answer)
    {
        if (!answer.TryGetValue(AnswerKeys.CardCount, out var countText))
            yield break;
        if (!ValueText.TryParseInt(countText, out int count))
        {
            Log.Error($"{this}: the deck answer's \"{AnswerKeys.CardCount}\" is not a whole number; no card is stored.");
            yield break;
        }
        int max = ServerAnswerEntries.MaxEntries();
        var write = new AnswerWrite(this, Math.Min(Math.Max(count, 0) * 3, max));
        // "_Url" entries this deck writes, so a card repeated in the answer sees what the earlier one will write.
        var urlKeys = new HashSet<string>(StringComparer.Ordinal);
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
            write.Add(id + CardEntries.NameSuffix, ServerAnswerEntries.Cut(name, PlainTextDeck.MaxNameLength));
            write.Add(id + CardEntries.RuleSuffix, ServerAnswerEntries.Cut(rule, PlainTextDeck.MaxRuleLength));
            string urlKey = id + CardEntries.UrlSuffix;
            if (answer.TryGetValue(AnswerKeys.CardUrlPrefix + Index(i), out var url) && !string.IsNullOrEmpty(url))
            {
                images.Add((url, answer.TryGetValue(AnswerKeys.CardVersionPrefix + Index(i), out var version) ? version ?? "" : ""));
                write.Add(urlKey, url);
                urlKeys.Add(urlKey);
            }
            else if (urlKeys.Contains(urlKey) || PreferenceStore.Of(this).HasKey(urlKey))
            {
                write.Add(urlKey, "");
            }
            if (write.Count > max)
            {
                Log.Error($"{this}: the deck answer would write more than the {max} entries one answer may write "
                    + $"(setting {GameSettings.StoreMaxAnswerEntries}); no card is stored.");
                yield break;
            }
            if (write.SliceFull())
                yield return null;
        }
        write.Commit();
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
        cache.StartRoutine(StartDownloads(cache, images));
    }

    /// <summary>Starts the downloads a few per frame, on the cache's scheduler, so a large deck's do not all start in one frame.</summary>
    private static IEnumerator StartDownloads(ImageManager cache, List<(string Url, string Version)> images)
    {
        for (int i = 0; i < images.Count; i++)
        {
            if (i > 0 && i % ImagesPerFrame == 0)
                yield return null;
            cache.StartRoutine(cache.CacheImage(images[i].Url, images[i].Version));
        }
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
