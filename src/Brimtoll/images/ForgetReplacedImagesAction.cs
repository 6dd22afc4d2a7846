using System.Collections;
using Brimtoll.Protocol;
using Engine;

namespace Brimtoll;

/// <summary>
/// Run on a deck answer before the deck action stores it: a card whose stored picture address (id + "_Url") differs
/// from the one the answer gives it (another address, or none) leaves its old address's cached picture and version
/// (K + "_Image", K + "_Version") removed from the store, in one write, so pictures no card shows any more do not pile
/// up. An old address that a card of the same answer still has is kept. Only the cards the answer names are looked
/// at, as far as the deck action stores them (up to the first card lacking its id, name or rule); a picture cached
/// for a card of another deck is not. The action finishes normally whatever the answer holds.
/// </summary>
public class ForgetReplacedImagesAction : ActionBase
{
    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        if (ParameterObject.TryGetAnswer(parameters, out var answer))
            Forget(answer);
        yield return DoneAction();
    }

    private void Forget(IReadOnlyDictionary<string, string> answer)
    {
        if (!answer.TryGetValue(AnswerKeys.CardCount, out var countText) || !ValueText.TryParseInt(countText, out int count))
            return;
        var given = new HashSet<string>(StringComparer.Ordinal);
        var replaced = new List<string>();
        for (int i = 0; i < count; i++)
        {
            string index = ValueText.ToText(i);
            if (!answer.TryGetValue(AnswerKeys.CardIdPrefix + index, out var id) || id is null
                || !answer.ContainsKey(AnswerKeys.CardNamePrefix + index) || !answer.ContainsKey(AnswerKeys.CardRulePrefix + index))
                break;
            string url = answer.TryGetValue(AnswerKeys.CardUrlPrefix + index, out var u) ? u ?? "" : "";
            if (url.Length > 0)
                given.Add(url);
            string stored = PreferenceStore.Of(this).GetString(id + CardEntries.UrlSuffix, "");
            if (stored.Length > 0 && !string.Equals(stored, url, StringComparison.Ordinal))
                replaced.Add(stored);
        }
        var keys = new List<string>();
        foreach (var url in replaced.Distinct(StringComparer.Ordinal))
        {
            if (!given.Contains(url))
                keys.AddRange([url + ImageCacheEntries.ImageSuffix, url + ImageCacheEntries.VersionSuffix]);
        }
        if (keys.Count > 0)
            PreferenceStore.Of(this).DeleteKeys(keys);
    }
}
