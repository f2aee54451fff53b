namespace Tamblor.Desktop.Tests.Window;

/// <summary>Where window tests leave their screenshots for people to look at: artifacts/screenshots of the checkout.</summary>
internal static class ArtifactFolders
{
    public static string Screenshots { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tamblor.sln")))
            {
                return Directory.CreateDirectory(Path.Combine(dir.FullName, "artifacts", "screenshots")).FullName;
            }
        }
        return Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "tamblor-screenshots")).FullName;
    }
}
