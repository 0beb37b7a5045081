namespace VisualFlow.Tests.Support;

/// <summary>YAML pieces shared by the test scenes; each goes at the start of a line at the root's level.</summary>
internal static class Scenes
{
    /// <summary>A child entry: the camera fingers look through, ten units tall, at z = -10.</summary>
    public const string Camera = """
          - name: Camera
            position: [0, 0, -10]
            components: [{ Camera: { OrthographicSize: 10 } }]
        """;

    /// <summary>The root "Level", where fingers select, with its camera as the first child; further children follow.</summary>
    public const string FingerLevel = $"""
        name: Level
        components: [SelectByFinger]
        children:
        {Camera}
        """;
}
