namespace Railhaul.Desktop.Tests.Window;

/// <summary>A table of window tests: needs a display as <see cref="WindowFactAttribute"/> does, and skips the same way.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable(WindowFactAttribute.SkipVariable) == "1")
        {
            Skip = $"{WindowFactAttribute.SkipVariable}=1";
        }
    }
}
