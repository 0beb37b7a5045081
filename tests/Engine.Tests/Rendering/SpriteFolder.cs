/*
 * Gives each instance its own folder under the temp path, with a new Guid in the name so that
 * tests running side by side don't meet. Add returns the folder for chaining, and Dispose removes
 * it with its contents.
 */
namespace Engine.Tests.Rendering;

/// <summary>A temporary sprites folder with SVG files written by the test.</summary>
internal sealed class SpriteFolder : IDisposable
{
    public SpriteFolder() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "brevanto-sprites-" + Guid.NewGuid().ToString("N"));

    public SpriteFolder Add(string name, string svg)
    {
        var path = Path.Combine(Root, name + ".svg");
        // A name may hold a subfolder, as in "level01/apple".
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, svg);
        return this;
    }

    public static string Box(int w, int h, string fill = "#FF0000", string extra = "", string size = "")
        => $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {w} {h}\" {size} {extra}><rect width=\"{w}\" height=\"{h}\" fill=\"{fill}\"/></svg>";

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
