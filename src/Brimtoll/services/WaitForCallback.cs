using Engine;

namespace Brimtoll;

/// <summary>
/// A wait object for a service that answers through a callback: the constructor calls the starting function at
/// once with a callback that keeps its argument in <see cref="Result"/>; a routine that yields the object resumes
/// on the first frame after the callback ran.
/// <code>
/// var wait = new WaitForCallback&lt;AdShowResult&gt;(done => adverts.Show(null, done));
/// yield return wait;
/// Use(wait.Result);
/// </code>
/// </summary>
public sealed class WaitForCallback<T> : WaitObject
{
    private bool done;

    public WaitForCallback(Action<Action<T>> start)
    {
        ArgumentNullException.ThrowIfNull(start);
        start(result =>
        {
            Result = result;
            done = true;
        });
    }

    public T? Result { get; private set; }

    public override bool KeepWaiting => !done;
}
