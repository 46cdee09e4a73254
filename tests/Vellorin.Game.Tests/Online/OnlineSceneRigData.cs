using Vellorin.Engine.L10n;
using Vellorin.Game.Data;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Online;

/// <summary>The shipped data and texts (English), loaded once for the tests of the online screens.</summary>
internal static class OnlineSceneRigData
{
    private static readonly Lazy<GameCatalog> Shipped = new(() =>
    {
        var catalog = GameDataLoader.Load(DataFolder.ReadFiles(DataFolder.DefaultPath));
        Localization.LoadDirectory(Path.Combine(DataFolder.DefaultPath, "locales"));
        return catalog;
    });

    public static GameCatalog Catalog
    {
        get
        {
            GameCatalog catalog = Shipped.Value;
            Localization.SelectLocale("en");
            return catalog;
        }
    }

    public static IDisposable Use() => Catalog.Use();
}
