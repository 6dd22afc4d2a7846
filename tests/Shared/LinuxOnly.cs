namespace TestSupport;

/// <summary>
/// A theory about Linux alone (its folders, its X display): reported as skipped, with the reason, on any other
/// system rather than passing there without having run.
/// </summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute(string reason)
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Linux only: " + reason;
    }
}
