using System.Reflection;

namespace BusDash.Tests.Game;

/// <summary>
/// The projects stack one way: the configuration documents and the engine below the game, the game
/// and the service side by side (the service never uses the game or the engine), and the two
/// programs on top. Checked on the built assemblies, so a reference the wrong way fails here.
/// </summary>
public sealed class ProjectLayeringTests
{
    private static readonly Dictionary<string, string[]> MayReference = new()
    {
        ["BusDash.Config"] = [],
        ["BusDash.Engine"] = [],
        ["BusDash"] = ["BusDash.Config", "BusDash.Engine"],
        ["BusDash.Service"] = ["BusDash.Config"],
        ["BusDash.Desktop"] = ["BusDash.Config", "BusDash.Engine", "BusDash", "BusDash.Service"],
    };

    [Theory]
    [InlineData("BusDash.Config")]
    [InlineData("BusDash.Engine")]
    [InlineData("BusDash")]
    [InlineData("BusDash.Service")]
    [InlineData("BusDash.Desktop")]
    public void Each_project_references_only_the_projects_below_it(string project)
    {
        Assembly assembly = Assembly.Load(project);
        string[] ours = [.. assembly.GetReferencedAssemblies().Select(a => a.Name!).Where(MayReference.ContainsKey).Order(StringComparer.Ordinal)];
        Assert.Empty(ours.Except(MayReference[project]));
    }
}
