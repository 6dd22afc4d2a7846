using Engine;

namespace Brimtoll;

/// <summary>
/// The in-memory named variables that comparison conditions consult. A singleton: publishes itself in
/// <see cref="myInstance"/> on activation, before its readers (hence the early execution order), and every
/// activation starts with no variables. Names are compared exactly.
/// </summary>
[ExecutionOrder(-900)]
public class VariablesManager : Component
{
    /// <summary>The published instance of the current runtime (each runtime has its own).</summary>
    public static VariablesManager? myInstance
    {
        get => GameContext.CurrentOrNull?.Variables;
        set => GameContext.Publish(value, static (context, instance) => context.Variables = instance);
    }

    public Dictionary<string, bool> Bools = new();
    public Dictionary<string, float> Floats = new();
    public Dictionary<string, int> Ints = new();
    public Dictionary<string, string> Strings = new();

    public Dictionary<string, Texture> Textures = new();

    protected override void OnActivate()
    {
        myInstance = this;
        ResetDictionaries();
    }

    public void ResetDictionaries()
    {
        Bools = new Dictionary<string, bool>(StringComparer.Ordinal);
        Floats = new Dictionary<string, float>(StringComparer.Ordinal);
        Ints = new Dictionary<string, int>(StringComparer.Ordinal);
        Strings = new Dictionary<string, string>(StringComparer.Ordinal);
        Textures = new Dictionary<string, Texture>(StringComparer.Ordinal);
    }

    public float returnFloat(string floatId) => Floats.TryGetValue(floatId, out float v) ? v : 0f;
}
