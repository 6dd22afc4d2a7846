using System.Runtime.ExceptionServices;

namespace TestSupport;

/// <summary>
/// Runs work on a thread of its own and fails when it is still running at the deadline: a guard against a hang
/// (wall-clock, but it measures no speed). An exception of the work is thrown again here.
/// </summary>
public static class TimeBox
{
    public static T Run<T>(Func<T> work, TimeSpan limit, string what)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        }) { IsBackground = true, Name = "time-boxed " + what };
        thread.Start();
        if (!thread.Join(limit))
            throw new Xunit.Sdk.XunitException($"{what} ran past its time-box of {limit.TotalSeconds} s");
        failure?.Throw();
        return result;
    }
}
