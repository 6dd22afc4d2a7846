namespace Brimtoll;

/// <summary>
/// True while at least one server request that asked for the loading screen runs (<see cref="BrimtollBaseNetAction.ShowLoadingScreen"/>):
/// screens keep their loading overlay up with it. The count is one for the whole program, computed afresh at every read.
/// </summary>
public class NetLoadingScreenActiveCondition : ConditionBase
{
    /// <summary>Open loading screens of the current runtime right now.</summary>
    internal static int ScreensActive => GameContext.CurrentOrNull?.LoadingScreens ?? 0;

    public static void RegisterLoadingScreen() => GameContext.Current.LoadingScreens++;

    public static void UnRegisterLoadingScreen() => GameContext.Current.LoadingScreens--;

    public override bool IsConditionTrue => Answer(GameContext.Of(this).LoadingScreens > 0);
}
