/*
 * Checks how a TemplateLoader turns YAML files into template objects and what it reports when it
 * cannot. The tests write a TempContent folder and load from it, then either instantiate the
 * template in a headless host and inspect the copy, or compare the file, line and message of the
 * errors. A faulty load is expected to give a null template together with its errors, never a
 * partial object. TempContent.Loader makes a new loader per call, so a test about caching has to
 * hold on to one.
 */
using System.Numerics;
using Engine.Content;
using Engine.Hosting;

namespace Engine.Tests.Content;

public class TemplateLoadingTests
{
    /// <summary>
    /// Used by the prefab field of Full. Its 7 hits occur nowhere else in that level, so they
    /// identify this template.
    /// </summary>
    private const string Spark = """
        name: Spark
        components:
          - Marker: { hits: 7 }
        """;

    /// <summary>
    /// Sets fields of many kinds in one file. A ref is a path that starts with the root's own name;
    /// '#Marker' picks a component on the object, and '[1]' picks the second one of that type. The
    /// refs point at children written further down, so they can be resolved only once those objects
    /// exist.
    /// </summary>
    private const string Full = """
        name: Root
        tag: Player
        layer: UI
        position: [1, 2]
        rotation: 90
        scale: 2
        components:
          - Everything:
              count: 4
              speed: 1.5
              flag: true
              label: hello
              ease: OutQuint
              sides: Left, Top
              size: [3, 4]
              offset: [1, 2, 3]
              turn: [0, 0, 45]
              tint: "#FF000080"
              numbers: [1, 2, 3]
              sounds:
                - { name: click, volume: 0.3, tags: [ui] }
                - { name: win }
              single: { volume: 0.25 }
              range: { min: -1, max: 1 }
              other: { ref: Root/Cups/Cup1 }
              place: { ref: Root/Cups }
              marker: { ref: Root/Cups/Cup1 }
              markers: [{ ref: "Root/Cups/Cup1#Marker" }, { ref: "Root/Cups/Cup2#Marker[1]" }]
              prefab: { template: prefabs/spark.yaml }
              picture: cup
              mask: [Default, UI, 3]
              _hidden: 9
              onDone:
                - { target: "Root/Cups/Cup1#Marker", method: Hit }
                - { target: "Root/Cups/Cup1#Marker", method: Say, argument: done }
                - { target: "Root/Cups/Cup1#Marker", method: Add, argument: 2.5 }
                - { target: Root/Cups, method: SetActive, argument: false }
        children:
          - name: Cups
            children:
              - name: Cup1
                active: false
                components: [Marker]
              - name: Cup2
                components:
                  - Marker: { enabled: false }
                  - Marker: { hits: 2 }
        """;

    /// <summary>
    /// Loads Full, instantiates it and follows the values into the copy. References are compared
    /// with Same, because a reference still pointing into the template would hold equal values and
    /// pass a weaker check.
    /// </summary>
    [Fact]
    public void Every_kind_of_value_loads_and_an_instance_points_at_its_own_copies()
    {
        using var content = new TempContent(("levels/full.yaml", Full), ("prefabs/spark.yaml", Spark));
        var result = content.Loader().Load("levels/full.yaml");
        // The joined errors become the failure message, so a broken load shows its causes and not
        // just a false.
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        var template = result.Template!;
        Assert.True(template.IsTemplate);

        using var host = new HeadlessHost();
        var copy = host.Run(() => EngineObject.Instantiate(template));
        var e = copy.GetComponent<Everything>()!;

        // The layer name UI stands for index 5, which is also the bit it sets in the mask below.
        Assert.Equal(("Player", 5), (copy.Tag, copy.Layer));
        // The file gives two numbers, so z is 0.
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.LocalPosition);
        Assert.Equal(90f, copy.Transform.LocalEulerAngles.Z, 3);
        // A single number for scale spreads to the three axes.
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);

        Assert.Equal((4, 1.5f, true, "hello", Ease.OutQuint, Sides.Left | Sides.Top), (e.count, e.speed, e.flag, e.label, e.ease, e.sides));
        Assert.Equal((new Vector2(3, 4), new Vector3(1, 2, 3)), (e.size, e.offset));
        Assert.Equal(45f, Rotations.ToEuler(e.turn).Z, 3);
        // The last hex pair is the alpha: 80 in hex is 128, so 128 / 255, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), e.tint);
        Assert.Equal([1, 2, 3], e.numbers);
        Assert.Equal(["click", "win"], e.sounds.Select(s => s.name));
        Assert.Equal((0.3f, "ui"), (e.sounds[0].volume, e.sounds[0].tags.Single()));
        Assert.Equal(1f, e.sounds[1].volume); // unnamed fields keep the class's defaults
        Assert.Equal(("keep", 0.25f), (e.single.name, e.single.volume)); // a nested value is patched, not replaced
        Assert.Equal((-1f, 1f), (e.range.min, e.range.max));
        Assert.Equal("cup", e.picture!.Name);
        // The list mixes names and a bare index: Default is bit 0, UI is bit 5 and 3 is bit 3, so
        // the mask is 1 + 32 + 8 = 41.
        Assert.Equal(1 | 1 << 5 | 1 << 3, e.mask.Value);
        // The private field is filled through its own name, underscore included, and read back
        // through the property.
        Assert.Equal(9, e.Hidden);

        var cups = copy.Transform.Find("Cups")!;
        var cup1 = cups.Find("Cup1")!.GameObject;
        var cup2 = cups.Find("Cup2")!.GameObject;
        Assert.False(cup1.ActiveSelf);
        Assert.Same(cup1, e.other);
        Assert.Same(cups, e.place);
        // The ref names just the object. The field's type decides that its Marker is taken.
        Assert.Same(cup1.GetComponent<Marker>(), e.marker);
        // Counting starts at 0 and includes the disabled Marker, so index 1 is the one with 2
        // hits.
        Assert.Same(cup2.GetComponents<Marker>()[1], e.markers[1]);
        Assert.False(cup2.GetComponents<Marker>()[0].Enabled);
        Assert.Equal(2, cup2.GetComponents<Marker>()[1].hits);

        // the template field keeps the template itself; instantiating it makes a spark
        Assert.True(e.prefab!.IsTemplate);
        Assert.Equal(7, e.prefab.GetComponent<Marker>()!.hits);

        // One Invoke runs the four calls of onDone. Cup1 is inactive, yet its Marker still
        // receives Hit, Say and Add, giving 1 hit, "done" and 0 + 2.5. The last call switches Cups
        // off in the copy.
        host.Run(() => e.onDone.Invoke());
        var m1 = cup1.GetComponent<Marker>()!;
        Assert.Equal((1, "done", 2.5f), (m1.hits, m1.last, m1.amount));
        Assert.False(cups.GameObject.ActiveSelf);
        // the template's own objects were not touched by the call on the copy
        Assert.True(template.Transform.Find("Cups")!.GameObject.ActiveSelf);
        Assert.Equal(0, template.Transform.Find("Cups/Cup1")!.GameObject.GetComponent<Marker>()!.hits);
    }

    [Fact]
    public void A_material_is_written_as_its_colour_and_each_value_is_its_own_material()
    {
        // The same colour is written twice on purpose, to show that equal text does not lead to
        // one shared material.
        const string body = """
            name: Root
            children:
              - name: A
                components: [{ SpriteRenderer: { SharedMaterial: "#EF476F" } }]
              - name: B
                components: [{ SpriteRenderer: { SharedMaterial: "#EF476F" } }]
            """;
        using var content = new TempContent(("levels/m.yaml", body));
        var result = content.Loader().Load("levels/m.yaml");
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        var a = result.Template!.Transform.Find("A")!.GameObject.GetComponent<Engine.Rendering.SpriteRenderer>()!.SharedMaterial!;
        var b = result.Template!.Transform.Find("B")!.GameObject.GetComponent<Engine.Rendering.SpriteRenderer>()!.SharedMaterial!;
        Assert.Equal(Color.FromHex("#EF476F"), a.Color);
        // If both renderers held the same material, changing A's colour later would change B's as
        // well.
        Assert.NotSame(a, b);
    }

    /// <summary>
    /// Nests one cup twice: Left takes no overrides and serves as the control, while Right
    /// overrides nearly everything. What shows up on Left would therefore have leaked from Right.
    /// </summary>
    [Fact]
    public void Nested_instances_take_their_overrides_and_keep_their_own_references()
    {
        // The ref starts at Cup, the root name in this file. The instances are renamed Left and
        // Right, and the reference has to keep working under the new names.
        const string cup = """
            name: Cup
            components:
              - Everything: { label: plain, marker: { ref: Cup/Ball } }
            children:
              - name: Ball
                position: [0, 1]
                components: [Marker]
            """;
        // The second use leaves out the extension and still finds the same file. In 'set',
        // "#Everything" addresses a component on the instance's root, Ball an object below it, and
        // "Ball#Marker" a component on that object. The ref in Level reaches through Right into
        // the nested cup.
        const string level = """
            name: Level
            components:
              - Everything: { other: { ref: Level/Right/Ball } }
            children:
              - template: prefabs/cup.yaml
                name: Left
              - template: prefabs/cup
                name: Right
                position: [5, 0]
                set:
                  "#Everything": { label: red, count: 2 }
                  Ball: { position: [0, 3], active: false, components: [{ Everything: { label: added } }], children: [{ name: Shine }] }
                  "Ball#Marker": { hits: 4 }
                children:
                  - name: Lid
            """;
        using var content = new TempContent(("prefabs/cup.yaml", cup), ("levels/two.yaml", level));
        var result = content.Loader().Load("levels/two.yaml");
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));

        using var host = new HeadlessHost();
        var root = host.Run(() => EngineObject.Instantiate(result.Template!));
        var left = root.Transform.Find("Left")!.GameObject;
        var right = root.Transform.Find("Right")!.GameObject;

        var l = left.GetComponent<Everything>()!;
        var r = right.GetComponent<Everything>()!;
        // Left keeps the label from the cup's file and the field's default count of 0.
        Assert.Equal(("plain", 0), (l.label, l.count));
        Assert.Equal(("red", 2), (r.label, r.count));
        Assert.Equal(new Vector3(5, 0, 0), right.Transform.LocalPosition);

        var rightBall = right.Transform.Find("Ball")!;
        // The override replaces the position [0, 1] from the cup's file; the two are not added
        // together.
        Assert.Equal(new Vector3(0, 3, 0), rightBall.LocalPosition);
        Assert.False(rightBall.GameObject.ActiveSelf);
        Assert.Equal(4, rightBall.GetComponent<Marker>()!.hits);
        // a child of the instance takes extra components and children after its own
        Assert.Equal("added", rightBall.GetComponent<Everything>()!.label);
        // The first component after Transform is still the cup's own Marker, so the added
        // Everything was placed behind it.
        Assert.IsType<Marker>(rightBall.GameObject.Components.First(c => c is not Transform));
        Assert.NotNull(rightBall.Find("Shine"));
        // The component and the inactive state given to Right's Ball must not appear on Left's.
        Assert.Null(left.Transform.Find("Ball")!.GetComponent<Everything>());
        Assert.True(left.Transform.Find("Ball")!.GameObject.ActiveSelf);
        Assert.NotNull(right.Transform.Find("Lid"));

        // each instance's internal reference points into that instance; the outer one into Right
        Assert.Same(left.Transform.Find("Ball")!.GetComponent<Marker>(), l.marker);
        Assert.Same(rightBall.GetComponent<Marker>(), r.marker);
        Assert.Same(rightBall.GameObject, root.GetComponent<Everything>()!.other);

        // the cached nested template was copied, not changed
        var cached = content.Loader().Load("prefabs/cup.yaml").Template!;
        Assert.Equal("plain", cached.GetComponent<Everything>()!.label);
    }

    [Fact]
    public void A_faulty_file_loads_nothing_and_reports_every_fault()
    {
        const string text = """
            name: Root
            components:
              - Everything: { count: lots }
            children:
              - name: Fine
                components: [Marker]
              - name: Broken
                components: [Nope]
            """;
        using var content = new TempContent(("levels/bad.yaml", text));
        // The host exists before the load, so objects left over from the abandoned template would
        // show up in its world.
        using var host = new HeadlessHost();
        var result = content.Loader().Load("levels/bad.yaml");

        Assert.Null(result.Template);
        Assert.Equal([3, 8], result.Errors.Select(e => e.Line));
        Assert.All(result.Errors, e => Assert.Equal("levels/bad.yaml", e.File));
        Assert.Empty(host.World.Objects);
        // The same failure can be taken as a result to inspect or, through TemplateOrThrow, as an
        // exception.
        Assert.Throws<ContentException>(() => result.TemplateOrThrow());
    }

    public static TheoryData<string, int, string> Faults => new()
    {
        { "components:\n  - Nope", 2, "unknown component 'Nope'" },
        { "components:\n  - Twin", 2, "ambiguous; use one of Engine.Tests.Content.Alpha.Twin, Engine.Tests.Content.Beta.Twin" },
        { "components:\n  - Transform", 2, "every object has its Transform" },
        { "components:\n  - Faulty", 2, "Faulty could not be created: boom" },
        { "components:\n  - Everything:\n      colour: \"#fff\"", 3, "unknown field 'colour'" },
        { "components:\n  - Everything:\n      Speed: 2", 3, "did you mean 'speed'?" },
        { "components:\n  - Everything:\n      _notAuthored: 2", 3, "unknown field '_notAuthored'" },
        { "components:\n  - Everything:\n      fixedValue: 2", 3, "unknown field 'fixedValue'" },
        { "components:\n  - Everything:\n      count: 1.5", 3, "Everything.count: '1.5' is not a whole number" },
        { "components:\n  - Everything:\n      count: 99999999999", 3, "outside the range of int" },
        { "components:\n  - Everything:\n      speed: fast", 3, "'fast' is not a number" },
        { "components:\n  - Everything:\n      flag: yes", 3, "'yes' is not true or false" },
        { "components:\n  - Everything:\n      tint: \"#12\"", 3, "is not a colour" },
        { "components:\n  - SpriteRenderer:\n      SharedMaterial: red", 3, "'red' is not a material colour" },
        { "components:\n  - Everything:\n      ease: Bouncy", 3, "'Bouncy' is not a Ease (one of Linear, InQuad, OutQuint)" },
        { "components:\n  - Everything:\n      ease: 1", 3, "'1' is not a Ease" },
        { "components:\n  - Everything:\n      size: [1, 2, 3]", 3, "expected [x, y]" },
        { "components:\n  - Everything:\n      numbers:\n        - 1\n        - x", 5, "numbers[1]: 'x' is not a whole number" },
        { "components:\n  - Everything:\n      single: { volum: 1 }", 3, "SoundEntry has no field 'volum'" },
        { "components:\n  - Everything:\n      picture: saucer", 3, "no picture 'saucer'" },
        { "components:\n  - Everything:\n      other: { ref: Root/Missing }", 3, "no object 'Missing' under 'Root'" },
        { "components:\n  - Everything:\n      other: { ref: Elsewhere/A }", 3, "must start at the root object 'Root'" },
        { "components:\n  - Everything:\n      marker: { ref: Root }", 3, "'Root' has no Marker" },
        { "components:\n  - Everything:\n      marker: { ref: \"Root#Everything\" }", 3, "is a Everything, not a Marker" },
        { "components:\n  - Everything:\n      other: { ref: Root/Twin }\nchildren:\n  - name: Twin\n  - name: Twin", 3, "'Root/Twin' is ambiguous: 2 children" },
        { "components:\n  - Everything:\n      other: Root", 3, "expected {ref: Root/Path}" },
        { "components:\n  - Everything:\n      prefab: { template: prefabs/none.yaml }", 3, "template 'prefabs/none.yaml' did not load (file not found)" },
        { "components:\n  - Everything:\n      prefab: { template: ../outside.yaml }", 3, "no empty, '.' or '..' parts" },
        { "components:\n  - Everything:\n      prefab: { template: /etc/passwd.yaml }", 3, "must be relative to the content folder" },
        { "components:\n  - Everything:\n      prefab: { template: sprites/cup.svg }", 3, "is not a template file" },
        { "components:\n  - Everything:\n      onDone:\n        - { target: Root, method: Explode }", 4, "GameObject has no public method 'Explode'" },
        { "components:\n  - Everything:\n      onDone:\n        - { target: Root, method: GetType }", 4, "no public method 'GetType'" },
        { "components:\n  - Everything:\n      onDone:\n        - { target: Root, method: SetActive }", 4, "SetActive needs an argument" },
        { "components:\n  - Everything:\n      onDone:\n        - { target: Root, method: SetActive, argument: maybe }", 4, "'maybe' is not an argument GameObject.SetActive accepts (bool)" },
        { "components:\n  - Everything:\n      onDone:\n        - { target: Root/Nobody, method: Hit }", 4, "no object 'Nobody' under 'Root'" },
        { "components:\n  - Everything:\n      onDone:\n        - { target: Root, method: Hit, when: now }", 4, "unknown key 'when'" },
        { "positon: [1, 2]", 1, "unknown key 'positon'" },
        { "position: [1]", 1, "expected [x, y] or [x, y, z]" },
        { "layer: 40", 1, "layer 40 is outside 0-31" },
        { "layer: Ground", 1, "unknown layer 'Ground'" },
        { "components:\n  - Everything:\n      mask: [UI, Lava]", 3, "'Lava' is not a layer" },
        { "children:\n  - name: a/b", 2, "may not contain '/' or '#'" },
        { "set:\n  \"#Marker\": { hits: 1 }", 2, "'set' overrides fields of a nested template" },
        { "children:\n  - template: prefabs/plain.yaml\n    set:\n      \"Nope#Marker\": { hits: 1 }", 4, "no object 'Nope' under 'Root/Plain'" },
        { "children:\n  - template: prefabs/plain.yaml\n    set:\n      \"#Everything\": { hits: 1 }", 4, "Plain has no Everything" },
        { "children:\n  - template: prefabs/plain.yaml\n    set:\n      \"#Marker\": { hitz: 1 }", 4, "unknown field 'hitz'" },
        { "children:\n  - template: prefabs/loop.yaml", 2, "child of Root: template 'prefabs/loop.yaml' did not load" },
        { "children:\n  - name: A\n    components: [\n", 4, "did not find expected node content" },
        { "tag: [1,\nlayer: 2", 1, "malformed YAML" },
        { "tag: &x A\nlayer: *x", 2, "anchors and aliases" },
        { "tag: A\ntag: B", 2, "Duplicate key tag" },
        { "---\nname: B", 2, "holds one document" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_names_its_file_line_and_field(string body, int line, string message)
    {
        // The two prefabs serve the rows that nest a template. Plain is valid and holds one Marker
        // for 'set' to address, while loop nests levels/t.yaml again, so a row that uses it closes
        // a circle.
        using var content = new TempContent(
            ("levels/t.yaml", "name: Root\n" + body),
            ("prefabs/plain.yaml", "name: Plain\ncomponents: [Marker]"),
            ("prefabs/loop.yaml", "name: Loop\nchildren:\n  - template: levels/t.yaml"));
        var result = content.Loader().Load("levels/t.yaml");

        Assert.Null(result.Template);
        // The filter on the file is needed because a nested template can report errors of its own,
        // as loop.yaml does. Within t.yaml a single error is demanded, so one fault must not set
        // off follow-up messages.
        var error = Assert.Single(result.Errors, e => e.File == "levels/t.yaml");
        Assert.Contains(message, error.Message);
        Assert.Equal(line + 1, error.Line); // +1 for the name line in front
    }

    [Fact]
    public void Templates_that_include_each_other_are_reported_where_the_loop_closes()
    {
        // Level a names b through a prefab field, and b nests a as a child. Both ways of using a
        // template count towards a loop.
        using var content = new TempContent(
            ("levels/a.yaml", "name: A\ncomponents:\n  - Everything: { prefab: { template: prefabs/b.yaml } }"),
            ("prefabs/b.yaml", "name: B\nchildren:\n  - template: levels/a.yaml"));
        var result = content.Loader().Load("levels/a.yaml");

        Assert.Null(result.Template);
        Assert.Contains(result.Errors, e => e is { File: "prefabs/b.yaml", Line: 3 } && e.Message.EndsWith("templates include each other: levels/a.yaml -> prefabs/b.yaml -> levels/a.yaml"));
    }

    [Fact]
    public void A_document_that_is_not_an_object_is_a_fault()
    {
        // This is valid YAML, but its top level is a list, so the fault comes from the template
        // rules and not from the parser.
        using var content = new TempContent(("levels/list.yaml", "- just\n- a list"));
        var error = Assert.Single(content.Loader().Load("levels/list.yaml").Errors);
        Assert.Equal(1, error.Line);
        Assert.Contains("a template is a mapping", error.Message);
    }

    [Fact]
    public void An_empty_file_a_missing_file_and_a_path_outside_content_are_faults()
    {
        using var content = new TempContent(("levels/empty.yaml", ""));
        // One loader serves the three cases, so an earlier failure must not affect the next load.
        // Each case gives a single error with its own wording, which tells an empty file, a
        // missing file and a refused path apart.
        var loader = content.Loader();
        Assert.Contains("empty", Assert.Single(loader.Load("levels/empty.yaml").Errors).Message);
        Assert.Contains("file not found", Assert.Single(loader.Load("levels/none.yaml").Errors).Message);
        // The message must mention '..', so the path is refused for its form and not reported as a
        // file that was not found.
        Assert.Contains("..", Assert.Single(loader.Load("../secrets.yaml").Errors).Message);
    }

    [Fact]
    public void A_link_that_leads_out_of_the_content_folder_is_refused()
    {
        // A second folder outside the content root holds the real file, so the link's target
        // exists and is a valid template. The refusal can then come only from where the link
        // leads.
        using var outside = new TempContent(("real.yaml", "name: Outside"));
        using var content = new TempContent();
        Directory.CreateDirectory(Path.Combine(content.Root, "levels"));
        // The link's own path lies inside the folder and has no '..' in it, so checking the path
        // text is not enough and the target has to be followed. On Windows, creating a symbolic
        // link can need extra rights, without which this line throws.
        File.CreateSymbolicLink(Path.Combine(content.Root, "levels", "link.yaml"), Path.Combine(outside.Root, "real.yaml"));

        var result = content.Loader().Load("levels/link.yaml");
        Assert.Null(result.Template);
        Assert.Contains("leaves the content folder", Assert.Single(result.Errors).Message);
    }

    [Fact]
    public void A_broken_nested_template_reports_its_own_line_and_fails_the_outer_file()
    {
        using var content = new TempContent(
            ("prefabs/cup.yaml", "name: Cup\ncomponents:\n  - Marker: { hits: many }"),
            ("levels/a.yaml", "name: A\nchildren:\n  - template: prefabs/cup.yaml"));
        var result = content.Loader().Load("levels/a.yaml");

        Assert.Null(result.Template);
        Assert.Contains(result.Errors, e => e is { File: "prefabs/cup.yaml", Line: 3 } && e.Message.Contains("'many' is not a whole number"));
        Assert.Contains(result.Errors, e => e is { File: "levels/a.yaml", Line: 3 } && e.Message.Contains("did not load"));
    }

    [Fact]
    public void Loads_are_cached_and_invalidating_a_template_drops_the_ones_that_use_it()
    {
        using var content = new TempContent(
            ("prefabs/cup.yaml", "name: Cup"),
            ("levels/a.yaml", "name: A\nchildren:\n  - template: prefabs/cup.yaml"),
            ("levels/b.yaml", "name: B"));
        var loader = content.Loader();
        var a = loader.Load("levels/a.yaml");
        // The path with and without its extension must give the very same result object, so both
        // spellings share one cache entry.
        Assert.Same(a, loader.Load("levels/a"));
        // Loaded so that an unrelated template is in the cache too; the check after the
        // invalidation shows that it stays there.
        loader.Load("levels/b.yaml");

        var gone = loader.Invalidate("prefabs/cup.yaml");

        // The cup was never loaded directly. It is cached because the level nests it, and it is
        // listed first, ahead of the template that uses it.
        Assert.Equal(["prefabs/cup.yaml", "levels/a.yaml"], gone);
        Assert.True(loader.IsCached("levels/b.yaml"));
        // The files have not changed, so a new result object shows that the level was really
        // dropped and loaded again.
        Assert.NotSame(a, loader.Load("levels/a.yaml"));
    }
}
