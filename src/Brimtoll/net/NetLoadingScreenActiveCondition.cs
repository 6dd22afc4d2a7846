namespace Brimtoll;

/// <summary>
/// True while at least one server request that asked for the loading screen runs (<see cref="BrimtollBaseNetAction.ShowLoadingScreen"/>):
/// screens keep their loading overlay up with it. The count is one for the whole program, computed afresh at every read.
/// </summary>
public class NetLoadingScreenActiveCondition : ConditionBase
{
    private static int _screensActive;

    /// <summary>Open loading screens right now.</summary>
    internal static int ScreensActive => _screensActive;

    public static void RegisterLoadingScreen() => _screensActive++;

    public static void UnRegisterLoadingScreen() => _screensActive--;

    public override bool IsConditionTrue => Answer(_screensActive > 0);
}
