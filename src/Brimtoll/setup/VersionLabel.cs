using Engine;

namespace Brimtoll;

/// <summary>Shows the game's version (<see cref="AppVersion"/>) after <see cref="Prefix"/> in the text field on its object.</summary>
public class VersionLabel : Component
{
    public string Prefix = "";

    protected override void OnActivate()
    {
        if (GetComponent<TextField>() is { } field)
            field.Text = Prefix + AppVersion.Text;
    }
}
