namespace BusDash.Tests.Support;

/// <summary>The checkout the tests were built from: the folder of BusDash.slnx above the test's own.</summary>
public static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "BusDash.slnx")))
                return d.FullName;
        }
        throw new DirectoryNotFoundException("no BusDash.slnx above " + AppContext.BaseDirectory);
    }
}
