using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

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
        // The shipped assets name the game's ability and hero power classes.
        BattleAbilityTypes.Register();
        HeroPowerTypes.Register();
        string root = DataFolder;
        return [.. Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(path => new DataFile(Path.GetRelativePath(root, path).Replace('\\', '/'), File.ReadAllText(path)))];
    }
}
