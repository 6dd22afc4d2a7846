using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Sets the rendering quality when it becomes active: keeps the screen awake, applies the quality fields (each
/// unless -1), sets the render scale from its table of factors for a screen 640 pixels wide, scaled in place to
/// the screen's width, sets the main camera's sort modes, and half a second of real time later applies the quality
/// fields once more (over anything that changed them meanwhile). It writes the runtime's
/// <see cref="QualitySettings"/>, which the backend applies; the shadow values and sort modes are kept for a 3-D
/// renderer and change nothing in the 2-D one.
/// </summary>
public class QualitySetting : Component
{
    public int antiAliasing;

    public int shadowCascades = 2;

    public int shadowDistance = 40;

    public int targetFrameRate = 30;

    public int vSyncCount;

    // The floats nearest to these fractions (the decimal literals 0.7666667 and 0.9333333 are not).
    private float[] dpiFactors = [1f / 2, 3f / 5, 2f / 3, 23f / 30, 13f / 15, 14f / 15, 1f];

    public int currentDPIIndex = 6;

    public Camera? mainCamera;

    // Kept for adjusting the resolution and shadows by the measured frame rate; nothing reads them.
    public int frameRateTolerance = 15;
    public int frameRateRestoreAt = 25;
    public bool changeShadows;
    public int minimumShadowDistance = 7;
    public int currentShadowDistance;
    public bool dynamicResolution = true;

    /// <summary>The factor table as it stands (scaled by every activation).</summary>
    internal IReadOnlyList<float> Factors => dpiFactors;

    protected override void OnActivate()
    {
        var quality = QualitySettings.Of(SceneObject.Runtime);
        quality.SleepTimeout = SleepTimeout.NeverSleep;
        Apply(quality);
        float ratio = 640f / quality.ScreenWidth(SceneObject.Runtime);
        for (int i = 0; i < dpiFactors.Length; i++)
            dpiFactors[i] *= ratio;
        quality.ResolutionScale = dpiFactors[currentDPIIndex];
        mainCamera = Camera.Main;
        if (mainCamera is not null)
        {
            mainCamera.transparencySortMode = TransparencySortMode.Orthographic;
            mainCamera.opaqueSortMode = OpaqueSortMode.FrontToBack;
        }
        StartRoutine(DelayedStart());
    }

    private IEnumerator DelayedStart()
    {
        yield return BetterWaitForSeconds.WaitRealtime(0.5f);
        Apply(QualitySettings.Of(SceneObject.Runtime));
    }

    private void Apply(QualitySettings quality)
    {
        if (shadowCascades != -1)
            quality.ShadowCascades = shadowCascades;
        if (antiAliasing != -1)
            quality.AntiAliasing = antiAliasing;
        if (shadowDistance != -1)
            quality.ShadowDistance = shadowDistance;
        if (targetFrameRate != -1)
            quality.TargetFrameRate = targetFrameRate;
        if (vSyncCount != -1)
            quality.VSyncCount = vSyncCount;
    }
}
