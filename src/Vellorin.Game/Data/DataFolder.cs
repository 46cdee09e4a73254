using System.Diagnostics.CodeAnalysis;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Data;

/// <summary>Reads the data files that travel next to the executable and loads them into the rules' registries.</summary>
internal static class DataFolder
{
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Every file under the folder, named by its path relative to it with '/' separators.</summary>
    public static List<DataFile> ReadFiles(string folder) =>
        [.. Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(path => new DataFile(Path.GetRelativePath(folder, path).Replace('\\', '/'), File.ReadAllText(path)))];

    /// <summary>
    /// Loads the data and installs the registries. On broken or missing data writes the reason to the error
    /// stream and answers false: the game does not start on broken data.
    /// </summary>
    public static bool TryLoadCatalog(string folder, TextWriter errors, [NotNullWhen(true)] out GameCatalog? catalog)
    {
        catalog = null;
        try
        {
            List<DataFile> files = ReadFiles(folder);
            catalog = GameDataLoader.Load(files);
            CatalogVersion.Current = CatalogVersion.Of(files);
            // The modes' own data checks against the catalogue it references.
            Modes.Puzzle.StaticPuzzleData.Packs = Modes.Puzzle.PuzzleDataLoader.Load(files, catalog);
            Modes.Expedition.ExpeditionCatalog.SetInstance(Modes.Expedition.ExpeditionDataLoader.Load(files, catalog));
        }
        catch (GameDataException e)
        {
            errors.WriteLine("Broken game data: " + e.Message);
            return false;
        }
        catch (IOException e)
        {
            errors.WriteLine("Can't read the game data in " + folder + ": " + e.Message);
            return false;
        }
        catalog.Install();
        return true;
    }
}
