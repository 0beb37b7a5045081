namespace Engine.Audio.Synthesis;

/// <summary>Something a recipe does that renders but is probably a mistake, with the file and line.</summary>
public sealed record SoundRecipeWarning(string File, int Line, string Problem)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Problem}" : $"{File}: {Problem}";
}
