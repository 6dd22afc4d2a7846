using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Shows or hides scene objects named in the scene. The names are looked up once, among the objects active
/// at that moment, when the component starts (or at its first run, if that comes first); a name that finds
/// nothing then is dropped for the component's life.
/// </summary>
public class EnableGameObjectByNameAction : ActionBase
{
    public bool IsEnable = true;

    public string[] objectsbyname = [];

    /// <summary>Rebuilt from <see cref="objectsbyname"/> by the lookup; configured content is discarded.</summary>
    public List<SceneObject> objects = new();

    private bool _lookedUp;

    protected override void OnStart() => LookUp();

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        // Started by a trigger before its own first frame (or on an object never active), it looks up now.
        LookUp();
        var list = objects;
        for (int k = 0; k < list.Count; k++)
        {
            var obj = list[k];
            if (obj.IsPresent())
                obj.SetActive(IsEnable);
        }
        yield return DoneAction();
    }

    private void LookUp()
    {
        if (_lookedUp)
            return;
        _lookedUp = true;
        objects = new List<SceneObject>();
        var names = objectsbyname;
        if (names is null)
            return;
        var scene = SceneObject.Runtime.Scene;
        foreach (var name in names)
        {
            if (name is not null && scene.Find(name) is { } found)
                objects.Add(found);
        }
    }
}
