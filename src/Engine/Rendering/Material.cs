namespace Engine.Rendering;

/// <summary>
/// Drawing settings shared by renderers; the colour multiplies the renderer's own. Asking a
/// renderer for <see cref="Renderer.Material"/> gives it a copy of its own, so tinting one
/// renderer leaves the others that shared the material alone.
/// </summary>
public sealed class Material : IColored
{
    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    public Material Clone() => new(Name + " (Instance)") { Color = Color };

    public override string ToString() => Name;
}
