/*
 * Tests conditions by calling Check directly, without running any action around them. Each test
 * builds a scene, asks for the answer, changes one object through the host and asks again, so the
 * answers have to follow the current state of the scene.
 */
using Engine;
using VisualFlow.Tests.Support;

namespace VisualFlow.Tests.Flow;

public class ConditionTests
{
    /// <summary>
    /// Angles are rounded to whole degrees and must then be zero. 0.5 rounds to 0 and counts, as
    /// does 0.4, while 359.9 rounds to 360 and does not, which gives 2 of 3. Later 0.6 rounds to 1
    /// and fails, but an angle set to exactly 360 counts.
    /// </summary>
    [Fact]
    public void Rotation_counts_upright_transforms_rounding_half_to_even()
    {
        using var stage = new Stage();
        var root = stage.Build("""
            name: Root
            components:
              - IsGameObjectRotation: { transforms: [{ ref: Root/A }, { ref: Root/B }, { ref: Root/C }] }
            children:
              - { name: A, rotation: 0.5 }
              - { name: B, rotation: 0.4 }
              - { name: C, rotation: 359.9 }
            """);
        var rotation = Stage.Get<IsGameObjectRotation>(root);

        Assert.False(stage.Host.Run(rotation.Check));
        Assert.Equal(2, rotation.count);

        stage.Host.Run(() => root.Transform.Find("C")!.LocalEulerAngles = new(0, 0, 0.6f));
        Assert.False(stage.Host.Run(rotation.Check));
        stage.Host.Run(() => root.Transform.Find("C")!.LocalEulerAngles = new(0, 0, 360f));
        Assert.True(stage.Host.Run(rotation.Check));
        // The count starts afresh with every Check, so it is 3 here and not the sum of the three
        // calls.
        Assert.Equal(3, rotation.count);
    }

    [Fact]
    public void Active_tests_ignore_destroyed_entries()
    {
        using var stage = new Stage();
        // The part after # picks one component by type, since Tests carries several conditions.
        var root = stage.Build("""
            name: Root
            children:
              - name: On
              - name: Gone
              - name: Off
                active: false
              - name: Tests
                components:
                  - IsGameObjectActive: { gameObjects: [{ ref: Root/On }, { ref: Root/Gone }] }
                  - IsGameObjectUnActive: { gameObjects: [{ ref: Root/Off }, { ref: Root/Gone }] }
                  - Invert: { condition: { ref: "Root/Tests#IsGameObjectActive" } }
            """);
        stage.Host.Run(() => EngineObject.DestroyImmediate(root.Transform.Find("Gone")!.GameObject));
        var tests = root.Transform.Find("Tests")!.GameObject;

        Assert.True(tests.GetComponent<IsGameObjectActive>()!.Check());
        Assert.True(tests.GetComponent<IsGameObjectUnActive>()!.Check());
        Assert.False(tests.GetComponent<Invert>()!.Check());
        // Destroyed entries are skipped, but the live one still decides: switching it off turns
        // the answer false.
        stage.Host.Run(() => root.Transform.Find("On")!.GameObject.SetActive(false));
        Assert.False(tests.GetComponent<IsGameObjectActive>()!.Check());
    }
}
