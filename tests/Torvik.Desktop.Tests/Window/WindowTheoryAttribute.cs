namespace Torvik.Desktop.Tests.Window;

/// <summary>A table of window tests, skipped like <see cref="WindowFactAttribute"/> when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay) Skip = "needs a display: DISPLAY is not set (run the suite under xvfb-run, as .ci/run does)";
    }
}
