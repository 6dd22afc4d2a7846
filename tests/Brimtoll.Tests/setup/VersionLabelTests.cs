using System.Xml.Linq;
using Engine;

namespace Brimtoll.Tests.Setup;

/// <summary>The game's version, from the one place it is set, on the diagnostics panel.</summary>
public sealed class VersionLabelTests : IDisposable
{
    private readonly World _w = new();

    private static string PropsVersion()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (File.Exists(props))
                return XDocument.Load(props).Descendants("Version").Single().Value;
        }
        throw new InvalidOperationException("no Directory.Build.props above the tests");
    }

    [Fact]
    public void The_version_is_the_one_the_build_sets()
    {
        Assert.Equal(PropsVersion(), AppVersion.Text);
    }

    [Fact]
    public void The_label_shows_the_version_in_its_text_field_when_it_becomes_active()
    {
        var label = _w.Add<VersionLabel>("version");
        var field = label.SceneObject.AddComponent<TextField>();
        label.Prefix = "Version ";
        label.SceneObject.SetActive(true);
        Assert.Equal("Version " + PropsVersion(), field.Text);
    }

    public void Dispose() => _w.Dispose();
}
