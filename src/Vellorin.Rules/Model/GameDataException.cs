/*
 * Carries a data fault both as one readable message and as separate parts, so that a handler can
 * use either; the parts stay empty when a constructor without them is used.
 */
namespace Vellorin.Rules.Model;

/// <summary>Broken game data: the message names the file, the asset and the field.</summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string fileName, string asset, string field, string problem)
        : base(Compose(fileName, asset, field, problem))
    {
        FileName = fileName;
        Asset = asset;
        Field = field;
        Problem = problem;
    }

    public GameDataException() { }

    public GameDataException(string message) : base(message) { }

    public GameDataException(string message, Exception innerException) : base(message, innerException) { }

    public string FileName { get; } = string.Empty;

    public string Asset { get; } = string.Empty;

    public string Field { get; } = string.Empty;

    public string Problem { get; } = string.Empty;

    /// <summary>
    /// Leaves out empty parts: "a.json", "unit 'Wolf'", "defaultLevel" and "bad" give "a.json: unit
    /// 'Wolf', field 'defaultLevel': bad"; with no asset or field the result is "a.json: bad".
    /// </summary>
    private static string Compose(string fileName, string asset, string field, string problem)
    {
        string where = fileName;
        if (asset.Length > 0) where += ": " + asset;
        if (field.Length > 0) where += ", field '" + field + "'";
        return where + ": " + problem;
    }
}
