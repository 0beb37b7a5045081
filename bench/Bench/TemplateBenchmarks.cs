using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

/// <summary>
/// A 200-object template (20 groups of 9 sprites, each group with a button wired to one of its
/// sprites): loading it from YAML against building the same tree in code, and instantiating it
/// against building the same live objects in code.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class TemplateBenchmarks
{
    private const int Groups = 20;
    private const int PerGroup = 9;

    private string _yaml = "";
    private string _contentRoot = "";
    private TemplateLoader? _loader;
    private GameObject? _template;
    private World? _world;

    [GlobalSetup]
    public void Setup()
    {
        _yaml = BuildYaml();
        _contentRoot = Directory.CreateTempSubdirectory("brevanto-bench-content-").FullName;
        _loader = new TemplateLoader(_contentRoot, ComponentRegistry.CreateWithEngine());
        _template = _loader.LoadText("levels/bench.yaml", _yaml).TemplateOrThrow();
        _world = new World(new WorldOptions { Seed = 1 });
        _world.Log.Enabled = false;
        if (CountObjects(_template) != 1 + Groups * (PerGroup + 1)) throw new InvalidOperationException("the template is not the tree being compared");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        Directory.Delete(_contentRoot, recursive: true);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Load")]
    public GameObject BuildTemplateInCode() => BuildInCode(template: true);

    [Benchmark, BenchmarkCategory("Load")]
    public GameObject? LoadTemplateFromYaml() => _loader!.LoadText("levels/bench.yaml", _yaml).Template;

    [Benchmark(Baseline = true), BenchmarkCategory("Instantiate")]
    public void BuildLiveInCode()
    {
        using (_world!.Enter())
        {
            var root = BuildInCode(template: false);
            EngineObject.DestroyImmediate(root);
        }
    }

    [Benchmark, BenchmarkCategory("Instantiate")]
    public void InstantiateTemplate()
    {
        using (_world!.Enter())
        {
            var root = EngineObject.Instantiate(_template!);
            EngineObject.DestroyImmediate(root);
        }
    }

    private static GameObject BuildInCode(bool template)
    {
        GameObject Make(string name) => template ? GameObject.CreateTemplate(name) : new GameObject(name);
        var root = Make("Root");
        for (int g = 0; g < Groups; g++)
        {
            var group = Make("Group" + g);
            group.Transform.SetParent(root.Transform, false);
            group.Transform.LocalPosition = new(g, 0, 0);
            GameObject? first = null;
            for (int i = 0; i < PerGroup; i++)
            {
                var item = Make("Item" + i);
                item.Transform.SetParent(group.Transform, false);
                item.Transform.LocalPosition = new(0, i * 0.5f, 0);
                item.Transform.LocalScale = new(0.5f, 0.5f, 1f);
                var sr = item.AddComponent<SpriteRenderer>();
                sr.Color = Color.FromHex("#FF8800");
                sr.SortingOrder = i;
                first ??= item;
            }
            var button = group.AddComponent<Button>();
            button.OnClick.calls.Add(new PersistentCall { target = first, method = "SetActive", argument = false });
        }
        return root;
    }

    private static string BuildYaml()
    {
        var sb = new StringBuilder("name: Root\nchildren:\n");
        for (int g = 0; g < Groups; g++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"  - name: Group{g}\n    position: [{g}, 0]\n");
            sb.Append(CultureInfo.InvariantCulture, $"    components:\n      - Button:\n          onClick:\n            - {{ target: Root/Group{g}/Item0, method: SetActive, argument: false }}\n");
            sb.Append("    children:\n");
            for (int i = 0; i < PerGroup; i++)
            {
                sb.Append(CultureInfo.InvariantCulture, $"      - name: Item{i}\n        position: [0, {i * 0.5f}]\n        scale: [0.5, 0.5]\n");
                sb.Append(CultureInfo.InvariantCulture, $"        components:\n          - SpriteRenderer: {{ Color: \"#FF8800\", SortingOrder: {i} }}\n");
            }
        }
        return sb.ToString();
    }

    private static int CountObjects(GameObject go)
    {
        int n = 1;
        foreach (var c in go.Transform.Children) n += CountObjects(c.GameObject);
        return n;
    }
}
