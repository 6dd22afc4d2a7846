using Engine;
using Raylib_cs;
using Material = Engine.Material;

namespace Brimtoll.Desktop.PostProcess;

/// <summary>
/// Compiled material passes and their uniform locations. A pass that fails to compile or link comes back from
/// the windowing layer as its default shader; that is logged once and the pass then draws as a plain copy.
/// </summary>
internal sealed class ShaderCache : IDisposable
{
    private readonly Dictionary<(Material, int), Shader?> _shaders = new();
    private readonly Dictionary<(uint, string), int> _locations = new();

    /// <summary>The pass's shader, or null when it does not work.</summary>
    public Shader? Get(Material material, int pass)
    {
        if (_shaders.TryGetValue((material, pass), out var cached))
            return cached;
        Shader? shader = null;
        if (pass < 0 || pass >= material.Passes.Count)
            Log.Error($"Post-process: {material} has no pass {pass}; drawn as a plain copy.");
        else
        {
            var loaded = Raylib.LoadShaderFromMemory(null, material.Passes[pass]);
            if (!Raylib.IsShaderValid(loaded) || loaded.Id == Rlgl.GetShaderIdDefault())
                Log.Error($"Post-process: pass {pass} of {material} does not compile or link; drawn as a plain copy.");
            else
                shader = loaded;
        }
        _shaders[(material, pass)] = shader;
        return shader;
    }

    public int Location(Shader shader, string name)
    {
        if (!_locations.TryGetValue((shader.Id, name), out int location))
        {
            location = Raylib.GetShaderLocation(shader, name);
            _locations[(shader.Id, name)] = location;
        }
        return location;
    }

    public void Dispose()
    {
        foreach (var shader in _shaders.Values)
        {
            if (shader is { } s)
                Raylib.UnloadShader(s);
        }
        _shaders.Clear();
        _locations.Clear();
    }
}
