namespace Engine;

/// <summary>
/// An authored list of calls (target component, public method, optional argument) run in order: what
/// buttons, keyboard shortcuts and animation events do.
/// </summary>
public sealed class SceneEvent
{
    public List<SceneEventCall> Calls = new();

    public int Count => Calls.Count;

    public SceneEventCall Add(Component target, string method)
    {
        var call = new SceneEventCall(target, method);
        Calls.Add(call);
        return call;
    }

    public SceneEventCall Add(Component target, string method, string text)
    {
        var call = Add(target, method);
        call.Argument = SceneEventArgumentKind.Text;
        call.Text = text;
        return call;
    }

    public SceneEventCall Add(Component target, string method, double number)
    {
        var call = Add(target, method);
        call.Argument = SceneEventArgumentKind.Number;
        call.Number = number;
        return call;
    }

    public SceneEventCall Add(Component target, string method, bool flag)
    {
        var call = Add(target, method);
        call.Argument = SceneEventArgumentKind.Bool;
        call.Bool = flag;
        return call;
    }

    /// <summary>Runs every call in order; a failing call does not stop the ones after it.</summary>
    public void Invoke()
    {
        var calls = Calls;
        for (int i = 0; i < calls.Count; i++)
            calls[i].Invoke();
    }
}
