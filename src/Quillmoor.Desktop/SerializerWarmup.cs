namespace Quillmoor.Desktop;

/// <summary>
/// The JSON readers' first use is slow: they learn each type by reflection and compile their
/// code. The save file's own path (a record written and read back the way the first frame reads
/// save.json), the consent file's reading and a parsed document, done on a spare core while the window
/// opens, take that cost off the first frame, which loads the save file and the services' files.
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
        ProfileJsonRehearsal.Run();
        _ = Platform.Storage.FlatJson.ReadText("{\"status\":\"PERSONALIZED\"}", "status");
        _ = System.Text.Json.JsonDocument.Parse("{\"cohort_name\":\"default\",\"n\":1,\"b\":true}").RootElement.EnumerateObject().Count();
    }
}
