using System.Globalization;
using System.Text;
using System.Text.Json;
using Platform.Device;
using Platform.Storage;

namespace Platform.Sdk;

/// <summary>
/// Where a local provider keeps what it was sent: one JSON line per event (service, name,
/// parameters, UTC time) appended to a file of its own in the data folder, so anyone can
/// read what the game reported. Writing never fails towards the caller. The files are a
/// debugging aid, kept only with the option <c>--event-files</c>: the events themselves go to the
/// makers' server.
/// </summary>
public sealed class EventJournal
{
    public const string OptionName = "event-files";

    private static readonly object WriteGate = new();
    private readonly FileStore files;
    private int failureLogged;

    public EventJournal(FileStore files, string fileName, string service)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        ArgumentException.ThrowIfNullOrWhiteSpace(service);
        this.files = files;
        FileName = fileName;
        Service = service;
    }

    public string FileName { get; }

    /// <summary>Whether the options of the run ask for the files.</summary>
    public static bool IsWanted(IReadOnlyDictionary<string, string> options) =>
        options.TryGetValue(OptionName, out var value) && value == "true";
    public string Service { get; }

    /// <summary>Appends one event; parameter values keep their JSON kind (number, boolean, text).</summary>
    public void Append(string name, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        var line = Format(name, parameters, DateTime.UtcNow);
        try
        {
            lock (WriteGate)
            {
                File.AppendAllText(files.PathOf(FileName), line + "\n", new UTF8Encoding(false));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            if (Interlocked.Exchange(ref failureLogged, 1) == 0)
            {
                Log.Warning($"[{Service}] events cannot be written to '{FileName}': {e.Message}");
            }
        }
    }

    private string Format(string name, IEnumerable<KeyValuePair<string, object?>>? parameters, DateTime utc)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("service", Service);
            json.WriteString("name", name);
            json.WriteStartObject("parameters");
            foreach (var (key, value) in parameters ?? [])
            {
                json.WritePropertyName(key);
                FlatJson.WriteValue(json, value);
            }

            json.WriteEndObject();
            json.WriteString("utc", utc.ToString("o", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
