namespace Kiln.Tests.Shared;

/// <summary>The checkout the tests run from, for the sample game and the keys they read from the source tree.</summary>
internal static class Repository
{
    /// <summary>The first folder above the test's output folder that holds Kiln.slnx.</summary>
    public static string Root
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Kiln.slnx"))) return folder.FullName;
            }
            throw new InvalidOperationException("the repository root (Kiln.slnx) is not above the test folder");
        }
    }
}
