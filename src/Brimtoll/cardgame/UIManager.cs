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
        // An instance is published in its own runtime, whichever runtime's frame is running.
        set
        {
            if (value is not null)
                GameContext.Of(value).UI = value;
            else if (GameContext.CurrentOrNull is { } context)
                context.UI = null;
        }
    }

    public TextField? SessionName;

    public TextField? IPAddress;

    protected override void OnActivate() => myInstance = this;
}
