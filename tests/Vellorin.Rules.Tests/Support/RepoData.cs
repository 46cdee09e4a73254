using Vellorin.Rules.Model;

namespace Vellorin.Rules.Tests.Support;

/// <summary>The data files shipped in the repository's data/ folder (found next to Vellorin.sln).</summary>
public static class RepoData
{
    public static string DataFolder
    {
        get
        {
            for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Vellorin.sln"))) return Path.Combine(dir.FullName, "data");
            }
            throw new DirectoryNotFoundException("No folder holding Vellorin.sln above " + AppContext.BaseDirectory);
        }
    }

    public static List<DataFile> Files()
    {
        string root = DataFolder;
        return [.. Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(path => new DataFile(Path.GetRelativePath(root, path).Replace('\\', '/'), File.ReadAllText(path)))];
    }
}
