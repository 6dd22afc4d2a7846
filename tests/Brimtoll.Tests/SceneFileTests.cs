/*
 * Loads a small scene from text held in memory and checks that game components can be created,
 * filled and referenced by name. NeedsConditions receives the references and records during
 * activation what it could see of them, so the test covers both the loaded values and the order of
 * loading.
 */
using Engine;

namespace Brimtoll.Tests;

/// <summary>A stand-in for game components that point at conditions.</summary>
public sealed class NeedsConditions : Component
{
    public ConditionBase? MovementAllowedCondition;
    public List<ConditionBase> Conditions = new();
    public bool SawCondition;

    /// <summary>
    /// Runs during activation, so SawCondition is true only if the reference and the condition's
    /// own values were set before. A missing condition counts as false.
    /// </summary>
    protected override void OnActivate() => SawCondition = MovementAllowedCondition?.IsConditionTrue ?? false;
}

public class SceneFileTests
{
    [Fact]
    public void Game_component_types_and_their_base_types_are_set_and_referenced_from_scene_files()
    {
        // Both assemblies must be registered before Load: one holds ConditionBase, the other
        // NeedsConditions.
        SceneLoader.RegisterAssembly(typeof(ConditionBase).Assembly);
        SceneLoader.RegisterAssembly(typeof(SceneFileTests).Assembly);
        using var w = new World();
        // The same type is written once by its short name and once with its namespace.
        var files = new MemoryContentSource().Add("scenes/s.yaml", """
            objects:
              - name: Rules
                components:
                  - type: ConditionBase
                    myName: can move
                    IsInvert: true
                  - type: Brimtoll.ConditionBase
                    _isConditionTrue: true
              - name: Card
                components:
                  - type: NeedsConditions
                    MovementAllowedCondition: /Rules
                    Conditions: [/Rules, "/Rules#ConditionBase[1]"]
            """);
        var scene = new SceneLoader(new ContentLibrary(files)).Load(w.Runtime, "scenes/s.yaml");
        var needs = scene.Root("Card")!.GetComponent<NeedsConditions>()!;
        var conditions = new List<ConditionBase>();
        scene.Root("Rules")!.GetComponents(conditions);
        // A path without a component part gives the first matching component; the index in
        // brackets counts from 0, so [1] is the second.
        Assert.Same(conditions[0], needs.MovementAllowedCondition);
        Assert.Equal(conditions, needs.Conditions);
        Assert.Equal(("can move", true), (conditions[0].myName, conditions[0].IsInvert));
        Assert.True(needs.SawCondition); // inverted false: true, seen in the activation hook
        Assert.True(conditions[1].IsConditionTrue);
    }
}
