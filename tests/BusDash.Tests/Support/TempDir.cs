/*
 * Gives a test its own GUID-named directory under the system's temporary folder and deletes it
 * with its contents on disposal.
 */
namespace BusDash.Tests.Support;

/// <summary>A fresh folder removed when the test ends.</summary>
public sealed class TempDir : IDisposable
{
    /// <summary>
    /// Property initializers run before this body, so Path is already set.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "busdash-tests", Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
