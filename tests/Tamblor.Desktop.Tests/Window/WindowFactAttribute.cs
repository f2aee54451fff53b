namespace Tamblor.Desktop.Tests.Window;

/// <summary>
/// A test that opens a real window. Without a display it is skipped on a developer machine, but runs (and
/// fails with the reason) in CI, where test.sh always starts Xvfb.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowSession.HasDisplay && !WindowSession.IsCi)
        {
            Skip = "No DISPLAY is set: window tests need an X display (./test.sh starts Xvfb).";
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    /// <summary>Raylib drives one window per process, so window tests run one at a time.</summary>
    public const string Name = "Window";
}
