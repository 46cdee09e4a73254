/*
 * Gives each test a uniquely named folder of its own and deletes it on disposal.
 */
namespace Vellorin.Game.Tests.Profile;

/// <summary>A fresh folder under the system's temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Initializers run before the constructor's body, so the path is set when the folder is
    /// created.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vellorin-tests-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => [.. Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal)!];

    public void Dispose()
    {
        // A file still in use must not fail the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
