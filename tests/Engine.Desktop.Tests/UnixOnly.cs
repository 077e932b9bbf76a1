namespace BoltBarrage.Engine.Desktop.Tests;

/// <summary>A table of cases written for Unix paths; reported as skipped, not passed, on Windows.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Unix paths only";
        }
    }
}

/// <summary>A test of Unix behaviour (file modes, signals); reported as skipped, not passed, on Windows.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Unix only";
        }
    }
}
