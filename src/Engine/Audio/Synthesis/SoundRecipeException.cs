namespace Engine.Audio.Synthesis;

/// <summary>A recipe that cannot be read or rendered, with the file and line at fault.</summary>
public sealed class SoundRecipeException : Exception
{
    public SoundRecipeException(string file, int line, string problem)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public string Problem { get; }
}
