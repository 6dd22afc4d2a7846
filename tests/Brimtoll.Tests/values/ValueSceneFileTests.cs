/*
 * Runs a small rule set end to end from a YAML scene held in memory. The Count trigger's start
 * action adds 1 to the stored "visits" preference. The Show trigger lists four conditions, and its
 * completed action then copies the preference binding into the text binding, which writes the
 * label. The test looks only at the two ends of that chain, the stored number and the label text,
 * and at the error log.
 */
using Engine;

namespace Brimtoll.Tests.Values;

public sealed class ValueSceneFileTests : IDisposable
{
    private readonly World _w = new();

    public ValueSceneFileTests()
    {
        // The scene names its components by type, so their assembly has to be registered before
        // the load. VariablesManager.myInstance is static and outlives a World, so it is cleared
        // before the scene brings its own manager.
        SceneLoader.RegisterAssembly(typeof(ConditionBase).Assembly);
        VariablesManager.myInstance = null;
        _w.UsePreferences();
    }

    [Fact]
    public void A_screen_counts_a_visit_and_shows_the_count_once_it_reaches_two()
    {
        // The count starts one below the 2 that the conditions ask for, so the label can fill only
        // after the Add action has run.
        PreferenceStore.SetInt("visits", 1);
        var files = new MemoryContentSource().Add("scenes/visits.yaml", """
            objects:
              - name: Logic
                components:
                  - type: TriggerManager
                    UpdateRate: 0.25
                  - type: VariablesManager
              - name: Texts
                components:
                  - type: Binding
                    isValid: true
                  - type: PlayerPrefBinding
                    PrefName: visits
                    myType: Int
                  - type: TextBinding
                    textObject: /Label
              - name: Label
                rect: { size: [100, 40] }
                components:
                  - type: TextField
              - name: Rules
                components:
                  - type: CompareCondition
                    Variable1Type: Int
                    Variable1PlayerPref: visits
                    Variable2Type: Int
                    Variable2Int: 2
                    operation: GreaterThanOrEquals
                  - type: BoolBindingCondition
                    PropertyClass: "/Texts#Binding"
                    PropertyName: isValid
                  - type: PlayerPrefCondition
                    myPrefString: visits
                    myType: Int
                    myIntValue: 2
                    CheckInterval: 0.5
                  - type: BindingValidCondition
                    myBinding: "/Texts#Binding"
              - name: Actions
                components:
                  - type: SetPlayerPrefAction
                    PlayerPrefString: visits
                    prefType: Int
                    IntValue: 1
                    operation: Add
                  - type: SetBindingValueAction
                    sourceBinding: "/Texts#PlayerPrefBinding"
                    targetBinding: "/Texts#TextBinding"
              - name: Count
                components:
                  - type: TriggerBase
                    StartActions: ["/Actions#SetPlayerPrefAction"]
              - name: Show
                components:
                  - type: TriggerBase
                    TriggerConditions: ["/Rules#CompareCondition", "/Rules#BoolBindingCondition", "/Rules#PlayerPrefCondition", "/Rules#BindingValidCondition"]
                    CompletedActions: ["/Actions#SetBindingValueAction"]
            """);

        var scene = new SceneLoader(new ContentLibrary(files)).Load(_w.Runtime, "scenes/visits.yaml");
        var label = scene.Root("Label")!.GetComponent<TextField>()!;
        // Loading alone must not write the label.
        Assert.Equal("", label.Text);

        // One second leaves room for several rounds at an UpdateRate of 0.25 and a CheckInterval
        // of 0.5.
        _w.Seconds(1);

        // Exactly 2 means the start action ran once: 1 + 1. A second run would give 3.
        Assert.Equal(2, PreferenceStore.GetInt("visits"));
        Assert.Equal("2", label.Text);
        Assert.Empty(_w.Log.Errors);
    }

    public void Dispose()
    {
        // Keeps a later test from finding the manager of this disposed world.
        VariablesManager.myInstance = null;
        _w.Dispose();
    }
}
