using System.Collections;
using System.Globalization;

namespace Engine;

/// <summary>
/// Deployment settings in three layers, later ones winning: the default file shipped in <c>content/</c> (which
/// also declares every setting there is), the user's settings file (optional; it may only set settings the
/// defaults declare), and environment variables named <c>PREFIX</c> + the setting's name in upper case with
/// '.' and '-' as '_' (<c>store.key</c> with prefix <c>BRIMTOLL_</c> is <c>BRIMTOLL_STORE_KEY</c>). Values are
/// never logged or put into messages: some of them are secrets.
/// </summary>
public sealed class SettingsService
{
    private readonly Dictionary<string, (string Value, string Source)> _values;

    private SettingsService(Dictionary<string, (string Value, string Source)> values) => _values = values;

    /// <summary>
    /// Reads the layers. <paramref name="userPath"/> may name a file that does not exist (no user settings);
    /// <paramref name="environment"/> null means the process environment. A variable with the prefix that names no
    /// setting (and is not one of <paramref name="otherVariables"/>, used elsewhere) is reported in one line with the
    /// nearest setting's variable, as a misspelt setting in the user's file is an error.
    /// </summary>
    public static SettingsService Load(string defaultsPath, string? userPath, string environmentPrefix, IDictionary? environment = null,
        IReadOnlyCollection<string>? otherVariables = null)
    {
        if (PathKinds.NotAFile(defaultsPath) is { } notAFile)
            throw new SettingsException($"The default settings file {defaultsPath} {notAFile}.");
        var values = Layer(defaultsPath, Read(defaultsPath), null);
        int userCount = 0;
        var userKind = userPath is null ? PathKind.Missing : PathKinds.Of(userPath);
        if (userKind is PathKind.Folder or PathKind.Other)
            throw new SettingsException($"The settings file {userPath} {PathKinds.NotAFile(userPath!)}.");
        if (userKind == PathKind.File)
        {
            var user = Layer(userPath!, Read(userPath!), values);
            userCount = user.Count;
            foreach (var (k, v) in user)
                values[k] = v;
        }
        environment ??= Environment.GetEnvironmentVariables();
        var overridden = ApplyEnvironment(values, environmentPrefix, environment);
        ReportUnknownVariables(values, environmentPrefix, environment, otherVariables ?? []);
        Log.Info($"Settings: defaults from {defaultsPath}; {userCount} from {(userPath is null ? "no user file" : userPath)}; "
                 + $"environment: {(overridden.Count == 0 ? "none" : string.Join(", ", overridden))}.");
        return new SettingsService(values);
    }

    /// <summary>The largest settings file read: a few hundred lines take a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// A settings file's text, once the path is known to be a file (a named pipe in its place would hold the start
    /// for ever); a file over <see cref="MaxFileBytes"/> is refused before it is read.
    /// </summary>
    private static string Read(string path)
    {
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes)
                throw new SettingsException($"The settings file {path} is larger than {MaxFileBytes >> 20} MiB; a settings file is a few lines of text.");
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"The settings file {path} cannot be read: {e.Message}");
        }
    }

    /// <summary>Settings from one text, for tests and tools: the text is the whole default layer, nothing overrides it.</summary>
    public static SettingsService FromText(string text, string sourceName = "settings") =>
        new(Layer(sourceName, text, null));

    public bool Has(string key) => _values.ContainsKey(key);

    /// <summary>Goes up by one whenever the program overrides a setting, so readers that cache a derived value know.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Sets a declared setting from the program itself, above every other layer: what the program found out at start-up
    /// (the address of a server it started). <paramref name="source"/> says where the value comes from, for messages.
    /// </summary>
    public void Override(string key, string value, string source)
    {
        Find(key);
        _values[key] = (value, source);
        Version++;
    }

    /// <summary>Where the value in force comes from ("file line n" or "environment variable NAME").</summary>
    public string SourceOf(string key) => Find(key).Source;

    public string GetString(string key) => Find(key).Value;

    public bool GetBool(string key)
    {
        var (value, source) = Find(key);
        if (bool.TryParse(value, out bool b))
            return b;
        throw Wrong(key, source, "true or false");
    }

    public int GetInt(string key)
    {
        var (value, source) = Find(key);
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
            return i;
        throw Wrong(key, source, "a whole number");
    }

    public double GetDouble(string key)
    {
        var (value, source) = Find(key);
        if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d))
            return d;
        throw Wrong(key, source, "a number with '.' as the decimal point");
    }

    /// <summary>A clear error for a setting whose value has the wrong form, for checks made outside this class.</summary>
    public SettingsException Invalid(string key, string expected) => Wrong(key, SourceOf(key), expected);

    /// <summary>The environment variable that overrides a setting.</summary>
    public static string EnvironmentName(string prefix, string key) =>
        prefix + key.ToUpperInvariant().Replace('.', '_').Replace('-', '_');

    private (string Value, string Source) Find(string key) =>
        _values.TryGetValue(key, out var v) ? v : throw new SettingsException($"There is no setting '{key}'.");

    private static SettingsException Wrong(string key, string source, string expected) =>
        new($"The setting '{key}' ({source}) must be {expected}.");

    private static Dictionary<string, (string, string)> Layer(string fileName, string text, Dictionary<string, (string, string)>? declared)
    {
        var layer = new Dictionary<string, (string, string)>(StringComparer.OrdinalIgnoreCase);
        foreach (var e in SettingsFile.Parse(fileName, text))
        {
            if (declared is not null && !declared.ContainsKey(e.Key))
                throw new SettingsException($"{fileName} line {e.Line}: there is no setting '{e.Key}'.");
            layer[e.Key] = (e.Value, $"{fileName} line {e.Line}");
        }
        return layer;
    }

    private static void ReportUnknownVariables(Dictionary<string, (string, string)> values, string prefix, IDictionary environment, IReadOnlyCollection<string> others)
    {
        if (prefix.Length == 0)
            return;
        var known = values.Keys.ToDictionary(k => EnvironmentName(prefix, k), k => k, StringComparer.Ordinal);
        foreach (var name in environment.Keys.OfType<string>().Order(StringComparer.Ordinal))
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal) || known.ContainsKey(name) || others.Contains(name))
                continue;
            var nearest = known.Keys.MinBy(k => Distance(k, name));
            Log.Error(nearest is null
                ? $"Settings: the environment variable {name} names no setting; it is ignored."
                : $"Settings: the environment variable {name} names no setting and is ignored; did you mean {nearest} ({known[nearest]})?");
        }
    }

    /// <summary>Edit distance (insertions, deletions, substitutions) between two names.</summary>
    private static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
            row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    private static List<string> ApplyEnvironment(Dictionary<string, (string, string)> values, string prefix, IDictionary environment)
    {
        var overridden = new List<string>();
        foreach (var key in values.Keys.ToList())
        {
            string name = EnvironmentName(prefix, key);
            if (environment[name] is string value)
            {
                values[key] = (value.Trim(), $"environment variable {name}");
                overridden.Add(name);
            }
        }
        return overridden;
    }
}
