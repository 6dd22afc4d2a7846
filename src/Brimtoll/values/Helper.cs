using Brimtoll.Protocol;
using Engine;

namespace Brimtoll;

/// <summary>Shared constants and value helpers of the framework.</summary>
public static class Helper
{
    /// <summary>Real-time polling period of action gates, waits and setters, in seconds.</summary>
    public static float DefaultUpdateRate = 0.25f;

    /// <summary>The faster polling period of object setters and show/hide actions, in seconds.</summary>
    public static float DefaultFastUpdateRate = 0.05f;

    /// <summary>Equality tolerance of <see cref="NumberCompare"/>.</summary>
    public static float tolerance = 0.000001f;

    /// <summary>
    /// The built-in server request endpoint, for local play against the reference server. Deployments move the
    /// host with the setting <c>server.origin</c>; <see cref="WebUrl"/> is what the program actually uses.
    /// </summary>
    public const string DefaultWebUrl = "http://127.0.0.1:5311" + WireFormat.RequestPath;

    /// <summary>
    /// The default server request endpoint, used where no server address is stored: the origin from the current
    /// runtime's settings followed by the fixed request path, or <see cref="DefaultWebUrl"/> when the runtime has
    /// no settings (tests, tools).
    /// </summary>
    public static string WebUrl =>
        Runtime.HasCurrent && Runtime.Current.Services.Get<SettingsService>() is { } settings
            ? ServerEndpoint.Of(settings)
            : DefaultWebUrl;

    /// <summary>Compares two floats by a comparison member; any other member, and any not-a-number operand, gives false.</summary>
    public static bool NumberCompare(float _float1, float _float2, NumberOperations operation) => operation switch
    {
        NumberOperations.LessThan => _float1 < _float2,
        NumberOperations.LessThanOrEquals => _float1 <= _float2,
        NumberOperations.Equals => MathF.Abs(_float1 - _float2) < tolerance,
        NumberOperations.GreaterThanOrEquals => _float1 >= _float2,
        NumberOperations.GreaterThan => _float1 > _float2,
        _ => false,
    };

    /// <summary>The first binding of the list whose name equals the key exactly, or none.</summary>
    public static Binding? GetBinding(IReadOnlyList<Binding>? bindings, string key)
    {
        if (bindings is null)
            return null;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b is not null && string.Equals(b.myName, key, StringComparison.Ordinal))
                return b;
        }
        return null;
    }

    /// <summary>A float out of whichever view carries one: the float view, else the integer view, else the text.</summary>
    public static float GetFloatValue(Binding b)
    {
        float v = b.GetFloatValue();
        if (v == 0f)
            v = b.GetIntValue();
        if (v != 0f || b.GetStringValue().Length == 0)
            return v;
        return ValueText.FloatOrZero(b.GetStringValue());
    }

    /// <summary>A long out of whichever view carries one: long, integer, float (truncated), then the text.</summary>
    public static long GetLongValue(Binding b)
    {
        long l = b.GetLongValue();
        if (l != 0)
            return l;
        int i = b.GetIntValue();
        if (i != 0)
            return i;
        long f = NumberConvert.TruncateToLong(b.GetFloatValue());
        if (f != 0)
            return f;
        if (b.GetStringValue().Length == 0)
            return 0;
        return ValueText.LongOrZero(b.GetStringValue());
    }
}
