using System.Globalization;
using Engine;

namespace Brimtoll;

/// <summary>Makes its input field type capitals (under the current locale); no character is refused.</summary>
public class ForceUpperCase : Component
{
    public InputField? your_input;

    protected override void OnStart()
    {
        if (your_input.IsPresent())
            your_input!.AddCharacterCheck(static (_, _, added) => char.ToUpper(added, CultureInfo.CurrentCulture));
    }
}
