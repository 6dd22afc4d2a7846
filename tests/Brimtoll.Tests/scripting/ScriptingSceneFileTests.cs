/*
 * Loads a screen written as YAML and checks that its setters and scene actions come out with the
 * values and references given there. The constructor registers the assembly holding the component
 * types, clears the published scheduler and puts the scene and its one clip into an in-memory
 * content source. One test passes that content to the scene checker; the other loads it into a
 * world, compares fields, then steps time to see the setters act. Disposal clears the static
 * scheduler slot again.
 */
using System.Numerics;
using Engine;

namespace Brimtoll.Tests.Scripting;

/// <summary>The setters and the scene actions are authored in scene files: every field by its name, references by path.</summary>
public sealed class ScriptingSceneFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with an empty
    /// world and its own content library.
    /// </summary>
    private readonly World _w = new();
    private readonly ContentLibrary _content;

    /// <summary>
    /// The keys must match the component field names, and the assertions below repeat these values,
    /// so change both together. The references cover several forms: a path alone, where the field's
    /// type selects the component, a path with # naming the component, a relative path, and content
    /// paths for clips. "Nowhere" matches no object on purpose.
    /// </summary>
    private const string Screen = """
        objects:
          - name: Logic
            components:
              - type: SetterManager
                UpdateRate: 0.5
              - type: Binding
                myName: has decks
                isValid: false
          - name: Canvas
            rect: { stretch: true }
            children:
              - name: Row
                rect: { size: [400, 60] }
                components:
                  - type: GameObjectActiveSetter
                    binding: /Logic
                    TransitionAnimationIn: clips/fade.yaml
                    TransitionAnimationOut: clips/fade.yaml
                    InstaStart: true
              - name: Card
                rect: { size: [200, 300] }
                components:
                  - type: Image
                  - type: AnimationPlayer
                    Clips: [clips/fade.yaml]
              - name: Switch
                components:
                  - type: ComponentActiveSetter
                    binding: "/Logic#Binding"
                    component: "../Card#Image"
          - name: Actions
            components:
              - type: EnableGameObjectAction
                objects: [/Canvas/Row]
                IsEnable: false
                TransitionAnimation: clips/fade.yaml
                IsMainMenuTransition: true
              - type: EnableGameObjectByNameAction
                objectsbyname: [Card, Nowhere]
                IsEnable: false
              - type: EnableComponentAction
                objects: ["/Canvas/Card#Image", "/Canvas/Card#AnimationPlayer"]
                IsEnable: false
              - type: MoveRectTransformAction
                rectTransform: /Canvas/Card
                newPosition: [-900, 20]
                speed: 2000
                UseTransition: false
              - type: PlayAnimationAction
                AnimationClip: clips/fade.yaml
                AnimationComponent: /Canvas/Card
                WaitForFinish: false
                IsInstant: true
              - type: SetTimeScaleAction
                TargetTimeScale: 0.5
                LerpSpeed: 2
                IsImmediate: false
        """;

    public ScriptingSceneFileTests()
    {
        // The loader finds component types by the names in the scene file, so their assembly has
        // to be registered before anything is checked or loaded.
        SceneLoader.RegisterAssembly(typeof(Setter).Assembly);
        // The slot is static and could still hold a scheduler from an earlier test, with which the
        // setters here would then register.
        SetterManager.myInstance = null;
        var files = new MemoryContentSource()
            .Add("scenes/decks.yaml", Screen)
            .Add("clips/fade.yaml", "length: 0.25\ncurves:\n  - property: Alpha\n    keys: [[0, 1], [0.25, 0]]\n");
        _content = new ContentLibrary(files);
    }

    [Fact]
    public void The_setters_and_scene_actions_pass_the_scene_checker()
    {
        var report = SceneChecker.Check(_content);
        // Only the scene is listed as checked. The clip is content the scene refers to, not a
        // scene itself.
        Assert.Equal(["scenes/decks.yaml"], report.Checked);
        Assert.Empty(report.Errors);
    }

    [Fact]
    public void A_screen_of_setters_and_scene_actions_loads_with_every_field_and_reference_set()
    {
        var scene = new SceneLoader(_content).Load(_w.Runtime, "scenes/decks.yaml");
        var logic = scene.Root("Logic")!;
        var row = scene.Root("Canvas")!.FindPath("Row")!;
        var card = scene.Root("Canvas")!.FindPath("Card")!;
        var actions = scene.Root("Actions")!;
        var binding = logic.GetComponent<Binding>()!;
        // Loaded by the same path as in the scene file, to compare with the clip fields of the
        // setter and the actions below.
        var fade = _content.Load<AnimationClip>("clips/fade.yaml");

        var manager = logic.GetComponent<SetterManager>()!;
        Assert.Same(manager, SetterManager.myInstance);
        Assert.Equal(0.5f, manager.UpdateRate);
        var objectSetter = row.GetComponent<GameObjectActiveSetter>()!;
        // The scene names only /Logic, an object that also carries the scheduler. The field's type
        // is what leads to its Binding component.
        Assert.Equal((binding, fade, fade, true), (objectSetter.binding, objectSetter.TransitionAnimationIn, objectSetter.TransitionAnimationOut, objectSetter.InstaStart));
        var componentSetter = scene.Root("Canvas")!.FindPath("Switch")!.GetComponent<ComponentActiveSetter>()!;
        Assert.Same(card.GetComponent<Image>(), componentSetter.component);
        Assert.Equal(2, manager.Setters.Count); // both registered in the scene's one activation
        Assert.False(row.ActiveSelf);           // a false binding hides the row at once
        Assert.False(card.GetComponent<Image>()!.Enabled);

        var hide = actions.GetComponent<EnableGameObjectAction>()!;
        Assert.Equal([row], hide.objects);
        Assert.Equal((false, fade, true), (hide.IsEnable, hide.TransitionAnimation, hide.IsMainMenuTransition));
        var byName = actions.GetComponent<EnableGameObjectByNameAction>()!;
        Assert.Equal(["Card", "Nowhere"], byName.objectsbyname);
        var components = actions.GetComponent<EnableComponentAction>()!;
        // Both entries point at the same object and differ only in the component after the #, so
        // this checks that part of the reference as well as the order.
        Assert.Equal(new Component[] { card.GetComponent<Image>()!, card.GetComponent<AnimationPlayer>()! }, components.objects);
        var move = actions.GetComponent<MoveRectTransformAction>()!;
        Assert.Equal((card.RectTransform, new Vector2(-900, 20), 2000f, false), (move.rectTransform, move.newPosition, move.speed, move.UseTransition));
        var play = actions.GetComponent<PlayAnimationAction>()!;
        Assert.Equal((fade, card.GetComponent<AnimationPlayer>(), false, true), (play.AnimationClip, play.AnimationComponent, play.WaitForFinish, play.IsInstant));
        var time = actions.GetComponent<SetTimeScaleAction>()!;
        Assert.Equal((0.5f, 2f, false), (time.TargetTimeScale, time.LerpSpeed, time.IsImmediate));

        _w.Frames(1);
        Assert.Equal([card], byName.objects); // looked up on the first frame; the missing name is dropped
        binding.isValid = true;
        // Together with the frame above this is about 0.32 s, short of the scheduler's 0.5 s
        // UpdateRate. Both setters therefore react through their watches, before the first tick
        // has come.
        _w.Seconds(0.3);
        Assert.True(row.ActiveSelf);
        Assert.True(card.GetComponent<Image>()!.Enabled);
        Assert.Empty(_w.Log.Entries);
    }

    public void Dispose()
    {
        // Emptied so that a later test does not find this world's scheduler still published after
        // the world is gone.
        SetterManager.myInstance = null;
        _w.Dispose();
    }
}
