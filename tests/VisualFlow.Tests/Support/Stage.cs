/*
 * Wraps a HeadlessHost so that a test can build a scene from YAML, run code in its world and step
 * time by hand. The constructor gives the content library its registry, which must be set before
 * Build loads any YAML that names components. Build returns the root, Get finds components under
 * it, and Execute starts an action; the log and the journal then show what happened.
 */
using Brevanto;
using Engine;
using Engine.Content;
using Engine.Hosting;

namespace VisualFlow.Tests.Support;

/// <summary>A headless world that builds script templates from YAML, as level files are written.</summary>
public sealed class Stage : IDisposable
{
    /// <summary>
    /// Built once and shared by all stages; registering this assembly lets YAML name test
    /// components such as Probe and Counter.
    /// </summary>
    private static readonly ComponentRegistry Registry =
        GameContent.Register(ComponentRegistry.CreateWithEngine()).RegisterAssembly(typeof(Stage).Assembly);

    private int _templates;

    public Stage()
    {
        Host = new HeadlessHost(new WorldOptions { Seed = 7 });
        Library = World.Module<ContentLibrary>();
        Library.Registry = Registry;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ContentLibrary Library { get; }

    /// <summary>Loads the YAML as a template and creates it in the world.</summary>
    public GameObject Build(string yaml)
    {
        var result = Library.Loader.LoadText($"tests/t{_templates++}.yaml", yaml);
        if (!result.Succeeded) throw new InvalidOperationException(string.Join("\n", result.Errors));
        return Host.Run(() => EngineObject.Instantiate(result.Template!));
    }

    /// <summary>The first T on the object at a path below the root ("" for the root).</summary>
    public static T Get<T>(GameObject root, string path = "") where T : class
    {
        var t = path == "" ? root.Transform : root.Transform.Find(path) ?? throw new ArgumentException($"no object at {path}");
        return t.GameObject.GetComponent<T>() ?? throw new ArgumentException($"no {typeof(T).Name} at {path}");
    }

    public Task Execute(VisualAction action, CancellationToken token = default) => Host.Run(() => action.Execute(token));

    public void Frames(int n = 1) => Host.Frames(n);
    public void Seconds(float s) => Host.Seconds(s);

    public IReadOnlyList<string> Lines(LogLevel level) =>
        World.Log.Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    public int Count(string line) => World.Log.Entries.Count(e => e.Message == line);

    public IReadOnlyList<string> Errors => Lines(LogLevel.Error);

    public List<string> Journal => World.Statics<Journal>().Lines;

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// The journal is kept per world, so two stages side by side don't mix their lines. Write needs a
/// current world, so call it from code the host is running.
/// </summary>
public sealed class Journal
{
    public readonly List<string> Lines = new();

    public static void Write(string line) => World.Current.Statics<Journal>().Lines.Add(line);
}
