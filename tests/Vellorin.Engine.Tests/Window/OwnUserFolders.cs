using System.Diagnostics;

namespace Vellorin.Engine.Tests.Window;

/// <summary>Settings, saves and logs of a game started by a test go to a folder of its own, never the user's.</summary>
internal sealed class OwnUserFolders : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "vellorin-test-home-" + Guid.NewGuid().ToString("N"));

    public OwnUserFolders() => Directory.CreateDirectory(Root);

    public ProcessStartInfo Apply(ProcessStartInfo start)
    {
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Root, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Root, "data");
        start.Environment["VELLORIN_DATA_DIR"] = Path.Combine(Root, "profile");
        return start;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
