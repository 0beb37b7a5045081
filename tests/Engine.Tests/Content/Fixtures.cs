/*
 * Supplies the components, value types and temporary content folder that the content tests share.
 * Everything offers fields of many kinds for content to fill, Marker records the calls made on it,
 * and Faulty fails on construction. TempContent writes files into a folder of its own, hands out a
 * registry that knows these components and a loader over that folder, and removes the folder when
 * disposed.
 */
using System.Numerics;
using Engine.Content;

namespace Engine.Tests.Content;

public enum Ease { Linear, InQuad, OutQuint }

/// <summary>
/// Separate bits let content combine names: "Left, Top" gives 1 | 4 = 5.
/// </summary>
[Flags]
public enum Sides { None = 0, Left = 1, Right = 2, Top = 4 }

[Serializable]
public sealed class SoundEntry
{
    public string name = "";
    public float volume = 1f;
    public List<string> tags = new();
}

[Serializable]
public struct Range
{
    public float min;
    public float max;
}

/// <summary>A fake asset type, resolved by name through a test resolver.</summary>
public sealed class Picture(string name)
{
    public string Name { get; } = name;
}

/// <summary>
/// The non-default starting values matter, because they let a test tell a field that content left
/// out from one it set.
/// </summary>
public sealed class Everything : Behaviour
{
    public int count;
    public float speed = 2f;
    public bool flag;
    public string label = "default";
    public Ease ease;
    public Sides sides;
    public Vector2 size;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public int[] numbers = [];
    public List<SoundEntry> sounds = new();
    /// <summary>
    /// Starts filled so that a partial mapping can be seen to patch it: setting volume to 0.25 must
    /// leave the name "keep".
    /// </summary>
    public SoundEntry single = new() { name = "keep", volume = 0.5f };
    public Range range;
    public GameObject? other;
    public Transform? place;
    public Marker? marker;
    public Marker[] markers = [];
    public GameObject? prefab;
    public Picture? picture;
    public Engine.Physics.LayerMask mask;
    public GameEvent onDone = new();
#pragma warning disable CS0649 // set by content, or deliberately never
    /// <summary>
    /// The attribute opens this private field to content. The field below has none, so naming it
    /// there is an unknown field.
    /// </summary>
    [SerializeField] private int _hidden;
    private int _notAuthored;
#pragma warning restore CS0649
    public readonly int fixedValue = 3;

    public int Hidden => _hidden;
    public int NotAuthored => _notAuthored;
}

/// <summary>
/// The methods differ in parameter, with none, text, a number or another Marker, so events can be
/// tried with different arguments. Say and Point both overwrite last.
/// </summary>
public sealed class Marker : Behaviour
{
    public int hits;
    public string last = "";
    public float amount;
    public void Hit() => hits++;
    public void Say(string text) => last = text;
    public void Add(float value) => amount += value;
    public void Point(Marker other) => last = other.Name;
}

/// <summary>Throws while being created, as a faulty component might.</summary>
public sealed class Faulty : Component
{
    public Faulty() => throw new InvalidOperationException("boom");
}

/// <summary>A temporary content folder holding the given files; deleted afterwards.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent(params (string path, string text)[] files)
    {
        // The fresh Guid keeps tests that run side by side out of each other's files.
        Root = Path.Combine(Path.GetTempPath(), "brevanto-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var (p, t) in files) Write(p, t);
    }

    public string Root { get; }

    /// <summary>
    /// Creates missing subfolders and overwrites an existing file, which the reload test uses to
    /// edit content. It tells no library about the change, so the caller does that.
    /// </summary>
    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Both Twin types are registered, which makes the bare name Twin ambiguous here.
    /// </summary>
    public static ComponentRegistry Registry() => ComponentRegistry.CreateWithEngine()
        .Register<Everything>().Register<Marker>().Register<Faulty>()
        .Register<Alpha.Twin>().Register<Beta.Twin>();

    /// <summary>
    /// Returns a new loader with nothing cached. The names cup and ball resolve to a picture, and
    /// other names give null, which the loader reports as a missing picture.
    /// </summary>
    public TemplateLoader Loader()
    {
        var assets = new AssetResolvers();
        assets.Add<Picture>("picture", n => n is "cup" or "ball" ? new Picture(n) : null);
        return new TemplateLoader(Root, Registry(), assets);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
