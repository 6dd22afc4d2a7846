using Engine;

namespace Brimtoll;

/// <summary>Publishes two text fields of the screen: a session name and the device's address report.</summary>
[ExecutionOrder(-800)]
public class UIManager : Component
{
    /// <summary>The published instance of the current runtime (each runtime has its own).</summary>
    public static UIManager? myInstance
    {
        get => GameContext.CurrentOrNull?.UI;
        set => GameContext.Publish(value, static (context, instance) => context.UI = instance);
    }

    public TextField? SessionName;

    public TextField? IPAddress;

    protected override void OnActivate() => myInstance = this;
}
