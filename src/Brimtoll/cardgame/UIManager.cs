using Engine;

namespace Brimtoll;

/// <summary>Publishes two text fields of the screen: a session name and the device's address report.</summary>
[ExecutionOrder(-800)]
public class UIManager : Component
{
    public static UIManager? myInstance;

    public TextField? SessionName;

    public TextField? IPAddress;

    protected override void OnActivate() => myInstance = this;
}
