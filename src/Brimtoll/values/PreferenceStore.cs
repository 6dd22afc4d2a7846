using Engine;

namespace Brimtoll;

/// <summary>
/// The persistent typed key-value store of the game, as one set of operations: the
/// <see cref="PreferenceService"/> of the current runtime (<see cref="GameSetup.AttachPreferences"/> attaches
/// it). Entries have no type of their own: the typed operations choose the text form when writing and the
/// strict parse when reading. A missing entry reads as false, 0 or the fallback; an entry that does not
/// decipher or parse is a <see cref="PreferenceReadException"/>.
/// </summary>
public static class PreferenceStore
{
    private static PreferenceService Service => Runtime.Current.Services.Require<PreferenceService>();

    /// <summary>The store of the component's own runtime (the current one for a component on no object): what
    /// components use, between frames too.</summary>
    public static PreferenceService Of(Component component) => Runtime.Of(component).Services.Require<PreferenceService>();

    public static bool HasKey(string Key) => Service.HasKey(Key);

    public static string GetString(string Key, string fallback = "") => Service.GetString(Key, fallback);

    public static bool GetBool(string Key) => Service.GetBool(Key);

    public static int GetInt(string Key) => Service.GetInt(Key);

    public static float GetFloat(string Key) => Service.GetFloat(Key);

    public static long GetLong(string Key) => Service.GetLong(Key);

    public static void SetString(string Key, string Value) => Service.SetString(Key, Value);

    public static void SetBool(string Key, bool Value) => Service.SetBool(Key, Value);

    public static void SetInt(string Key, int Value) => Service.SetInt(Key, Value);

    public static void SetFloat(string Key, float Value) => Service.SetFloat(Key, Value);

    public static void SetLong(string Key, long Value) => Service.SetLong(Key, Value);

    /// <summary>Writes the texts as one unit: all of them are stored, or none (<see cref="PreferenceService.SetStrings"/>).</summary>
    public static void SetStrings(IEnumerable<KeyValuePair<string, string>> entries) => Service.SetStrings(entries);

    /// <summary>Removes the entries of these keys as one unit, without waiting for the disk (<see cref="PreferenceService.DeleteKeys"/>).</summary>
    public static void DeleteKeys(IEnumerable<string> Keys) => Service.DeleteKeys(Keys);

    /// <summary>Writes the texts as one unit without waiting for the disk (<see cref="PreferenceService.SetStringsUnsynced"/>).</summary>
    public static void SetStringsUnsynced(IEnumerable<KeyValuePair<string, string>> entries) => Service.SetStringsUnsynced(entries);

    /// <summary>An empty batch of texts to be written as one unit (<see cref="PreferenceService.Batch(int)"/>).</summary>
    public static PreferenceBatch Batch(int capacity = 8) => Service.Batch(capacity);
}
