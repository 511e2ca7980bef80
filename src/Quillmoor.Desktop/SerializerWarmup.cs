using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quillmoor.Desktop;

/// <summary>
/// The JSON readers' first use is slow: they learn each type by reflection and compile their
/// code. One round trip of the profile record, a parsed object and a small settings map, done on
/// a spare core while the window opens, takes that cost off the first frame, which loads the
/// save file, the content and the services' files.
/// </summary>
internal static class SerializerWarmup
{
    public static Thread Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "json warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    private static void Run()
    {
        var serializer = JsonSerializer.Create(new JsonSerializerSettings
        {
            Formatting = Formatting.Indented,
            DateTimeZoneHandling = DateTimeZoneHandling.Utc,
            Culture = CultureInfo.InvariantCulture,
        });
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        serializer.Serialize(text, new PlayerProfile.Data());
        var record = new PlayerProfile.Data();
        using (var reader = new JsonTextReader(new StringReader(text.ToString())))
        {
            serializer.Populate(reader, record);
        }

        _ = JObject.Parse(text.ToString()).ToString(Formatting.Indented);
        _ = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>("{\"status\":\"PERSONALIZED\"}");
        _ = System.Text.Json.JsonDocument.Parse("{\"cohort_name\":\"default\",\"n\":1,\"b\":true}").RootElement.EnumerateObject().Count();
    }
}
