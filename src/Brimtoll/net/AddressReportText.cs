using System.Text;
using Engine;

namespace Brimtoll;

/// <summary>
/// The address report in words for a panel: <see cref="Source"/> keeps the report's own text form (the address
/// utilities write "ADDRESS l? True ; " lines into it); <see cref="Target"/> shows each address once, one a line,
/// with whose it is ("10.0.0.7 · this device"). Follows the source whenever its text changes.
/// </summary>
public class AddressReportText : Component
{
    public TextField? Source;

    public TextField? Target;

    /// <summary>Shown while the report is empty.</summary>
    public string Waiting = "Looking for this device's addresses…";

    public string Own = "this device";

    public string Other = "another device";

    private string? _seen;

    protected override void OnUpdate()
    {
        if (Source.IsMissing() || Target.IsMissing() || Source.Text == _seen)
            return;
        _seen = Source.Text;
        Target.Text = Words(_seen ?? "");
    }

    /// <summary>The report's lines ("ADDRESS l? True ; ") as "ADDRESS · whose" lines, each address once.</summary>
    public string Words(string report)
    {
        var text = new StringBuilder();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in report.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            int mark = line.IndexOf(" l? ", StringComparison.Ordinal);
            string address = (mark < 0 ? line.TrimEnd(';', ' ') : line[..mark]).Trim();
            if (address.Length == 0 || !seen.Add(address))
                continue;
            bool own = mark >= 0 && line[(mark + 4)..].StartsWith("True", StringComparison.Ordinal);
            if (text.Length > 0)
                text.Append('\n');
            text.Append(address).Append(" · ").Append(own ? Own : Other);
        }
        return text.Length > 0 ? text.ToString() : Waiting;
    }
}
