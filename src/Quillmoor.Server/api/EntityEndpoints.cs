/*
 * Maps a PUT and a GET on the objects of one entity, both carrying SessionRequired. The PUT checks
 * the whole list and hands it to the backend in one call; the GET reads the objects and shapes
 * each through Answer. The session's player and the entity key from the route go to the backend
 * together, as no handler here compares them.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Quillmoor.Backend;
using Quillmoor.Server.Http;
using Quillmoor.Server.Limits;

namespace Quillmoor.Server.Api;

/// <summary>The objects of a player's entity, written and read only by that player.</summary>
internal static class EntityEndpoints
{
    public static void MapEntities(this IEndpointRouteBuilder v1)
    {
        var objects = v1.MapGroup("/entities/{entityType}/{entityId}/objects").WithTags("Entity objects").WithMetadata(SessionRequired.Instance);
        objects.MapPut(string.Empty, SetObjects).WithName("SetObjects").PlayerWrite()
            .WithSummary("Writes objects of the player's own entity.")
            .WithDescription("An object of the same name is replaced. escapedDataObject is the object's JSON as text. Another player's entity "
                + "answers 403. Answers 204 without a body. Limited per player.")
            .Errors(400, 401, 403, 413, 415, 429);
        objects.MapGet(string.Empty, GetObjects).WithName("GetObjects")
            .WithSummary("Reads every object of the player's own entity.")
            .WithDescription("With escapeObject true (the default) each object comes as escaped text in escapedDataObject; with false as the JSON "
                + "itself in dataObject. Another player's entity answers 403.")
            .Errors(400, 401, 403);
    }

    private static async Task<NoContent> SetObjects(string entityType, string entityId, SetObjectsBody body, HttpContext context, GameBackend backend)
    {
        var items = Field.Required(body.Objects, "objects");
        var objects = new EntityObject[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            // A JSON list can hold null, so the item is checked before its members. The index goes
            // into the name for the error: the third item without a name is objects[2].objectName.
            var item = Field.Required(items[i], $"objects[{i}]");
            objects[i] = new EntityObject(Field.Required(item.ObjectName, $"objects[{i}].objectName"), Field.Required(item.EscapedDataObject, $"objects[{i}].escapedDataObject"));
        }

        // Comes after the loop, so an incomplete item ends the request before anything is written.
        // EntityKey takes the id first and the type second, the reverse of the route; both are
        // strings, so a swap would compile.
        await backend.Players.SetObjectsAsync(Sessions.Player(context), new EntityKey(entityId, entityType), objects, context.RequestAborted).ConfigureAwait(false);
        return TypedResults.NoContent();
    }

    private static async Task<Ok<ObjectsAnswer>> GetObjects(string entityType, string entityId, HttpContext context, GameBackend backend, bool escapeObject = true)
    {
        var objects = await backend.Players.GetObjectsAsync(Sessions.Player(context), new EntityKey(entityId, entityType), context.RequestAborted).ConfigureAwait(false);
        return TypedResults.Ok(new ObjectsAnswer([.. objects.Select(o => Answer(o, escapeObject))]));
    }

    /// <summary>
    /// Fills one of the two data members and leaves the other null. With escape false, stored
    /// {"a":1} comes back as a JSON element, while stored abc fails to parse and comes back as
    /// text.
    /// </summary>
    private static ObjectAnswer Answer(EntityObject stored, bool escape)
    {
        if (!escape)
        {
            try
            {
                using var document = JsonDocument.Parse(stored.DataObject);
                // The element reads the document's memory, which is released when the method
                // returns. Clone gives a copy that can still be serialized afterwards.
                return new ObjectAnswer(stored.ObjectName, null, document.RootElement.Clone());
            }
            catch (JsonException)
            {
                // text that is not JSON can only travel escaped
            }
        }

        return new ObjectAnswer(stored.ObjectName, stored.DataObject, null);
    }
}
