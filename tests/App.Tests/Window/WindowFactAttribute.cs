using System.Runtime.CompilerServices;

namespace App.Tests.Window;

/// <summary>A test that needs a real window: skipped, with the reason, when there is no display and no Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerFilePath] string? _ = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && VirtualDisplay.FindOnPath("Xvfb") is null)
            Skip = "No display: set DISPLAY or install Xvfb (apt-get install xvfb) to run the window tests.";
    }
}

/// <summary>A table of window tests: skipped like <see cref="WindowFactAttribute"/> without a display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([CallerFilePath] string? _ = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && VirtualDisplay.FindOnPath("Xvfb") is null)
            Skip = "No display: set DISPLAY or install Xvfb (apt-get install xvfb) to run the window tests.";
    }
}
