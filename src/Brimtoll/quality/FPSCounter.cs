using System.Collections;
using System.Globalization;
using Engine;

namespace Brimtoll;

/// <summary>
/// A frame-rate meter drawn on the overlay: a small window (draggable) that shows the rate of the last measuring
/// period of <see cref="frequency"/> seconds of real time, with <see cref="nbDecimal"/> decimals, green at 30 or
/// more, yellow above 10, red otherwise. Each frame's sample is the time scale over the frame's scaled duration (the
/// reciprocal of its real duration while time runs; not a number while the time scale is 0, which rates red, as does
/// the first period, measured before any frame).
/// </summary>
public class FPSCounter : Component, IOverlayHandler
{
    public PixelRect startRect;

    public bool updateColor = true;

    public bool allowDrag = true;

    public float frequency = 0.5f;

    public int nbDecimal = 1;

    private float accum;

    private int frames;

    private Color color = Color.White;

    private string sFPS = "";

    private OverlayTextStyle? style;

    /// <summary>The rate of the last completed period of whichever meter of the current runtime completed one last.</summary>
    public static float fps
    {
        get => GameContext.CurrentOrNull?.Fps ?? 0;
        // Outside every runtime there is nothing to set: a runtime starts with its own afresh.
        set
        {
            if (GameContext.CurrentOrNull is { } context)
                context.Fps = value;
        }
    }

    public bool showText = true;

    private string _label = " FPS";
    private string _labelOf = "";

    // The three rating colours, as the overlay draws them.
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    internal Color RatingColor => color;

    /// <summary>Green at 30 or more, yellow above 10, red otherwise (not a number too).</summary>
    internal static Color RatingOf(float rate) => rate >= 30 ? Green : rate > 10 ? Yellow : Red;

    internal string RateText => sFPS;

    private bool _started;

    protected override void OnStart()
    {
        startRect = new PixelRect((int)SceneObject.Runtime.ScreenSize.X / 2 - 37, 10, 75, 50);
        _started = true;
        StartRoutine(FPS());
    }

    // A meter on a panel that is closed and opened again measures again (deactivation ended its routine).
    protected override void OnActivate()
    {
        if (_started)
            StartRoutine(FPS());
    }

    protected override void OnUpdate()
    {
        var clock = SceneObject.Runtime.Clock;
        accum += clock.TimeScale / clock.ScaledDelta;
        frames++;
    }

    private IEnumerator FPS()
    {
        while (true)
        {
            float rate = accum / frames;
            GameContext.Of(this).Fps = rate;
            if (showText)
                sFPS = rate.ToString("F" + Math.Clamp(nbDecimal, 0, 10).ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture);
            color = RatingOf(rate);
            accum = 0;
            frames = 0;
            yield return BetterWaitForSeconds.WaitRealtime(frequency);
        }
    }

    public void OnOverlay(IOverlay overlay)
    {
        style ??= new OverlayTextStyle(Color.White, 16f, TextAlignment.Center);
        overlay.Color = updateColor ? color : Color.White;
        var rect = overlay.BeginWindow(0, startRect, "");
        var content = new PixelRect(0, 0, startRect.Width, startRect.Height);
        if (!ReferenceEquals(_labelOf, sFPS))
        {
            _labelOf = sFPS;
            _label = sFPS + " FPS";
        }
        overlay.Label(content, _label, style.Value);
        if (allowDrag)
            overlay.DragArea(content);
        overlay.EndWindow();
        startRect = rect;
    }
}
