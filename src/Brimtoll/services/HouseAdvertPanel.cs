using System.Globalization;
using Engine;

namespace Brimtoll;

/// <summary>
/// The panel of a house advert (an authored scene, <c>scenes/adverts/house.yaml</c>): it runs for
/// <see cref="Seconds"/> of real time, counting down in <see cref="Countdown"/>, and then reports that it was seen
/// to the end; <see cref="Close"/> (its close button, Escape) before that reports it skipped. <see cref="TestBadge"/>
/// is shown only in test mode. <see cref="HouseAdverts"/> loads the scene and hands the panel its callback.
/// </summary>
public class HouseAdvertPanel : Component
{
    /// <summary>How long the advert runs before it counts as seen.</summary>
    public float Seconds = 5f;

    /// <summary>Shows the seconds left ("Close in N" is the button's own text; this shows "N").</summary>
    public TextField? Countdown;

    /// <summary>Shown only when the advertising service runs in test mode.</summary>
    public SceneObject? TestBadge;

    private Action<AdShowResult>? _ended;
    private double _startedAt = -1;
    private int _shownSeconds = -1;

    /// <summary>Whether the panel has been started and not ended yet.</summary>
    public bool IsRunning => _ended is not null;

    /// <summary>Starts the advert; <paramref name="ended"/> is called once, when it ends.</summary>
    public void Begin(bool testMode, Action<AdShowResult> ended)
    {
        _ended = ended;
        _startedAt = SceneObject.Runtime.Clock.RealTime;
        if (TestBadge.IsPresent())
            TestBadge!.SetActive(testMode);
        ShowCountdown(Seconds);
    }

    /// <summary>Closes the advert: skipped before its time is up, seen to the end after.</summary>
    public void Close() => End(SceneObject.Runtime.Clock.RealTime - _startedAt >= Seconds ? AdShowResult.Finished : AdShowResult.Skipped);

    protected override void OnUpdate()
    {
        if (_ended is null)
            return;
        double left = Seconds - (SceneObject.Runtime.Clock.RealTime - _startedAt);
        if (left <= 0)
        {
            End(AdShowResult.Finished);
            return;
        }
        ShowCountdown(left);
    }

    private void ShowCountdown(double left)
    {
        int whole = (int)Math.Ceiling(left);
        if (whole == _shownSeconds || Countdown.IsMissing())
            return;
        _shownSeconds = whole;
        Countdown!.Text = whole.ToString(CultureInfo.CurrentCulture);
    }

    private void End(AdShowResult result)
    {
        var ended = _ended;
        _ended = null;
        ended?.Invoke(result);
    }

    protected override void OnDestroy() => End(AdShowResult.Failed);
}
