using System.Text.Json;
using Vellorin.Engine.Logging;

namespace Vellorin.Game.Services;

/// <summary>The cloud document database as the game sees it: write a document by collection and id, without waiting.</summary>
public sealed class CloudDocumentService
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = false };
    private readonly Func<ServicesClient?> client;

    public CloudDocumentService(ServicesClient? client) => this.client = () => client;

    /// <summary>The services client is looked up at each save: the match may start before the services are known.</summary>
    public CloudDocumentService(Func<ServicesClient?> client) => this.client = client;

    public void Save<T>(string collection, string docId, T doc)
    {
        if (client() is not { } services)
        {
            Log.Error("The game record " + collection + "/" + docId + " was not written: no services address is known.");
            return;
        }
        services.PutDocument(collection, docId, JsonSerializer.Serialize(doc, Options));
    }
}
